using System.Numerics;
using Albedo.Engine.Hosting;
using Albedo.Engine.Timing;

namespace GameMechanics.Grid;

/// <summary>
/// The "no" of a selection that cannot move: on release its cubes shake side to side, as the player sees the
/// board, for a moment and come to rest where they stood. Any new selection, move or teardown stops it first,
/// so a cube is always back on its cell before anything else reads or moves it.
/// </summary>
public sealed class SelectionShake
{
    public const float DURATION = 0.32f;
    public const float AMPLITUDE = 0.09f;
    private const float SWINGS = 3f;

    private readonly List<Cube> _cubes = new(10);
    private readonly List<Vector3> _rest = new(10);
    private Vector3 _side;
    private float _elapsed;

    public bool Shaking => _cubes.Count > 0;

    /// <summary>Shakes these cubes (the list is copied; the selection may be cleared right after).</summary>
    public void Start(List<Cube> cubes)
    {
        Stop();
        if (cubes.Count == 0)
            return;
        // Side to side on the screen: the camera's right, in the cubes' parent space.
        _side = Vector3.UnitX;
        var parent = cubes[0].Transform.Parent;
        if (World.HasCurrent && World.Current.Renderers.Main is { } camera && parent is not null)
        {
            var side = parent.InverseTransformDirection(camera.Transform.Right);
            if (side.LengthSquared() > 1e-6f)
                _side = Vector3.Normalize(side);
        }
        for (int i = 0; i < cubes.Count; i++)
        {
            _cubes.Add(cubes[i]);
            _rest.Add(cubes[i].Transform.LocalPosition);
        }
        _elapsed = 0f;
    }

    /// <summary>The board's per-frame step.</summary>
    public void Update()
    {
        if (_cubes.Count == 0)
            return;
        _elapsed += Time.DeltaTime;
        if (_elapsed >= DURATION)
        {
            Stop();
            return;
        }
        float t = _elapsed / DURATION;
        float offset = MathF.Sin(t * SWINGS * 2f * MathF.PI) * (1f - t) * AMPLITUDE;
        for (int i = 0; i < _cubes.Count; i++)
            _cubes[i].Transform.LocalPosition = _rest[i] + _side * offset;
    }

    /// <summary>Puts every shaking cube back where it stood.</summary>
    public void Stop()
    {
        for (int i = 0; i < _cubes.Count; i++)
            _cubes[i].Transform.LocalPosition = _rest[i];
        _cubes.Clear();
        _rest.Clear();
    }
}
