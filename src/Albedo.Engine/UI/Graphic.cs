using Albedo.Engine.Core;
using Albedo.Engine.Scenes;

namespace Albedo.Engine.UI;

/// <summary>Anything a canvas draws: a colour, whether it takes the pointer, and how it turns into draw commands.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer can land on this graphic (and so block what is behind it).</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>Adds this graphic's commands to the frame's list. <paramref name="alpha"/> is the product of canvas groups above.</summary>
    internal abstract void Emit(UIDrawList list, float alpha, in Rect clip, bool clipped);

    /// <summary>Whether a screen point counts as a hit (default: inside the rectangle).</summary>
    public virtual bool IsRaycastHit(System.Numerics.Vector2 screen) => RectTransform.ContainsWorldPoint(screen);

    protected internal override void Awake()
    {
        if (Transform is not Albedo.Engine.UI.RectTransform)
            throw new InvalidOperationException($"{GetType().Name} on '{Name}' needs an object made with RectTransform.Factory.");
    }
}
