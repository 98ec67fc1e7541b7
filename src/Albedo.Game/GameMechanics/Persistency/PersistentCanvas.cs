using Albedo.Engine.Scenes;
using Albedo.Engine.UI;

namespace GameMechanics.Persistency;

/// <summary>A canvas that outlives scene changes; it registers itself so each scene can hand it its camera.</summary>
public sealed class PersistentCanvas : Component
{
    public enum Type
    {
        None = 0,
        Background = 1,
    }

    public readonly record struct Data(Type m_canvasType, Canvas m_canvas);

    public Type _canvasType;
    public Canvas? _canvas;

    protected override void Start()
    {
        _canvas ??= GetComponent<Canvas>();
        if (_canvas is not null)
            PersistentObjectsManager.Instance?.RegisterPersistentCanvas(_canvas, _canvasType);
    }
}
