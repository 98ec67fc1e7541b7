using System.Numerics;
using Albedo.Engine.Core;
using Albedo.Engine.Scenes;
using Albedo.Engine.UI;
using GameResources;
using GameUI;

/// <summary>
/// One row of the level list: a level (open or locked) or a section's header (open or locked). The row is
/// reused for whatever the list puts in it, so every refresh sets everything it shows.
/// </summary>
public sealed class UILevelSelectorRow : Component
{
    public enum CanvasType
    {
        None = 0,
        LockedLevel = 1,
        UnlockedLevel = 2,
        UnlockedSection = 3,
        LockedSection = 4,
    }

    /// <summary>How far (canvas units) a locked level's card swings when pressed, and for how long.</summary>
    public const float LOCKED_SHAKE_DISTANCE = 14f;
    public const float LOCKED_SHAKE_TIME = 0.35f;

    // Authored by the builder.
    public CanvasGroup? _canvasGroup;
    public RectTransform? _contentTransform;

    public GameObject? _lockedLevelCanvas;
    public RectTransform? _lockedLevelCard;
    public Label? _lockedLevelNumberTxt;
    public Image? _questionMarkImg;
    public Label? _lockedLevelTxt;
    public Image? _lockedLevelCanvasBackgroundBtnImg;
    public LevelPreviewPanel? _lockedLevelPreviewPanel;

    public GameObject? _unlockedLevelCanvas;
    public RectTransform? _unlockedLevelCard;
    public LevelPreviewPanel? _unlockedLevelPreviewPanel;
    public Label? _unlockedLevelNumberTxt;
    public Color _starEarnedColor = new(1f, 0.78f, 0.2f);
    public Color _starNotEarnedColor = new(0.8f, 0.82f, 0.87f);
    public Image? _star1;
    public Image? _star2;
    public Image? _star3;
    public GameObject[] _enableIf3StarsImgs = [];
    public Label? _attemptsTxt;
    public GameObject? _backgroundCurrentLevel;

    public GameObject? _lockedSectionCanvas;
    public Label? _lockedSectionCanvasSectionNumber;
    public Label? _lockedSectionStarsTxt;
    public Label? _lockedSectionStarsMissingTxt;
    public Image? _lockedSectionCanvasStarFillImg;

    public GameObject? _unlockedSectionCanvas;
    public Image? _unlockedSectionCanvasFace;
    public Label? _unlockedSectionCanvasSectionNumber;
    public Label? _unlockedSectionCanvasSectionName;
    public Label? _unlockedSectionCanvasSectionStars;
    public Image? _unlockedSectionCanvasStarFillImg;
    public Image? _unlockedSectionCanvasBackgroundStarFillImg;
    public Image? _unlockedSectionCanvasTrophyImg;

    /// <summary>The list this row belongs to (set when the list makes the row).</summary>
    internal LevelSelectionScrollList? _list;

    private Level? _level;
    private bool _showLockedPreview;
    private float _shakeTime = -1f;
    private float _alpha = 1f;

    public LevelSelectorRowData? RuntimeData { get; private set; }

    /// <summary>What the row shows now.</summary>
    public CanvasType Shown { get; private set; }

    /// <summary>Whether a press on this row does something (an open level, a locked one near the player's progress).</summary>
    public bool TakesPresses { get; private set; }

    /// <summary>The level of a level row, else null.</summary>
    public Level? ShownLevel => Shown is CanvasType.LockedLevel or CanvasType.UnlockedLevel ? _level : null;

    // What a test or a screen reads of the row, as the player sees it.
    public int ShownStars { get; private set; }
    public string AttemptsText => _attemptsTxt?.Text ?? string.Empty;
    public string SectionStarsText => Shown == CanvasType.LockedSection ? _lockedSectionStarsTxt?.Text ?? "" : _unlockedSectionCanvasSectionStars?.Text ?? "";
    public string SectionStarsMissingText => _lockedSectionStarsMissingTxt?.Text ?? string.Empty;
    public string SectionNameText => _unlockedSectionCanvasSectionName?.Text ?? string.Empty;
    public bool IsCurrentLevel => _backgroundCurrentLevel?.ActiveSelf == true && Shown == CanvasType.UnlockedLevel;
    public float Alpha => _alpha;

    public void Refresh(LevelSelectorRowData data)
    {
        RuntimeData = data;
        Refresh();
    }

    public void Refresh()
    {
        if (RuntimeData is not { } data || _list is not { } list)
            return;
        var texts = list.Texts;
        _shakeTime = -1f;
        ResetShake();
        var type = CanvasType.None;
        TakesPresses = false;
        ShownStars = 0;
        _showLockedPreview = false;
        if (data.m_ignored)
        {
            type = CanvasType.None;
        }
        else if (data.m_levelNumber <= 0)
        {
            int s = data.m_sectionNumber;
            if (data.m_isFirstOfSection && s >= 1 && s <= texts.SectionCount)
                type = texts.SectionLocked[s] ? ShowLockedSection(texts, s) : ShowUnlockedSection(texts, s);
        }
        else if (data.m_levelNumber <= texts.LevelCount)
        {
            int n = data.m_levelNumber;
            _level = ServicesManager.ResourcesManager?.MainGameMode?.m_levelsInfo.Levels[n - 1];
            type = texts.Unlocked[n] ? ShowUnlockedLevel(texts, n, list.CurrentLevelNumber) : ShowLockedLevel(texts, n, data, list);
        }
        Show(type);
    }

    private CanvasType ShowUnlockedLevel(LevelSelectionTexts texts, int n, int currentLevel)
    {
        _backgroundCurrentLevel?.SetActive(n == currentLevel);
        int stars = texts.Stars[n];
        ShownStars = stars;
        SetStar(_star1, stars >= 1);
        SetStar(_star2, stars >= 2);
        SetStar(_star3, stars >= 3);
        foreach (var img in _enableIf3StarsImgs)
            img.SetActive(stars == 3);
        SetText(_unlockedLevelNumberTxt, texts.LevelNumber[n]);
        SetText(_attemptsTxt, texts.Attempts[n]);
        TakesPresses = true;
        PlaceCard(_unlockedLevelCard, n);
        RefreshPreview(_unlockedLevelPreviewPanel, locked: false);
        return CanvasType.UnlockedLevel;
    }

    private CanvasType ShowLockedLevel(LevelSelectionTexts texts, int n, LevelSelectorRowData data, LevelSelectionScrollList list)
    {
        int section = SectionOf(n);
        // Levels of the player's section and of the last open one show their number; those further ahead only a lock.
        bool near = section == list.CurrentLevelSectionNumber || section == list.LastlyUnlockedSectionNumber;
        _ = data;
        SetText(_lockedLevelNumberTxt, texts.LevelNumber[n]);
        _lockedLevelNumberTxt?.GameObject.SetActive(near);
        _questionMarkImg?.GameObject.SetActive(!near);
        if (_lockedLevelCanvasBackgroundBtnImg is { } bg)
            bg.RaycastTarget = near;
        TakesPresses = near;
        PlaceCard(_lockedLevelCard, n);
        _showLockedPreview = near;
        if (near)
            RefreshPreview(_lockedLevelPreviewPanel, locked: true);
        return CanvasType.LockedLevel;
    }

    private CanvasType ShowLockedSection(LevelSelectionTexts texts, int s)
    {
        SetText(_lockedSectionCanvasSectionNumber, texts.SectionNumber[s]);
        SetText(_lockedSectionStarsTxt, texts.SectionStars[s]);
        SetText(_lockedSectionStarsMissingTxt, texts.SectionStarsMissing[s]);
        if (_lockedSectionCanvasStarFillImg is { } fill)
        {
            fill.FillAmount = texts.SectionFill[s];
            fill.FillOrigin = FillOrigin;
        }
        return CanvasType.LockedSection;
    }

    private CanvasType ShowUnlockedSection(LevelSelectionTexts texts, int s)
    {
        SetText(_unlockedSectionCanvasSectionNumber, texts.SectionNumber[s]);
        SetText(_unlockedSectionCanvasSectionName, texts.SectionName[s]);
        SetText(_unlockedSectionCanvasSectionStars, texts.SectionStars[s]);
        bool complete = texts.SectionComplete[s];
        _unlockedSectionCanvasTrophyImg?.GameObject.SetActive(complete);
        if (_unlockedSectionCanvasStarFillImg is { } fill)
        {
            fill.FillAmount = texts.SectionFill[s];
            fill.FillOrigin = FillOrigin;
            fill.GameObject.SetActive(!complete);
        }
        _unlockedSectionCanvasBackgroundStarFillImg?.GameObject.SetActive(!complete);
        if (_unlockedSectionCanvasFace is { } face && LevelSectionsData.Active is { } sections && s <= sections.SectionCount
            && sections.GetSectionFromNumber(s).m_visualProperties?.m_backgroundColors is { Length: > 0 } colors)
        {
            var c = colors[0];
            // The section's colour, darkened so white text reads on it.
            face.Color = new Color(c.R * 0.55f, c.G * 0.55f, c.B * 0.6f, 1f);
        }
        return CanvasType.UnlockedSection;
    }

    /// <summary>Star bars fill in the reading direction: from the right in Arabic and Hebrew.</summary>
    private static int FillOrigin => TarnwickEngine.Localization.LocalizationManager.Instance?.IsRightToLeft == true ? 1 : 0;

    private static int SectionOf(int levelNumber)
    {
        if (LevelSectionsData.Active is not { } sections)
            return 1;
        for (int i = 0; i < sections.SectionCount; i++)
        {
            var s = sections.m_sectionsData[i];
            if (levelNumber >= s.m_firstLevelNumber && levelNumber <= s.m_lastLevelNumber)
                return i + 1;
        }
        return sections.SectionCount;
    }

    /// <summary>Makes both previews ready for levels of up to <paramref name="cubes"/> cubes, so a reused row never has to make faces while the list scrolls.</summary>
    internal void ReservePreviews(int cubes)
    {
        _unlockedLevelPreviewPanel?.Reserve(cubes);
        _lockedLevelPreviewPanel?.Reserve(cubes);
    }

    /// <summary>Shows the row's level on a preview; a preview already showing that level as asked keeps turning.</summary>
    private void RefreshPreview(LevelPreviewPanel? preview, bool locked)
    {
        if (preview is null || _level is null)
            return;
        if (_list is { } list)
            preview.Reserve(list.LargestLevelCubeCount);
        if (!ReferenceEquals(preview.ShownLevel, _level) || preview.ShownLocked != locked)
            preview.Refresh(_level, locked, returnToPoolBeforeRefresh: true);
    }

    /// <summary>The preview the row shows now, or null (a header, a filler, a locked level far ahead).</summary>
    public LevelPreviewPanel? ShownPreview => Shown switch
    {
        CanvasType.UnlockedLevel => _unlockedLevelPreviewPanel,
        CanvasType.LockedLevel when _showLockedPreview => _lockedLevelPreviewPanel,
        _ => null,
    };

    private void Show(CanvasType type)
    {
        Shown = type;
        SetActive(_lockedLevelCanvas, type == CanvasType.LockedLevel);
        SetActive(_unlockedLevelCanvas, type == CanvasType.UnlockedLevel);
        SetActive(_lockedSectionCanvas, type == CanvasType.LockedSection);
        SetActive(_unlockedSectionCanvas, type == CanvasType.UnlockedSection);
        SetActive(_unlockedLevelPreviewPanel?.GameObject, type == CanvasType.UnlockedLevel);
        SetActive(_lockedLevelPreviewPanel?.GameObject, type == CanvasType.LockedLevel && _showLockedPreview);
    }

    private static void SetActive(GameObject? obj, bool on)
    {
        if (obj is not null && obj.ActiveSelf != on)
            obj.SetActive(on);
    }

    private static void SetText(Label? label, string text)
    {
        if (label is not null && !ReferenceEquals(label.Text, text))
            label.Text = text;
    }

    private void SetStar(Image? star, bool earned)
    {
        if (star is not null)
            star.Color = earned ? _starEarnedColor : _starNotEarnedColor;
    }

    /// <summary>The levels wind left and right up the list, like a path.</summary>
    private static readonly float[] PathOffsets = [0f, 50f, 80f, 50f, 0f, -50f, -80f, -50f];

    private static void PlaceCard(RectTransform? card, int levelNumber)
    {
        if (card is null)
            return;
        card.AnchoredPosition = new Vector2(PathOffsets[(levelNumber - 1) % PathOffsets.Length], 0f);
    }

    /// <summary>
    /// The row's fade by where it stands in the view: the first range of the list's settings that holds the row's
    /// centre gives its opacity (full, or fading across the range); outside every range the row is not shown.
    /// </summary>
    public void OnScrollPositionChanged(LevelSelectionScrollListParams listParams, float scrollOffset)
    {
        var rt = (RectTransform)Transform;
        float y = rt.AnchoredPosition.Y + scrollOffset - rt.Size.Y * 0.5f;
        float factor = 0f;
        foreach (var range in listParams.m_itemsPosRangeProperties)
        {
            if (range.m_rangePositionsY is not { Length: 2 } r)
                continue;
            float upper = r[0], lower = r[1];
            if (y > upper || y < lower)
                continue;
            if (!range.m_lerpOpacity)
                factor = 1f;
            else if (upper == lower)
                factor = 1f;
            else if (range.m_inverseLerpOpacity)
                factor = (upper - y) / (upper - lower);
            else
                factor = (y - lower) / (upper - lower);
            break;
        }
        // Without ranges yet (before the first layout) a row is simply shown.
        if (listParams.m_itemsPosRangeProperties.Length == 0)
            factor = 1f;
        factor = Math.Clamp(factor, 0f, 1f);
        if (factor != _alpha)
        {
            _alpha = factor;
            if (_canvasGroup is not null)
                _canvasGroup.Alpha = factor;
        }
    }

    /// <summary>Whether the row is on in the list and not faded out.</summary>
    public bool IsActiveInList() => GameObject.ActiveInHierarchy && _alpha > 0f;

    /// <summary>The level's number as the row shows it.</summary>
    public string GetLevelNumberStr(Level level) => UITexts.Number(level.GetNumber());

    /// <summary>
    /// A press on the row's level opens its information (what it asks for, the best score, its preview), where
    /// the player starts it; a locked one shakes its card too.
    /// </summary>
    public void OnClick()
    {
        if (ShownLevel is null || RuntimeData is not { } data)
            return;
        int number = data.m_levelNumber;
        if (Shown != CanvasType.UnlockedLevel)
        {
            if (!TakesPresses)
                return;
            _shakeTime = 0f;
            GameScenes.MainMenuFlow.LockedLevelPressed(number);
        }
        LevelInfoPopup.RequestOpenLevel(number);
        ServicesManager.GameEventsManager?.FireEvent(GameMechanics.Events.GameEventType.OnLevelSelectedInList);
    }

    protected override void Update()
    {
        if (_shakeTime < 0f || _lockedLevelCard is not { } card || RuntimeData is not { } data)
            return;
        _shakeTime += GameObject.World.Clock.UnscaledDeltaTime;
        float t = _shakeTime / LOCKED_SHAKE_TIME;
        float baseX = PathOffsets[(Math.Max(1, data.m_levelNumber) - 1) % PathOffsets.Length];
        if (t >= 1f)
        {
            _shakeTime = -1f;
            card.AnchoredPosition = new Vector2(baseX, 0f);
            return;
        }
        float swing = MathF.Sin(t * MathF.PI * 6f) * (1f - t) * LOCKED_SHAKE_DISTANCE;
        card.AnchoredPosition = new Vector2(baseX + swing, 0f);
    }

    private void ResetShake()
    {
        if (_lockedLevelCard is { } card && RuntimeData is { m_levelNumber: > 0 } data)
            PlaceCard(card, data.m_levelNumber);
    }

    /// <summary>Whether a locked level's card is swinging from a press.</summary>
    public bool IsShaking => _shakeTime >= 0f;
}
