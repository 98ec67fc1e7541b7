using System.Numerics;
using Albedo.Engine.Core;
using Albedo.Engine.Scenes;
using Albedo.Engine.UI;
using GameMechanics.Animations;
using GameMechanics.Grid;
using GameResources;
using static GameUI.UILayout;

namespace GameUI;

/// <summary>
/// A row of counters, one per coloured cube type of a level in the order the types first appear: a small
/// swatch painted like the type with its inside mark, and under it the number of cubes of that type. A locked
/// level shows each counter painted as a locked cube with "?" for its count; a level of white cubes only
/// shows none. The counters are made once and reused by every refresh.
/// </summary>
public sealed class CubesInfoPanel : Component
{
    public const float COUNTER_WIDTH = 96f;
    public const float SWATCH_SIZE = 52f;

    public RectTransform _cubesInfoContainer = null!;
    public Color _textColor = Color.White;

    public readonly List<CubeInfoData> _cubesInfoData = [];
    private readonly List<Counter> _pooledCubesInfo = [];
    private int _shown;

    /// <summary>One shown type: the type it is painted as and its count.</summary>
    public struct CubeInfoData
    {
        public Cube.Type m_type;
        public int m_objectiveAmount;
    }

    /// <summary>One counter as a player sees it: its swatch's colour, its mark's texture and its label.</summary>
    public sealed class Counter
    {
        public RectTransform m_root = null!;
        public Image m_swatch = null!;
        public Image m_mark = null!;
        public Label m_label = null!;
    }

    /// <summary>The counters shown now, in order.</summary>
    public IEnumerable<Counter> ShownCounters => _pooledCubesInfo.Take(_shown);

    /// <summary>Removes what the container holds (placeholders of the layout).</summary>
    public void Initialize()
    {
        for (int i = _cubesInfoContainer.ChildCount - 1; i >= 0; i--)
            GameObject.DestroyImmediate(_cubesInfoContainer.GetChild(i).GameObject);
        _pooledCubesInfo.Clear();
        _shown = 0;
    }

    /// <summary>Rebuilds the counters for a level: the bare counts, or "?" on locked-looking counters.</summary>
    public void Refresh(Level level, bool locked)
    {
        _cubesInfoData.Clear();
        foreach (var (type, count) in level.m_cubeTypesAmountDict)
        {
            if (type == Cube.Type.Base)
                continue;
            _cubesInfoData.Add(new CubeInfoData { m_type = locked ? Cube.Type.Locked : type, m_objectiveAmount = count });
        }

        int n = _cubesInfoData.Count;
        while (_pooledCubesInfo.Count < n)
            _pooledCubesInfo.Add(MakeCounter(_pooledCubesInfo.Count));
        float x = COUNTER_WIDTH * 0.5f * (1 - n);
                for (int i = 0; i < _pooledCubesInfo.Count; i++)
        {
            var counter = _pooledCubesInfo[i];
            if (i >= n)
            {
                counter.m_root.GameObject.SetActive(false);
                continue;
            }

            var data = _cubesInfoData[i];
            var props = LookOf(data.m_type);
            counter.m_root.AnchoredPosition = new Vector2(x, 0f);
            counter.m_swatch.Color = props.m_mainProperties.m_color.WithAlpha(1f);
            var inside = props.m_insideTextureProperties;
            counter.m_mark.Sprite = inside.m_texture is { } texture ? SpriteLibrary.Get(texture) : null;
            counter.m_mark.Color = inside.m_worldReflectionProperties.m_color.WithAlpha(1f);
            counter.m_mark.GameObject.SetActive(inside.m_texture is not null);
            counter.m_label.Text = data.m_type == Cube.Type.Locked ? LevelMenuTexts.UNKNOWN : UITexts.Number(data.m_objectiveAmount);
            counter.m_label.Color = _textColor;
            counter.m_root.GameObject.SetActive(true);
            x += COUNTER_WIDTH;
        }

        _shown = n;
    }

    /// <summary>How a cube of a type looks on the board now (its skin included).</summary>
    internal static LudraMaterials.GameCubeProperties LookOf(Cube.Type type, VisualProperties? visual = null) =>
        CubeLooks.Source is CubeLooks looks ? looks.GetCubeMatProps(type, Cube.SubType.None, visual)
            : ServicesManager.ResourcesManager?.GetCubeMatProps(type, Cube.SubType.None, visual) ?? default;

    private Counter MakeCounter(int index)
    {
        var root = Rect("CubeInfo" + index, _cubesInfoContainer);
        CenterOn(root, Vector2.Zero, new Vector2(COUNTER_WIDTH, SWATCH_SIZE + 44f));
        var swatch = Rect("Cube", root).GameObject.AddComponent<Image>();
        swatch.Sprite = SpriteLibrary.Get("ui_panel");
        swatch.Type = ImageType.Sliced;
        swatch.RaycastTarget = false;
        CenterOn(swatch.RectTransform, new Vector2(0f, 20f), new Vector2(SWATCH_SIZE, SWATCH_SIZE));
        var mark = Rect("Inside", swatch.RectTransform).GameObject.AddComponent<Image>();
        mark.RaycastTarget = false;
        mark.PreserveAspect = true;
        CenterOn(mark.RectTransform, Vector2.Zero, new Vector2(SWATCH_SIZE * 0.8f, SWATCH_SIZE * 0.8f));
        var label = MakeLabel("Amount", root, "", 28, _textColor, bold: true);
        CenterOn(label.RectTransform, new Vector2(0f, -(SWATCH_SIZE * 0.5f) + 2f), new Vector2(COUNTER_WIDTH - 8f, 34f));
        return new Counter { m_root = root, m_swatch = swatch, m_mark = mark, m_label = label };
    }
}
