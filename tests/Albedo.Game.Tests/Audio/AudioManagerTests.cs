/*
 * Boots a whole game on a recording backend, then fires events on the session's bus or calls the
 * audio manager directly, steps frames, and checks the outcome. Results are read in two places:
 * the backend's list of plays, and the mixer's group volumes in decibels, where 0 is full and -80
 * is silent. Booting already starts music, so tests that compare plays clear the list or note its
 * count just before the action they measure. Time moves only through the game's steps, 60 to a
 * second, which is why fades and repetitions are checked by frame counts.
 */
using Albedo.Engine.Assets;
using Albedo.Engine.Audio;
using Albedo.Game.Tests.Flow;
using GameAudio;
using GameData;
using GameMechanics.Events;

namespace Albedo.Game.Tests.Audio;

public sealed class AudioManagerTests
{
    /// <summary>
    /// The caller owns the returned game and has to dispose it. A deconstructed tuple cannot be
    /// declared with using, so the tests bind the game to a second variable for that.
    /// </summary>
    private static (TestGame Game, RecordingAudioBackend Backend, AudioManager Audio) Boot()
    {
        var backend = new RecordingAudioBackend();
        var game = TestGame.Boot(audio: backend);
        var audio = game.World.GetFeature<AudioManager>()!;
        Assert.True(audio.Initialized);
        return (game, backend, audio);
    }

    /// <summary>
    /// Fails the test when the mixer does not know the parameter, so a misspelt name cannot pass as
    /// a level of 0.
    /// </summary>
    private static float Db(TestGame game, string parameter)
    {
        Assert.True(game.World.GetFeature<AudioSystem>()!.Mixer.GetFloat(parameter, out float db));
        return db;
    }

    [Fact]
    public void Every_clip_of_the_table_is_a_file_of_the_content_that_reads_and_every_lesson_clip_exists()
    {
        foreach (var entry in SoundTable.Entries)
        {
            var path = Path.Combine(ContentPaths.Audio, entry.Clip + ".wav");
            Assert.True(AudioFileInfo.TryRead(path, out int samples, out int rate, out int channels), path);
            // More than a twentieth of a second and one channel: at 44100 Hz a clip needs over
            // 2205 samples.
            Assert.True(samples > rate / 20 && channels == 1, $"{path}: {samples} samples at {rate} Hz");
        }
        // Lesson clips must be in the table without preloading, because the load and unload test
        // expects them absent after boot.
        foreach (var type in SoundTable.TutorialOnly)
            Assert.Contains(SoundTable.Entries, e => e.Type == type && !e.Preload);
        // Equal counts mean that no event type has two entries.
        Assert.Equal(SoundTable.Entries.Length, SoundTable.Entries.Select(e => e.Type).Distinct().Count());
    }

    [Fact]
    public void Each_switch_moves_its_group_at_once_and_a_fade_in_leaves_switched_off_music_silent()
    {
        var (game, _, audio) = Boot();
        using var _g = game;
        (string Parameter, Action<bool> Set)[] switches =
        [
            (AudioMixer.MusicVolumeParameter, on => PlayerLocalPrefs.Music.Enabled = on),
            (AudioMixer.EffectsVolumeParameter, on => PlayerLocalPrefs.SFX.Enabled = on),
        ];
        // No frame is stepped between a switch and its reading, so the volume has to change within
        // the setter itself.
        foreach (var (parameter, set) in switches)
        {
            Assert.Equal(0f, Db(game, parameter));
            set(false);
            Assert.Equal(-80f, Db(game, parameter));
            set(true);
            Assert.Equal(0f, Db(game, parameter));
        }

        PlayerLocalPrefs.Music.Enabled = false;
        audio.FadeMusic(true, 0.5f);
        // One second outlasts the half-second fade, so the silence below is not just a fade that
        // has yet to finish.
        game.Step(60);
        Assert.Equal(-80f, Db(game, AudioMixer.MusicVolumeParameter));
        PlayerLocalPrefs.Music.Enabled = true;
        Assert.Equal(0f, Db(game, AudioMixer.MusicVolumeParameter));
        // The switch is stored with the preferences.
        PlayerLocalPrefs.SFX.Enabled = false;
        // The store has no boolean here; a switched-off preference reads back as the integer 0.
        Assert.Equal(0, PlayerLocalPrefs.Store.GetInt(PlayerLocalPrefs.SFX.PREFS_KEY));
    }

    [Fact]
    public void A_fade_out_follows_a_straight_line_to_silence_and_stops_the_music_it_names()
    {
        var (game, backend, audio) = Boot();
        using var _g = game;
        // A new player boots into the first level: the levels' theme plays, faded in.
        Assert.True(game.StepUntil(() => !audio.IsFadingMusic, 200));
        Assert.True(audio.IsPlaying(GameEventType.LudraInGameThemeSoundEvent));
        Assert.Contains(backend.Plays, p => p.Clip == "music_game" && p.Loop);
        Assert.Equal(0f, Db(game, AudioMixer.MusicVolumeParameter));

        audio.FadeMusic(false, 1f, GameEventType.LudraInGameThemeSoundEvent);
        var seen = new List<float>();
        // A one-second fade over 80 dB loses 20 dB in every 15 frames, hence -20, -40, -60 and
        // -80; rounding hides the small float drift.
        for (int i = 0; i < 4; i++)
        {
            game.Step(15);
            seen.Add(Db(game, AudioMixer.MusicVolumeParameter));
        }
        Assert.Equal([-20f, -40f, -60f, -80f], seen.Select(v => MathF.Round(v)));
        // The music is checked one frame after silence is reached, which leaves the manager a step
        // to stop it.
        game.Step();
        Assert.False(audio.IsPlaying(GameEventType.LudraInGameThemeSoundEvent));

        // A new fade starts from where the group is.
        audio.FadeMusic(true, 2f);
        // Half of a two-second fade from -80 to 0 gives -40; a fade that began at full volume
        // would not read that.
        game.Step(60);
        Assert.Equal(-40f, MathF.Round(Db(game, AudioMixer.MusicVolumeParameter)));
    }

    [Fact]
    public void An_event_plays_its_sound_once_with_the_rules_of_its_type()
    {
        var (game, backend, audio) = Boot();
        using var _g = game;
        var bus = game.Session.Events;
        backend.Plays.Clear();
        bus.FireEvent(GameEventType.GenericButtonClickPointerClick);
        Assert.Equal(["button"], backend.Plays.Select(p => p.Clip));

        // Undone moves are silent; a move is not.
        backend.Plays.Clear();
        bus.FireEvent(GameEventType.OnMoveStart, new GameEventData.OnMoveStart(undoing: true, moveNumber: 1));
        Assert.Empty(backend.Plays);
        bus.FireEvent(GameEventType.OnMoveStart, new GameEventData.OnMoveStart(undoing: false, moveNumber: 1));
        Assert.Equal(["slide"], backend.Plays.Select(p => p.Clip));

        // Captures along a chain rise in pitch up to an octave, and overlap.
        backend.Plays.Clear();
        // Pitch is 1 plus the progression, capped at 2: 0.5 gives 1.5 and 1.7 gives 2. No frame
        // passes between the three events, so all three plays overlap.
        foreach (float progression in new[] { 0f, 0.5f, 1.7f })
            bus.FireEvent(GameEventType.OnCubeCaptured, new GameEventData.OnCubeCaptured(progression));
        Assert.Equal([1f, 1.5f, 2f], backend.Plays.Select(p => p.Pitch));
        Assert.True(audio.IsPlaying(GameEventType.OnCubeCaptured));

        // The dots' hide sound waits while the show sound plays; the show sound cuts the hide sound.
        backend.Plays.Clear();
        bus.FireEvent(GameEventType.OnMovementDotStartsDisplayingSoundEvent);
        bus.FireEvent(GameEventType.OnMovementDotStartsHidingSoundEvent);
        Assert.Equal(["dots_show"], backend.Plays.Select(p => p.Clip));
        // The show sound has to run out first, or the next hide event would be held back like the
        // one above.
        game.StepUntil(() => !audio.IsPlaying(GameEventType.OnMovementDotStartsDisplayingSoundEvent), 120);
        bus.FireEvent(GameEventType.OnMovementDotStartsHidingSoundEvent);
        bus.FireEvent(GameEventType.OnMovementDotStartsDisplayingSoundEvent);
        Assert.False(audio.IsPlaying(GameEventType.OnMovementDotStartsHidingSoundEvent));

        // Played by hand, the sound comes without the event reaching anyone else.
        int heard = 0;
        // The listener joins only now, so its count covers the manual call and none of the events
        // fired earlier.
        bus.RegisterEvent(GameEventType.OnCubeCaptured, _ => heard++);
        backend.Plays.Clear();
        audio.FireEventManually(GameEventType.OnCubeCaptured, null);
        Assert.Equal(["capture"], backend.Plays.Select(p => p.Clip));
        Assert.Equal(0, heard);
    }

    [Fact]
    public void A_move_with_captures_sounds_its_slide_once_and_each_capture()
    {
        var (game, backend, _) = Boot();
        using var _g = game;
        game.LoadLevelIndex(FlowLevels.CaptureLevelIndex);
        var moves = game.Level.Solution!.Moves!;
        // Plays the solution up to the move that captures; clearing the list afterwards drops the
        // sounds of these earlier moves.
        for (int m = 0; m < FlowLevels.CaptureMoveIndex; m++)
            game.PlayMove(moves[m]);
        backend.Plays.Clear();
        game.PlayMove(moves[FlowLevels.CaptureMoveIndex]);
        Assert.Equal(1, backend.Count("slide"));
        // The expected number comes from the game state's own list of the last move's captures, so
        // it follows the level if its solution changes.
        Assert.Equal(game.State.LastMoveCapturesList!.Count, backend.Count("capture"));
    }

    [Fact]
    public void A_repeating_sound_stops_when_cancelled_and_at_its_longest_time()
    {
        var (game, backend, audio) = Boot();
        using var _g = game;
        var token = new AudioManager.CancellationToken();
        backend.Plays.Clear();
        audio.PlayRepetitive(0.1f, GameEventType.LumiteRewardSingleSoundEvent, token, stopAtEnd: false);
        game.Step(30);
        int played = backend.Count("coin_single");
        // Half a second at 0.1 s intervals holds five plays, or six when one falls on each end of
        // the span.
        Assert.InRange(played, 5, 6);
        // The running repetition watches this flag, so setting it is enough to end it; the
        // unchanged play count and the zero repetition count confirm that.
        token.m_cancellationRequested = true;
        game.Step(30);
        Assert.Equal(played, backend.Count("coin_single"));
        Assert.Equal(0, audio.RepetitionCount);

        // The same token serves the second run, so the cancel request left from the first has to
        // be cleared before it starts.
        token.Reset();
        token.m_maxTime = 0.25f;
        backend.Plays.Clear();
        audio.PlayRepetitive(0.1f, GameEventType.LumiteRewardDoubleSoundEvent, token, stopAtEnd: true);
        game.Step(60);
        // With a limit of 0.25 s the plays fall at about 0, 0.1 and 0.2 s; a fourth is tolerated
        // at the boundary.
        Assert.InRange(backend.Count("coin_double"), 3, 4);
        Assert.Equal(0, audio.RepetitionCount);
        Assert.False(audio.IsPlaying(GameEventType.LumiteRewardDoubleSoundEvent));
    }

    [Fact]
    public void The_lesson_clips_load_and_unload_on_request()
    {
        var (game, _, audio) = Boot();
        using var _g = game;
        game.Step(60);
        foreach (var type in SoundTable.TutorialOnly)
            Assert.False(audio.IsAudioLoaded(type));
        // A clip outside the lesson list is loaded without a request, which shows that the lesson
        // clips are missing by rule and not because loading has yet to happen.
        Assert.True(audio.IsAudioLoaded(GameEventType.OnGameOver));
        foreach (var type in SoundTable.TutorialOnly)
            audio.LoadAudioData(type);
        Assert.All(SoundTable.TutorialOnly, type => Assert.True(audio.IsAudioLoaded(type)));
        Assert.True(game.Logs.Contains("[AudioManager.LoadAudioData] Loading data for clip: tutorial_intro", Albedo.Engine.Diagnostics.LogLevel.Info));
        foreach (var type in SoundTable.TutorialOnly)
            audio.UnLoadAudioData(type);
        Assert.All(SoundTable.TutorialOnly, type => Assert.False(audio.IsAudioLoaded(type)));
    }

    [Fact]
    public void Music_and_repeating_effects_allocate_nothing_per_frame()
    {
        var (game, backend, audio) = Boot();
        using var _g = game;
        var token = new AudioManager.CancellationToken();
        audio.PlayRepetitive(0.05f, GameEventType.LumiteRewardDoubleSoundEvent, token, stopAtEnd: false);
        var other = new AudioManager.CancellationToken();
        audio.PlayRepetitive(0.2f, GameEventType.OnCubeSelectedSoundEvent, other, stopAtEnd: false);
        // The fade lasts 180 frames and 120 pass before measuring, so the measured stretch covers
        // both the end of the fade and the silent time after it. No event is named, so the theme
        // keeps playing at zero volume, as checked below.
        audio.FadeMusic(false, 3f);
        game.Step(120);
        int before = backend.Plays.Count;
        long bytes = AllocationTests.AllocatedWhileStepping(game, 300);
        Console.WriteLine($"allocated over 300 frames of music with effects firing ({backend.Plays.Count - before} plays): {bytes} bytes");
        Assert.Equal(0, bytes);
        Assert.True(audio.IsPlaying(GameEventType.LudraInGameThemeSoundEvent));
        // Five seconds at intervals of 0.05 s and 0.2 s make about 100 + 25 plays. The bound of 80
        // leaves room for timing but fails if the faster repetition stops, which would make the
        // zero byte count meaningless.
        Assert.True(backend.Plays.Count - before > 80, "the effects kept firing");
        token.m_cancellationRequested = other.m_cancellationRequested = true;
    }

    [Fact]
    public void A_game_whose_clips_all_fail_to_load_still_boots_and_plays_silent()
    {
        var backend = new RecordingAudioBackend(failLoads: true);
        using var game = TestGame.Boot(audio: backend);
        Assert.True(game.Controller.IsPlayable);
        // Proves that loads were attempted, so the empty play list comes from failed clips and not
        // from a game that never asked for sound.
        Assert.True(backend.LoadCount > 0);
        Assert.Empty(backend.Plays);
    }

    [Fact]
    public void The_settings_in_a_level_fade_the_music_out_while_open_and_back_in_when_closed()
    {
        var (game, _, _) = Boot();
        using var g = game;
        // Three seconds let the fade-in from boot finish, so the fade-out starts from a known 0
        // dB.
        game.Step(180);
        Assert.Equal(0f, Db(game, AudioMixer.MusicVolumeParameter));
        GameUI.GameSettingsPopup.RequestOpenSettings();
        // The property pattern is also false for a null instance, so the wait covers the time
        // before the popup exists.
        Assert.True(game.StepUntil(() => GameUI.GameSettingsPopup.Instance is { State: global::TarnwickEngine.UI.Popup.AnimationState.Opened }));
        // The fade may end slightly after the popup's own animation, so a few more frames pass
        // before the volume is read.
        game.Step(10);
        Assert.Equal(-80f, Db(game, AudioMixer.MusicVolumeParameter));
        GameUI.GameSettingsPopup.Instance!.OnCloseBtnClicked();
        Assert.True(game.StepUntil(() => GameUI.GameSettingsPopup.Instance!.State == global::TarnwickEngine.UI.Popup.AnimationState.Closed));
        game.Step(10);
        Assert.Equal(0f, Db(game, AudioMixer.MusicVolumeParameter));
    }
}
