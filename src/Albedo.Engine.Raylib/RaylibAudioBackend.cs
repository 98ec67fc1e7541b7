/*
 * Plays the engine's audio clips on raylib's device, handing out integer handles for clips and ids
 * for voices. Create opens the device and picks this backend or the silent one. LoadClip fills the
 * clip table, Play turns a clip into a voice, and Update moves the voices forward and notices
 * those that have finished. Stop, UnloadClip, Update and Dispose put ids in one shared list, and
 * RetireEnded releases the raylib objects behind them and keeps the Voice objects for reuse.
 * Update has to be called regularly, since streams get their next samples there.
 */
using Albedo.Engine.Audio;
using Albedo.Engine.Diagnostics;
using Raylib_cs;

namespace Albedo.Engine.RaylibBackend;

/// <summary>
/// Sound through raylib's device. Clips load as whole sounds; a voice that loops or starts part-way plays
/// as a stream (which can loop and seek), any other voice as an alias of the clip's sound, so one clip can
/// sound several times at once.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend
{
    private readonly Dictionary<int, ClipData> _clips = [];
    private readonly Dictionary<int, Voice> _voices = [];
    /// <summary>
    /// Scratch list of voice ids to release. It is filled while _voices is being enumerated and
    /// emptied by RetireEnded, so the dictionary changes only after the loop is over.
    /// </summary>
    private readonly List<int> _ended = [];
    private readonly Stack<Voice> _spareVoices = new(16);
    private float _master = 1f;
    /// <summary>
    /// Both counters are incremented before use, so the first handle and the first id are 1,
    /// leaving 0 free to mean "no voice" in Play's result.
    /// </summary>
    private int _nextClip;
    private int _nextVoice;
    private bool _disposed;

    private RaylibAudioBackend()
    {
    }

    /// <summary>The device's backend, or the silent one (which says so in the log) when no device opens.</summary>
    public static IAudioBackend Create()
    {
        // raylib reports a missing device with several lines of its own; the silent backend's one line is enough.
        // ALSA, below it, writes a few dozen more straight to the terminal; those go to the log file as one line.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        // The hook must be in place before the device opens, because that is when the messages
        // come. Its result can be ignored: without the hook the collected list just stays empty.
        AlsaMessages.Install();
        var alsaSaid = AlsaMessages.Collect(Raylib.InitAudioDevice);
        bool ready = Raylib.IsAudioDeviceReady();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (alsaSaid.Count > 0)
            Log.Quiet(LogLevel.Warning, "RaylibAudioBackend", $"The sound library (ALSA) wrote {alsaSaid.Count} messages while opening the device: {string.Join(" | ", alsaSaid)}");
        if (!ready)
            return new SilentAudioBackend();
        Log.Info("RaylibAudioBackend", "Audio device opened.");
        return new RaylibAudioBackend();
    }

    private sealed class ClipData
    {
        /// <summary>
        /// Kept after loading because a streamed voice opens the file again for itself.
        /// </summary>
        public required string Path;
        public Sound Sound;
    }

    /// <summary>
    /// IsStream tells which raylib object is in use: Music when true, Sound when false. The other
    /// may still hold a released value from an earlier use, so check IsStream before touching
    /// either.
    /// </summary>
    private sealed class Voice
    {
        public int Clip;
        public bool IsStream;
        public Sound Sound;
        public Music Music;
        public bool Paused;
        public float Pitch = 1f;
        public float Gain = 1f;
        public float Time;
        public float Length;
    }

    public bool IsAvailable => true;

    public float MasterVolume
    {
        get => _master;
        set
        {
            _master = Math.Clamp(value, 0f, 1f);
            Raylib.SetMasterVolume(_master);
        }
    }

    /// <summary>
    /// Ends by marking the clip failed or loaded. Only a decoded sound gets a handle, and the frame
    /// count, sample rate and channels passed on are those of raylib's loaded sound.
    /// </summary>
    public void LoadClip(AudioClip clip)
    {
        if (!File.Exists(clip.Path))
        {
            Log.Error("RaylibAudioBackend.LoadClip", $"The sound file {clip.Path} of {clip.Name} does not exist.");
            clip.MarkFailed();
            return;
        }
        clip.MarkLoading();
        var sound = Raylib.LoadSound(clip.Path);
        if (!Raylib.IsSoundValid(sound))
        {
            Log.Error("RaylibAudioBackend.LoadClip", $"The sound file {clip.Path} of {clip.Name} could not be decoded.");
            clip.MarkFailed();
            return;
        }
        int handle = ++_nextClip;
        _clips[handle] = new ClipData { Path = clip.Path, Sound = sound };
        clip.MarkLoaded(handle, (int)sound.FrameCount, (int)sound.Stream.SampleRate, (int)sound.Stream.Channels);
    }

    public void UnloadClip(AudioClip clip)
    {
        if (!_clips.Remove(clip.Handle, out var data))
        {
            clip.MarkUnloaded();
            return;
        }
        // An alias shares the sample data of the clip's sound, so voices of this clip must be
        // retired before that sound is unloaded.
        foreach (var (id, voice) in _voices)
        {
            if (voice.Clip == clip.Handle)
                _ended.Add(id);
        }
        RetireEnded();
        Raylib.UnloadSound(data.Sound);
        clip.MarkUnloaded();
    }

    /// <summary>
    /// Returns the id of the new voice, or 0 when the clip is not loaded or its file cannot be
    /// streamed. A reused Voice carries old values, so any field added to the class needs a reset
    /// here too.
    /// </summary>
    public int Play(AudioClip clip, float gain, float pitch, bool loop, float startTime)
    {
        if (clip.LoadState != AudioDataLoadState.Loaded || !_clips.TryGetValue(clip.Handle, out var data))
            return 0;
        // Voices are kept and reused, so effects firing in play make no garbage.
        var voice = _spareVoices.Count > 0 ? _spareVoices.Pop() : new Voice();
        voice.Clip = clip.Handle;
        voice.IsStream = false;
        voice.Paused = false;
        voice.Time = 0f;
        voice.Length = clip.Length;
        voice.Gain = gain;
        voice.Pitch = pitch;
        if (loop || startTime > 0f)
        {
            voice.IsStream = true;
            voice.Music = Raylib.LoadMusicStream(data.Path);
            if (!Raylib.IsMusicValid(voice.Music))
            {
                Log.Error("RaylibAudioBackend.Play", $"{clip.Name} could not be streamed from {data.Path}.");
                _spareVoices.Push(voice);
                return 0;
            }
            voice.Music.Looping = loop;
            Raylib.PlayMusicStream(voice.Music);
            // The seek stays at least 0.01 s before the end: for a 2 s clip, a start time of 5
            // becomes 1.99. A clip shorter than that starts at 0.
            if (startTime > 0f)
                Raylib.SeekMusicStream(voice.Music, Math.Min(startTime, Math.Max(0f, clip.Length - 0.01f)));
            voice.Time = startTime;
        }
        else
        {
            voice.Sound = Raylib.LoadSoundAlias(data.Sound);
            Raylib.PlaySound(voice.Sound);
        }
        Apply(voice);
        int id = ++_nextVoice;
        // After int.MaxValue the counter wraps to a negative number; numbering then restarts at 1,
        // so ids stay positive.
        if (id <= 0)
            id = _nextVoice = 1;
        _voices[id] = voice;
        return id;
    }

    public void Stop(int voice)
    {
        if (_voices.ContainsKey(voice))
        {
            _ended.Add(voice);
            RetireEnded();
        }
    }

    public void SetPaused(int voice, bool paused)
    {
        // Unknown ids and repeated requests do nothing, so raylib sees only real changes of state.
        if (!_voices.TryGetValue(voice, out var v) || v.Paused == paused)
            return;
        v.Paused = paused;
        if (v.IsStream)
        {
            if (paused)
                Raylib.PauseMusicStream(v.Music);
            else
                Raylib.ResumeMusicStream(v.Music);
        }
        else if (paused)
        {
            Raylib.PauseSound(v.Sound);
        }
        else
        {
            Raylib.ResumeSound(v.Sound);
        }
    }

    public void SetGainAndPitch(int voice, float gain, float pitch)
    {
        if (!_voices.TryGetValue(voice, out var v))
            return;
        v.Gain = gain;
        v.Pitch = pitch;
        Apply(v);
    }

    public void Seek(int voice, float time)
    {
        if (!_voices.TryGetValue(voice, out var v))
            return;
        if (v.IsStream)
        {
            Raylib.SeekMusicStream(v.Music, Math.Clamp(time, 0f, Math.Max(0f, v.Length - 0.01f)));
            v.Time = time;
        }
        else
        {
            Log.Warning("RaylibAudioBackend.Seek", "A one-shot voice cannot seek; play it with a start time instead.");
        }
    }

    /// <summary>
    /// A paused voice reports false here although it is still held and can be resumed.
    /// </summary>
    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var v) && !v.Paused;

    public float GetTime(int voice) => _voices.TryGetValue(voice, out var v) ? v.Time : 0f;

    public void Update(float deltaTime)
    {
        foreach (var (id, v) in _voices)
        {
            // raylib reports a paused sound as not playing, so without this skip a paused voice
            // would be retired as finished.
            if (v.Paused)
                continue;
            if (v.IsStream)
            {
                Raylib.UpdateMusicStream(v.Music);
                v.Time = Raylib.GetMusicTimePlayed(v.Music);
                if (!Raylib.IsMusicStreamPlaying(v.Music))
                    _ended.Add(id);
            }
            else
            {
                // The time of a one-shot sound is reckoned here rather than read from raylib: at
                // pitch 2, a frame of 0.016 s adds 0.032 s, up to the clip's length.
                v.Time = Math.Min(v.Length, v.Time + deltaTime * v.Pitch);
                if (!Raylib.IsSoundPlaying(v.Sound))
                    _ended.Add(id);
            }
        }
        RetireEnded();
    }

    /// <summary>
    /// Limits are applied only on the way to raylib, while the voice keeps the values it was given.
    /// A gain of 1.5 is sent as 1 and a pitch of 0 as 0.01, so the playback rate stays above zero.
    /// </summary>
    private static void Apply(Voice v)
    {
        float gain = Math.Clamp(v.Gain, 0f, 1f);
        float pitch = Math.Max(0.01f, v.Pitch);
        if (v.IsStream)
        {
            Raylib.SetMusicVolume(v.Music, gain);
            Raylib.SetMusicPitch(v.Music, pitch);
        }
        else
        {
            Raylib.SetSoundVolume(v.Sound, gain);
            Raylib.SetSoundPitch(v.Sound, pitch);
        }
    }

    private void RetireEnded()
    {
        for (int i = 0; i < _ended.Count; i++)
        {
            // An id that is unknown or listed twice is skipped, so a voice is neither unloaded
            // twice nor put on the spare stack twice.
            if (!_voices.Remove(_ended[i], out var v))
                continue;
            if (v.IsStream)
            {
                Raylib.StopMusicStream(v.Music);
                Raylib.UnloadMusicStream(v.Music);
            }
            else
            {
                Raylib.StopSound(v.Sound);
                Raylib.UnloadSoundAlias(v.Sound);
            }
            _spareVoices.Push(v);
        }
        _ended.Clear();
    }

    /// <summary>
    /// The order matters: voices first, since aliases use the clips' samples, then the clips, then
    /// the device they all depend on. A second call does nothing.
    /// </summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        foreach (var id in _voices.Keys)
            _ended.Add(id);
        RetireEnded();
        foreach (var clip in _clips.Values)
            Raylib.UnloadSound(clip.Sound);
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
