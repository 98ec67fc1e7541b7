/*
 * Slides the main menu's two bottom buttons in and out and keeps the section number on one of them
 * current. Awake records the shown height and hides both buttons; after that RequestChangeState
 * moves whichever buttons the caller names. The buttons share that one height and hide by dropping
 * their own height below zero. While enabled, the bar rewrites the section text when a level is
 * unlocked or the language changes.
 */
using System.Numerics;
using Albedo.Engine.Scenes;
using Albedo.Engine.Tweening;
using Albedo.Engine.UI;
using GameData;
using TarnwickEngine.Core;
using TarnwickEngine.Localization;

namespace GameUI;

/// <summary>
/// The main menu's bottom bar, shown while the level list is in view: the button back to the home panel and the
/// sections button, which names the section of the player's current level and opens the sections popup.
/// </summary>
public sealed class MainMenuBottomBar : Component
{
    public const float TOGGLE_TIME = 0.3f;
    public const float START_DELAY = 0.2f;

    public enum ButtonType
    {
        BackHome = 0,
        SectionsPopup = 1,
    }

    public static MainMenuBottomBar? Instance => WorldInstance.Get<MainMenuBottomBar>();

    public RectTransform _backHomeBtn = null!;
    public RectTransform? _sectionsPopupBtn;
    public Label? _sectionNumberTxt;

    private float _shownY;
    private LanguageListener? _language;
    private Action<int>? _refreshSectionNumber;
    private PlayerLocalData? _source;

    /// <summary>
    /// True for the whole slide, in or out, and during the start delay, because the object is
    /// active throughout.
    /// </summary>
    public bool IsShown(ButtonType type) => GetButton(type) is { } rt && rt.GameObject.ActiveSelf;

    public RectTransform? GetButton(ButtonType type) => type == ButtonType.BackHome ? _backHomeBtn : _sectionsPopupBtn;

    protected override void Awake()
    {
        WorldInstance.Register(this);
        // Must be read before SetHidden moves the button. The sections button is shown at this
        // height too, so both need the same layout.
        _shownY = _backHomeBtn.AnchoredPosition.Y;
        SetHidden(_backHomeBtn);
        SetHidden(_sectionsPopupBtn);
    }

    protected override void OnEnable()
    {
        (_language ??= new LanguageListener(RefreshSectionNumber)).Listen();
        _refreshSectionNumber ??= _ => RefreshSectionNumber();
        _source = PlayerLocalData.Current;
        if (_source is not null)
        {
            // Removing a handler that is not there does nothing, so this keeps a repeated OnEnable
            // from subscribing twice.
            _source.OnLevelUnlocked -= _refreshSectionNumber;
            _source.OnLevelUnlocked += _refreshSectionNumber;
        }
        RefreshSectionNumber();
    }

    protected override void OnDisable()
    {
        _language?.Stop();
        if (_source is not null && _refreshSectionNumber is not null)
            _source.OnLevelUnlocked -= _refreshSectionNumber;
        _source = null;
    }

    protected override void OnDestroy() => WorldInstance.Unregister(this);

    /// <summary>The sections button names the section of the player's current level.</summary>
    public void RefreshSectionNumber()
    {
        if (_sectionNumberTxt is null || PlayerLocalData.Current is not { } data)
            return;
        // Falls back to section 1 when there is no current level, no section service or no section
        // for the level.
        int section = data.GetCurrentLevel() is { } level && PlayerLocalData.Services.LevelSections?.GetSection(level.GuidHash) is { } s
            ? s.GetSectionNumber()
            : 1;
        _sectionNumberTxt.Text = UITexts.Get(UITexts.SECTION_NUMBER, section);
    }

    private static void SetHidden(RectTransform? rt)
    {
        if (rt is null)
            return;
        // A slide still running would go on moving the button after it is placed. A button 120
        // high ends at y = -120.
        Tweens.Kill(rt);
        rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, -rt.Size.Y);
        rt.GameObject.SetActive(false);
    }

    private static readonly Action<RectTransform> Hide = SetHidden;

    /// <summary>Slides the buttons named in (show) or out.</summary>
    public void RequestChangeState(bool show, bool startDelay, bool instantly, ButtonType[] buttons)
    {
        foreach (var type in buttons)
        {
            if (GetButton(type) is { } rt)
                ChangeState(rt, show, startDelay, instantly);
        }
    }

    private void ChangeState(RectTransform rt, bool show, bool startDelay, bool instantly)
    {
        // Stops the opposite slide first; otherwise an unfinished hide could still switch off a
        // button that has just been shown.
        Tweens.Kill(rt);
        if (!show)
        {
            // An inactive button has nothing to slide, so it is put straight into the hidden
            // state.
            if (instantly || !rt.GameObject.ActiveSelf)
            {
                SetHidden(rt);
                return;
            }
            // Starts from the current height, so a hide that interrupts a show does not jump. The
            // button stays active until the slide completes, and startDelay has no effect here.
            Tweens.To(rt, static (t, y) => t.AnchoredPosition = new Vector2(t.AnchoredPosition.X, y), rt.AnchoredPosition.Y, -rt.Size.Y, TOGGLE_TIME)
                .SetEase(Ease.InCubic).SetTarget(rt).OnComplete(() => Hide(rt));
            return;
        }
        rt.GameObject.SetActive(true);
        if (instantly)
        {
            rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, _shownY);
            return;
        }
        // With the delay the button arrives after 0.2 + 0.3 = 0.5 s.
        Tweens.To(rt, static (t, y) => t.AnchoredPosition = new Vector2(t.AnchoredPosition.X, y), rt.AnchoredPosition.Y, _shownY, TOGGLE_TIME)
            .SetEase(Ease.OutCubic).SetTarget(rt).SetDelay(startDelay ? START_DELAY : 0f);
    }
}
