namespace Albedo.Engine.Audio;

/// <summary>A group of the mixer. Its gain is its own level in dB times the levels of all its parents.</summary>
public sealed class AudioMixerGroup
{
    private float _volumeDb;

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
    }

    public AudioMixer Mixer { get; }

    public string Name { get; }

    public AudioMixerGroup? Parent { get; }

    /// <summary>The group's own level in dB (0 = as recorded, −80 = silent), clamped to −80..20.</summary>
    public float VolumeDb
    {
        get => _volumeDb;
        internal set => _volumeDb = AudioDecibels.Clamp(value);
    }

    /// <summary>Linear gain of everything routed here: this group's level and every parent's, multiplied.</summary>
    public float Gain
    {
        get
        {
            float gain = 1f;
            for (var group = this; group is not null; group = group.Parent)
                gain *= AudioDecibels.ToLinear(group._volumeDb);
            return gain;
        }
    }

    public override string ToString() => Name;
}
