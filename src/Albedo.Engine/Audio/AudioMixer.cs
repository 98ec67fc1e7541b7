using Albedo.Engine.Diagnostics;

namespace Albedo.Engine.Audio;

/// <summary>
/// A tree of groups under "Master" with exposed parameters, each driving one group's level in dB. The
/// default mixer has "Music" and "Effects" under "Master", driven by "musicAttenuationVolume" and
/// "sfxAttenuationVolume".
/// </summary>
public sealed class AudioMixer
{
    public const string MasterGroupName = "Master";
    public const string MusicGroupName = "Music";
    public const string EffectsGroupName = "Effects";
    public const string MusicVolumeParameter = "musicAttenuationVolume";
    public const string EffectsVolumeParameter = "sfxAttenuationVolume";

    private readonly List<AudioMixerGroup> _groups = [];
    private readonly Dictionary<string, AudioMixerGroup> _parameters = new(StringComparer.Ordinal);

    public AudioMixer(string name = "Mixer")
    {
        Name = name;
        Master = new AudioMixerGroup(this, MasterGroupName, null);
        _groups.Add(Master);
    }

    public string Name { get; }

    public AudioMixerGroup Master { get; }

    public IReadOnlyList<AudioMixerGroup> Groups => _groups;

    /// <summary>The game's mixer: Master with Music and Effects, and their two exposed volumes.</summary>
    public static AudioMixer CreateDefault()
    {
        var mixer = new AudioMixer("MainAudioMixer");
        mixer.ExposeVolume(MusicVolumeParameter, mixer.AddGroup(MusicGroupName));
        mixer.ExposeVolume(EffectsVolumeParameter, mixer.AddGroup(EffectsGroupName));
        return mixer;
    }

    /// <summary>Adds a group under <paramref name="parent"/> (Master when null).</summary>
    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null)
    {
        var group = new AudioMixerGroup(this, name, parent ?? Master);
        _groups.Add(group);
        return group;
    }

    public AudioMixerGroup? FindGroup(string name)
    {
        foreach (var group in _groups)
        {
            if (group.Name == name)
                return group;
        }

        return null;
    }

    /// <summary>Makes <paramref name="parameter"/> drive the level of <paramref name="group"/>.</summary>
    public void ExposeVolume(string parameter, AudioMixerGroup group)
    {
        if (group.Mixer != this)
        {
            Log.Error("AudioMixer.ExposeVolume", $"The group {group.Name} belongs to another mixer.");
            return;
        }

        _parameters[parameter] = group;
    }

    /// <summary>Sets an exposed level in dB (clamped to −80..20). Unknown names are logged and change nothing.</summary>
    public bool SetFloat(string name, float db)
    {
        if (!_parameters.TryGetValue(name, out var group))
        {
            Log.Error("AudioMixer.SetFloat", $"The mixer {Name} exposes no parameter named {name}.");
            return false;
        }

        group.VolumeDb = db;
        return true;
    }

    /// <summary>Reads an exposed level in dB; false (and 0) for names that are not exposed.</summary>
    public bool GetFloat(string name, out float db)
    {
        if (_parameters.TryGetValue(name, out var group))
        {
            db = group.VolumeDb;
            return true;
        }

        db = 0f;
        return false;
    }
}
