using System.Numerics;
using Albedo.Engine.Core;
using Albedo.Engine.Scenes;
using Albedo.Engine.UI;
using GameMechanics;
using GameMechanics.Animations;
using GameMechanics.Grid;
using GameResources;
using static GameUI.UILayout;

namespace GameUI;

/// <summary>
/// A row of counters (<see cref="CubeInfo"/>), one per coloured cube type of a level in the order the types
/// first appear: a small swatch painted like the type with its inside mark, and under it the number of cubes of
/// that type, or in a level the captures so far against it. A locked level shows each counter painted as a
/// locked cube with "?" for its count; a level of white cubes only shows none. The counters are made once and
/// reused by every refresh.
/// </summary>
public sealed class CubesInfoPanel : Component
{
    public const float COUNTER_WIDTH = 96f;
    public const float SWATCH_SIZE = 52f;

    public RectTransform _cubesInfoContainer = null!;
    public Color _textColor = Color.White;

    public readonly List<CubeInfoData> _cubesInfoData = [];
    private readonly List<CubeInfo> _pooledCubesInfo = [];
    private int _shown;

    /// <summary>One shown type: the type it is painted as, its count, the captures so far and its counter.</summary>
    public struct CubeInfoData
    {
        public Cube.Type m_type;
        public int m_objectiveAmount;
        public int m_currentAmount;
        public bool m_displayCurrent;
        public CubeInfo? m_linkedCubeInfo;
    }

    /// <summary>The counters shown now, in order.</summary>
    public IEnumerable<CubeInfo> ShownCounters => _pooledCubesInfo.Take(_shown);

    public int ShownCount => _shown;

    /// <summary>Removes what the container holds (placeholders of the layout).</summary>
    public void Initialize()
    {
        for (int i = _cubesInfoContainer.ChildCount - 1; i >= 0; i--)
            GameObject.DestroyImmediate(_cubesInfoContainer.GetChild(i).GameObject);
        _pooledCubesInfo.Clear();
        _shown = 0;
    }

    /// <summary>
    /// Rebuilds the counters for a level: the captures against each count (in a level), the bare counts, or "?"
    /// on locked-looking counters.
    /// </summary>
    public void Refresh(Level level, bool displayCurrent, bool locked)
    {
        _cubesInfoData.Clear();
        foreach (var (type, count) in level.m_cubeTypesAmountDict)
        {
            if (type == Cube.Type.Base)
                continue;
            _cubesInfoData.Add(new CubeInfoData
            {
                m_type = locked ? Cube.Type.Locked : type,
                m_objectiveAmount = count,
                m_displayCurrent = displayCurrent,
            });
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
                counter.GameObject.SetActive(false);
                continue;
            }

            var data = _cubesInfoData[i];
            ((RectTransform)counter.Transform).AnchoredPosition = new Vector2(x, 0f);
            counter.GameObject.SetActive(true);
            counter.Initialize(LookOf(data.m_type), data.m_objectiveAmount, data.m_displayCurrent, _textColor, data.m_currentAmount,
                data.m_type == Cube.Type.Locked);
            data.m_linkedCubeInfo = counter;
            _cubesInfoData[i] = data;
            x += COUNTER_WIDTH;
        }

        _shown = n;
    }

    /// <summary>
    /// The captures of each type as the game state counts them: a changed count shows on its counter; a capture
    /// (not an undo) also bounces the counter and plays its ring. Types the captures do not name stay as they are.
    /// </summary>
    public void RefreshCubesInfoData(Dictionary<Cube.Type, int> capturesDict, bool undoing)
    {
        for (int i = 0; i < _cubesInfoData.Count; i++)
        {
            var data = _cubesInfoData[i];
            if (!data.m_displayCurrent || !capturesDict.TryGetValue(data.m_type, out int count) || count == data.m_currentAmount)
                continue;
            data.m_currentAmount = count;
            _cubesInfoData[i] = data;
            if (data.m_linkedCubeInfo is not { } counter)
                continue;
            counter.RefreshCurrentAmount(count, instantly: false);
            if (!undoing)
                counter.PlayCaptureFeedback();
        }
    }

    /// <summary>How a cube of a type looks on the board now (its skin included), or under the given look.</summary>
    internal static LudraMaterials.GameCubeProperties LookOf(Cube.Type type, VisualProperties? visual = null) =>
        CubeLooks.Source is CubeLooks looks ? looks.GetCubeMatProps(type, Cube.SubType.None, visual)
            : ServicesManager.ResourcesManager?.GetCubeMatProps(type, Cube.SubType.None, visual) ?? default;

    private CubeInfo MakeCounter(int index)
    {
        var root = Rect("CubeInfo" + index, _cubesInfoContainer);
        CenterOn(root, Vector2.Zero, new Vector2(COUNTER_WIDTH, SWATCH_SIZE + 44f));
        var holder = Rect("CubeContainer", root);
        CenterOn(holder, Vector2.Zero, new Vector2(COUNTER_WIDTH, SWATCH_SIZE + 44f));
        var ring = Rect("CaptureAnimation", holder).GameObject.AddComponent<Image>();
        ring.Sprite = SpriteLibrary.Get("ui_ring");
        ring.Color = Color.White.WithAlpha(0f);
        ring.RaycastTarget = false;
        CenterOn(ring.RectTransform, new Vector2(0f, 20f), new Vector2(SWATCH_SIZE * 1.3f, SWATCH_SIZE * 1.3f));
        ring.GameObject.SetActive(false);
        var swatch = Rect("Cube", holder).GameObject.AddComponent<Image>();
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
        var check = Rect("CheckMark", root).GameObject.AddComponent<Image>();
        check.Sprite = SpriteLibrary.GetFrame("ui_icons", LevelSectionsPopupBuilder.ICON_CHECK);
        check.PreserveAspect = true;
        check.RaycastTarget = false;
        CenterOn(check.RectTransform, new Vector2(0f, -(SWATCH_SIZE * 0.5f) + 2f), new Vector2(32f, 32f));
        check.GameObject.SetActive(false);

        var counter = root.GameObject.AddComponent<CubeInfo>();
        counter._meshRenderer = swatch;
        counter._markImg = mark;
        counter._objectiveTxt = label;
        counter._cubeContainerTransform = holder;
        counter._captureAnimationTransform = ring;
        counter._checkMarkImg = check;
        return counter;
    }
}
