using Albedo.Engine.Scenes;

namespace Albedo.Engine.Rendering;

/// <summary>Anything the backend draws in world space. Active and enabled renderers are listed by the world.</summary>
public abstract class Renderer : Component
{
    private readonly MaterialPropertyBlock _block = new();

    public Material? SharedMaterial { get; set; }

    /// <summary>Later orders draw on top among transparent renderers.</summary>
    public int SortingOrder { get; set; }

    /// <summary>The renderer's own overrides of its material's values.</summary>
    public MaterialPropertyBlock PropertyBlock => _block;

    public void GetPropertyBlock(MaterialPropertyBlock into) => into.CopyFrom(_block);

    public void SetPropertyBlock(MaterialPropertyBlock from) => _block.CopyFrom(from);

    protected internal override void OnEnable() => GameObject.World.Renderers.Add(this);

    protected internal override void OnDisable() => GameObject.World.Renderers.Remove(this);
}

public enum MeshKind
{
    /// <summary>The unit cube centred on the origin (side 1).</summary>
    Cube,
    /// <summary>A unit square in the XY plane facing -Z (towards a camera at rest).</summary>
    Quad,
    /// <summary>A unit-diameter sphere.</summary>
    Sphere,
    /// <summary>A flat ring in the XY plane (outer diameter 1); its thickness is the "_RadialLineSize" property.</summary>
    Ring,
}

public sealed class MeshRenderer : Renderer
{
    public MeshKind Mesh { get; set; } = MeshKind.Cube;
}

/// <summary>A textured or plain quad in the object's XY plane, <see cref="Size"/> world units wide and high.</summary>
public sealed class SpriteRenderer : Renderer
{
    /// <summary>Texture under content/textures (without extension); null draws a plain colour.</summary>
    public string? Sprite { get; set; }

    public Core.Color Color { get; set; } = Core.Color.White;

    public System.Numerics.Vector2 Size { get; set; } = System.Numerics.Vector2.One;

    /// <summary>The quad turns to face the camera (keeping the object's position and scale), so it reads the same from any angle.</summary>
    public bool FaceCamera { get; set; }
}

/// <summary>A polyline of constant width facing the camera.</summary>
public sealed class LineRenderer : Renderer
{
    private System.Numerics.Vector3[] _points = new System.Numerics.Vector3[2];

    public int PositionCount { get; private set; } = 2;

    public float Width { get; set; } = 0.05f;

    public Core.Color Color { get; set; } = Core.Color.White;

    /// <summary>Points are in world space unless set, which makes them local to the object.</summary>
    public bool UseLocalSpace { get; set; } = true;

    public void SetPositionCount(int count)
    {
        if (count > _points.Length)
            Array.Resize(ref _points, Math.Max(count, _points.Length * 2));
        PositionCount = Math.Max(0, count);
    }

    public void SetPosition(int index, System.Numerics.Vector3 p) => _points[index] = p;

    public System.Numerics.Vector3 GetPosition(int index) => _points[index];

    public ReadOnlySpan<System.Numerics.Vector3> Positions => _points.AsSpan(0, PositionCount);
}
