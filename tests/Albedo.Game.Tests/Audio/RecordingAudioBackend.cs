using Albedo.Engine.Audio;

namespace Albedo.Game.Tests.Audio;

/// <summary>
/// A silent backend that writes down what it was asked to play: the clip, the gain and the pitch of each
/// voice. Its list is sized up front, so recording allocates nothing while a test counts bytes.
/// </summary>
internal sealed class RecordingAudioBackend(bool failLoads = false) : IAudioBackend
{
    private readonly SilentAudioBackend _inner = new(deviceUnavailable: false);

    public readonly record struct PlayRecord(string Clip, float Gain, float Pitch, bool Loop);

    public List<PlayRecord> Plays { get; } = new(16384);

    public int LoadCount { get; private set; }

    public bool IsAvailable => false;

    public float MasterVolume { get => _inner.MasterVolume; set => _inner.MasterVolume = value; }

    public int Count(string clip)
    {
        int n = 0;
        foreach (var play in Plays)
        {
            if (play.Clip == clip)
                n++;
        }
        return n;
    }

    public void LoadClip(AudioClip clip)
    {
        LoadCount++;
        if (failLoads)
            clip.MarkFailed();
        else
            _inner.LoadClip(clip);
    }

    public void UnloadClip(AudioClip clip) => _inner.UnloadClip(clip);

    public int Play(AudioClip clip, float gain, float pitch, bool loop, float startTime)
    {
        int voice = _inner.Play(clip, gain, pitch, loop, startTime);
        if (voice != 0)
            Plays.Add(new PlayRecord(clip.Name, gain, pitch, loop));
        return voice;
    }

    public void Stop(int voice) => _inner.Stop(voice);

    public void SetPaused(int voice, bool paused) => _inner.SetPaused(voice, paused);

    public void SetGainAndPitch(int voice, float gain, float pitch) => _inner.SetGainAndPitch(voice, gain, pitch);

    public void Seek(int voice, float time) => _inner.Seek(voice, time);

    public bool IsPlaying(int voice) => _inner.IsPlaying(voice);

    public float GetTime(int voice) => _inner.GetTime(voice);

    public void Update(float deltaTime) => _inner.Update(deltaTime);

    public void Dispose() => _inner.Dispose();
}
