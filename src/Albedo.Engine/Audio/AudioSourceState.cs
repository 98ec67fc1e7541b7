using Albedo.Engine.Diagnostics;

namespace Albedo.Engine.Audio;

/// <summary>
/// Everything an audio source is, without the scene: the clip and its settings, the mixer group it plays
/// through, and its voice. A scene component wraps one of these. Gains follow the source volume, mute and
/// the group's level from frame to frame through <see cref="AudioSystem.Update"/>.
/// </summary>
public sealed class AudioSourceState
{
    private readonly AudioSystem _system;
    private readonly List<OneShot> _oneShots = new(4);
    private float _volume = 1f;
    private float _pitch = 1f;
    private int _voice;
    private bool _paused;
    private float _startTime;
    private float _sentGain = -1f;
    private float _sentPitch = float.NaN;

    public AudioSourceState(AudioSystem system)
    {
        _system = system;
    }

    public AudioClip? Clip { get; set; }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed, 1 as recorded; kept within −3..3.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, -3f, 3f);
    }

    public bool Loop { get; set; }

    public bool Mute { get; set; }

    /// <summary>The mixer group it plays through; the master group when null.</summary>
    public AudioMixerGroup? OutputAudioMixerGroup { get; set; }

    /// <summary>True while the clip or a one-shot is sounding (false while paused).</summary>
    public bool IsPlaying
    {
        get
        {
            if (_voice != 0 && !_paused && _system.Backend.IsPlaying(_voice))
                return true;
            foreach (var shot in _oneShots)
            {
                if (_system.Backend.IsPlaying(shot.Voice))
                    return true;
            }

            return false;
        }
    }

    /// <summary>True while paused with a voice to resume.</summary>
    public bool IsPaused => _voice != 0 && _paused;

    /// <summary>Play position of the clip in seconds. Set before <see cref="Play"/>, it is where playing starts.</summary>
    public float Time
    {
        get => _voice != 0 ? _system.Backend.GetTime(_voice) : _startTime;
        set
        {
            float length = Clip?.Length ?? 0f;
            float time = float.IsNaN(value) ? 0f : Math.Max(0f, length > 0f ? Math.Min(value, length) : value);
            if (_voice != 0)
                _system.Backend.Seek(_voice, time);
            else
                _startTime = time;
        }
    }

    internal bool IsActive { get; set; }

    /// <summary>Plays the clip from <see cref="Time"/> (0 unless set), restarting it when it plays.</summary>
    public void Play()
    {
        StopVoice();
        if (!EnsureLoaded(Clip, "AudioSourceState.Play"))
            return;
        float gain = CurrentGain();
        _voice = _system.Backend.Play(Clip!, gain, _pitch, Loop, _startTime);
        _startTime = 0f;
        _paused = false;
        _sentGain = gain;
        _sentPitch = _pitch;
        if (_voice != 0)
            _system.Activate(this);
    }

    /// <summary>Plays a clip once over whatever else this source plays; plays may overlap.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (!EnsureLoaded(clip, "AudioSourceState.PlayOneShot"))
            return;
        float scale = float.IsNaN(volumeScale) ? 0f : Math.Max(0f, volumeScale);
        int voice = _system.Backend.Play(clip, CurrentGain() * scale, _pitch, false, 0f);
        if (voice == 0)
            return;
        _oneShots.Add(new OneShot(voice, scale));
        _system.Activate(this);
    }

    /// <summary>Stops the clip and every one-shot; the position goes back to 0.</summary>
    public void Stop()
    {
        StopVoice();
        foreach (var shot in _oneShots)
            _system.Backend.Stop(shot.Voice);
        _oneShots.Clear();
        _startTime = 0f;
    }

    public void Pause()
    {
        if (_voice == 0 || _paused)
            return;
        _paused = true;
        _system.Backend.SetPaused(_voice, true);
    }

    public void UnPause()
    {
        if (_voice == 0 || !_paused)
            return;
        _paused = false;
        _system.Backend.SetPaused(_voice, false);
    }

    /// <summary>Pushes changed gain and pitch to the voices; false once nothing of this source is left sounding.</summary>
    internal bool Refresh()
    {
        var backend = _system.Backend;
        float gain = CurrentGain();
        if (_voice != 0)
        {
            if (!_paused && !backend.IsPlaying(_voice))
            {
                _voice = 0;
            }
            else if (gain != _sentGain || _pitch != _sentPitch)
            {
                backend.SetGainAndPitch(_voice, gain, _pitch);
                _sentGain = gain;
                _sentPitch = _pitch;
            }
        }

        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            var shot = _oneShots[i];
            if (!backend.IsPlaying(shot.Voice))
                _oneShots.RemoveAt(i);
            else
                backend.SetGainAndPitch(shot.Voice, gain * shot.Scale, _pitch);
        }

        return _voice != 0 || _oneShots.Count > 0;
    }

    private float CurrentGain()
    {
        if (Mute)
            return 0f;
        var group = OutputAudioMixerGroup ?? _system.Mixer.Master;
        return _volume * group.Gain;
    }

    private void StopVoice()
    {
        if (_voice == 0)
            return;
        _system.Backend.Stop(_voice);
        _voice = 0;
        _paused = false;
    }

    private bool EnsureLoaded(AudioClip? clip, string origin)
    {
        if (clip is null)
        {
            Log.Warning(origin, "There is no clip to play.");
            return false;
        }

        if (clip.LoadState == AudioDataLoadState.Unloaded)
            _system.Backend.LoadClip(clip);
        if (clip.LoadState == AudioDataLoadState.Loaded)
            return true;
        if (clip.LoadState == AudioDataLoadState.Failed)
            Log.Warning(origin, $"The clip {clip.Name} could not be loaded.");
        return false;
    }

    private readonly record struct OneShot(int Voice, float Scale);
}
