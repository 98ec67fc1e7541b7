/*
 * Drives an AudioSourceState through Play, Pause, Stop and one-shots, and checks what reaches the
 * backend and how time moves. xUnit builds a new instance per test case, so each one gets its own
 * temp folder, log sink, audio system and one-second clip. Calls go from the source through the
 * AudioSystem into RecordingBackend, which notes gains and forwards to a SilentAudioBackend. Time
 * moves only when a test calls Update on the audio system, so positions can be worked out by
 * counting frames rather than by waiting.
 */
using Albedo.Engine.Audio;
using Albedo.Engine.Diagnostics;
using Albedo.Engine.Tests.Platform;

namespace Albedo.Engine.Tests.Audio;

public sealed class AudioSourceStateTests : IDisposable
{
    /// <summary>
    /// In seconds. Ten of these frames cover the one-second clip, so the expected positions below
    /// are multiples of 0.1.
    /// </summary>
    private const float Frame = 0.1f;

    private readonly TempFolder _tmp = new();
    private readonly CapturingLogSink _log = new();
    private readonly RecordingBackend _backend;
    private readonly AudioSystem _audio;
    private readonly AudioClip _oneSecond;

    /// <summary>
    /// The field initialisers have already run here, so the log sink is listening when
    /// SilentAudioBackend is constructed and its warning is captured.
    /// </summary>
    public AudioSourceStateTests()
    {
        Log.SetConsoleEnabled(false);
        _backend = new RecordingBackend(new SilentAudioBackend());
        _audio = new AudioSystem(_backend);
        SoundFiles.WriteWave(_tmp.File("one.wav"), 8000, 1, 1f);
        _oneSecond = _audio.CreateClip("one", _tmp.File("one.wav"));
    }

    /// <summary>
    /// The audio system goes first and the temp folder last, so the sound files outlive the system
    /// that was given their paths.
    /// </summary>
    public void Dispose()
    {
        _audio.Dispose();
        _log.Dispose();
        Log.SetConsoleEnabled(true);
        _tmp.Dispose();
    }

    [Fact]
    public void TheSilentBackendSaysSoOnce()
    {
        Assert.Equal(1, _log.Count(LogLevel.Warning));
        Assert.True(_log.Contains("[SilentAudioBackend] audio device unavailable, running silent", LogLevel.Warning));
        Assert.False(_backend.IsAvailable);

        // With the flag off the constructor must add no warning, so the count stays at the one
        // from the fixture's backend.
        using var quiet = new SilentAudioBackend(deviceUnavailable: false);
        Assert.Equal(1, _log.Count(LogLevel.Warning));
    }

    public static TheoryData<string, float, float> Lengths => new()
    {
        // file, frequency, seconds
        { "wav 8 kHz mono", 8000, 1f },
        { "wav 44.1 kHz stereo", 44100, 0.5f },
        { "ogg 48 kHz", 48000, 2.5f },
    };

    [Theory]
    [MemberData(nameof(Lengths))]
    public void LoadingReadsTheLengthFromTheFile(string file, float frequency, float seconds)
    {
        // The path has no extension and is the same for both formats, so the loader has to tell
        // WAV from Ogg by the content.
        string path = _tmp.File("clip");
        // The case label picks the writer: an "ogg" prefix gives a Vorbis stream whose last page
        // carries the sample total, here 48000 * 2.5 = 120000, and loading must turn that back
        // into 2.5 seconds.
        if (file.StartsWith("ogg", StringComparison.Ordinal))
            SoundFiles.WriteVorbis(path, (int)frequency, 2, (long)(frequency * seconds));
        else
            SoundFiles.WriteWave(path, (int)frequency, file.Contains("stereo", StringComparison.Ordinal) ? 2 : 1, seconds);
        var clip = _audio.CreateClip("clip", path);

        clip.LoadAudioData();

        Assert.Equal(AudioDataLoadState.Loaded, clip.LoadState);
        Assert.Equal(frequency, clip.Frequency);
        Assert.Equal(seconds, clip.Length, 1e-4f);
        clip.UnloadAudioData();
        Assert.Equal(AudioDataLoadState.Unloaded, clip.LoadState);
    }

    [Fact]
    public void AMissingFileFailsToLoadAndPlaysNothing()
    {
        var clip = _audio.CreateClip("ghost", _tmp.File("ghost.ogg"));
        var source = new AudioSourceState(_audio) { Clip = clip };

        // Nothing calls LoadAudioData in this test, so the Failed state below shows that Play
        // itself attempts the load, and that a failure is logged rather than thrown.
        source.Play();

        Assert.Equal(AudioDataLoadState.Failed, clip.LoadState);
        Assert.False(source.IsPlaying);
        Assert.True(_log.Contains("ghost.ogg", LogLevel.Error));
    }

    /// <summary>
    /// Expected time is seconds times pitch, wrapped at the clip's one second when looping and 0
    /// once the clip has ended. Half speed gives 1.2 * 0.5 = 0.6, looping leaves 2.5 - 2 = 0.5, and
    /// double speed reaches 1.2, past the end, so it reads 0.
    /// </summary>
    public static TheoryData<string, float, bool, float, bool, float> Playbacks => new()
    {
        // case, pitch, loop, seconds stepped, still playing, time then
        { "half way", 1f, false, 0.5f, true, 0.5f },
        { "past the end", 1f, false, 1.2f, false, 0f },
        { "double speed ends early", 2f, false, 0.6f, false, 0f },
        { "half speed", 0.5f, false, 1.2f, true, 0.6f },
        { "looping wraps", 1f, true, 2.5f, true, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Playbacks))]
    public void TheSilentBackendKeepsTimeLikeADevice(string what, float pitch, bool loop, float seconds, bool playing, float time)
    {
        var source = new AudioSourceState(_audio) { Clip = _oneSecond, Pitch = pitch, Loop = loop };
        source.Play();

        // The small margin absorbs rounding in the repeated addition of 0.1f, which could
        // otherwise leave t just below the limit and run one frame too many. For 0.5 seconds this
        // makes five updates.
        for (float t = 0f; t < seconds - 1e-4f; t += Frame)
            _audio.Update(Frame);

        Assert.True(playing == source.IsPlaying, what);
        Assert.Equal(time, source.Time, 1e-3f);
        Assert.Equal(playing ? 1 : 0, _audio.ActiveSourceCount);
    }

    [Fact]
    public void PauseHoldsThePositionAndStopRewinds()
    {
        var source = new AudioSourceState(_audio) { Clip = _oneSecond };
        // A position set before Play is where playback starts: 0.2 plus three frames gives the 0.5
        // expected after the pause.
        source.Time = 0.2f;
        source.Play();
        Step(3);

        source.Pause();
        Step(5);
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        Assert.Equal(0.5f, source.Time, 1e-3f);

        source.UnPause();
        Step(2);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.7f, source.Time, 1e-3f);

        // Play on a source that is already playing starts over from 0 instead of carrying on from
        // 0.7.
        source.Play();
        Assert.Equal(0f, source.Time, 1e-3f);

        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        Assert.Equal(0, _backend.Inner.ActiveVoiceCount);
    }

    [Fact]
    public void VoiceGainsFollowTheVolumeMuteAndMixerGroup()
    {
        var music = _audio.Mixer.FindGroup("Music")!;
        // Looping keeps the voice alive through all the steps, so a gain of 0 further down can't
        // come from the clip having ended.
        var source = new AudioSourceState(_audio) { Clip = _oneSecond, Volume = 0.5f, OutputAudioMixerGroup = music, Loop = true };
        source.Play();
        Assert.Equal(0.5f, _backend.LastGain, 1e-4f);

        // -6.0206 dB is a factor of 10^(-6.0206/20) = 0.5, so the voice gain becomes 0.5 * 0.5 =
        // 0.25. The frame stepped afterwards lets Update pass the new gain to the backend.
        _audio.Mixer.SetFloat("musicAttenuationVolume", -6.0206f);
        Step(1);
        Assert.Equal(0.25f, _backend.LastGain, 1e-4f);

        // This parameter belongs to another group, so silencing it must leave the music voice at
        // 0.25.
        _audio.Mixer.SetFloat("sfxAttenuationVolume", -80f);
        Step(1);
        Assert.Equal(0.25f, _backend.LastGain, 1e-4f);

        source.Mute = true;
        Step(1);
        Assert.Equal(0f, _backend.LastGain);

        source.Mute = false;
        // Plain decibel maths would leave 0.5 * 0.0001 here, but the check wants exactly 0, so -80
        // dB has to count as full silence. The source still reports playing.
        _audio.Mixer.SetFloat("musicAttenuationVolume", -80f);
        Step(1);
        Assert.Equal(0f, _backend.LastGain);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void OneShotsOverlapAndStopWithTheSource()
    {
        // The source has no Clip of its own; one-shots bring theirs, and they alone make IsPlaying
        // true.
        var source = new AudioSourceState(_audio) { Volume = 0.5f };
        source.PlayOneShot(_oneSecond, 0.5f);
        Step(5);
        // The scale defaults to 1, so this voice gets the source volume 0.5, while the first got
        // 0.5 * 0.5 = 0.25.
        source.PlayOneShot(_oneSecond);

        Assert.Equal(2, _backend.Inner.ActiveVoiceCount);
        Assert.Equal(0.5f, _backend.LastGain, 1e-4f);
        Assert.True(source.IsPlaying);

        // The first one-shot is now at 1.1 seconds and has ended; the second is at 0.6 and still
        // sounds.
        Step(6);
        Assert.Equal(1, _backend.Inner.ActiveVoiceCount);

        source.Stop();
        Assert.Equal(0, _backend.Inner.ActiveVoiceCount);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void PlayingFramesAllocateNothing()
    {
        var sources = new AudioSourceState[3];
        for (int i = 0; i < sources.Length; i++)
        {
            sources[i] = new AudioSourceState(_audio) { Clip = _oneSecond, Loop = true };
            sources[i].Play();
        }

        // The first round warms up every path (loops wrapping, a one-shot ending); the second is measured.
        PlayFrames(sources);
        // The counter covers this thread only, so tests running in parallel on other threads don't
        // disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        PlayFrames(sources);

        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

    /// <summary>
    /// 200 frames at 1/60 second make about 3.3 seconds, enough for the looping clips to wrap and
    /// the one-shot to end within a single round. The attenuation changes per frame so that gain
    /// updates are measured too.
    /// </summary>
    private void PlayFrames(AudioSourceState[] sources)
    {
        sources[0].PlayOneShot(_oneSecond);
        for (int i = 0; i < 200; i++)
        {
            _audio.Mixer.SetFloat("musicAttenuationVolume", -i * 0.1f);
            _audio.Update(1f / 60f);
            _ = sources[i % 3].IsPlaying;
        }
    }

    private void Step(int frames)
    {
        for (int i = 0; i < frames; i++)
            _audio.Update(Frame);
    }

    /// <summary>The silent backend, noting the gain each voice was last given.</summary>
    private sealed class RecordingBackend(SilentAudioBackend inner) : IAudioBackend
    {
        public SilentAudioBackend Inner { get; } = inner;

        /// <summary>
        /// Shared by all voices, so the last write wins. It starts as NaN, which makes a gain check
        /// fail if no voice was ever given one.
        /// </summary>
        public float LastGain { get; private set; } = float.NaN;

        public bool IsAvailable => Inner.IsAvailable;

        public float MasterVolume { get => Inner.MasterVolume; set => Inner.MasterVolume = value; }

        public void LoadClip(AudioClip clip) => Inner.LoadClip(clip);

        public void UnloadClip(AudioClip clip) => Inner.UnloadClip(clip);

        public int Play(AudioClip clip, float gain, float pitch, bool loop, float startTime)
        {
            LastGain = gain;
            return Inner.Play(clip, gain, pitch, loop, startTime);
        }

        public void Stop(int voice) => Inner.Stop(voice);

        public void SetPaused(int voice, bool paused) => Inner.SetPaused(voice, paused);

        public void SetGainAndPitch(int voice, float gain, float pitch)
        {
            LastGain = gain;
            Inner.SetGainAndPitch(voice, gain, pitch);
        }

        public void Seek(int voice, float time) => Inner.Seek(voice, time);

        public bool IsPlaying(int voice) => Inner.IsPlaying(voice);

        public float GetTime(int voice) => Inner.GetTime(voice);

        public void Update(float deltaTime) => Inner.Update(deltaTime);

        public void Dispose() => Inner.Dispose();
    }
}
