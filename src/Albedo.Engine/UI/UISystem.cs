using System.Numerics;
using Albedo.Engine.Hosting;
using Albedo.Engine.Scenes;

namespace Albedo.Engine.UI;

/// <summary>
/// The world's canvases: keeps them laid out against the screen, flattens them into a draw list each frame,
/// and answers "what is under this point" for the input dispatcher. Canvases draw in ascending sort order
/// (ties in the order they were enabled); inside a canvas, parents before children, siblings in order.
/// </summary>
public sealed class UISystem
{
    private readonly List<Canvas> _canvases = [];
    private readonly Comparison<Canvas> _bySortOrder;
    private readonly Dictionary<Canvas, int> _enableOrder = [];
    private int _enableCounter;
    private bool _orderDirty;

    internal UISystem(World world)
    {
        EventSystem = new EventSystem(world, this);
        _bySortOrder = (a, b) =>
        {
            int c = a.SortingOrder.CompareTo(b.SortingOrder);
            return c != 0 ? c : _enableOrder[a].CompareTo(_enableOrder[b]);
        };
    }

    public EventSystem EventSystem { get; }

    /// <summary>Lays out and rasterises labels; set by the host (the same engine headless and in the window).</summary>
    public Text.ITextEngine? TextEngine { get; set; }

    public UIDrawList DrawList { get; } = new();

    /// <summary>Canvases in drawing order.</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            SortIfNeeded();
            return _canvases;
        }
    }

    internal void Register(Canvas c)
    {
        if (_canvases.Contains(c))
            return;
        _canvases.Add(c);
        _enableOrder[c] = _enableCounter++;
        _orderDirty = true;
    }

    internal void Unregister(Canvas c)
    {
        _canvases.Remove(c);
        _enableOrder.Remove(c);
    }

    internal void MarkCanvasOrderDirty() => _orderDirty = true;

    /// <summary>Lays out canvases after a window resize, then runs the input dispatcher.</summary>
    internal void ProcessInput()
    {
        RefreshLayouts();
        EventSystem.Process();
    }

    public void RefreshLayouts()
    {
        for (int i = 0; i < _canvases.Count; i++)
            _canvases[i].RefreshLayoutIfScreenChanged();
    }

    /// <summary>Rebuilds <see cref="DrawList"/> from the active canvases. The backend calls it once per drawn frame.</summary>
    public UIDrawList BuildDrawList()
    {
        SortIfNeeded();
        RefreshLayouts();
        var list = DrawList;
        list.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            list.BeginCanvas(canvas);
            EmitTree(list, canvas.GameObject, 1f, default, false);
            list.EndCanvas();
        }
        return list;
    }

    private static void EmitTree(UIDrawList list, GameObject obj, float alpha, Rect clip, bool clipped)
    {
        if (!obj.ActiveInHierarchy)
            return;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled)
                continue;
            if (c is CanvasGroup g)
                alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
        }
        if (alpha <= 0f)
            return;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Graphic gr && c.IsActiveAndEnabled)
                gr.Emit(list, alpha, clip, clipped);
        }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is RectMask m && m.IsActiveAndEnabled)
            {
                var r = m.RectTransform.WorldRect;
                clip = clipped ? clip.Intersect(r) : r;
                clipped = true;
            }
        }
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
            EmitTree(list, t.GetChild(i).GameObject, alpha, clip, clipped);
    }

    /// <summary>The top-most raycast target under a screen point, or null.</summary>
    public Graphic? Raycast(Vector2 screen)
    {
        SortIfNeeded();
        for (int i = _canvases.Count - 1; i >= 0; i--)
        {
            var canvas = _canvases[i];
            if (!canvas.IsActiveAndEnabled)
                continue;
            var hit = RaycastTree(canvas.GameObject, screen, blocks: true, clipOk: true);
            if (hit is not null)
                return hit;
        }
        return null;
    }

    private static Graphic? RaycastTree(GameObject obj, Vector2 screen, bool blocks, bool clipOk)
    {
        if (!obj.ActiveInHierarchy)
            return null;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled)
                continue;
            if (c is CanvasGroup g)
                blocks = g.IgnoreParentGroups ? g.BlocksRaycasts : blocks && g.BlocksRaycasts;
        }
        bool childrenClipOk = clipOk;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is RectMask m && m.IsActiveAndEnabled && !m.RectTransform.ContainsWorldPoint(screen))
                childrenClipOk = false;
        }
        // Children are drawn after their parent, so they are on top: ask them first, last sibling first.
        var t = obj.Transform;
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            var hit = RaycastTree(t.GetChild(i).GameObject, screen, blocks, childrenClipOk);
            if (hit is not null)
                return hit;
        }
        if (!blocks || !clipOk)
            return null;
        for (int i = comps.Count - 1; i >= 0; i--)
        {
            if (comps[i] is Graphic gr && gr.IsActiveAndEnabled && gr.RaycastTarget && gr.IsRaycastHit(screen))
                return gr;
        }
        return null;
    }

    private void SortIfNeeded()
    {
        if (!_orderDirty)
            return;
        _canvases.Sort(_bySortOrder);
        _orderDirty = false;
    }
}
