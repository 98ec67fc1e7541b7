using System.Numerics;
using Albedo.Engine.Rendering;
using Albedo.Engine.Scenes;

namespace Albedo.Engine.UI;

public enum CanvasRenderMode
{
    /// <summary>Drawn over everything, in screen pixels.</summary>
    ScreenSpaceOverlay,
    /// <summary>Drawn for one camera, behind that camera's world (backgrounds); laid out in screen pixels.</summary>
    ScreenSpaceCamera,
}

/// <summary>
/// The root of a user-interface tree. Its rectangle covers the screen divided by <see cref="ScaleFactor"/>,
/// scaled back up, so children are laid out in reference units and drawn in pixels.
/// </summary>
public sealed class Canvas : Component
{
    private float _scaleFactor = 1f;
    private int _sortingOrder;
    private int _laidOutScreenVersion = -1;

    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpaceOverlay;

    /// <summary>The camera a camera-space canvas belongs to (null: the main camera).</summary>
    public Camera? WorldCamera { get; set; }

    /// <summary>How far in front of its camera a camera-space canvas stands (backgrounds stand far away).</summary>
    public float PlaneDistance { get; set; } = 100f;

    public int SortingOrder
    {
        get => _sortingOrder;
        set
        {
            _sortingOrder = value;
            GameObject?.World.UI.MarkCanvasOrderDirty();
        }
    }

    /// <summary>Pixels per reference unit. Set by a scaler component.</summary>
    public float ScaleFactor
    {
        get => _scaleFactor;
        set
        {
            value = value <= 0f || float.IsNaN(value) ? 1f : value;
            if (_scaleFactor == value)
                return;
            _scaleFactor = value;
            Relayout();
        }
    }

    /// <summary>Pixels of a sprite per interface unit; kept for the scalers, drawing does not read it.</summary>
    public float ReferencePixelsPerUnit { get; set; } = 100f;

    /// <summary>A canvas of its own, not nested under another rectangle: only such a canvas takes a scale.</summary>
    public bool IsRootCanvas => Transform.Parent is null;

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>Size of the canvas in reference units.</summary>
    public Vector2 ReferenceSize => RectTransform.Size;

    protected internal override void Awake()
    {
        if (Transform is not Albedo.Engine.UI.RectTransform rt)
            throw new InvalidOperationException($"Canvas '{Name}' needs an object made with RectTransform.Factory.");
        rt.CanvasRootFlag = true;
    }

    protected internal override void OnEnable()
    {
        GameObject.World.UI.Register(this);
        Relayout();
    }

    protected internal override void OnDisable() => GameObject.World.UI.Unregister(this);

    /// <summary>Follows window size changes; called by the UI system each frame before input and drawing.</summary>
    internal void RefreshLayoutIfScreenChanged()
    {
        if (_laidOutScreenVersion != GameObject.World.Screen.Version)
            Relayout();
    }

    public void Relayout()
    {
        if (GameObject is null || Transform is not Albedo.Engine.UI.RectTransform rt || Transform.Parent is not null)
            return;
        var screen = GameObject.World.Screen;
        _laidOutScreenVersion = screen.Version;
        rt.RootSize = new Vector2(screen.Width / _scaleFactor, screen.Height / _scaleFactor);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.LocalScale = new Vector3(_scaleFactor, _scaleFactor, 1f);
        // The canvas's origin is the centre of the screen, so world units of the tree are screen pixels.
        rt.LocalPosition = new Vector3(screen.Width * 0.5f, screen.Height * 0.5f, 0f);
        rt.ApplyLayout();
    }

    /// <summary>Converts a screen pixel to this canvas's local reference units (origin at the centre).</summary>
    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        var local = Transform.InverseTransformPoint(new Vector3(screen, 0f));
        return new Vector2(local.X, local.Y);
    }
}
