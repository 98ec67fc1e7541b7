/*
 * Plays stored solutions on real levels and compares what the top bar's cube counters read with
 * the captures counted by the game state. Shown reads the texts from the panel, while Expected
 * builds the same list from the level's cube amounts and the state, so the two meet only in the
 * assertions. The other tests check the layout and bounce of the counters, the banner's change
 * while a currency popup is open, and the wait for the counters before the scene changes. Each
 * test boots its own game and steps frames before reading the bar, except where an immediate
 * change is the point.
 */
using GameMechanics;
using GameMechanics.Events;
using GameMechanics.Grid;
using GameResources;
using GameUI;

namespace Albedo.Game.Tests.UI;

/// <summary>The top bar's cube counters and the rest of the bar, over real levels played move by move.</summary>
public sealed class CubeCountersTests
{
    private static GameTopBar Top => GameTopBar.Instance ?? throw new InvalidOperationException("No top bar.");

    /// <summary>What the counters read, in order: "n/N", or "✓" for a type all captured.</summary>
    private static List<string> Shown() =>
        [.. Top.CubesInfoPanel!.ShownCounters.Select(c => c.CheckMarkShown ? "✓" : c.ShownText)];

    /// <summary>
    /// Follows the enumeration order of the level's dictionary, which must also be the order of the
    /// counters, because the lists are compared item by item. Base cubes have no counter and are
    /// skipped.
    /// </summary>
    private static List<string> Expected(TestGame game)
    {
        var list = new List<string>();
        foreach (var (type, count) in game.Level.m_cubeTypesAmountDict)
        {
            if (type == Cube.Type.Base)
                continue;
            int captured = game.State.GetCubeCaptureCount(type);
            // With 3 cubes of a type, 2 captured read "2/3" and 3 captured read "✓".
            list.Add(captured == count ? "✓" : $"{captured}/{count}");
        }
        return list;
    }

    [Theory]
    // Levels whose stored solutions the scripted pointer plays without turning the board, and that capture
    // before their last move: three colours, then all four kinds.
    [InlineData(12)]
    [InlineData(20)]
    [InlineData(55)]
    public void The_counters_follow_every_capture_of_a_played_level_and_an_undo_takes_one_back(int levelNumber)
    {
        using var game = TestGame.Boot();
        // Level numbers start at 1 and indexes at 0, so level 12 is index 11.
        game.LoadLevelIndex(levelNumber - 1);
        game.StepUntilPlayable();
        game.Step(60);
        var moves = game.Level.Solution!.Moves!;
        int types = game.Level.m_cubeTypesAmountDict.Count(kv => kv.Key != Cube.Type.Base);
        Assert.Equal(types, Top.CubesInfoPanel!.ShownCount);
        Assert.All(Shown(), text => Assert.StartsWith("0/", text));

        // Every move but the last (which wins and takes the board away): the counters read the game's captures.
        var seen = new List<List<string>> { Shown() };
        for (int i = 0; i < moves.Count - 1; i++)
        {
            game.PlayMove(moves[i]);
            // Lets the counters catch up with the state before they are read.
            game.Step(30);
            Assert.Equal(Expected(game), Shown());
            // seen[i] is what the counters read after i moves, with the start at index 0.
            seen.Add(Shown());
        }
        // Guards against an empty pass: if no move had captured anything, the comparisons above
        // would hold without testing a change.
        Assert.Contains(seen, s => !s.SequenceEqual(seen[0]));

        // An undo brings back what the counters read before the last move.
        GameController.Instance!.RequestUndoFromPlayer();
        // All moves but the last were played, so one undo leaves moves.Count - 2. The grid must
        // also have stopped moving.
        Assert.True(game.StepUntil(() => game.State.MovesSinceLastReload == moves.Count - 2 && !game.Grid.GridMovementManager.Moving, 300));
        game.Step(30);
        // With 5 moves, 4 were played and seen has 5 entries; seen[^2] is then seen[3], the
        // reading after 3 moves.
        Assert.Equal(seen[^2], Shown());
    }

    [Fact]
    public void The_counters_sit_in_a_centred_row_in_first_appearance_order_and_a_capture_bounces_its_counter()
    {
        using var game = TestGame.Boot();
        // Index 54 is level 55, also used by the test above.
        game.LoadLevelIndex(54);
        game.StepUntilPlayable();
        game.Step(60);
        var counters = Top.CubesInfoPanel!.ShownCounters.ToList();
        var order = game.Level.m_cubeTypesAmountDict.Keys.Where(t => t != Cube.Type.Base).ToList();
        float w = CubesInfoPanel.COUNTER_WIDTH;
        for (int i = 0; i < counters.Count; i++)
        {
            var rt = (Albedo.Engine.UI.RectTransform)counters[i].Transform;
            // Centres the row on 0. Four counters sit at -1.5, -0.5, 0.5 and 1.5 widths, and a
            // single one at 0.
            Assert.Equal(w * 0.5f * (1 - counters.Count) + i * w, rt.AnchoredPosition.X, 3);
            Assert.Equal(CubesInfoPanel.LookOf(order[i]).m_mainProperties.m_color.WithAlpha(1f), counters[i].SwatchColor);
        }

        // The first move that captures something lifts the counter of that type and plays its ring.
        var moves = game.Level.Solution!.Moves!;
        for (int i = 0; i < moves.Count - 1; i++)
        {
            var before = order.Select(t => game.State.GetCubeCaptureCount(t)).ToList();
            // Only starts the move, so that the wait below can look at each frame while it plays;
            // the bounce is over too soon to be found afterwards.
            game.Driver.StartMove(moves[i]);
            bool bounced = false;
            game.StepUntil(() =>
            {
                for (int k = 0; k < counters.Count; k++)
                {
                    // The capture count, the lift and the ring must all be seen on the same
                    // counter in the same frame.
                    if (game.State.GetCubeCaptureCount(order[k]) != before[k] && counters[k].CubeContainerTransform.AnchoredPosition.Y > 1f
                        && counters[k].CaptureAnimationTransform.GameObject.ActiveSelf)
                        bounced = true;
                }
                // The second half ends the wait when the move has finished without a bounce. The
                // result of StepUntil is not needed, as bounced tells the two cases apart.
                return bounced || (!game.Grid.GridMovementManager.Moving && game.State.MovesSinceLastReload == i + 1 && game.Controller.IsPlayable);
            }, 300);
            if (bounced)
                return;
            game.Step(20);
        }
        Assert.Fail("no move of the level's solution captured a cube before its last");
    }

    [Fact]
    public void Over_a_popup_about_lumite_the_banner_shows_only_the_balance_above_it_and_comes_back_after()
    {
        using var game = TestGame.Boot();
        game.StepUntilPlayable();
        Assert.True(game.StepUntil(() => Top.BannerShown, 300));
        var target = Top._gameTargetBannerTargetStarsPanelRT!;
        Assert.False(Top.BannerLifted);

        // The event is fired directly, with no popup open, so only the banner's own reaction is
        // tested. The lift must come within the call, before any frame.
        BoardEvents.Fire(GameEventType.OnCurrencyRelatedPopupOpened);
        Assert.True(Top.BannerLifted, "the banner is lifted at the start");
        game.Step(30);
        Assert.Equal(1f, Top.CurrencyOnlyProgress);
        Assert.Equal(0f, target.LocalScale.X);
        Assert.Equal(GameTopBar.CURRENCY_ONLY_HEIGHT, Top._gameTargetBannerRectTransform!.SizeDelta.Y);

        BoardEvents.Fire(GameEventType.OnCurrencyRelatedPopupClosing);
        // Five frames fall in the middle of the closing animation, where the banner must still be
        // lifted; it may drop only once the progress is back at 0.
        game.Step(5);
        Assert.True(Top.BannerLifted, "the banner stays above the popup while it closes up");
        game.Step(30);
        Assert.Equal(0f, Top.CurrencyOnlyProgress);
        Assert.Equal(1f, target.LocalScale.X);
        Assert.False(Top.BannerLifted);
    }

    [Fact]
    public void The_way_back_to_the_menu_waits_for_the_counters_to_leave()
    {
        using var game = TestGame.Boot();
        game.LoadLevelIndex(54);
        game.StepUntilPlayable();
        game.Step(60);
        var counters = Top.GetButtonFromType(GameTopBar.PanelType.CubesInfo)!;
        // The counters must be on screen first, or there would be nothing for the scene change to
        // wait for.
        Assert.True(counters.GameObject.ActiveInHierarchy);
        game.Controller.LoadMainMenu();
        game.Step();
        // One frame after the request the bar must already hold the scene back; the menu then has
        // to arrive within 600 steps, which shows that the hold is released.
        Assert.True(Top.PreventingSceneClose);
        Assert.True(game.StepUntil(() => MainMenuManager.Instance is not null, 600));
    }
}
