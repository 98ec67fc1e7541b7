using Albedo.Engine.Core;
using Albedo.Engine.Scenes;

namespace Albedo.Engine.Hosting;

/// <summary>Turns its object slowly around the vertical axis, with a small nod, in game time.</summary>
public sealed class DemoSpinner : Component
{
    public float DegreesPerSecond { get; set; } = 14f;

    public float NodDegrees { get; set; } = 6f;

    protected internal override void Update()
    {
        float t = GameObject.World.Clock.Time;
        Transform.LocalRotation = MathUtil.Euler(NodDegrees * MathF.Sin(t * 0.6f), 25f + t * DegreesPerSecond, 0f);
    }
}
