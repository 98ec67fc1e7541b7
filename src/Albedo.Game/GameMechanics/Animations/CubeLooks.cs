using Albedo.Engine.Core;
using GameData;
using GameMechanics.Grid;
using GameResources;
using GameScenes;

namespace GameMechanics.Animations;

/// <summary>
/// The cubes' look: the base material table, the movement-state table, and the skin overrides on top.
/// Each game session has its own tables (<see cref="Source"/>), built-in until something replaces them.
/// </summary>
/// <remarks>
/// Every body stands out from the board's blue background by at least 3:1 in luminance contrast, white and the
/// locked grey included. The three colours sit far apart in hue (yellow, vermillion, orchid pink) and away
/// from the blue of the selection and the background, and the yellow is lighter than the other two; each
/// also carries its own dark inside mark with one dot per white neighbour it needs (two, three, four), so they
/// stay apart for colour-blind players.
/// </remarks>
public sealed class CubeLooks : ICubeLooks
{
    public const string TEXTURE_BASE_INSIDE = "cube_inside";
    public const string TEXTURE_COLOR1 = "cube_color1";
    public const string TEXTURE_COLOR2 = "cube_color2";
    public const string TEXTURE_COLOR3 = "cube_color3";
    public const string TEXTURE_LOCKED = "cube_locked";
    public const string TEXTURE_EMPTY = "cube_empty";

    private readonly LudraMaterials.GameCubeProperties[,] _table = new LudraMaterials.GameCubeProperties[5, 4];
    private readonly MovementStateVisualContent[] _movementStates = new MovementStateVisualContent[7];

    /// <summary>The source the animators read: the running session's tables (the built-in ones unless replaced).</summary>
    public static ICubeLooks Source => GameSession.Require("CubeLooks.Source").CubeLooks;

    public CubeLooks()
    {
        // The shader's key light darkens faces that turn away; a touch of contrast and reflection keeps white white.
        var white = Hex("#F4F6F9");
        var whiteMark = Hex("#A9B8CC");
        for (int s = 0; s < 4; s++)
            _table[0, s] = Props(white, 1.25f, 0.65f, whiteMark, 1.0f, 0.15f, 0.35f, TEXTURE_BASE_INSIDE);
        _table[0, (int)Cube.SubType.AccessibleNonSelected] = Props(Hex("#FFFFFF"), 1.3f, 0.65f, Hex("#7F98BA"), 1.0f, 0.15f, 0.5f, TEXTURE_BASE_INSIDE);
        _table[0, (int)Cube.SubType.SelectedUnmovable] = Props(Hex("#CFE2FB"), 1.25f, 0.6f, Hex("#5E86BC"), 1.0f, 0.10f, 0.6f, TEXTURE_BASE_INSIDE);
        _table[0, (int)Cube.SubType.SelectedMovable] = Props(Hex("#B5D5FF"), 1.25f, 0.6f, Hex("#2F6FD0"), 1.0f, 0.10f, 0.7f, TEXTURE_BASE_INSIDE);
        Fill(Cube.Type.Color1, Props(Hex("#FFD24A"), 1.1f, 0.45f, Hex("#7A4B00"), 1.0f, 0.05f, 0.82f, TEXTURE_COLOR1));
        Fill(Cube.Type.Color2, Props(Hex("#FF7A4D"), 1.1f, 0.4f, Hex("#5A1A00"), 1.0f, 0.05f, 0.82f, TEXTURE_COLOR2));
        Fill(Cube.Type.Color3, Props(Hex("#F77FD6"), 1.1f, 0.4f, Hex("#4A0F3D"), 1.0f, 0.05f, 0.82f, TEXTURE_COLOR3));
        Fill(Cube.Type.Locked, Props(Hex("#969DAB"), 1.0f, 0.35f, Hex("#2E323B"), 1.0f, 0.10f, 0.8f, TEXTURE_LOCKED));

        SetMovementState(Cube.MovementState.BaseNone, 0.35f, 0f, 0f);
        SetMovementState(Cube.MovementState.Accessible, 0.5f, 0f, 0f);
        SetMovementState(Cube.MovementState.MovableBetweenCubesWithNoMovePossible, 0.35f, 0f, 0f);
        SetMovementState(Cube.MovementState.MovableUnselectedWithMovePossible, 0.62f, 0f, 1f);
        SetMovementState(Cube.MovementState.MovableSelectedWithMovePossibleNonOrigin, 0.62f, 0f, 1f);
        SetMovementState(Cube.MovementState.MovableSelectedWithMovePossibleOrigin, 0.78f, 0f, 1.5f);
    }

    /// <summary>Replaces one row of the base table.</summary>
    public void SetCubeMatProps(Cube.Type type, Cube.SubType subType, LudraMaterials.GameCubeProperties properties)
    {
        if ((uint)type < 5u && (uint)subType < 4u)
            _table[(int)type, (int)subType] = properties;
    }

    public void SetMovementState(Cube.MovementState state, float insideScale, float insideScaleSpeed, float circleScale)
    {
        if ((uint)state < (uint)_movementStates.Length)
            _movementStates[(int)state] = new MovementStateVisualContent(insideScale, insideScaleSpeed, circleScale);
    }

    public LudraMaterials.GameCubeProperties GetCubeMatProps(Cube cube) => GetCubeMatProps(cube.CurrentType, cube.CurrentSubType, null);

    /// <summary>The base record of (type, sub type), the skin's overrides of its main values, and the empty mark when asked.</summary>
    public LudraMaterials.GameCubeProperties GetCubeMatProps(Cube.Type type, Cube.SubType subType, VisualProperties? customVisualProperties)
    {
        if ((uint)type >= 5u || (uint)subType >= 4u)
            return _table[0, 0];
        var props = _table[(int)type, (int)subType];
        var visual = customVisualProperties ?? PlayerLocalData.Current?.GetCurrentVisualProperties();
        if (visual?.GetCubeTypeMaterialPropertiesOverride(type, subType) is { } o)
        {
            var main = o.m_materialProperties.m_mainProperties;
            if (o.m_overrideCubeColor)
                props.m_mainProperties.m_color = main.m_color;
            if (o.m_overrideCubeContrast)
                props.m_mainProperties.m_contrast = main.m_contrast;
            if (o.m_overrideCubeWorldReflectionLerp)
                props.m_mainProperties.m_worldReflectionLerp = main.m_worldReflectionLerp;
        }
        // A won board shows plain cubes, without their inside marks.
        if (IsGameOver())
            props.m_insideTextureProperties.m_texture = TEXTURE_EMPTY;
        return props;
    }

    public MovementStateVisualContent GetMovementStateVisualContent(Cube.MovementState state) =>
        (uint)state < (uint)_movementStates.Length ? _movementStates[(int)state] : default;

    private static bool IsGameOver() =>
        GameController.Instance is { } gc && gc.m_gameStateManager?.CurrentState == GameStateManager.State.GameOver;

    private void Fill(Cube.Type type, LudraMaterials.GameCubeProperties props)
    {
        for (int s = 0; s < 4; s++)
            _table[(int)type, s] = props;
    }

    private static LudraMaterials.GameCubeProperties Props(Color body, float contrast, float reflection, Color mark, float markContrast,
        float markReflection, float markScale, string texture) => new()
    {
        m_mainProperties = new LudraMaterials.WorldReflectionProperties { m_color = body, m_contrast = contrast, m_worldReflectionLerp = reflection },
        m_insideTextureProperties = new LudraMaterials.GameCubeProperties.InsideTextureProperties
        {
            m_worldReflectionProperties = new LudraMaterials.WorldReflectionProperties
            {
                m_color = mark,
                m_contrast = markContrast,
                m_worldReflectionLerp = markReflection,
            },
            m_scaleProperty = markScale,
            m_texture = texture,
        },
    };

    private static Color Hex(string text) => Color.TryParseHex(text, out var c) ? c : Color.White;
}
