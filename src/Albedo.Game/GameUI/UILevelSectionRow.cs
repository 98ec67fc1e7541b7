/*
 * Paints one section's badge from its SectionData and the current player save. InitializeContent
 * hands over the section, and from then on Refresh recomputes the whole row each time the
 * component is enabled or the save reports a new high score. Refresh works out whether the section
 * is ignored, locked, in progress or complete, fills in the texts and fills for that case, and
 * lets DisplayUI switch the matching canvas on. The result is kept in Shown, which the tap handler
 * reads to turn locked rows away.
 */
using System.Numerics;
using Albedo.Engine.Core;
using Albedo.Engine.Scenes;
using Albedo.Engine.UI;
using GameData;
using GameResources;

namespace GameUI;

/// <summary>
/// One section's badge in the sections popup. Locked: "?" for its name, the player's stars out of the stars
/// it needs, what is still missing, and a lock on its badge in the lock colour. Unlocked: its name, its level
/// range, its stars collected out of the stars it can give with a fill, in the section's own colour; a
/// complete section shows a check mark instead of the fill. A filler row shows nothing. Built by
/// <see cref="LevelSectionsPopupBuilder"/>.
/// </summary>
public sealed class UILevelSectionRow : Component
{
    public enum CanvasType
    {
        /// <summary>
        /// Zero, so it is also what Shown holds before the first refresh.
        /// </summary>
        None = 0,
        LockedSection = 1,
        UnlockedSectionUncomplete = 2,
        UnlockedSectionComplete = 3,
    }

    public RectTransform _mainCanvas = null!;
    public CanvasGroup? _mainCanvasGroup;
    public RectTransform _contentTransform = null!;
    public Label _nameTxt = null!;
    public Label _sectionNumberTxt = null!;
    public Label _levelsTxt = null!;
    public Image _subBadgeImg = null!;
    public Image _currentSectionImg = null!;
    /// <summary>
    /// Painted together by Tint in one colour, which is why BadgeColor can read just the first.
    /// </summary>
    public Image[] _coloredElements = [];
    public RectTransform _lockedSectionCanvas = null!;
    public Label _lockedSectionStarsTxt = null!;
    public Label _lockedSectionMissingTxt = null!;
    public Image _lockImg = null!;
    public Color _lockColor = new(0.59f, 0.62f, 0.67f);
    public Image _lockLoadMarkFill = null!;
    public RectTransform _unlockedSectionUncompleteCanvas = null!;
    public Label _unlockedSectionUncompleteStarsTxt = null!;
    public Image _unlockedLoadMarkFill = null!;
    public RectTransform _unlockedSectionCompleteCanvas = null!;
    public Label _unlockedSectionCompleteStarsTxt = null!;
    public RectTransform[] _unlockedSectionCompleteElementsToResize = [];
    public float _unlockedSectionCompleteResizeMultiplier = 1.12f;
    public Color _unlockedSectionCompleteSectionNumberColor = new(1f, 0.86f, 0.35f);

    private SectionData _levelSectionData;
    /// <summary>
    /// OnEnable can run before a section is handed over; until this is true, Refresh and taps do
    /// nothing.
    /// </summary>
    private bool _initializedAtLeastOnce;
    /// <summary>
    /// The save subscribed to, kept so the handler is removed from that same object even if the
    /// current save has since been replaced.
    /// </summary>
    private PlayerLocalData? _listenedSave;
    /// <summary>
    /// Held in a field so that adding and removing use the same delegate; a new lambda at removal
    /// would not match and the row would stay subscribed.
    /// </summary>
    private readonly Action<int> _onNewHighScore;

    public UILevelSectionRow() => _onNewHighScore = _ => Refresh();

    /// <summary>The section shown.</summary>
    public SectionData Section => _levelSectionData;

    /// <summary>What the row shows now.</summary>
    public CanvasType Shown { get; private set; }

    /// <summary>
    /// False for a filler row and before the first refresh too, so it does not by itself mean the
    /// section is open.
    /// </summary>
    public bool Locked => Shown == CanvasType.LockedSection;

    /// <summary>The colour the section's badge is painted in now.</summary>
    public Color BadgeColor => _coloredElements.Length > 0 ? _coloredElements[0].Color : Color.White;

    public void InitializeContent(SectionData levelSectionData)
    {
        _levelSectionData = levelSectionData;
        _initializedAtLeastOnce = true;
        Refresh();
    }

    protected override void OnEnable()
    {
        var save = PlayerLocalData.Current;
        // Subscribes once per save: if the current save is the one already listened to, a second
        // handler would refresh the row twice for each score.
        if (!ReferenceEquals(save, _listenedSave))
        {
            if (_listenedSave is not null)
                _listenedSave.OnNewHighScore -= _onNewHighScore;
            _listenedSave = save;
            if (save is not null)
                save.OnNewHighScore += _onNewHighScore;
        }
        Refresh();
    }

    protected override void OnDisable()
    {
        if (_listenedSave is not null)
            _listenedSave.OnNewHighScore -= _onNewHighScore;
        // Cleared so that the next enable sees a difference and subscribes again, even to the same
        // save.
        _listenedSave = null;
    }

    public void Refresh()
    {
        if (!_initializedAtLeastOnce)
            return;
        // Only the inner canvas is switched off, not this component's own object, so a later call
        // with a real section can bring the row back.
        if (_levelSectionData.m_ignored)
        {
            if (_mainCanvas.GameObject.ActiveSelf)
                _mainCanvas.GameObject.SetActive(false);
            Shown = CanvasType.None;
            return;
        }

        if (!_mainCanvas.GameObject.ActiveSelf)
            _mainCanvas.GameObject.SetActive(true);
        var save = PlayerLocalData.Current;
        int n = _levelSectionData.GetSectionNumber();
        // Without a save only section 1 counts as open: n = 1 gives false, n = 2 gives true.
        bool locked = save?.IsSectionLocked(n) ?? n > 1;
        bool complete = false;
        if (locked)
        {
            int total = save?.GetTotalStars() ?? 0;
            int needed = SectionData.GetTotalSectionsStarsBeforeSectionUnlock(_levelSectionData.GetSectionIndex());
            _lockedSectionStarsTxt.Text = LevelMenuTexts.OutOf(total, needed);
            _lockedSectionMissingTxt.Text = UITexts.Get(LevelMenuTexts.STARS_MISSING, _levelSectionData.GetRemainingStarsToUnlock(total));
            // The share of the needed stars already held: 30 of 40 fills 0.75. The clamp keeps a
            // surplus at 1, and a need of 0 counts as full instead of dividing by zero.
            _lockLoadMarkFill.FillAmount = needed <= 0 ? 1f : Math.Clamp(total / (float)needed, 0f, 1f);
            Tint(_lockColor);
            DisplayUI(CanvasType.LockedSection);
            // Set here rather than in DisplayUI because the unlocked branch takes the name from
            // the section's localization key.
            _nameTxt.Text = LevelMenuTexts.UNKNOWN;
            _currentSectionImg.GameObject.SetActive(false);
        }
        else
        {
            // Compared by section number; without a save no row is marked as current.
            bool current = save is not null && save.GetCurrentLevelSection().GetSectionNumber() == n;
            _currentSectionImg.GameObject.SetActive(current);
            int p = _levelSectionData.GetPlayerStars();
            int t = _levelSectionData.GetTotalStars();
            var colors = _levelSectionData.m_visualProperties?.m_backgroundColors;
            // The section's first background colour, forced opaque so that its stored alpha cannot
            // make the badge see-through. A missing or empty colour list falls back to the accent
            // colour.
            Tint(colors is { Length: > 0 } ? colors[0].WithAlpha(1f) : GameBarsBuilder.Accent);
            string stars = LevelMenuTexts.OutOf(p, t);
            // Complete means collected equals available exactly: 60 of 60 is complete, while 45 of
            // 60 goes to the other branch and fills 0.75.
            complete = p == t;
            if (complete)
            {
                _unlockedSectionCompleteStarsTxt.Text = stars;
                DisplayUI(CanvasType.UnlockedSectionComplete);
            }
            else
            {
                _unlockedLoadMarkFill.FillAmount = t <= 0 ? 0f : p / (float)t;
                _unlockedSectionUncompleteStarsTxt.Text = stars;
                DisplayUI(CanvasType.UnlockedSectionUncomplete);
            }
            _nameTxt.Text = UITexts.Get(_levelSectionData.GetNameLocalizationKey());
        }

        // Locked rows leave complete as false, so a row reused for another section returns to
        // scale 1 after having been enlarged to 1.12.
        float m = complete ? _unlockedSectionCompleteResizeMultiplier : 1f;
        foreach (var rt in _unlockedSectionCompleteElementsToResize)
        {
            if (rt.LocalScale.X != m)
                rt.LocalScale = new Vector3(m, m, m);
        }

        // The fills grow from where a line of text starts.
        int origin = TarnwickEngine.Localization.LocalizationManager.Instance?.IsRightToLeft == true ? 1 : 0;
        // Set on both fills whichever canvas is showing, and on each refresh, so a change of text
        // direction is picked up the next time the row is refreshed.
        _lockLoadMarkFill.FillOrigin = _unlockedLoadMarkFill.FillOrigin = origin;
        _sectionNumberTxt.Text = UITexts.Number(n);
        _levelsTxt.Text = LevelMenuTexts.Range(_levelSectionData.m_firstLevelNumber, _levelSectionData.m_lastLevelNumber);
        // The range text is written either way but shown only for an unlocked section; the section
        // number stays visible on a locked one.
        _levelsTxt.GameObject.SetActive(!locked);
        _lockImg.GameObject.SetActive(locked);
    }

    private void DisplayUI(CanvasType canvasType)
    {
        // Recorded along with the switches below, which leave at most one of the three canvases
        // active, so Shown and the screen agree.
        Shown = canvasType;
        _lockedSectionCanvas.GameObject.SetActive(canvasType == CanvasType.LockedSection);
        _unlockedSectionUncompleteCanvas.GameObject.SetActive(canvasType == CanvasType.UnlockedSectionUncomplete);
        _unlockedSectionCompleteCanvas.GameObject.SetActive(canvasType == CanvasType.UnlockedSectionComplete);
        // The sub-badge is dropped for a complete section, and the number takes its special
        // colour; the other states set white again, which matters when a row changes state.
        _subBadgeImg.GameObject.SetActive(canvasType != CanvasType.UnlockedSectionComplete);
        _sectionNumberTxt.Color = canvasType == CanvasType.UnlockedSectionComplete ? _unlockedSectionCompleteSectionNumberColor : Color.White;
    }

    private void Tint(Color color)
    {
        for (int i = 0; i < _coloredElements.Length; i++)
            _coloredElements[i].Color = color;
    }

    /// <summary>A tap on the badge: an unlocked section is shown in the level list and the popup closes.</summary>
    public void OnBackgroundBtnClicked()
    {
        // The ignored test is needed besides Locked, because a filler row is not locked either.
        if (!_initializedAtLeastOnce || _levelSectionData.m_ignored || Locked)
            return;
        // The close is requested only when the popup is fully open; during its opening or closing
        // the tap still selects the section.
        if (LevelSectionsPopup.Instance is { State: TarnwickEngine.UI.Popup.AnimationState.Opened } popup)
            popup.RequestClose();
        // Selected before the event is raised, so a listener that asks for the selected section
        // gets the new one. With no session the selection is skipped, but the event is still
        // fired.
        GameScenes.GameSession.Current?.LevelInfo.SelectSection(_levelSectionData.GetSectionNumber());
        ServicesManager.GameEventsManager?.FireEvent(GameMechanics.Events.GameEventType.OnSectionSelectedInList);
    }
}
