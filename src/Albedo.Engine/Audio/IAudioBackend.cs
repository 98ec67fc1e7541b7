namespace Albedo.Engine.Audio;

/// <summary>
/// The sound device as the engine sees it: clip data that loads and unloads, and voices (one playing of a
/// clip) identified by a positive number. Gains are linear and already include the mixer; the backend only
/// applies its master volume on top. Everything is called on the main thread.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>False when nothing is heard (no device).</summary>
    bool IsAvailable { get; }

    /// <summary>Linear gain over everything, 0..1.</summary>
    float MasterVolume { get; set; }

    /// <summary>Loads <see cref="AudioClip.Path"/>; the clip reports Loading, then Loaded or Failed.</summary>
    void LoadClip(AudioClip clip);

    void UnloadClip(AudioClip clip);

    /// <summary>Starts a voice; returns its id, or 0 when the clip cannot play.</summary>
    int Play(AudioClip clip, float gain, float pitch, bool loop, float startTime);

    /// <summary>Ends a voice; unknown or ended ids are ignored.</summary>
    void Stop(int voice);

    void SetPaused(int voice, bool paused);

    void SetGainAndPitch(int voice, float gain, float pitch);

    /// <summary>Moves a voice to a position in seconds.</summary>
    void Seek(int voice, float time);

    /// <summary>True while the voice is sounding: false once it ended, was stopped, or while it is paused.</summary>
    bool IsPlaying(int voice);

    /// <summary>Position of the voice in seconds; 0 for unknown ids.</summary>
    float GetTime(int voice);

    /// <summary>Once per frame with the real (unscaled) frame time: streams, and retires voices that ended.</summary>
    void Update(float deltaTime);
}
