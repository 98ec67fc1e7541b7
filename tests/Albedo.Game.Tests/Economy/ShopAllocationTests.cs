using Albedo.Game.Tests.Flow;
using GameUI;
using static Albedo.Game.Tests.Economy.ShopFixture;

namespace Albedo.Game.Tests.Economy;

public sealed class ShopAllocationTests
{
    private const int Frames = 600;

    /// <summary>
    /// The store (its free pack's icon turning in and shaking every few seconds, the banner strip) and the hints
    /// popup, each open and left alone, allocate nothing per frame.
    /// </summary>
    [Fact]
    public void The_store_and_the_hints_popup_open_and_idle_allocate_nothing_per_frame()
    {
        using var game = TestGame.Boot();
        var store = OpenStore(game);
        // Warm-up: the icon's intro and one round of its shake.
        game.Step(400);
        Assert.True(store.VideoIconAnimating);
        long storeBytes = AllocationTests.AllocatedWhileStepping(game, Frames);
        store.RequestClose();
        Assert.True(game.StepUntil(() => store.State == global::TarnwickEngine.UI.Popup.AnimationState.Closed, 120));

        game.Save.SetCurrency(0, refreshUI: true);
        var hints = OpenHints(game);
        game.Step(120);
        long hintsBytes = AllocationTests.AllocatedWhileStepping(game, Frames);
        Console.WriteLine($"over {Frames} frames: the store {storeBytes} bytes, the hints popup {hintsBytes} bytes");
        Assert.Equal(0, storeBytes);
        Assert.Equal(0, hintsBytes);
        Assert.Equal(global::TarnwickEngine.UI.Popup.AnimationState.Opened, hints.State);
    }
}
