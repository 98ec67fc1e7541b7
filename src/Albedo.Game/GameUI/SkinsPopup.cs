using System.Numerics;
using Albedo.Engine.Core;
using Albedo.Engine.Tweening;
using Albedo.Engine.UI;
using GameData;
using GameMechanics.Events;
using GameMechanics.Grid;
using GameResources;
using TarnwickEngine.Core;
using TarnwickEngine.Localization;

namespace GameUI;

/// <summary>
/// The skins: a list of every shipped skin (<see cref="SkinsScrollList"/>) where an owned one is picked with a
/// tap, and a preview of a skin not owned, four levels drawn in its colours on its board, paged with two
/// arrows, with its price and a way to buy it with Lumite (after a confirmation). A balance short of the price
/// asks for the store instead. Opened from the home screen; built by <see cref="SkinsPopupBuilder"/>.
/// </summary>
public sealed class SkinsPopup : PopupLudra
{
    public const string CONTEXT_NAME = "SkinsPopup";
    public const int PREVIEW_PAGES = 4;
    public const float PREVIEW_NAV_TIME = 0.2f;
    public const float CUBES_SCALE_IN_TIME = 0.2f;
    public const float CUBES_SCALE_IN_STAGGER = 0.1f;

    public enum SubPanelType
    {
        PremiumSkinsPanel = 0,
        PreviewPanel = 1,
    }

    // Authored by the builder.
    public SkinsScrollList[] _skinsScrollLists = [];
    public RectTransform _premiumSkinsPanelRT = null!;
    public RectTransform _previewPanelRT = null!;
    public RectTransform _previewPagesContent = null!;
    public float _previewPageWidth = 520f;
    public LevelPreviewPanel[] _previewImgs = [];
    public Image[] _previewBackdrops = [];
    public Image[] _previewPanelCursors = [];
    public float _previewPanelDisabledCursorAlphaTarget = 0.3f;
    public Label _previewNameTxt = null!;
    public Label _previewPanelEnabledPrice = null!;
    public Label _previewPanelDisabledPrice = null!;
    public Image _previewPurchaseBtnFace = null!;
    public RectTransform _previewLeftGoToImgBtn = null!;
    public RectTransform _previewRightGoToImgBtn = null!;
    public Label? _currencyTxt;
    /// <summary>The bars of the arrows' chevrons, mirrored with the arrows right to left.</summary>
    public List<RectTransform> _previewArrowBars = [];
    /// <summary>The levels the four preview pages show, by their number.</summary>
    public int[] _previewLevelNumbers = [50, 68, 87, 108];

    private int _imageIndex;
    private SingleSkin? _previewedSingleSkin;
    private readonly List<(SkinCubeView cube, int index)> _skinsCubesTransformToAnimate = [];
    private readonly PopupSubPanels<SubPanelType> _subPanels = new(playOpeningSound: true);
    private readonly LanguageListener _language;
    private readonly Action _onRestore;
    private PlayerLocalData? _restoreSource;
    private bool _built;

    public SkinsPopup()
    {
        _language = new LanguageListener(RefreshSkins);
        _onRestore = () => ResetSkinsScrollLists(false);
        _onCurrencyChanged = _ => RefreshCurrency();
    }

    private readonly Action<bool> _onCurrencyChanged;

    private void RefreshCurrency()
    {
        if (_currencyTxt is { } label)
            label.Text = UITexts.Lumite(PlayerLocalData.Current?.GetCurrency() ?? 0);
    }

    public static SkinsPopup? Instance => WorldInstance.Get<SkinsPopup>();

    public override string ContextName => CONTEXT_NAME;

    public override bool DisplayAdBanner => false;

    /// <summary>The keys start on the skin in the middle of the list, or on the preview's buy button.</summary>
    public override Albedo.Engine.Scenes.Transform? DefaultKeyFocus =>
        _subPanels.GetCurrentPanelType() == SubPanelType.PreviewPanel ? _previewPurchaseBtn : _skinsScrollLists.Length > 0 ? _skinsScrollLists[0].Transform : null;

    public RectTransform? _previewPurchaseBtn;

    public SubPanelType CurrentSubPanel => _subPanels.GetCurrentPanelType();

    public int ImageIndex => _imageIndex;

    public SingleSkin? PreviewedSkin => _previewedSingleSkin;

    public bool LeftArrowShown => _previewLeftGoToImgBtn.LocalScale.X > 0.5f;

    public bool RightArrowShown => _previewRightGoToImgBtn.LocalScale.X > 0.5f;

    /// <summary>Whether the preview shows the price as affordable (white) rather than short (grey).</summary>
    public bool PreviewPriceAffordable => _previewPanelEnabledPrice.GameObject.ActiveSelf;

    /// <summary>Opens the skins, building them first when this world has none.</summary>
    public static void RequestOpenSkins()
    {
        var popup = Instance ?? SkinsPopupBuilder.Build();
        WhenStarted(popup, () =>
        {
            if (popup.CanOpen())
                popup.RequestOpen();
        });
    }

    protected override void Awake() => WorldInstance.Register(this);

    protected override void OnDestroy()
    {
        base.OnDestroy();
        StopFollowingRestore();
        WorldInstance.Unregister(this);
    }

    protected override void OnStart()
    {
        base.OnStart();
        ResetSkinsScrollLists(true);
        _subPanels.AddPanel(SubPanelType.PremiumSkinsPanel, _premiumSkinsPanelRT);
        _subPanels.AddPanel(SubPanelType.PreviewPanel, _previewPanelRT);
        _subPanels.AddStartSettingPanelEvent(SubPanelType.PreviewPanel, OnPreviewPanelStarts);
        _subPanels.AddEndSettingPanelEvent(SubPanelType.PreviewPanel, (_, _) => SetPreviewNavigation(true));
        _built = true;
    }

    protected override void OnEnable()
    {
        _language.Listen();
        var data = PlayerLocalData.Current;
        if (!ReferenceEquals(data, _restoreSource))
        {
            StopFollowingRestore();
            _restoreSource = data;
            if (data is not null)
            {
                data.OnRestore += _onRestore;
                data.OnCurrencyChanged += _onCurrencyChanged;
            }
        }
        RefreshCurrency();
    }

    protected override void OnDisable()
    {
        _language.Stop();
        StopFollowingRestore();
    }

    private void StopFollowingRestore()
    {
        if (_restoreSource is { } old)
        {
            old.OnRestore -= _onRestore;
            old.OnCurrencyChanged -= _onCurrencyChanged;
        }
        _restoreSource = null;
    }

    /// <summary>Builds the lists (the first time, with the panel switched on for their layout) or their items again.</summary>
    public void ResetSkinsScrollLists(bool firstInit)
    {
        bool wasActive = _panel.GameObject.ActiveSelf;
        if (firstInit)
            _panel.GameObject.SetActive(true);
        foreach (var list in _skinsScrollLists)
        {
            if (!list.Initialized)
                list.Initialize();
            else
                list.InitializeData();
        }
        if (firstInit)
            _panel.GameObject.SetActive(wasActive);
    }

    /// <summary>Draws every entry on screen again (a new language: their names).</summary>
    public void RefreshSkins()
    {
        if (!_built)
            return;
        foreach (var list in _skinsScrollLists)
            list.RefreshTexts();
        RefreshCurrency();
        if (_previewedSingleSkin is { } skin)
        {
            ShowPreviewTexts(skin);
            if (LayOutReadingDirection())
                SetPage(_imageIndex, instantly: true);
        }
    }

    private bool _previewMirrored;

    /// <summary>Whether the preview is laid out right to left: its first page on the right, the next one to its left.</summary>
    public bool PreviewMirrored => _previewMirrored;

    /// <summary>
    /// Right to left the preview reads from the right: the pages and their dots run the other way, and the arrows
    /// swap sides and point the other way, so the one towards the next page points the reading way. Returns whether
    /// anything moved.
    /// </summary>
    private bool LayOutReadingDirection()
    {
        bool rtl = LocalizationManager.Instance?.IsRightToLeft ?? false;
        if (rtl == _previewMirrored)
            return false;
        _previewMirrored = rtl;
        float strip = _previewPageWidth * PREVIEW_PAGES;
        foreach (var page in _previewBackdrops)
        {
            var rt = page.RectTransform;
            rt.AnchoredPosition = new Vector2(strip - rt.AnchoredPosition.X - rt.SizeDelta.X, rt.AnchoredPosition.Y);
        }
        foreach (var cursor in _previewPanelCursors)
            FlipX(cursor.RectTransform);
        FlipX(_previewLeftGoToImgBtn);
        FlipX(_previewRightGoToImgBtn);
        foreach (var bar in _previewArrowBars)
        {
            FlipX(bar);
            bar.LocalRotation = Quaternion.Conjugate(bar.LocalRotation);
        }
        return true;
    }

    private static void FlipX(RectTransform rt) => rt.AnchoredPosition = new Vector2(-rt.AnchoredPosition.X, rt.AnchoredPosition.Y);

    protected override void OnOpening(TarnwickEngine.UI.Popup.OnOpeningVars vars)
    {
        base.OnOpening(vars);
        if (!vars.m_backFromAdditive)
        {
            _subPanels.SetPanel(SubPanelType.PremiumSkinsPanel, true);
            _previewedSingleSkin = null;
            foreach (var list in _skinsScrollLists)
                list.Refresh();
        }
        // The sample cubes of the entries on screen grow in one after another once the popup is open (with
        // reduced motion they are simply there).
        _skinsCubesTransformToAnimate.Clear();
        if (PlayerLocalPrefs.ReduceMotion.IsOn)
            return;
        foreach (var list in _skinsScrollLists)
        {
            for (int k = 0; k < list.VisibleItemsCount; k++)
            {
                int index = 0;
                foreach (var cube in list.GetItemViewsHolder(k).m_uiSingleSkin.SampleCubes)
                {
                    Tweens.Kill(cube.Transform);
                    cube.Transform.LocalScale = Vector3.Zero;
                    _skinsCubesTransformToAnimate.Add((cube, index++));
                }
            }
        }
    }

    protected override void OnOpened()
    {
        base.OnOpened();
        foreach (var (cube, index) in _skinsCubesTransformToAnimate)
            cube.Transform.TweenLocalScale(Vector3.One, CUBES_SCALE_IN_TIME).SetDelay(index * CUBES_SCALE_IN_STAGGER).SetEase(Ease.OutBack);
    }

    protected override void OnClosing(TarnwickEngine.UI.Popup.OnClosingVars vars)
    {
        base.OnClosing(vars);
        if (_subPanels.GetCurrentPanelType() != SubPanelType.PremiumSkinsPanel)
            _subPanels.SetPanel(SubPanelType.PremiumSkinsPanel, false, 2f);
        // Cubes still growing in end at their size.
        foreach (var (cube, _) in _skinsCubesTransformToAnimate)
        {
            Tweens.Kill(cube.Transform);
            cube.Transform.LocalScale = Vector3.One;
        }
    }

    /// <summary>Esc in the preview goes back to the list; in the list it closes the popup.</summary>
    public override void OnBackKey()
    {
        if (State == AnimationState.Opened && _subPanels.GetCurrentPanelType() == SubPanelType.PreviewPanel)
            OnPreviewExitBtnClick();
        else
            base.OnBackKey();
    }

    public void OnCloseBtnClicked()
    {
        if (State == AnimationState.Opened)
            RequestClose();
    }

    // ----- The preview -----

    /// <summary>A skin not owned was tapped: its preview.</summary>
    public void OnSingleSkinClick(SingleSkin singleSkin)
    {
        if (State != AnimationState.Opened)
            return;
        _previewedSingleSkin = singleSkin;
        _subPanels.SetPanel(SubPanelType.PreviewPanel, false);
    }

    private void OnPreviewPanelStarts(bool instantly, float duration)
    {
        if (_previewedSingleSkin is not { } skin)
            return;
        var visual = skin.SkinData.m_visualProperties;
        var backdrop = visual.m_boardBackdropColor ?? VisualProperties.DefaultBoardBackdrop;
        var services = GameScenes.GameSession.Current?.PlayerDataServices;
        for (int i = 0; i < _previewImgs.Length; i++)
        {
            _previewBackdrops[i].Color = backdrop;
            var preview = _previewImgs[i];
            preview._visualProperties = visual;
            int number = i < _previewLevelNumbers.Length ? _previewLevelNumbers[i] : 1;
            if (services?.GetMainLevelAt(Math.Clamp(number, 1, Math.Max(1, services.MainLevelCount)) - 1) is { } level)
                preview.Refresh(level, false, true);
        }
        ShowPreviewTexts(skin);
        LayOutReadingDirection();
        SetPage(0, instantly: true);
        SetPreviewNavigation(false);
    }

    private void ShowPreviewTexts(SingleSkin skin)
    {
        _previewNameTxt.Text = UITexts.Get(skin.SkinData.m_locKeyName);
        int price = skin.SkinData.m_premiumSkin.m_scPrice;
        bool affordable = PlayerLocalData.Current?.HasCurrency(price) ?? false;
        _previewPanelEnabledPrice.Text = StoreData.GetRichTextFormattedPrice(price, false, false, StoreData.LumiteColor.White);
        _previewPanelDisabledPrice.Text = StoreData.GetRichTextFormattedPrice(price, false, false, StoreData.LumiteColor.Grey);
        _previewPanelEnabledPrice.GameObject.SetActive(affordable);
        _previewPanelDisabledPrice.GameObject.SetActive(!affordable);
        _previewPurchaseBtnFace.Color = affordable ? GameBarsBuilder.Accent : GameBarsBuilder.Muted;
    }

    // The arrows take no press while the panel grows in.
    private bool _navigationOn;

    private void SetPreviewNavigation(bool on) => _navigationOn = on;

    public void OnPreviewGoToLeftScreen()
    {
        if (_navigationOn && _imageIndex > 0)
            SetPage(_imageIndex - 1, instantly: false);
    }

    public void OnPreviewGoToRightScreen()
    {
        if (_navigationOn && _imageIndex < PREVIEW_PAGES - 1)
            SetPage(_imageIndex + 1, instantly: false);
    }

    private void SetPage(int index, bool instantly)
    {
        int previous = _imageIndex;
        _imageIndex = Math.Clamp(index, 0, PREVIEW_PAGES - 1);
        float time = instantly ? 0f : PREVIEW_NAV_TIME;
        int slot = _previewMirrored ? PREVIEW_PAGES - 1 - _imageIndex : _imageIndex;
        var target = new Vector2(-slot * _previewPageWidth, 0f);
        Tweens.Kill(_previewPagesContent);
        if (instantly)
            _previewPagesContent.AnchoredPosition = target;
        else
            _previewPagesContent.TweenAnchoredPosition(target, time).SetEase(Ease.OutCubic);
        for (int i = 0; i < _previewPanelCursors.Length; i++)
        {
            var cursor = _previewPanelCursors[i];
            float alpha = i == _imageIndex ? 1f : _previewPanelDisabledCursorAlphaTarget;
            Tweens.Kill(cursor);
            if (instantly)
                cursor.Color = cursor.Color.WithAlpha(alpha);
            else
                cursor.TweenColor(cursor.Color.WithAlpha(alpha), time);
        }
        if (instantly)
        {
            _previewLeftGoToImgBtn.LocalScale = _imageIndex == 0 ? Vector3.Zero : Vector3.One;
            _previewRightGoToImgBtn.LocalScale = _imageIndex == PREVIEW_PAGES - 1 ? Vector3.Zero : Vector3.One;
            return;
        }
        ToggleArrow(_previewLeftGoToImgBtn, previous > 0, _imageIndex > 0);
        ToggleArrow(_previewRightGoToImgBtn, previous < PREVIEW_PAGES - 1, _imageIndex < PREVIEW_PAGES - 1);
    }

    private static void ToggleArrow(RectTransform arrow, bool wasShown, bool shown)
    {
        if (wasShown == shown)
            return;
        Tweens.Kill(arrow);
        arrow.TweenLocalScale(shown ? Vector3.One : Vector3.Zero, PREVIEW_NAV_TIME);
        BoardEvents.Fire(shown ? GameEventType.SkinPreviewNavButtonShowSoundEvent : GameEventType.SkinPreviewNavButtonHideSoundEvent);
    }

    public void OnPreviewExitBtnClick()
    {
        if (State != AnimationState.Opened)
            return;
        _subPanels.SetPanel(SubPanelType.PremiumSkinsPanel, false);
    }

    /// <summary>
    /// Buy the skin on preview: the confirmation when the balance covers its price, else the store (when the
    /// game has one to offer).
    /// </summary>
    public void OnPreviewPurchaseBtnClick()
    {
        if (State != AnimationState.Opened || _previewedSingleSkin is not { } skin)
            return;
        int price = skin.SkinData.m_premiumSkin.m_scPrice;
        if (PlayerLocalData.Current?.HasCurrency(price) != true)
        {
            if (GameScenes.GameSession.Current?.RequestStore() != true)
                Shake(_previewPanelDisabledPrice.Transform);
            return;
        }
        skin.RequestPurchase();
    }

    private static void Shake(Albedo.Engine.Scenes.Transform t)
    {
        Tweens.Kill(t);
        t.LocalScale = Vector3.One;
        t.TweenLocalScale(new Vector3(1.15f, 1.15f, 1f), 0.1f).SetLoops(2, LoopType.Yoyo);
    }

    /// <summary>A skin was bought: the list shows it owned and in use, and the preview gives way to the list.</summary>
    internal void OnSkinBought(SingleSkin skin)
    {
        foreach (var list in _skinsScrollLists)
            list.Refresh();
        if (_subPanels.GetCurrentPanelType() == SubPanelType.PreviewPanel)
            _subPanels.SetPanel(SubPanelType.PremiumSkinsPanel, false);
    }
}
