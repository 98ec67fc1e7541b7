using System.Numerics;
using Albedo.Engine.Core;
using Albedo.Engine.Scenes;

namespace Albedo.Engine.Rendering;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public float Rotation;
    public Color Color;
}

/// <summary>
/// A small particle system: bursts or a steady rate of camera-facing quads with a start colour fading to an
/// end colour and shrinking or growing over their life. Particles live in a fixed array (no per-frame
/// allocation); when it is full, new particles are dropped.
/// </summary>
public sealed class ParticleSystem : Component
{
    private Particle[] _particles = new Particle[64];
    private int _count;
    private float _emitAccumulator;
    private uint _rng = 0x9E3779B9u;

    public int MaxParticles
    {
        get => _particles.Length;
        set
        {
            if (value > 0 && value != _particles.Length)
            {
                Array.Resize(ref _particles, value);
                _count = Math.Min(_count, value);
            }
        }
    }

    public bool IsPlaying { get; private set; }

    public bool PlayOnEnable { get; set; }

    public bool Loop { get; set; } = true;

    /// <summary>Seconds the system emits for when not looping.</summary>
    public float Duration { get; set; } = 1f;

    public float RatePerSecond { get; set; } = 10f;

    public float StartLifetime { get; set; } = 1f;

    public float StartSpeed { get; set; } = 1f;

    public float StartSize { get; set; } = 0.1f;

    public float EndSizeFactor { get; set; } = 1f;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    public Vector3 Gravity { get; set; }

    /// <summary>Directions are drawn inside this cone around the object's up axis (degrees, 180 = sphere).</summary>
    public float SpreadAngle { get; set; } = 180f;

    /// <summary>
    /// Size of the box, in the object's own axes, that particles are born in, centred on the object; zero (the
    /// default) emits from the object's position.
    /// </summary>
    public Vector3 ShapeScale { get; set; }

    /// <summary>Texture under content/textures (without extension); null draws soft round dots.</summary>
    public string? Texture { get; set; }

    public bool UseUnscaledTime { get; set; }

    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    public int ParticleCount => _count;

    private float _elapsed;

    public void Play()
    {
        IsPlaying = true;
        _elapsed = 0f;
    }

    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        if (clear)
            _count = 0;
    }

    public void Clear() => _count = 0;

    /// <summary>Seeds the random generator (tests want repeatable bursts).</summary>
    public void SetSeed(uint seed) => _rng = seed == 0 ? 1u : seed;

    public void Emit(int count)
    {
        var origin = Transform.Position;
        var rotation = Transform.Rotation;
        var box = ShapeScale;
        bool inBox = box != Vector3.Zero;
        for (int i = 0; i < count && _count < _particles.Length; i++)
        {
            var dir = Vector3.Transform(RandomDirection(), rotation);
            var position = origin;
            if (inBox)
                position += Vector3.Transform(new Vector3((Next01() - 0.5f) * box.X, (Next01() - 0.5f) * box.Y, (Next01() - 0.5f) * box.Z), rotation);
            _particles[_count++] = new Particle
            {
                Position = position,
                Velocity = dir * StartSpeed,
                Age = 0f,
                Lifetime = Math.Max(0.01f, StartLifetime),
                Size = StartSize,
                Rotation = Next01() * 360f,
                Color = StartColor,
            };
        }
    }

    /// <summary>Size and colour of a particle at its current age.</summary>
    public void Evaluate(in Particle p, out float size, out Color color)
    {
        float t = Math.Clamp(p.Age / p.Lifetime, 0f, 1f);
        size = p.Size * (1f + (EndSizeFactor - 1f) * t);
        color = Color.LerpUnclamped(StartColor, EndColor, t);
    }

    protected internal override void OnEnable()
    {
        GameObject.World.Renderers.Add(this);
        if (PlayOnEnable)
            Play();
    }

    protected internal override void OnDisable()
    {
        GameObject.World.Renderers.Remove(this);
        IsPlaying = false;
        _count = 0;
    }

    protected internal override void Update()
    {
        var clock = GameObject.World.Clock;
        float dt = UseUnscaledTime ? clock.UnscaledDeltaTime : clock.DeltaTime;
        if (IsPlaying)
        {
            _elapsed += dt;
            _emitAccumulator += RatePerSecond * dt;
            int n = (int)_emitAccumulator;
            if (n > 0)
            {
                _emitAccumulator -= n;
                Emit(n);
            }
            if (!Loop && _elapsed >= Duration)
                IsPlaying = false;
        }
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var p = _particles[r];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
                continue;
            p.Velocity += Gravity * dt;
            p.Position += p.Velocity * dt;
            _particles[w++] = p;
        }
        _count = w;
    }

    private float Next01()
    {
        // xorshift32: cheap, allocation-free and repeatable.
        _rng ^= _rng << 13;
        _rng ^= _rng >> 17;
        _rng ^= _rng << 5;
        return (_rng & 0xFFFFFF) / (float)0x1000000;
    }

    private Vector3 RandomDirection()
    {
        float cosMax = MathF.Cos(Math.Clamp(SpreadAngle, 0f, 180f) * MathUtil.Deg2Rad);
        float z = 1f - Next01() * (1f - cosMax);
        float phi = Next01() * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(phi), z, r * MathF.Sin(phi));
    }
}
