/*
 * Checks what a session records and when it reaches the disk: play time over retries, a pending
 * save when the game goes to the background, and a level won but left before its result popup
 * opens. Time passes only by stepping frames, so each wait is exact. Several tests read the save
 * file back or boot again on the same data folder, because the point is what a later start finds
 * and not only what is in memory. One test covers the function keys and the reset of the interface
 * gate on a scene load.
 */
using System.Numerics;
using Albedo.Engine.Platform;
using GameData;
using GameMechanics;
using GameResources;
using GameUI;
using TarnwickEngine.UI;

namespace Albedo.Game.Tests.Flow;

public sealed class SessionTests
{
    /// <summary>
    /// Counted in frames: 60 frames a second for 60 seconds, 3600 in all.
    /// </summary>
    private const int Minute = 60 * 60;

    [Fact]
    public void Three_one_minute_attempts_with_retries_book_three_minutes_once()
    {
        using var game = TestGame.Boot();
        int hash = game.Level.GuidHash;
        float start = game.State.StartTime;
        for (int attempt = 0; attempt < 3; attempt++)
        {
            // Each booking may add only the time since the last one. Booking the whole elapsed
            // time at every retry would give about 60 + 120 + 180 = 360 seconds instead of 180.
            game.Step(Minute);
            // What the result screen books, then its retry (a reload keeps the attempt's start time).
            game.Controller.AddUnaccountedPlayTime();
            game.Controller.ReloadCurrentLevel(new Vector2(-1f, 0f), gameOverReload: true, instantly: true);
            game.StepUntilPlayable();
        }
        Assert.Equal(start, game.State.StartTime);
        float booked = game.Save.GetTotalPlayedTime(hash);
        // The margin above 180 leaves room for the frames the three reloads take.
        Assert.InRange(booked, 180f, 185f);

        // Quitting books only what came since, and writes the save at once.
        game.Step(Minute);
        // Taken before quitting, so it can be compared with the total booked. The start time never
        // moved, so elapsed and booked time must agree to two decimals.
        float elapsed = game.State.GetPlayTime();
        game.World.NotifyQuitting();
        Assert.Equal(elapsed, game.Save.GetTotalPlayedTime(hash), 2);
        // Nothing is left to write: the file holds the record as it is now.
        Assert.Equal(game.Save.ToJson(), EncryptionManager.Decrypt(File.ReadAllText(PlayerLocalData.SavePath)));
        PlayerLocalData.GetSaveFromPath(out var stored);
        Assert.Equal(elapsed, stored!.GetTotalPlayedTime(hash), 2);
    }

    [Fact]
    public void Going_to_the_background_writes_a_pending_save_and_the_time_away_is_not_play()
    {
        var app = new AppServices();
        using var game = TestGame.Boot(app: app);
        // Lets the save tick pass first, so the unlock below is the only change still waiting to
        // be written.
        game.Step(70);
        int next = ServicesManager.ResourcesManager!.MainGameMode!.m_levelsInfo.Levels[1].GuidHash;
        game.Save.UnlockLevel(next, firstLevel: false, logAnalytics: false);
        // Not on disk yet: the save tick has not come round.
        PlayerLocalData.GetSaveFromPath(out var waiting);
        Assert.False(waiting!.IsLevelUnlocked(next));

        app.NotifyPaused(true);
        // No frame has been stepped since the pause, so the write must have happened inside the
        // notification itself.
        PlayerLocalData.GetSaveFromPath(out var stored);
        Assert.True(stored!.IsLevelUnlocked(next));
        Assert.Equal(game.Save.ToJson(), EncryptionManager.Decrypt(File.ReadAllText(PlayerLocalData.SavePath)));

        game.Step(Minute);
        app.NotifyPaused(false);
        // The minute stepped while paused counts as inactive time, which leaves only the second or
        // so before it as play time.
        Assert.InRange(game.State.InactiveTime, 59.9f, 60.1f);
        Assert.InRange(game.State.GetPlayTime(), 0f, 6f);
    }

    [Fact]
    public void The_function_keys_raise_requests_for_the_host_and_a_scene_load_resets_the_ui_gate()
    {
        using var game = TestGame.Boot();
        var fullscreen = new List<bool>();
        var shots = new List<string>();
        Action<bool> onFullscreen = fullscreen.Add;
        Action<string> onShot = shots.Add;
        game.Session.FullscreenRequested += onFullscreen;
        game.Session.ScreenshotRequested += onShot;
        try
        {
            game.Host.Input.Key(Albedo.Engine.Input.KeyCode.F11).Key(Albedo.Engine.Input.KeyCode.F12);
            game.Host.StepInput();
        }
        finally
        {
            // The handlers come off even when the input step throws, so they do not outlive the
            // test.
            game.Session.FullscreenRequested -= onFullscreen;
            game.Session.ScreenshotRequested -= onShot;
        }
        // F11 turns the stored preference over, and the host hears the state asked for.
        Assert.Equal([true], fullscreen);
        Assert.True(global::GameData.PlayerLocalPrefs.Fullscreen.Enabled);
        Assert.Equal(1, global::GameData.PlayerLocalPrefs.Store.GetInt(global::GameData.PlayerLocalPrefs.Fullscreen.PREFS_KEY));
        Assert.Single(shots);
        Assert.StartsWith(Path.Combine(game.DataDir, "screenshots"), shots[0]);
        Assert.True(Directory.Exists(Path.GetDirectoryName(shots[0])));

        EventSystemManager.SetActive(true, 2);
        // A request of lower priority does not override the one made with priority 2, so the gate
        // stays active until the scene load puts the priority back to 0.
        EventSystemManager.SetActive(false, 0);
        Assert.True(EventSystemManager.IsActive());
        game.World.Scenes.Register("Empty", _ => { });
        game.World.Scenes.LoadSceneAsync("Empty");
        game.Step(2);
        Assert.Equal(0, EventSystemManager.CurrentPriority);
    }

    /// <summary>
    /// The moment at which the player leaves a level that is won but whose result is not shown yet.
    /// </summary>
    public enum Leave
    {
        QuitAtOnce,
        QuitDuringEndAnimation,
        BackgroundAndBack,
    }

    /// <summary>
    /// Level 1 won, then the game is left before its result shows: what a restart on the same data folder finds
    /// is what the result popup would have recorded, and the popup, opening later in the same run, shows that
    /// result without recording it twice.
    /// </summary>
    [Theory]
    [InlineData(Leave.QuitAtOnce)]
    [InlineData(Leave.QuitDuringEndAnimation)]
    [InlineData(Leave.BackgroundAndBack)]
    public void A_won_level_left_before_its_result_shows_is_recorded_once(Leave leave)
    {
        string dir = TestGame.NewDataDir();
        string snapshot = TestGame.NewDataDir();
        var app = new AppServices();
        int first, next, lumite, reward, score;
        using (var game = TestGame.Boot(dir, app))
        {
            reward = ServicesManager.ResourcesManager!.m_gSheetVars.m_currencyRewardPerLevelUnlock;
            Assert.True(reward > 0);
            var levels = ServicesManager.ResourcesManager.MainGameMode!.m_levelsInfo.Levels;
            (first, next) = (levels[0].GuidHash, levels[1].GuidHash);
            lumite = game.Save.GetCurrency();
            var moves = game.Level.Solution!.Moves!;
            score = moves.Count;
            // Plays the whole solution, last move included, so the level is won when the loop
            // ends.
            foreach (var move in moves)
                game.PlayMove(move);
            var popup = GameOverPopup.Instance!;
            switch (leave)
            {
                case Leave.QuitAtOnce:
                    game.World.NotifyQuitting();
                    break;
                case Leave.QuitDuringEndAnimation:
                    // Far enough to be inside the end animation, yet before the popup opens, as
                    // the next check confirms.
                    game.Step(138);
                    Assert.Equal(Popup.AnimationState.Closed, popup.State);
                    game.World.NotifyQuitting();
                    break;
                case Leave.BackgroundAndBack:
                    game.Step(60);
                    app.NotifyPaused(true);
                    break;
            }
            Assert.Equal(Popup.AnimationState.Closed, popup.State);
            // Copied while the popup is still closed, so the snapshot holds only what leaving the
            // game wrote. What the popup does later can reach only the first folder.
            CopyFiles(dir, snapshot);

            if (leave == Leave.BackgroundAndBack)
            {
                game.Step(Minute);
                app.NotifyPaused(false);
            }
            // The same run goes on after the quit or the pause, so the popup opens over a result
            // that is already recorded.
            Assert.True(game.StepUntil(() => popup.ButtonsShown, 900), "the popup never showed its buttons");
            Assert.Equal(Stars.ThreeStars, popup.ResultStars);
            Assert.Equal(score, popup.Score);
            Assert.True(popup.NewHighScore);
            Assert.Equal(GameOverPopup.NewLevelUnlockedState.NextLevelUnlocked, popup.LevelUnlockedState);
            Assert.Equal(UITexts.Get(UITexts.GAME_OVER_NEXT_UNLOCKED), popup._bottomPanelTxt.Text);
            // The reward is added once; a second recording would give the old amount plus twice
            // the reward.
            Assert.Equal(lumite + reward, game.Save.GetCurrency());
            Assert.Single(GameStateManager.SinceAppLaunch.LevelsDone);
        }

        // The snapshot shows what was saved before the popup, the other folder what was there
        // after it. Both must boot into level 2 with the same score, stars and currency.
        foreach (string folder in new[] { snapshot, dir })
        {
            using var again = TestGame.Boot(folder);
            Assert.Equal(1, again.Controller.m_gameLevelIndex);
            Assert.Equal(next, again.Level.GuidHash);
            Assert.Equal(score, again.Save.GetLevelHighScore(first));
            Assert.Equal(3, again.Save.GetTotalStars());
            Assert.Equal(lumite + reward, again.Save.GetCurrency());
        }
        Directory.Delete(dir, true);
        Directory.Delete(snapshot, true);
    }

    private static void CopyFiles(string from, string to)
    {
        // Copies only the files directly in the folder; subfolders are left out.
        foreach (string file in Directory.GetFiles(from))
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)), overwrite: true);
    }
}
