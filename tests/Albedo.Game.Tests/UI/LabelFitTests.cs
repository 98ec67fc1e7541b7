using Albedo.Engine.UI;
using GameResources;
using GameUI;

namespace Albedo.Game.Tests.UI;

/// <summary>
/// The labels of the bars and of the result, laid out by the real text engine while a level is played and
/// won twice: none may be cut, run past its rectangle, break inside a word or leave the screen.
/// </summary>
public sealed class LabelFitTests
{
    // Layout rounding, in canvas units.
    private const float Slack = 0.5f;

    private const int LastOfFifthSection = 99;

    public static TheoryData<int, int> ScreenSizes => new() { { 720, 1280 }, { 1280, 720 }, { 360, 640 }, { 360, 800 }, { 2560, 1080 }, { 3840, 2160 } };

    [Theory]
    [MemberData(nameof(ScreenSizes))]
    public void Bar_and_result_labels_fit_with_the_longest_texts_of_play(int width, int height)
    {
        using var game = TestGame.Boot(width: width, height: height);
        // The last level of the fifth section: three-digit numbers, and won on a fresh save it leaves the last
        // section locked, so the result shows its longest line (the stars that section asks for run to three
        // digits). A balance far beyond any price shows on the banner, and the hints button shows its price.
        game.LoadLevelIndex(LastOfFifthSection);
        game.Save.UnlockLevel(game.Level.GuidHash, firstLevel: false, logAnalytics: false);
        game.Save.SetCurrency(99999, refreshUI: true);
        Assert.True(game.StepUntil(() => GameTopBar.Instance!.BannerShown && GameBottomBar.IsReloadBtnInteractable()), "the bars never came in");
        var moves = game.Level.Solution!.Moves!;
        for (int m = 0; m < moves.Count - 1; m++)
            game.PlayMove(moves[m]);
        Assert.True(game.StepUntil(GameBottomBar.IsUndoMoveBtnInteractable), "the undo button never showed");
        AssertLabelsFit(game, "in play");

        game.PlayMove(moves[^1]);
        var popup = GameOverPopup.Instance!;
        Assert.True(game.StepUntil(() => popup.ButtonsShown), "the result never offered its buttons");
        Assert.True(popup.NewHighScore);
        Assert.StartsWith("Stars for the next section: ", popup._bottomPanelTxt.Text, StringComparison.Ordinal);
        AssertLabelsFit(game, "the result");

        // Retried and won past the move budget: the longest comment, and the best score so far.
        GameOverPopupDriver.PressWhenShown(game, p => p._reloadBtnRt);
        game.StepUntilPlayable();
        GameOverPopupTests.WinWith(game, game.Level.TotalMoves + 1);
        Assert.True(game.StepUntil(() => popup.ButtonsShown), "the second result never offered its buttons");
        Assert.Equal(UITexts.GameOverComment(Stars.None), popup._gameCommentWinTxt.Text);
        AssertLabelsFit(game, "a result past the move budget");
    }

    /// <summary>Every label on screen now, with what is wrong with each listed together.</summary>
    internal static void AssertLabelsFit(TestGame game, string when)
    {
        var labels = new List<Label>();
        foreach (var canvas in game.World.UI.Canvases)
            canvas.GameObject.GetComponentsInChildren(labels);
        var screen = new Rect(0f, 0f, game.World.Screen.Width, game.World.Screen.Height);
        var faults = new List<string>();
        int shown = 0;
        foreach (var label in labels)
        {
            // Hidden ones: nothing to read, shrunk or faded away, or slid off the screen.
            var rect = label.RectTransform.WorldRect;
            bool offScreen = rect.XMax <= screen.XMin || rect.XMin >= screen.XMax || rect.YMax <= screen.YMin || rect.YMin >= screen.YMax;
            if (label.Text.Length == 0 || label.Transform.LossyScale.X < 0.01f || label.Color.A <= 0f || offScreen)
                continue;
            shown++;
            var layout = label.Layout;
            Assert.NotNull(layout);
            string what = $"{label.Transform.Parent?.GameObject.Name}/{label.GameObject.Name} \"{label.Text}\"";
            var box = label.RectTransform.Size;
            var used = label.PreferredSize;
            if (layout!.Truncated)
                faults.Add($"{what} is cut short");
            if (used.X > box.X + Slack || used.Y > box.Y + Slack)
                faults.Add($"{what} takes {used.X:F1}x{used.Y:F1} of a {box.X:F1}x{box.Y:F1} box (at {label.ResolvedFontSize:F1} of {label.FontSize:F1})");
            var lines = layout.Lines;
            for (int i = 1; i < lines.Length; i++)
            {
                if (!char.IsWhiteSpace(layout.PlainText[lines[i].Start - 1]))
                    faults.Add($"{what} breaks inside a word");
            }
            if (rect.XMin < screen.XMin - Slack || rect.YMin < screen.YMin - Slack || rect.XMax > screen.XMax + Slack || rect.YMax > screen.YMax + Slack)
                faults.Add($"{what} at {rect.XMin:F0},{rect.YMin:F0} to {rect.XMax:F0},{rect.YMax:F0} runs off the screen");
        }
        // The bars alone show seven.
        Assert.True(shown >= 7, $"{when}: only {shown} labels show");
        Assert.True(faults.Count == 0, $"{when} at {screen.Width}x{screen.Height}:\n" + string.Join("\n", faults));
    }
}
