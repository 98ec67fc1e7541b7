using Albedo.Engine.Assets;
using Albedo.Engine.Audio;
using Albedo.Engine.Diagnostics;
using Albedo.Engine.Timing;
using GameData;
using GameMechanics.Events;
using GameResources;
using GameScenes;
using TarnwickEngine.Core;

namespace GameAudio;

/// <summary>
/// Every sound of the game. Each event of the sound table has a source of its own; publishing the event
/// plays it. Two mixer groups, music and effects, follow the player's music and sound switches and volumes
/// (the volume's level on, −80 dB off); the music fades, loops and starts where the themes want it; clips the lesson alone uses load
/// and unload on request; a sound can repeat at an interval until its token is cancelled. Lives for the whole
/// run on the boot scene's services object. Nothing here allocates once the table is built.
/// </summary>
public sealed class AudioManager : SceneSingleton<AudioManager>
{
    public const float MIXER_GROUP_MIN_VOLUME_DB = AudioDecibels.MinDb;

    /// <summary>How many kept-in-memory clips load per frame after boot, so loading never holds a frame up for long.</summary>
    public const int CLIPS_LOADED_PER_FRAME = 4;

    /// <summary>Folder of the clips; content/audio unless boot says otherwise.</summary>
    public string AudioFolder = ContentPaths.Audio;

    /// <summary>The table to build from; the game's own unless a test gives another.</summary>
    public SoundEntry[] Table = SoundTable.Entries;

    public AudioMixer? m_mainAudioMixer;
    public AudioEvent[] m_audioEvents = [];

    private readonly Dictionary<GameEventType, AudioEvent> _audioEventsDict = [];
    private readonly List<Repetition> _repetitions = new(8);
    private readonly Stack<Repetition> _spareRepetitions = new(8);
    private readonly Random _random = new();
    private MusicFade _ludraMusicVolumeTweener;
    private AudioSystem? _system;
    private bool _ownsSystem;
    private bool _initialized;
    private bool _subscribed;
    private int _nextPreload;
    private Action? _refreshMusic;
    private Action? _refreshSfx;
    private Action? _refreshVolumes;
    private GameSession? _session;

    /// <summary>A sound of the table: its event and its source.</summary>
    public readonly record struct AudioEvent(GameEventType m_type, AudioSourceState m_audioSource, bool m_preload);

    /// <summary>Shared between a caller and a repeating sound: cancel it, or give it a longest time.</summary>
    public sealed class CancellationToken
    {
        public bool m_cancellationRequested;
        public float m_maxTime = -1f;

        public void Reset()
        {
            m_cancellationRequested = false;
            m_maxTime = -1f;
        }
    }

    /// <summary>True once the table is built and the events are heard.</summary>
    public bool Initialized => _initialized;

    /// <summary>Repeating sounds still running.</summary>
    public int RepetitionCount => _repetitions.Count;

    protected override void OnAwake()
    {
        _refreshMusic = RefreshMusicState;
        _refreshSfx = RefreshSFXState;
        _refreshVolumes = () =>
        {
            RefreshMusicState();
            RefreshSFXState();
        };
    }

    protected override void Start()
    {
        _session = GameSession.Current;
        _system = GameObject.World.GetFeature<AudioSystem>();
        if (_system is null)
        {
            // A world without a host's sound (a test of one piece): a silent system of our own, stepped here.
            _system = new AudioSystem(new SilentAudioBackend(deviceUnavailable: false));
            _ownsSystem = true;
        }
        m_mainAudioMixer = _system.Mixer;
        if (_session is not null)
        {
            PlayerLocalPrefs.Music.OnValueUpdated += _refreshMusic;
            PlayerLocalPrefs.SFX.OnValueUpdated += _refreshSfx;
            PlayerLocalPrefs.OnVolumeUpdated += _refreshVolumes;
            _subscribed = true;
            RefreshMusicState();
            RefreshSFXState();
        }
    }

    protected override void Update()
    {
        if (!_initialized)
        {
            // The frame after the bus exists.
            if (ServicesManager.GameEventsManager is not null)
                Initialize();
            return;
        }

        float dt = Time.UnscaledDeltaTime;
        StepMusicFade(dt);
        StepRepetitions();
        PreloadSome();
        if (_ownsSystem)
            _system!.Update(dt);
    }

    protected override void OnDestroy()
    {
        if (_subscribed && _session is not null)
        {
            _session.Prefs.OnMusicUpdated -= _refreshMusic;
            _session.Prefs.OnSFXUpdated -= _refreshSfx;
            _session.Prefs.OnVolumeUpdated -= _refreshVolumes;
        }
        _subscribed = false;
        foreach (var entry in m_audioEvents)
            entry.m_audioSource.Stop();
        if (_ownsSystem)
            _system?.Dispose();
        base.OnDestroy();
    }

    private void Initialize()
    {
        _initialized = true;
        var bus = ServicesManager.GameEventsManager!;
        var system = _system!;
        var music = system.Mixer.FindGroup(AudioMixer.MusicGroupName) ?? system.Mixer.Master;
        var effects = system.Mixer.FindGroup(AudioMixer.EffectsGroupName) ?? system.Mixer.Master;
        var clips = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        var events = new List<AudioEvent>(Table.Length);
        foreach (var entry in Table)
        {
            if (_audioEventsDict.ContainsKey(entry.Type))
            {
                Log.Error("AudioManager.Initialize", $"The sound table lists {entry.Type} twice; the second line ({entry.Clip}) is left out.");
                continue;
            }
            var path = ContentPaths.Resolve(AudioFolder, entry.Clip + ".wav");
            if (path is null)
            {
                Log.Error("AudioManager.Initialize", $"The sound table names the clip \"{entry.Clip}\" for {entry.Type}, which is not a file of {AudioFolder}.");
                continue;
            }
            if (!clips.TryGetValue(entry.Clip, out var clip))
                clips[entry.Clip] = clip = system.CreateClip(entry.Clip, path);
            var source = new AudioSourceState(system)
            {
                Clip = clip,
                Volume = entry.Volume,
                Loop = entry.Loop,
                OutputAudioMixerGroup = entry.Music ? music : effects,
            };
            var audioEvent = new AudioEvent(entry.Type, source, entry.Preload);
            _audioEventsDict[entry.Type] = audioEvent;
            events.Add(audioEvent);
        }
        m_audioEvents = [.. events];

        foreach (var audioEvent in m_audioEvents)
        {
            var type = audioEvent.m_type;
            if (type is GameEventType.LudraThemeSoundEvent or GameEventType.LudraInGameThemeSoundEvent)
                continue;
            bus.RegisterEvent(type, payload => OnGameEventFired(type, payload));
        }
        bus.RegisterEvent(GameEventType.LudraThemeSoundEvent, OnLudraThemeSoundEventRaised);
        bus.RegisterEvent(GameEventType.LudraInGameThemeSoundEvent, OnLudraInGameThemeSoundEventRaised);
    }

    /// <summary>
    /// The level in dB of a volume slider's percentage: 100 % is 0 dB, 0 % is −80 dB (silence), and between them
    /// the gain is the square of the share, so equal steps of the slider sound like equal steps (50 % is −12 dB).
    /// </summary>
    public static float VolumeToDecibels(int percent)
    {
        if (percent <= 0)
            return MIXER_GROUP_MIN_VOLUME_DB;
        float share = Math.Min(percent, 100) / 100f;
        return AudioDecibels.ToDecibels(share * share);
    }

    /// <summary>The music group's level when nothing fades it: the music volume, or −80 dB with music off.</summary>
    public static float MusicLevelDb => PlayerLocalPrefs.Music.Enabled ? VolumeToDecibels(PlayerLocalPrefs.MusicVolume.Percent) : MIXER_GROUP_MIN_VOLUME_DB;

    /// <summary>The effects group's level: the sound volume, or −80 dB with sound off.</summary>
    public static float SFXLevelDb => PlayerLocalPrefs.SFX.Enabled ? VolumeToDecibels(PlayerLocalPrefs.SFXVolume.Percent) : MIXER_GROUP_MIN_VOLUME_DB;

    /// <summary>
    /// Sets the music group to the music volume when music is on, −80 dB when it is off. A fade in under way
    /// heads for the new level instead; a fade out goes on to silence.
    /// </summary>
    public void RefreshMusicState()
    {
        if (_ludraMusicVolumeTweener.Active)
        {
            if (_ludraMusicVolumeTweener.To > MIXER_GROUP_MIN_VOLUME_DB)
                _ludraMusicVolumeTweener.To = MusicLevelDb;
            if (PlayerLocalPrefs.Music.Enabled)
                return;
        }
        m_mainAudioMixer?.SetFloat(AudioMixer.MusicVolumeParameter, MusicLevelDb);
    }

    /// <summary>Sets the effects group to the sound volume when sound is on, −80 dB when it is off.</summary>
    public void RefreshSFXState() =>
        m_mainAudioMixer?.SetFloat(AudioMixer.EffectsVolumeParameter, SFXLevelDb);

    /// <summary>Plays the sound of one event, as publishing it would.</summary>
    public void OnGameEventFired(GameEventType type, object? payload)
    {
        if (!TryGetSource(type, "AudioManager.OnGameEventFired", out var source))
            return;
        switch (type)
        {
            case GameEventType.OnMoveStart:
                // Undone moves are silent.
                if (payload is GameEventData.OnMoveStart { m_undoing: true })
                    return;
                source.Play();
                break;
            case GameEventType.OnCubeCaptured:
                if (payload is GameEventData.OnCubeCaptured captured)
                {
                    // Each capture of a chain sounds higher, up to an octave.
                    source.Pitch = 1f + Math.Clamp(captured.m_cubeDelayProgressionPercentage01, 0f, 1f);
                    if (source.Clip is { } clip)
                        source.PlayOneShot(clip);
                }
                else
                {
                    source.Play();
                }
                break;
            case GameEventType.LumiteRewardSingleSoundEvent:
            case GameEventType.LumiteRewardDoubleSoundEvent:
            case GameEventType.ButtonAppearGenericSoundEvent:
            case GameEventType.FairyDust:
                if (source.Clip is { } shot)
                    source.PlayOneShot(shot);
                break;
            case GameEventType.RotationalControllerScaledDownSoundEvent:
                if (TryGetSource(GameEventType.RotationalControllerScalingDownSoundEvent, "AudioManager.OnGameEventFired", out var scaling))
                    scaling.Stop();
                source.Play();
                break;
            case GameEventType.OnMovementDotStartsDisplayingSoundEvent:
                if (TryGetSource(GameEventType.OnMovementDotStartsHidingSoundEvent, "AudioManager.OnGameEventFired", out var hiding) && hiding.IsPlaying)
                    hiding.Stop();
                source.Play();
                break;
            case GameEventType.OnMovementDotStartsHidingSoundEvent:
                if (TryGetSource(GameEventType.OnMovementDotStartsDisplayingSoundEvent, "AudioManager.OnGameEventFired", out var showing) && showing.IsPlaying)
                    return;
                source.Play();
                break;
            case GameEventType.AppearSoundGeneric:
                source.Volume = payload is float volume ? volume : 1f;
                source.Play();
                break;
            case GameEventType.LudraThemeSoundEvent:
            case GameEventType.LudraInGameThemeSoundEvent:
                break;
            default:
                source.Play();
                break;
        }
    }

    /// <summary>Plays an event's sound without publishing the event.</summary>
    public void FireEventManually(GameEventType type, object? payload) => OnGameEventFired(type, payload);

    /// <summary>
    /// Moves the music group to the music volume (in; 0 dB at 100 %) or −80 dB (out) over <paramref name="duration"/> seconds, linearly,
    /// from where it is. With music switched off the group stays silent. A fade out stops
    /// <paramref name="musicToStop"/>'s sound when it ends.
    /// </summary>
    public void FadeMusic(bool fadeIn, float duration, GameEventType? musicToStop = null)
    {
        _ludraMusicVolumeTweener.Active = false;
        float from = 0f;
        m_mainAudioMixer?.GetFloat(AudioMixer.MusicVolumeParameter, out from);
        _ludraMusicVolumeTweener = new MusicFade
        {
            Active = true,
            From = from,
            To = fadeIn ? VolumeToDecibels(PlayerLocalPrefs.MusicVolume.Percent) : MIXER_GROUP_MIN_VOLUME_DB,
            Duration = float.IsNaN(duration) ? 0f : Math.Max(0f, duration),
            Elapsed = 0f,
            StopAtEnd = !fadeIn && musicToStop.HasValue,
            MusicToStop = musicToStop.GetValueOrDefault(),
        };
        if (_ludraMusicVolumeTweener.Duration <= 0f)
            StepMusicFade(0f);
    }

    /// <summary>True while a music fade runs.</summary>
    public bool IsFadingMusic => _ludraMusicVolumeTweener.Active;

    public void StopIfPlaying(GameEventType type)
    {
        if (TryGetSource(type, "AudioManager.StopIfPlaying", out var source) && source.IsPlaying)
            source.Stop();
    }

    /// <summary>True while the event's sound plays.</summary>
    public bool IsPlaying(GameEventType type) => _audioEventsDict.TryGetValue(type, out var e) && e.m_audioSource.IsPlaying;

    public void LoadAudioData(GameEventType type)
    {
        if (!TryGetSource(type, "AudioManager.LoadAudioData", out var source) || source.Clip is not { } clip)
            return;
        if (clip.LoadState != AudioDataLoadState.Unloaded)
            return;
        Log.Info("AudioManager.LoadAudioData", "Loading data for clip: " + clip.Name);
        clip.LoadAudioData();
    }

    public void UnLoadAudioData(GameEventType type)
    {
        if (!TryGetSource(type, "AudioManager.UnLoadAudioData", out var source) || source.Clip is not { } clip)
            return;
        if (clip.LoadState != AudioDataLoadState.Loaded)
            return;
        Log.Info("AudioManager.LoadAudioData", "Unloading data for clip: " + clip.Name);
        source.Stop();
        clip.UnloadAudioData();
    }

    /// <summary>The event's clip has loaded, or has failed to (it never will), or there is none to wait for.</summary>
    public bool IsAudioLoadSettled(GameEventType type) =>
        !_audioEventsDict.TryGetValue(type, out var e) || e.m_audioSource.Clip is not { } clip
        || clip.LoadState is AudioDataLoadState.Loaded or AudioDataLoadState.Failed;

    public bool IsAudioLoaded(GameEventType type) =>
        _audioEventsDict.TryGetValue(type, out var e) && e.m_audioSource.Clip?.LoadState == AudioDataLoadState.Loaded;

    /// <summary>
    /// Publishes <paramref name="eventType"/> now and then every <paramref name="interval"/> seconds until the
    /// token is cancelled or its longest time has passed; then, with <paramref name="stopAtEnd"/>, stops its sound.
    /// </summary>
    public void PlayRepetitive(float interval, GameEventType eventType, CancellationToken cancellationToken, bool stopAtEnd)
    {
        if (!_audioEventsDict.ContainsKey(eventType))
        {
            Log.Error("AudioManager.PlayRepetitive", $"{eventType} has no sound in the table.");
            return;
        }
        var repetition = _spareRepetitions.Count > 0 ? _spareRepetitions.Pop() : new Repetition();
        repetition.Interval = float.IsNaN(interval) ? 0f : Math.Max(0f, interval);
        repetition.Type = eventType;
        repetition.Token = cancellationToken;
        repetition.StopAtEnd = stopAtEnd;
        repetition.Start = Time.UnscaledTime;
        repetition.LastPlay = float.NegativeInfinity;
        _repetitions.Add(repetition);
        // Its first step runs at once, as a frame task's does.
        if (StepRepetition(repetition, Time.UnscaledTime))
            Retire(_repetitions.Count - 1);
    }

    private void OnLudraThemeSoundEventRaised(object? payload)
    {
        if (!TryGetSource(GameEventType.LudraThemeSoundEvent, "AudioManager.OnLudraThemeSoundEventRaised", out var source))
            return;
        source.Stop();
        source.Play();
    }

    private void OnLudraInGameThemeSoundEventRaised(object? payload)
    {
        if (!TryGetSource(GameEventType.LudraInGameThemeSoundEvent, "AudioManager.OnLudraInGameThemeSoundEventRaised", out var source))
            return;
        source.Stop();
        if (source.Clip is { } clip)
        {
            clip.LoadAudioData();
            int seconds = clip.Frequency > 0 ? clip.Samples / clip.Frequency : 0;
            source.Time = seconds > 0 ? _random.Next(seconds) : 0f;
        }
        source.Play();
    }

    private void StepMusicFade(float dt)
    {
        ref var fade = ref _ludraMusicVolumeTweener;
        if (!fade.Active)
            return;
        fade.Elapsed += dt;
        float t = fade.Duration > 0f ? Math.Clamp(fade.Elapsed / fade.Duration, 0f, 1f) : 1f;
        float value = fade.From + (fade.To - fade.From) * t;
        if (PlayerLocalPrefs.Music.Enabled)
            m_mainAudioMixer?.SetFloat(AudioMixer.MusicVolumeParameter, value);
        if (t < 1f)
            return;
        fade.Active = false;
        if (fade.StopAtEnd)
            StopIfPlaying(fade.MusicToStop);
    }

    private void StepRepetitions()
    {
        float now = Time.UnscaledTime;
        for (int i = _repetitions.Count - 1; i >= 0; i--)
        {
            if (i < _repetitions.Count && StepRepetition(_repetitions[i], now))
                Retire(i);
        }
    }

    /// <summary>One frame of a repeating sound; true when it has ended.</summary>
    private bool StepRepetition(Repetition r, float now)
    {
        var token = r.Token!;
        if (token.m_cancellationRequested || (token.m_maxTime > 0f && now - r.Start > token.m_maxTime))
        {
            if (r.StopAtEnd)
                StopIfPlaying(r.Type);
            return true;
        }
        if (now > r.LastPlay + r.Interval)
        {
            r.LastPlay = now;
            ServicesManager.GameEventsManager?.FireEvent(r.Type);
        }
        return false;
    }

    private void Retire(int index)
    {
        var r = _repetitions[index];
        _repetitions.RemoveAt(index);
        r.Token = null;
        _spareRepetitions.Push(r);
    }

    private void PreloadSome()
    {
        int loaded = 0;
        while (_nextPreload < m_audioEvents.Length && loaded < CLIPS_LOADED_PER_FRAME)
        {
            var entry = m_audioEvents[_nextPreload++];
            if (entry.m_preload && entry.m_audioSource.Clip is { LoadState: AudioDataLoadState.Unloaded } clip)
            {
                clip.LoadAudioData();
                loaded++;
            }
        }
    }

    private bool TryGetSource(GameEventType type, string origin, out AudioSourceState source)
    {
        if (_audioEventsDict.TryGetValue(type, out var entry))
        {
            source = entry.m_audioSource;
            return true;
        }
        source = null!;
        if (_initialized)
            Log.Error(origin, $"{type} has no sound in the table.");
        return false;
    }

    private struct MusicFade
    {
        public bool Active;
        public float From;
        public float To;
        public float Duration;
        public float Elapsed;
        public bool StopAtEnd;
        public GameEventType MusicToStop;
    }

    private sealed class Repetition
    {
        public float Interval;
        public GameEventType Type;
        public CancellationToken? Token;
        public bool StopAtEnd;
        public float Start;
        public float LastPlay;
    }
}
