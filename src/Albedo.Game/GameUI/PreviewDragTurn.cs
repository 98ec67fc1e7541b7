using Albedo.Engine.Scenes;
using Albedo.Engine.UI;

namespace GameUI;

/// <summary>A drag across a level's turning picture turns it further, to see the level from any side around.</summary>
public sealed class PreviewDragTurn : Component, IBeginDragHandler, IDragHandler
{
    /// <summary>Degrees of turn per pixel dragged.</summary>
    public const float DEGREES_PER_PIXEL = 0.6f;

    public LevelPreviewPanel? _preview;

    public void OnBeginDrag(PointerEventData e)
    {
    }

    public void OnDrag(PointerEventData e)
    {
        if (_preview is { } preview)
            preview.DragYaw = (preview.DragYaw + e.Delta.X * DEGREES_PER_PIXEL) % 360f;
    }
}
