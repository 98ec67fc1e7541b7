using System.Numerics;
using Albedo.Engine.Core;
using Albedo.Engine.Scenes;
using Albedo.Engine.Timing;
using Albedo.Engine.UI;
using GameMechanics.Animations;
using GameMechanics.Grid;
using GameResources;
using static GameUI.UILayout;

namespace GameUI;

/// <summary>
/// A small turning picture of a level's cubes, drawn in the screen's own layer: every outer face of every
/// cube is a flat quad turned in 3D and seen straight on, the cubes painted back to front, each face shaded by
/// how it faces the light and framed by a darker edge so neighbouring cubes stay apart. A locked level shows
/// its shape in the locked cubes' grey. The faces are made once per size of level and reused; a frame only
/// moves them. In the menu every preview turns with the menu's one shared angle (each level from its own start),
/// so the rows of the list and the level's information turn together; elsewhere a preview keeps its own.
/// </summary>
public sealed class LevelPreviewPanel : Component
{
    /// <summary>How far the board leans toward the viewer, so the tops show.</summary>
    public const float TILT_DEGREES = 22f;
    public const float TURN_DEGREES_PER_SECOND = 18f;
    public const float EDGE_INSET = 0.84f;

    internal static readonly Vector3[] Directions =
        [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];

    // The rotation that turns a quad of the layout plane (facing -Z) to face each direction (the skins' sample
    // cubes use the same faces and light).
    internal static readonly Quaternion[] FaceRotations =
    [
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2f),
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f),
        Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f),
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI),
        Quaternion.Identity,
    ];

    internal static readonly Vector3 Light = Vector3.Normalize(new Vector3(-0.35f, 0.85f, -0.55f));

    /// <summary>The rectangle the preview fits in.</summary>
    public RectTransform _previewAnchor = null!;

    /// <summary>The look the cubes are painted in; none paints them in the player's skin.</summary>
    public VisualProperties? _visualProperties;

    private readonly List<(Image edge, Image face)> _faces = [];
    private Vector3[] _centres = [];
    private Color[] _colors = [];
    private byte[] _outerFaces = [];
    private float[] _depths = [];
    private int[] _order = [];
    private int _cubeCount;
    private int _shownFaces;
    private float _scale = 1f;
    private float _rotationYOffset;
    private float _turn;
    private float _placedAt = float.NaN;
    private Level? _level;
    private readonly HashSet<GridPosition> _occupied = [];

    /// <summary>The level shown, and whether it is shown locked.</summary>
    public Level? ShownLevel => _level;

    public bool ShownLocked { get; private set; }

    /// <summary>The cubes drawn, as (grid position, painted type).</summary>
    public int CubeCount => _cubeCount;

    public readonly List<(GridPosition position, Cube.Type type)> ShownCubes = [];

    /// <summary>The faces drawn this frame.</summary>
    public int ShownFaces => _shownFaces;

    /// <summary>The quads of the shown faces (their edge frames), in drawing order.</summary>
    public IEnumerable<Image> ShownFaceImages => _faces.Take(_shownFaces).Select(f => f.face);

    /// <summary>The angle the preview starts at: neighbouring levels start apart, and every 21 levels over.</summary>
    public static float StartAngle(int levelNumber)
    {
        float t = (Math.Clamp(levelNumber % 21, 1, 20) - 1) / 19f;
        return 360f * t;
    }

    /// <summary>Removes what the anchor holds (placeholders of the layout).</summary>
    public void Initialize()
    {
        for (int i = _previewAnchor.ChildCount - 1; i >= 0; i--)
            GameObject.DestroyImmediate(_previewAnchor.GetChild(i).GameObject);
        _faces.Clear();
        _cubeCount = _shownFaces = 0;
    }

    /// <summary>Shows a level's cubes, all in the locked grey when <paramref name="locked"/>.</summary>
    public void Refresh(Level level, bool locked, bool returnToPoolBeforeRefresh)
    {
        if (returnToPoolBeforeRefresh)
            ReturnObjectsToPool();
        _level = level;
        ShownLocked = locked;
        var defs = level.CubesDef;
        int n = defs.Length;
        EnsureRoom(n);

        ShownCubes.Clear();
        var occupied = _occupied;
        occupied.Clear();
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < n; i++)
        {
            var p = defs[i].LocalPosition;
            occupied.Add(p);
            var v = new Vector3(p.X, p.Y, p.Z);
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
            var type = locked ? Cube.Type.Locked : defs[i].Type;
            _colors[i] = CubesInfoPanel.LookOf(type, _visualProperties).m_mainProperties.m_color.WithAlpha(1f);
            ShownCubes.Add((p, type));
        }

        // Centred on the middle of the shape; the faces no other cube covers are the ones that can show.
        var centre = (min + max) * 0.5f;
        float radius = 0.5f;
        int faces = 0;
        for (int i = 0; i < n; i++)
        {
            var p = defs[i].LocalPosition;
            _centres[i] = new Vector3(p.X, p.Y, p.Z) - centre;
            // The farthest corner of the cube from the middle bounds the picture whatever the angle.
            radius = MathF.Max(radius, (Vector3.Abs(_centres[i]) + new Vector3(0.5f)).Length());
            byte mask = 0;
            for (int d = 0; d < 6; d++)
            {
                var dir = Directions[d];
                if (!occupied.Contains(new GridPosition(p.X + (int)dir.X, p.Y + (int)dir.Y, p.Z + (int)dir.Z)))
                {
                    mask |= (byte)(1 << d);
                    faces++;
                }
            }
            _outerFaces[i] = mask;
        }

        _cubeCount = n;
        // At most three faces of a cube face the viewer.
        int needed = Math.Min(faces, 3 * n);
        while (_faces.Count < needed)
            _faces.Add(MakeFace(_faces.Count));
        var size = _previewAnchor.Rect.Size;
        _scale = n == 0 ? 1f : MathF.Min(size.X, size.Y) / (2f * radius);
        _rotationYOffset = StartAngle(level.GetNumber());
        _turn = 0f;
        Place(CurrentAngle());
    }

    /// <summary>Makes the faces for levels of up to <paramref name="cubes"/> cubes now, so no later level has to.</summary>
    public void Reserve(int cubes)
    {
        EnsureRoom(cubes);
        while (_faces.Count < 3 * cubes)
            _faces.Add(MakeFace(_faces.Count));
    }

    private void EnsureRoom(int n)
    {
        if (_centres.Length >= n)
            return;
        _centres = new Vector3[n];
        _colors = new Color[n];
        _outerFaces = new byte[n];
        _depths = new float[n];
        _order = new int[n];
        _occupied.EnsureCapacity(n);
        ShownCubes.Capacity = Math.Max(ShownCubes.Capacity, n);
    }

    /// <summary>The faces made so far (they are kept for the next level).</summary>
    public int MadeFaces => _faces.Count;

    /// <summary>The angle the picture is drawn at now, in degrees.</summary>
    public float ShownAngle => _placedAt;

    /// <summary>Degrees a drag on the picture has added to its turn (the editor's picture takes drags).</summary>
    public float DragYaw { get; set; }

    // The menu's shared angle when the menu is on, else this preview's own; plus what a drag added.
    private float CurrentAngle() => DragYaw +
        (GameMechanics.MainMenuManager.HasInstance && GameMechanics.MainMenuManager.Instance is { } menu ? _rotationYOffset + menu.LevelPreviewCurrentRotationY : _rotationYOffset + _turn);

    /// <summary>Hides every face; they stay made for the next level.</summary>
    public void ReturnObjectsToPool()
    {
        for (int i = 0; i < _faces.Count; i++)
            _faces[i].edge.GameObject.SetActive(false);
        _cubeCount = _shownFaces = 0;
        _level = null;
        _placedAt = float.NaN;
        ShownCubes.Clear();
    }

    protected override void LateUpdate()
    {
        if (_cubeCount == 0)
            return;
        // With reduced motion the preview holds still; a drag still turns it.
        if (!GameData.PlayerLocalPrefs.ReduceMotion.IsOn)
            _turn = (_turn + TURN_DEGREES_PER_SECOND * Time.DeltaTime) % 360f;
        float angle = CurrentAngle();
        // Nothing turned, nothing to lay out again.
        if (angle != _placedAt)
            Place(angle);
    }

    protected override void OnDisable() => ReturnObjectsToPool();

    // Turns the shape to the current angle and lays the faces out back to front.
    private void Place(float angle)
    {
        _placedAt = angle;
        float yaw = angle * (MathF.PI / 180f);
        var view = Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw),
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, -TILT_DEGREES * (MathF.PI / 180f)));
        int n = _cubeCount;
        for (int i = 0; i < n; i++)
        {
            // Farthest first: the viewer looks along +Z, so the larger the depth the farther.
            _depths[i] = -Vector3.Transform(_centres[i], view).Z;
            _order[i] = i;
        }
        Array.Sort(_depths, _order, 0, n);

        Span<bool> facing = stackalloc bool[6];
        Span<float> shade = stackalloc float[6];
        for (int d = 0; d < 6; d++)
        {
            var normal = Vector3.Transform(Directions[d], view);
            facing[d] = normal.Z < -1e-3f;
            shade[d] = 0.6f + 0.4f * MathF.Max(0f, Vector3.Dot(normal, Light));
        }

        int f = 0;
        for (int k = 0; k < n; k++)
        {
            int i = _order[k];
            for (int d = 0; d < 6; d++)
            {
                if (!facing[d] || (_outerFaces[i] & (1 << d)) == 0 || f >= _faces.Count)
                    continue;
                var (edge, face) = _faces[f++];
                var at = Vector3.Transform(_centres[i] + Directions[d] * 0.5f, view) * _scale;
                var rt = edge.RectTransform;
                rt.SetLocalPositionAndRotation(new Vector3(at.X, at.Y, 0f), Quaternion.Concatenate(FaceRotations[d], view));
                rt.SizeDelta = new Vector2(_scale, _scale);
                var c = _colors[i];
                float s = shade[d];
                face.Color = new Color(c.R * s, c.G * s, c.B * s, 1f);
                edge.Color = new Color(c.R * s * 0.72f, c.G * s * 0.72f, c.B * s * 0.72f, 1f);
                if (!rt.GameObject.ActiveSelf)
                    rt.GameObject.SetActive(true);
            }
        }

        for (int j = f; j < _shownFaces; j++)
            _faces[j].edge.GameObject.SetActive(false);
        _shownFaces = f;
    }

    private (Image edge, Image face) MakeFace(int index)
    {
        var edge = Rect("Face" + index, _previewAnchor).GameObject.AddComponent<Image>();
        edge.RaycastTarget = false;
        CenterOn(edge.RectTransform, Vector2.Zero, Vector2.One);
        var face = Rect("Inside", edge.RectTransform).GameObject.AddComponent<Image>();
        face.RaycastTarget = false;
        var rt = face.RectTransform;
        rt.AnchorMin = new Vector2((1f - EDGE_INSET) * 0.5f);
        rt.AnchorMax = new Vector2(1f - (1f - EDGE_INSET) * 0.5f);
        rt.OffsetMin = rt.OffsetMax = Vector2.Zero;
        edge.GameObject.SetActive(false);
        return (edge, face);
    }
}
