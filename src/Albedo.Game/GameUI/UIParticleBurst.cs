using System.Numerics;
using Albedo.Engine.Core;
using Albedo.Engine.Scenes;
using Albedo.Engine.Timing;
using Albedo.Engine.UI;
using static GameUI.UILayout;

namespace GameUI;

/// <summary>
/// Particles drawn in a screen's own layer, so they show over a popup (the world's particle systems draw
/// behind every canvas): a fixed set of small images thrown out from the rectangle's centre (or, raining,
/// from its top edge), falling under gravity, turning and fading out. A burst throws them all at once; a rain
/// keeps throwing them at a rate. Everything is made by <see cref="Build"/>; a frame only moves them.
/// </summary>
public sealed class UIParticleBurst : Component
{
    private Image[] _pieces = [];
    private Vector2[] _velocity = [];
    private float[] _age = [];
    private float[] _life = [];
    private float[] _spin = [];
    private Color[] _palette = [Color.White];
    private uint _rng = 0x9E3779B9u;
    private int _alive;
    private float _rainCredit;

    /// <summary>Speed range of a thrown piece, in canvas units per second.</summary>
    public float _speedMin = 200f;
    public float _speedMax = 500f;
    /// <summary>The direction the pieces are thrown about (degrees, 90 up) and the spread either side.</summary>
    public float _direction = 90f;
    public float _spread = 180f;
    public float _gravity = -900f;
    public float _lifetime = 1.2f;
    /// <summary>Pieces per second while raining (0: bursts only).</summary>
    public float _rainRate;
    public bool Raining { get; private set; }

    /// <summary>The pieces in flight.</summary>
    public int AliveCount => _alive;

    /// <summary>Makes <paramref name="count"/> pieces of a sprite (none: plain quads) in the given colours.</summary>
    public void Build(int count, Sprite? sprite, Vector2 size, Color[] palette, uint seed)
    {
        var rt = (RectTransform)Transform;
        _pieces = new Image[count];
        _velocity = new Vector2[count];
        _age = new float[count];
        _life = new float[count];
        _spin = new float[count];
        _palette = palette.Length > 0 ? palette : [Color.White];
        _rng = seed == 0 ? 1u : seed;
        for (int i = 0; i < count; i++)
        {
            var img = Rect("Piece" + i, rt).GameObject.AddComponent<Image>();
            img.Sprite = sprite;
            img.PreserveAspect = sprite is not null;
            img.RaycastTarget = false;
            CenterOn(img.RectTransform, Vector2.Zero, size);
            img.GameObject.SetActive(false);
            _pieces[i] = img;
            _life[i] = -1f;
        }
    }

    /// <summary>Throws every piece at once from the centre.</summary>
    public void Burst()
    {
        for (int i = 0; i < _pieces.Length; i++)
            Spawn(i, Vector2.Zero);
    }

    /// <summary>Starts raining from the top edge at <see cref="_rainRate"/> pieces a second.</summary>
    public void StartRain()
    {
        Raining = true;
        _rainCredit = 0f;
    }

    /// <summary>No more pieces; with <paramref name="clear"/> those in flight go at once too.</summary>
    public void Stop(bool clear)
    {
        Raining = false;
        if (!clear)
            return;
        for (int i = 0; i < _pieces.Length; i++)
            Kill(i);
    }

    private void Spawn(int i, Vector2 at)
    {
        var img = _pieces[i];
        if (_life[i] < 0f)
            _alive++;
        float angle = (_direction + (Next() * 2f - 1f) * _spread) * (MathF.PI / 180f);
        float speed = _speedMin + (_speedMax - _speedMin) * Next();
        _velocity[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed;
        _age[i] = 0f;
        _life[i] = _lifetime * (0.7f + 0.3f * Next());
        _spin[i] = (Next() * 2f - 1f) * 540f;
        img.Color = _palette[(int)(Next() * _palette.Length) % _palette.Length];
        var rt = img.RectTransform;
        rt.AnchoredPosition = at;
        rt.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Next() * MathF.Tau);
        if (!img.GameObject.ActiveSelf)
            img.GameObject.SetActive(true);
    }

    private void Kill(int i)
    {
        if (_life[i] < 0f)
            return;
        _life[i] = -1f;
        _alive--;
        _pieces[i].GameObject.SetActive(false);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (Raining && _rainRate > 0f)
        {
            _rainCredit += _rainRate * dt;
            var size = ((RectTransform)Transform).Rect.Size;
            for (int i = 0; i < _pieces.Length && _rainCredit >= 1f; i++)
            {
                if (_life[i] >= 0f)
                    continue;
                Spawn(i, new Vector2((Next() - 0.5f) * size.X, size.Y * 0.5f));
                _rainCredit -= 1f;
            }
            _rainCredit = MathF.Min(_rainCredit, 1f);
        }
        if (_alive == 0)
            return;
        for (int i = 0; i < _pieces.Length; i++)
        {
            if (_life[i] < 0f)
                continue;
            _age[i] += dt;
            if (_age[i] >= _life[i])
            {
                Kill(i);
                continue;
            }
            var v = _velocity[i];
            v.Y += _gravity * dt;
            // Air slows the throw, so the pieces flutter down rather than drop.
            v *= MathF.Max(0f, 1f - 1.6f * dt);
            _velocity[i] = v;
            var img = _pieces[i];
            var rt = img.RectTransform;
            rt.AnchoredPosition += v * dt;
            rt.LocalRotation = Quaternion.Concatenate(rt.LocalRotation, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, _spin[i] * dt * (MathF.PI / 180f)));
            float fade = 1f - _age[i] / _life[i];
            img.Color = img.Color.WithAlpha(MathF.Min(1f, fade * 2.5f));
        }
    }

    protected override void OnDisable() => Stop(clear: true);

    // A small xorshift: the same throws every run, and no allocation.
    private float Next()
    {
        uint x = _rng;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _rng = x;
        return (x & 0xFFFFFF) / 16777216f;
    }
}
