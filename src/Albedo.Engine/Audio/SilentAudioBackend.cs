using Albedo.Engine.Diagnostics;

namespace Albedo.Engine.Audio;

/// <summary>
/// The backend when there is no sound device (and in tests): nothing is heard, but every voice keeps its
/// position and ends when its clip would, so game logic that waits for a sound behaves as with a device.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly Dictionary<int, Voice> _voices = new(16);
    private readonly Stack<Voice> _free = new(16);
    private int _nextVoice;
    private int _nextHandle;

    /// <param name="deviceUnavailable">
    /// True when this stands in for a device that failed to open, which is worth one line in the log; a host
    /// that is silent on purpose (headless tests) passes false and nothing is logged.
    /// </param>
    public SilentAudioBackend(bool deviceUnavailable = true)
    {
        if (deviceUnavailable)
            Log.Warning("SilentAudioBackend", "audio device unavailable, running silent");
    }

    public bool IsAvailable => false;

    public float MasterVolume { get; set; } = 1f;

    /// <summary>Voices that have not ended (playing or paused).</summary>
    public int ActiveVoiceCount => _voices.Count;

    public void LoadClip(AudioClip clip)
    {
        if (!File.Exists(clip.Path))
        {
            Log.Error("SilentAudioBackend.LoadClip", $"The sound file {clip.Path} of {clip.Name} does not exist.");
            clip.MarkFailed();
            return;
        }

        if (!AudioFileInfo.TryRead(clip.Path, out int samples, out int frequency, out int channels))
            Log.Warning("SilentAudioBackend.LoadClip", $"Could not read the length of {clip.Path}; {clip.Name} will end at once.");
        clip.MarkLoaded(++_nextHandle, samples, frequency, channels);
    }

    public void UnloadClip(AudioClip clip)
    {
        foreach (var (id, voice) in _voices)
        {
            if (voice.Clip == clip)
                Retire(id, voice);
        }

        clip.MarkUnloaded();
    }

    public int Play(AudioClip clip, float gain, float pitch, bool loop, float startTime)
    {
        if (clip.LoadState != AudioDataLoadState.Loaded)
            return 0;
        var voice = _free.Count > 0 ? _free.Pop() : new Voice();
        voice.Clip = clip;
        voice.Pitch = pitch;
        voice.Loop = loop;
        voice.Paused = false;
        voice.Time = Math.Clamp(startTime, 0f, clip.Length);
        int id = ++_nextVoice;
        if (id <= 0)
            id = _nextVoice = 1;
        _voices[id] = voice;
        return id;
    }

    public void Stop(int voice)
    {
        if (_voices.TryGetValue(voice, out var v))
            Retire(voice, v);
    }

    public void SetPaused(int voice, bool paused)
    {
        if (_voices.TryGetValue(voice, out var v))
            v.Paused = paused;
    }

    public void SetGainAndPitch(int voice, float gain, float pitch)
    {
        if (_voices.TryGetValue(voice, out var v))
            v.Pitch = pitch;
    }

    public void Seek(int voice, float time)
    {
        if (_voices.TryGetValue(voice, out var v))
            v.Time = Math.Clamp(time, 0f, v.Clip!.Length);
    }

    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var v) && !v.Paused;

    public float GetTime(int voice) => _voices.TryGetValue(voice, out var v) ? v.Time : 0f;

    public void Update(float deltaTime)
    {
        // Removing the entry being visited is allowed while enumerating a dictionary.
        foreach (var (id, voice) in _voices)
        {
            if (voice.Paused)
                continue;
            float length = voice.Clip!.Length;
            voice.Time += deltaTime * MathF.Abs(voice.Pitch);
            if (voice.Time < length)
                continue;
            if (voice.Loop && length > 0f)
                voice.Time %= length;
            else if (voice.Loop)
                voice.Time = 0f;
            else
                Retire(id, voice);
        }
    }

    public void Dispose()
    {
        _voices.Clear();
        _free.Clear();
    }

    private void Retire(int id, Voice voice)
    {
        _voices.Remove(id);
        voice.Clip = null;
        _free.Push(voice);
    }

    private sealed class Voice
    {
        public AudioClip? Clip;
        public float Time;
        public float Pitch;
        public bool Loop;
        public bool Paused;
    }
}
