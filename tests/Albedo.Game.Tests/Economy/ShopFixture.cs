using Albedo.Engine.UI;
using GameMonetization;
using GameResources;
using GameUI;
using TarnwickEngine.UI;

namespace Albedo.Game.Tests.Economy;

/// <summary>Opens the store and the hints popup, presses their buttons and plays the reward card, as a player does.</summary>
internal static class ShopFixture
{
    public static void Press(TestGame game, RectTransform button)
    {
        game.Host.Pointer.TapAt(button.WorldRect.Center);
        game.Host.StepInput();
    }

    public static T WaitOpened<T>(TestGame game, Func<T?> popup, string what) where T : Popup
    {
        Assert.True(game.StepUntil(() => popup() is { State: Popup.AnimationState.Opened }, 240), what + " never opened");
        // The buttons grow in after the popup is open.
        game.Step(30);
        return popup()!;
    }

    public static StorePopup OpenStore(TestGame game)
    {
        StorePopup.RequestOpenStore();
        return WaitOpened(game, () => StorePopup.Instance, "the store");
    }

    public static GameHintsPopup OpenHints(TestGame game)
    {
        GameHintsPopup.RequestOpenHints();
        return WaitOpened(game, () => GameHintsPopup.Instance, "the hints popup");
    }

    public static RectTransform ProductButton(StorePopup store, StoreProduct.Type type) =>
        (RectTransform)store._products.Single(p => p._productType == type).Transform;

    /// <summary>Waits out the reward card's countdown and presses its close button.</summary>
    public static void WatchCard(TestGame game)
    {
        Assert.True(game.StepUntil(() => LocalAdCard.Instance is { IsShowing: true }, 60), "the reward card never showed");
        var card = LocalAdCard.Instance!;
        Assert.True(game.StepUntil(() => card.CanClose, (int)(LocalAdCard.CARD_SECONDS * 60) + 30), "the card never offered its close button");
        Press(game, card._closeBtnRt);
        Assert.False(card.IsShowing);
    }

    /// <summary>The gift box plays to its end.</summary>
    public static void WaitGiftBox(TestGame game)
    {
        var gatchas = GatchasManager.Instance!;
        Assert.True(game.StepUntil(() => !gatchas.IsAnimating, 8 * 60), "the gift box never ended");
        game.Step();
    }
}

/// <summary>An advertising service that never has anything ready, or ends each placement the way a test says.</summary>
internal sealed class ScriptedAdService(bool ready, ShowResult result) : IAdService
{
    private IAdServiceListener? _listener;
    public int Shown;

    public void Initialize(IAdServiceListener listener) => _listener = listener;

    public bool IsReady(string placementName) => ready;

    public void Show(string placementName)
    {
        Shown++;
        _listener!.OnAdsDidFinish(placementName, result);
    }

    public void SetBannerPosition(BannerPosition position)
    {
    }

    public bool IsBannerLoaded => ready;

    public void ShowBanner(string placementName)
    {
    }

    public void HideBanner()
    {
    }
}
