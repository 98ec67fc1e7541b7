using Albedo.Engine.Core;
using GameMechanics.Grid;

namespace GameResources;

/// <summary>The look of a skin or a section: background colours and per-cube-type material overrides.</summary>
public sealed class VisualProperties
{
    public Color[] m_backgroundColors = [];

    /// <summary>
    /// The colour the board is played on in this look, chosen for the cubes' contrast (the menus' gradient is
    /// often too light for white cubes); none keeps the game's own backdrop.
    /// </summary>
    public Color? m_boardBackdropColor;

    /// <summary>The game's own board backdrop, a blue the built-in cube colours are tuned against.</summary>
    public static readonly Color DefaultBoardBackdrop = new(0.19f, 0.30f, 0.47f);

    public List<CubeTypeMaterialProperties> _cubeTypeMaterialPropertiesOverrideList = [];

    private Dictionary<Cube.Type, Dictionary<Cube.SubType, CubeTypeMaterialProperties>>? _cubeTypeMaterialPropertiesOverrideDict;

    /// <summary>An override of the base material table for one (type, sub type), and which main values it replaces.</summary>
    public struct CubeTypeMaterialProperties
    {
        public Cube.TypePair m_typePair;
        public LudraMaterials.GameCubeProperties m_materialProperties;
        public bool m_overrideCubeColor;
        public bool m_overrideCubeContrast;
        public bool m_overrideCubeWorldReflectionLerp;
    }

    /// <summary>Builds the lookup table; a later entry for the same pair replaces an earlier one.</summary>
    public void Initialize()
    {
        var table = new Dictionary<Cube.Type, Dictionary<Cube.SubType, CubeTypeMaterialProperties>>();
        foreach (var entry in _cubeTypeMaterialPropertiesOverrideList)
        {
            if (!table.TryGetValue(entry.m_typePair.m_type, out var inner))
            {
                inner = [];
                table[entry.m_typePair.m_type] = inner;
            }

            inner[entry.m_typePair.m_subType] = entry;
        }

        _cubeTypeMaterialPropertiesOverrideDict = table;
    }

    /// <summary>The override of (type, sub type), or null when there is none (or before <see cref="Initialize"/>).</summary>
    public CubeTypeMaterialProperties? GetCubeTypeMaterialPropertiesOverride(Cube.Type type, Cube.SubType subType)
    {
        if (_cubeTypeMaterialPropertiesOverrideDict is { } table
            && table.TryGetValue(type, out var inner)
            && inner.TryGetValue(subType, out var entry))
            return entry;
        return null;
    }
}
