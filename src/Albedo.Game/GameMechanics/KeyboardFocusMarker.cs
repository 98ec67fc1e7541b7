using System.Numerics;
using Albedo.Engine.Rendering;
using Albedo.Engine.Scenes;
using GameMechanics.Grid;
using EngineColor = Albedo.Engine.Core.Color;

namespace GameMechanics;

/// <summary>
/// What the keys point at on the board: a thick outline around the focus cube and a ring around the move dot the
/// arrows picked. Each is a dark line with a bright one inside it, so it reads on white and on coloured cubes, on
/// every skin and without telling colours apart; the parts a cube hides still show faintly.
/// </summary>
public sealed class KeyboardFocusMarker : Component
{
    public const float OUTLINE_SCALE = 1.1f;
    public const float OUTER_WIDTH = 0.17f;
    public const float INNER_WIDTH = 0.075f;
    public const float DOT_RING_RADIUS = 0.36f;
    private const int RING_SEGMENTS = 24;

    public static readonly EngineColor OuterColor = new(0.04f, 0.05f, 0.12f, 1f);
    public static readonly EngineColor InnerColor = new(1f, 0.8f, 0.12f, 1f);

    /// <summary>Drawn over the cubes, and once more faintly where a cube hides it.</summary>
    public static Material LineMaterial { get; } = new("KeyboardFocus", ShaderKind.Unlit)
    {
        Transparent = true,
        RenderQueue = 30,
        OccludedOpacity = 0.45f,
    };

    // The twelve edges of a cube as one line: two faces, then the three edges between them left over.
    private static readonly int[] EdgePath = [0, 1, 3, 2, 0, 4, 5, 7, 6, 4, 5, 1, 3, 7, 6, 2];

    private LineRenderer _cubeOuter = null!;
    private LineRenderer _cubeInner = null!;
    private LineRenderer _dotOuter = null!;
    private LineRenderer _dotInner = null!;
    private GameObject _cubeObject = null!;
    private GameObject _dotObject = null!;

    public static KeyboardFocusMarker Create(Transform parent)
    {
        var root = parent.GameObject.CreateChild("KeyboardFocus");
        var marker = root.AddComponent<KeyboardFocusMarker>();
        marker.Build();
        return marker;
    }

    /// <summary>Whether the outline shows (a focus cube is set and the keys are in use).</summary>
    public bool CubeShown => _cubeObject.ActiveSelf;

    /// <summary>Whether a picked move dot is ringed.</summary>
    public bool DotShown => _dotObject.ActiveSelf;

    private void Build()
    {
        _cubeObject = GameObject.CreateChild("Cube");
        _cubeOuter = MakeLine(_cubeObject, "Outer", OUTER_WIDTH, OuterColor, 0, EdgePath.Length);
        _cubeInner = MakeLine(_cubeObject, "Inner", INNER_WIDTH, InnerColor, 1, EdgePath.Length);
        _dotObject = GameObject.CreateChild("Dot");
        _dotOuter = MakeLine(_dotObject, "Outer", OUTER_WIDTH, OuterColor, 0, RING_SEGMENTS + 1);
        _dotInner = MakeLine(_dotObject, "Inner", INNER_WIDTH, InnerColor, 1, RING_SEGMENTS + 1);
        _cubeObject.SetActive(false);
        _dotObject.SetActive(false);
    }

    private static LineRenderer MakeLine(GameObject parent, string name, float width, EngineColor color, int order, int points)
    {
        var line = parent.CreateChild(name).AddComponent<LineRenderer>();
        line.Width = width;
        line.Color = color;
        line.UseLocalSpace = false;
        line.SharedMaterial = LineMaterial;
        line.SortingOrder = LineMaterial.RenderQueue + order;
        line.SetPositionCount(points);
        return line;
    }

    /// <summary>Places the outline on <paramref name="cube"/>, or hides it.</summary>
    public void ShowCube(Cube? cube)
    {
        if (cube is null || !cube.GameObject.ActiveInHierarchy)
        {
            if (_cubeObject.ActiveSelf)
                _cubeObject.SetActive(false);
            return;
        }
        if (!_cubeObject.ActiveSelf)
            _cubeObject.SetActive(true);
        var m = cube.Transform.LocalToWorldMatrix;
        float h = 0.5f * OUTLINE_SCALE;
        for (int i = 0; i < EdgePath.Length; i++)
        {
            int c = EdgePath[i];
            var local = new Vector3((c & 1) != 0 ? h : -h, (c & 2) != 0 ? h : -h, (c & 4) != 0 ? h : -h);
            var p = Vector3.Transform(local, m);
            _cubeOuter.SetPosition(i, p);
            _cubeInner.SetPosition(i, p);
        }
    }

    /// <summary>Rings the move dot at <paramref name="center"/> (world), facing the camera; null hides the ring.</summary>
    public void ShowDot(Vector3? center, Camera? camera)
    {
        if (center is not { } c || camera is null)
        {
            if (_dotObject.ActiveSelf)
                _dotObject.SetActive(false);
            return;
        }
        if (!_dotObject.ActiveSelf)
            _dotObject.SetActive(true);
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        for (int i = 0; i <= RING_SEGMENTS; i++)
        {
            float a = i * (MathF.PI * 2f / RING_SEGMENTS);
            var p = c + (right * MathF.Cos(a) + up * MathF.Sin(a)) * DOT_RING_RADIUS;
            _dotOuter.SetPosition(i, p);
            _dotInner.SetPosition(i, p);
        }
    }

    public void HideAll()
    {
        ShowCube(null);
        ShowDot(null, null);
    }
}
