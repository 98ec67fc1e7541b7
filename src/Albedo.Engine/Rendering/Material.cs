using Albedo.Engine.Core;

namespace Albedo.Engine.Rendering;

/// <summary>Which program the backend draws a renderer with.</summary>
public enum ShaderKind
{
    /// <summary>Lit cube body with contrast and a world-reflection lerp, plus an inside texture group.</summary>
    Cube,
    /// <summary>Flat colour times texture, no lighting.</summary>
    Unlit,
}

/// <summary>A shared look: a shader, base colour and texture, and default property values.</summary>
public sealed class Material
{
    public Material(string name, ShaderKind shader = ShaderKind.Cube)
    {
        Name = name;
        Shader = shader;
    }

    public string Name { get; }

    public ShaderKind Shader { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Texture file under content/textures (without extension), or null.</summary>
    public string? Texture { get; set; }

    /// <summary>Default values of shader properties; a renderer's block overrides them.</summary>
    public MaterialPropertyBlock Properties { get; } = new();

    /// <summary>Transparent materials draw after opaque ones, back to front, without writing depth.</summary>
    public bool Transparent { get; set; }

    /// <summary>Draw order among transparent materials (higher later).</summary>
    public int RenderQueue { get; set; }

    /// <summary>
    /// For transparent sprites: how much of what opaque meshes hide still shows through them (0 to 1). At 0 a
    /// hidden sprite stays hidden; above, its hidden part is drawn over the meshes at this opacity, while its
    /// visible part looks the same as without.
    /// </summary>
    public float OccludedOpacity { get; set; }

    public override string ToString() => $"Material '{Name}'";
}
