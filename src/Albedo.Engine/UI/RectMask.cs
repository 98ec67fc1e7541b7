using Albedo.Engine.Scenes;

namespace Albedo.Engine.UI;

/// <summary>Clips everything below to this object's rectangle (drawing and pointer hits).</summary>
public sealed class RectMask : Component
{
    public RectTransform RectTransform => (RectTransform)Transform;
}
