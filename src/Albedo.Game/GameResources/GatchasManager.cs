using System.Numerics;
using Albedo.Engine.Core;
using Albedo.Engine.Scenes;
using Albedo.Engine.Timing;
using Albedo.Engine.Tweening;
using Albedo.Engine.UI;
using GameMechanics.Events;
using TarnwickEngine.Core;
using TarnwickEngine.UI;

namespace GameResources;

/// <summary>
/// The full-screen gift box that presents Lumite from a pack: the box grows in, shakes, its lid jumps off,
/// Lumite pours out with a quick run of reward sounds, and everything fades. The amount is granted before; the
/// box only shows it. UI input is off while it plays. One for the whole run, on its own canvas of the boot
/// scene; built by <see cref="GameUI.GatchaBoxBuilder"/>.
/// </summary>
public sealed class GatchasManager : SceneSingleton<GatchasManager>
{
    public const string ANIMATION_TAG = "GatchasManager.Animate";
    public const float LID_JUMP_Y = 1200f;
    public const int INPUT_PRIORITY = 1;

    /// <summary>The look of one kind of box.</summary>
    public readonly record struct BoxLook(Color m_box, Color m_boxTop, Color m_particle, Color m_sunshine);

    // ----- Authored looks: the box, its lid, the Lumite particles and the sunshine of each kind -----
    public Color _regularBoxColor = new(0.36f, 0.55f, 0.95f), _regularBoxTopColor = new(0.27f, 0.44f, 0.86f);
    public Color _regularParticleColor = new(0.55f, 0.85f, 1f), _regularSunshineColor = new(0.7f, 0.85f, 1f, 0.55f);
    public Color _bronzeBoxColor = new(0.76f, 0.48f, 0.25f), _bronzeBoxTopColor = new(0.64f, 0.38f, 0.18f);
    public Color _bronzeParticleColor = new(1f, 0.74f, 0.5f), _bronzeSunshineColor = new(1f, 0.78f, 0.55f, 0.55f);
    public Color _silverBoxColor = new(0.72f, 0.76f, 0.82f), _silverBoxTopColor = new(0.58f, 0.62f, 0.7f);
    public Color _silverParticleColor = new(0.92f, 0.95f, 1f), _silverSunshineColor = new(0.9f, 0.93f, 1f, 0.55f);
    public Color _goldBoxColor = new(0.96f, 0.74f, 0.2f), _goldBoxTopColor = new(0.88f, 0.6f, 0.12f);
    public Color _goldParticleColor = new(1f, 0.9f, 0.45f), _goldSunshineColor = new(1f, 0.9f, 0.5f, 0.6f);
    public Color _gameOverGiftBoxColor = new(0.9f, 0.32f, 0.45f), _gameOverGiftBoxTopColor = new(0.78f, 0.22f, 0.36f);
    public Color _gameOverGiftParticleColor = new(1f, 0.7f, 0.8f), _gameOverGiftSunshineColor = new(1f, 0.8f, 0.6f, 0.55f);

    // ----- Authored parts of the scene (set by the builder) -----
    public RectTransform _gatchaBackgroundTransform = null!;
    public Image[] _gatchaBackgroundImgs = [];
    public RectTransform _mainGatchaBox = null!;
    public RectTransform _gatchaBox = null!;
    public RectTransform _gatchaGlowContainer = null!;
    public RectTransform _particlesFrontCanvas = null!;
    public Image _gatchaFloorImg = null!;
    public Image _boxImg = null!;
    public Image _boxTopImg = null!;
    public RectTransform _sunshinePS = null!;
    public Image[] _sunshineRays = [];
    public RectTransform _onOpenedPS = null!;
    public Image[] _onOpenedSparks = [];
    public Image[] _lumiteParticles = [];

    private readonly Dictionary<StoreProduct.Type, BoxLook> _boxTypeSpritesDict = [];
    private float[]? _gatchaBackgroundImgsInitialFadeValues;
    private readonly GameAudio.AudioManager.CancellationToken _rewardSoundToken = new();

    // Per-frame pieces of the show: the shake, the sunshine's turn, the pouring Lumite and the sparks.
    private float _shakeStart = -1f;
    private float _shakeDuration;
    private float _pourStart = -1f;
    private float _sparksStart = -1f;
    private Vector2[] _particleVelocity = [];
    private float[] _particleBirth = [];
    private Color _particleColor;

    public const float SHAKE_DURATION = 2f;
    /// <summary>How long the box waits where it would shake, with reduced motion.</summary>
    public const float STILL_SHAKE_DURATION = 0.5f;
    public const float SHAKE_STRENGTH = 0.3f;
    public const int SHAKE_VIBRATO = 20;
    public const float POUR_DURATION = 1f;
    public const float PARTICLE_LIFE = 1.5f;
    public const float SPARKS_DURATION = 0.8f;

    /// <summary>True while a box is on screen.</summary>
    public bool IsAnimating { get; private set; }

    private bool _still;

    /// <summary>The kind of box on screen (or last shown).</summary>
    public StoreProduct.Type CurrentType { get; private set; }

    /// <summary>The look of a kind of box; false for a kind that has none (the free video pack).</summary>
    public bool TryGetLook(StoreProduct.Type type, out BoxLook look)
    {
        EnsureLooks();
        return _boxTypeSpritesDict.TryGetValue(type, out look);
    }

    protected override void OnAwake()
    {
        // Built with the boot scene, it lives for the whole run.
        GameObject.World.Scenes.DontDestroyOnLoad(GameObject);
        _mainGatchaBox.GameObject.SetActive(false);
        _sunshinePS.GameObject.SetActive(false);
        _onOpenedPS.GameObject.SetActive(false);
        _gatchaBackgroundTransform.GameObject.SetActive(false);
        _particleVelocity = new Vector2[_lumiteParticles.Length];
        _particleBirth = new float[_lumiteParticles.Length];
    }

    protected override void Start() => EnsureLooks();

    private void EnsureLooks()
    {
        if (_boxTypeSpritesDict.Count > 0)
            return;
        _boxTypeSpritesDict[StoreProduct.Type.SCPack1] = new(_regularBoxColor, _regularBoxTopColor, _regularParticleColor, _regularSunshineColor);
        _boxTypeSpritesDict[StoreProduct.Type.SCPack2] = new(_bronzeBoxColor, _bronzeBoxTopColor, _bronzeParticleColor, _bronzeSunshineColor);
        _boxTypeSpritesDict[StoreProduct.Type.SCPack3] = new(_silverBoxColor, _silverBoxTopColor, _silverParticleColor, _silverSunshineColor);
        _boxTypeSpritesDict[StoreProduct.Type.SCPack4] = new(_goldBoxColor, _goldBoxTopColor, _goldParticleColor, _goldSunshineColor);
        _boxTypeSpritesDict[StoreProduct.Type.SCPackGameOverGiftAD] = new(_gameOverGiftBoxColor, _gameOverGiftBoxTopColor,
            _gameOverGiftParticleColor, _gameOverGiftSunshineColor);
    }

    /// <summary>Plays the box of <paramref name="type"/>; <paramref name="onDone"/> (may be null) runs when it is over.</summary>
    public void RequestGatchaAnimation(StoreProduct.Type type, Action? onDone)
    {
        if (IsAnimating)
        {
            // One box at a time: a second request waits for the first to end.
            FrameTasks.Run(AfterCurrentCo(type, onDone), GameObject, ANIMATION_TAG);
            return;
        }
        FrameTasks.Run(AnimateGatchaCo(type, onDone), GameObject, ANIMATION_TAG);
    }

    private IEnumerator<float> AfterCurrentCo(StoreProduct.Type type, Action? onDone)
    {
        while (IsAnimating)
            yield return FrameTasks.NextFrame;
        RequestGatchaAnimation(type, onDone);
    }

    private static void Fire(GameEventType type) => ServicesManager.GameEventsManager?.FireEvent(type);

    private IEnumerator<float> AnimateGatchaCo(StoreProduct.Type type, Action? onDone)
    {
        EnsureLooks();
        _boxTypeSpritesDict.TryGetValue(type, out var look);
        // With reduced motion the box keeps its steps and sounds but does not shake, spin or pour, and is shorter.
        bool still = GameData.PlayerLocalPrefs.ReduceMotion.IsOn;
        _still = still;
        IsAnimating = true;
        CurrentType = type;

        // 1. The box grows in over the dimmed screen. The input is held off above the popups' own priority: a
        // dialog or store finishing its slide meanwhile must not switch it back on.
        EventSystemManager.SetActive(false, INPUT_PRIORITY);
        if (_gatchaBackgroundImgsInitialFadeValues is null)
        {
            _gatchaBackgroundImgsInitialFadeValues = new float[_gatchaBackgroundImgs.Length];
            for (int i = 0; i < _gatchaBackgroundImgs.Length; i++)
                _gatchaBackgroundImgsInitialFadeValues[i] = _gatchaBackgroundImgs[i].Color.A;
        }
        Tweens.Kill(this);
        _gatchaGlowContainer.LocalScale = Vector3.Zero;
        _gatchaBox.LocalScale = Vector3.Zero;
        var lid = _boxTopImg.RectTransform;
        lid.LocalScale = Vector3.One;
        lid.AnchoredPosition = Vector2.Zero;
        lid.LocalEulerAngles = Vector3.Zero;
        _gatchaFloorImg.Transform.LocalScale = Vector3.One;
        _onOpenedPS.GameObject.SetActive(false);
        _gatchaBackgroundTransform.GameObject.SetActive(true);
        for (int i = 0; i < _gatchaBackgroundImgs.Length; i++)
            _gatchaBackgroundImgs[i].Color = _gatchaBackgroundImgs[i].Color.WithAlpha(0f);
        _boxImg.Color = look.m_box;
        _boxTopImg.Color = look.m_boxTop;
        _particleColor = look.m_particle;
        _mainGatchaBox.GameObject.SetActive(true);
        for (int i = 0; i < _sunshineRays.Length; i++)
            _sunshineRays[i].Color = look.m_sunshine;
        _sunshinePS.GameObject.SetActive(true);
        HideParticles();
        _gatchaBox.TweenLocalScale(Vector3.One, 1f).SetEase(Ease.InCubic).SetTarget(this);
        for (int i = 0; i < _gatchaBackgroundImgs.Length; i++)
            _gatchaBackgroundImgs[i].TweenAlpha(_gatchaBackgroundImgsInitialFadeValues[i], 1f).SetTarget(this);
        Fire(GameEventType.AppearSoundGeneric4);
        yield return FrameTasks.WaitSeconds(1f);

        // 2. The box shakes in front of the particles' layer.
        _gatchaFloorImg.Transform.SetParent(_particlesFrontCanvas, worldPositionStays: true);
        _gatchaFloorImg.Transform.SetSiblingIndex(0);
        _shakeStart = still ? -1f : Time.GameTime;
        _shakeDuration = SHAKE_DURATION;
        Fire(GameEventType.AppearSoundGeneric3);
        Fire(GameEventType.OnGatchaBoxShake);
        yield return FrameTasks.WaitSeconds(still ? STILL_SHAKE_DURATION : SHAKE_DURATION);
        _shakeStart = -1f;
        _gatchaBox.LocalScale = Vector3.One;

        // 3. The lid jumps off.
        if (still)
        {
            // The lid only fades away.
            lid.TweenLocalScale(Vector3.Zero, 0.3f).SetTarget(this);
        }
        else
        {
            _onOpenedPS.GameObject.SetActive(true);
            _sparksStart = Time.GameTime;
            lid.TweenAnchoredPosition(new Vector2(0f, LID_JUMP_Y), 1.3f).SetEase(Ease.OutSine).SetTarget(this);
            Tweens.To(lid, static (t, z) => t.LocalEulerAngles = new Vector3(0f, 0f, z), 0f, 360f, 1f).SetEase(Ease.OutSine).SetTarget(this);
            lid.TweenLocalScale(new Vector3(0.5f, 0.5f, 1f), 1f).SetEase(Ease.OutSine).SetTarget(this);
        }
        _gatchaGlowContainer.TweenLocalScale(Vector3.One, 0.3f).SetEase(Ease.OutSine).SetTarget(this);
        Fire(GameEventType.OnGatchaBoxTopJumps);
        yield return FrameTasks.WaitSeconds(0.3f);

        // 4. Lumite pours out with a quick run of reward sounds.
        _pourStart = still ? -1f : Time.GameTime;
        _rewardSoundToken.Reset();
        GameAudio.AudioManager.Instance?.PlayRepetitive(0.1f, GameEventType.LumiteRewardDoubleSoundEvent, _rewardSoundToken, stopAtEnd: false);
        yield return FrameTasks.WaitSeconds(1f);

        // 5.
        _rewardSoundToken.m_cancellationRequested = true;
        yield return FrameTasks.WaitSeconds(still ? 1f : 2f);

        // 6. Everything fades.
        Fire(GameEventType.OnGatchaBoxFadeOut);
        _gatchaGlowContainer.TweenLocalScale(Vector3.Zero, 0.25f).SetTarget(this);
        for (int i = 0; i < _gatchaBackgroundImgs.Length; i++)
            _gatchaBackgroundImgs[i].TweenAlpha(0f, 0.5f).SetTarget(this);
        _gatchaFloorImg.Transform.SetParent(_gatchaBox, worldPositionStays: true);
        _gatchaFloorImg.Transform.SetSiblingIndex(0);
        _gatchaBox.TweenLocalScale(Vector3.Zero, 0.5f).SetTarget(this);
        yield return FrameTasks.WaitSeconds(0.5f);

        // 7.
        _pourStart = -1f;
        _sparksStart = -1f;
        HideParticles();
        _sunshinePS.GameObject.SetActive(false);
        _mainGatchaBox.GameObject.SetActive(false);
        _gatchaBackgroundTransform.GameObject.SetActive(false);
        Fire(GameEventType.OnThankYou);
        IsAnimating = false;
        EventSystemManager.ResetCurrentPriority();
        EventSystemManager.SetActive(true, 0);
        onDone?.Invoke();
    }

    private void HideParticles()
    {
        for (int i = 0; i < _lumiteParticles.Length; i++)
        {
            _lumiteParticles[i].GameObject.SetActive(false);
            _particleBirth[i] = -1f;
        }
    }

    protected override void Update()
    {
        if (!IsAnimating)
            return;
        float now = Time.GameTime;
        if (!_still)
            _sunshinePS.LocalEulerAngles = new Vector3(0f, 0f, now * 20f % 360f);
        if (_shakeStart >= 0f)
            Shake(now - _shakeStart);
        if (_pourStart >= 0f)
            Pour(now);
        if (_sparksStart >= 0f)
            Sparks(now - _sparksStart);
    }

    /// <summary>The box's scale wobbles around 1, fading out over the shake.</summary>
    private void Shake(float t)
    {
        float left = 1f - Math.Clamp(t / _shakeDuration, 0f, 1f);
        float phase = t * SHAKE_VIBRATO * MathF.PI;
        float x = SHAKE_STRENGTH * left * MathF.Sin(phase);
        float y = SHAKE_STRENGTH * left * MathF.Sin(phase * 1.3f + 1f);
        _gatchaBox.LocalScale = new Vector3(1f + x, 1f + y, 1f);
    }

    /// <summary>Lumite gems leave the box one after another over the pour and fall back in arcs.</summary>
    private void Pour(float now)
    {
        int count = _lumiteParticles.Length;
        for (int i = 0; i < count; i++)
        {
            var p = _lumiteParticles[i];
            if (_particleBirth[i] < 0f)
            {
                float due = _pourStart + POUR_DURATION * i / count;
                if (now < due)
                    continue;
                _particleBirth[i] = due;
                // Spread over a fan above the box, the same fan every time.
                float angle = MathF.PI * (0.2f + 0.6f * ((i * 7) % count) / (float)count);
                float speed = 700f + 260f * ((i * 3) % 5) / 4f;
                _particleVelocity[i] = new Vector2(MathF.Cos(angle) * speed, MathF.Sin(angle) * speed);
                p.GameObject.SetActive(true);
            }
            float age = now - _particleBirth[i];
            if (age > PARTICLE_LIFE)
            {
                if (p.GameObject.ActiveSelf)
                    p.GameObject.SetActive(false);
                continue;
            }
            var v = _particleVelocity[i];
            p.RectTransform.AnchoredPosition = new Vector2(v.X * age, 60f + v.Y * age - 900f * age * age);
            p.Color = _particleColor.WithAlpha(1f - age / PARTICLE_LIFE);
        }
    }

    /// <summary>Sparks burst out of the opened box once and fade.</summary>
    private void Sparks(float t)
    {
        float k = Math.Clamp(t / SPARKS_DURATION, 0f, 1f);
        int count = _onOpenedSparks.Length;
        for (int i = 0; i < count; i++)
        {
            float angle = MathF.Tau * i / count;
            float r = 60f + 260f * k;
            var spark = _onOpenedSparks[i];
            spark.RectTransform.AnchoredPosition = new Vector2(MathF.Cos(angle) * r, 80f + MathF.Sin(angle) * r);
            spark.Color = spark.Color.WithAlpha(1f - k);
        }
        if (k >= 1f)
        {
            _sparksStart = -1f;
            _onOpenedPS.GameObject.SetActive(false);
        }
    }
}
