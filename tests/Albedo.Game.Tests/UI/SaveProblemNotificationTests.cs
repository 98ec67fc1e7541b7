using Albedo.Engine.Diagnostics;
using GameData;
using GameUI;

namespace Albedo.Game.Tests.UI;

public sealed class SaveProblemNotificationTests
{
    private const int FramesPerSecond = 60;

    /// <summary>The cards the player saw come in, by their top and bottom lines, as the frames go by.</summary>
    private sealed class CardsSeen(TestGame game)
    {
        private readonly HashSet<LudraInGameSingleNotification> _onScreen = [];
        public readonly List<(string? Top, string? Bottom)> Cards = [];

        public void Step(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                game.Step();
                Look();
            }
        }

        public void Look()
        {
            // The cards live in the game scene, which a first launch reaches after boot.
            if (LudraInGameNotificationsManager.Instance is not { } notifications)
                return;
            var active = notifications.ActiveNotifications;
            foreach (var card in active)
            {
                if (_onScreen.Add(card) && card.GameObject.ActiveInHierarchy)
                    Cards.Add((card._descriptionTopTxt.GameObject.ActiveSelf ? card._descriptionTopTxt.Text : null,
                        card._descriptionBottomTxt.GameObject.ActiveSelf ? card._descriptionBottomTxt.Text : null));
            }

            _onScreen.RemoveWhere(card => !active.Contains(card));
        }

        public int Count(string top) => Cards.Count(c => c.Top == top);
    }

    [Fact]
    public void A_damaged_save_set_aside_at_boot_is_told_once_with_the_name_it_was_kept_as()
    {
        string dir = TestGame.NewDataDir();
        using (var first = TestGame.Boot(dir))
            first.World.NotifyQuitting();
        File.WriteAllText(Path.Combine(dir, PlayerLocalData.SAVE_FILE_NAME), "not a save at all");

        // The record that could not be read leaves a fresh one: the game starts as on a first launch, with the lesson.
        using var game = TestGame.Boot(dir, tutorial: true);
        var seen = new CardsSeen(game);
        seen.Look();
        seen.Step(20 * FramesPerSecond);

        string kept = Path.GetFileName(Assert.Single(Directory.GetFiles(dir, PlayerLocalData.SAVE_FILE_NAME + ".unreadable-*")));
        var card = Assert.Single(seen.Cards);
        Assert.Equal("Your progress could not be read", card.Top);
        Assert.Equal("The old file was kept as " + kept, card.Bottom);
        Directory.Delete(dir, true);
    }

    [Fact]
    public void A_readable_save_or_a_first_run_shows_no_save_card()
    {
        using var game = TestGame.Boot();
        var seen = new CardsSeen(game);
        seen.Look();
        seen.Step(5 * FramesPerSecond);
        Assert.Empty(seen.Cards);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_told_once_logged_once_a_minute_and_saves_again_once_it_can()
    {
        using var game = TestGame.Boot();
        game.Step(2 * FramesPerSecond);
        // A file stands where the save's folder should be: every write fails, as in a read-only data folder.
        string blocked = Path.Combine(game.DataDir, "blocked");
        File.WriteAllText(blocked, "");
        PlayerLocalData.Configure(blocked);
        int errorsBefore = game.Logs.Count(LogLevel.Error);
        var seen = new CardsSeen(game);

        const int minutes = 4;
        for (int second = 0; second < minutes * 60; second++)
        {
            // The player keeps playing: something asks for a save every second.
            game.Save.RequestSave();
            seen.Step(FramesPerSecond);
        }

        var card = Assert.Single(seen.Cards);
        Assert.Equal("Progress cannot be saved", card.Top);
        Assert.Equal("Check that this folder can be written: " + blocked, card.Bottom);
        // The first failure, then one line a minute: never two errors a second.
        int errors = game.Logs.Count(LogLevel.Error) - errorsBefore;
        Assert.InRange(errors, minutes, minutes + 1);
        Assert.Contains(game.Logs.Lines, l => l.Line.Contains("more failed writes since the last line", StringComparison.Ordinal));

        // The folder can be written again: the next save tick saves, quietly.
        File.Delete(blocked);
        Directory.CreateDirectory(blocked);
        game.Save.RequestSave();
        seen.Step(2 * FramesPerSecond);
        Assert.True(File.Exists(Path.Combine(blocked, PlayerLocalData.SAVE_FILE_NAME)));
        Assert.True(game.Logs.Contains("is written again", LogLevel.Info));
        Assert.Single(seen.Cards);
    }
}
