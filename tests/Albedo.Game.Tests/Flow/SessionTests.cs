using System.Numerics;
using Albedo.Engine.Platform;
using GameData;
using GameMechanics;
using TarnwickEngine.UI;

namespace Albedo.Game.Tests.Flow;

public sealed class SessionTests
{
    private const int Minute = 60 * 60;

    [Fact]
    public void Three_one_minute_attempts_with_retries_book_three_minutes_once()
    {
        using var game = TestGame.Boot();
        int hash = game.Level.GuidHash;
        float start = game.State.StartTime;
        for (int attempt = 0; attempt < 3; attempt++)
        {
            game.Step(Minute);
            // What the result screen books, then its retry (a reload keeps the attempt's start time).
            game.Controller.AddUnaccountedPlayTime();
            game.Controller.ReloadCurrentLevel(new Vector2(-1f, 0f), gameOverReload: true, instantly: true);
            game.StepUntilPlayable();
        }
        Assert.Equal(start, game.State.StartTime);
        float booked = game.Save.GetTotalPlayedTime(hash);
        Assert.InRange(booked, 180f, 185f);

        // Quitting books only what came since, and writes the save at once.
        game.Step(Minute);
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
        game.Step(70);
        int next = global::GameResources.ServicesManager.ResourcesManager!.MainGameMode!.m_levelsInfo.Levels[1].GuidHash;
        game.Save.UnlockLevel(next, firstLevel: false, logAnalytics: false);
        // Not on disk yet: the save tick has not come round.
        PlayerLocalData.GetSaveFromPath(out var waiting);
        Assert.False(waiting!.IsLevelUnlocked(next));

        app.NotifyPaused(true);
        PlayerLocalData.GetSaveFromPath(out var stored);
        Assert.True(stored!.IsLevelUnlocked(next));
        Assert.Equal(game.Save.ToJson(), EncryptionManager.Decrypt(File.ReadAllText(PlayerLocalData.SavePath)));

        game.Step(Minute);
        app.NotifyPaused(false);
        Assert.InRange(game.State.InactiveTime, 59.9f, 60.1f);
        Assert.InRange(game.State.GetPlayTime(), 0f, 3f);
    }

    [Fact]
    public void The_function_keys_raise_requests_for_the_host_and_a_scene_load_resets_the_ui_gate()
    {
        using var game = TestGame.Boot();
        int fullscreen = 0;
        var shots = new List<string>();
        Action onFullscreen = () => fullscreen++;
        Action<string> onShot = shots.Add;
        game.Session.FullscreenToggleRequested += onFullscreen;
        game.Session.ScreenshotRequested += onShot;
        try
        {
            game.Host.Input.Key(Albedo.Engine.Input.KeyCode.F11).Key(Albedo.Engine.Input.KeyCode.F12);
            game.Host.StepInput();
        }
        finally
        {
            game.Session.FullscreenToggleRequested -= onFullscreen;
            game.Session.ScreenshotRequested -= onShot;
        }
        Assert.Equal(1, fullscreen);
        Assert.Single(shots);
        Assert.StartsWith(Path.Combine(game.DataDir, "screenshots"), shots[0]);
        Assert.True(Directory.Exists(Path.GetDirectoryName(shots[0])));

        EventSystemManager.SetActive(true, 2);
        EventSystemManager.SetActive(false, 0);
        Assert.True(EventSystemManager.IsActive());
        game.World.Scenes.Register("Empty", _ => { });
        game.World.Scenes.LoadSceneAsync("Empty");
        game.Step(2);
        Assert.Equal(0, EventSystemManager.CurrentPriority);
    }
}
