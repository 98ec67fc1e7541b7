namespace Albedo.Engine.Audio;

/// <summary>
/// Ties the backend and the mixer together and keeps the playing sources in step with them: once per frame
/// <see cref="Update"/> pushes mixer and volume changes to the voices and notices the ones that ended.
/// </summary>
public sealed class AudioSystem : IDisposable
{
    private readonly List<AudioSourceState> _active = new(32);

    public AudioSystem(IAudioBackend backend, AudioMixer? mixer = null)
    {
        Backend = backend;
        Mixer = mixer ?? AudioMixer.CreateDefault();
    }

    public IAudioBackend Backend { get; }

    public AudioMixer Mixer { get; }

    /// <summary>Sources with a voice that has not ended.</summary>
    public int ActiveSourceCount => _active.Count;

    /// <summary>A clip of the file at <paramref name="path"/>; its data loads on <see cref="AudioClip.LoadAudioData"/> or first play.</summary>
    public AudioClip CreateClip(string name, string path) => new(this, name, path);

    /// <summary>Once per frame with the unscaled frame time (sound does not slow down with the game).</summary>
    public void Update(float unscaledDeltaTime)
    {
        Backend.Update(unscaledDeltaTime);
        for (int i = _active.Count - 1; i >= 0; i--)
        {
            var source = _active[i];
            if (source.Refresh())
                continue;
            source.IsActive = false;
            int last = _active.Count - 1;
            _active[i] = _active[last];
            _active.RemoveAt(last);
        }
    }

    public void Dispose() => Backend.Dispose();

    internal void Activate(AudioSourceState source)
    {
        if (source.IsActive)
            return;
        source.IsActive = true;
        _active.Add(source);
    }
}
