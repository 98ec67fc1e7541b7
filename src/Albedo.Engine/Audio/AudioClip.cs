namespace Albedo.Engine.Audio;

/// <summary>
/// A sound the game can play: a name, the file it comes from and, once the backend has loaded it, the
/// backend's handle and the length of the data. Clips are made by <see cref="AudioSystem.CreateClip"/> and
/// load through it.
/// </summary>
public sealed class AudioClip
{
    private readonly AudioSystem? _system;

    internal AudioClip(AudioSystem? system, string name, string path)
    {
        _system = system;
        Name = name;
        Path = path;
    }

    public string Name { get; }

    public string Path { get; }

    /// <summary>What the backend uses to find its data; 0 while nothing is loaded.</summary>
    public int Handle { get; private set; }

    public AudioDataLoadState LoadState { get; private set; }

    /// <summary>Sample frames of the data (0 when unknown).</summary>
    public int Samples { get; private set; }

    /// <summary>Sample rate in Hz (0 when unknown).</summary>
    public int Frequency { get; private set; }

    public int Channels { get; private set; }

    /// <summary>Length in seconds, 0 when unknown.</summary>
    public float Length => Frequency > 0 ? Samples / (float)Frequency : 0f;

    /// <summary>Starts loading the data unless it is loading, loaded or failed already.</summary>
    public void LoadAudioData()
    {
        if (LoadState == AudioDataLoadState.Unloaded)
            _system?.Backend.LoadClip(this);
    }

    /// <summary>Frees the data when it is loaded.</summary>
    public void UnloadAudioData()
    {
        if (LoadState == AudioDataLoadState.Loaded)
            _system?.Backend.UnloadClip(this);
    }

    // Called by backends as loading goes on.
    public void MarkLoading() => LoadState = AudioDataLoadState.Loading;

    public void MarkLoaded(int handle, int samples, int frequency, int channels)
    {
        Handle = handle;
        Samples = Math.Max(0, samples);
        Frequency = Math.Max(0, frequency);
        Channels = Math.Max(0, channels);
        LoadState = AudioDataLoadState.Loaded;
    }

    public void MarkFailed()
    {
        Handle = 0;
        LoadState = AudioDataLoadState.Failed;
    }

    public void MarkUnloaded()
    {
        Handle = 0;
        LoadState = AudioDataLoadState.Unloaded;
    }

    public override string ToString() => Name;
}
