/*
 * Runs one reusable dialog with a title, a text and up to two buttons. A static RequestOpen turns
 * a preset into options through TryPreset, finds or builds the world's dialog, and waits until it
 * has started before calling the instance overload. That overload stores the callbacks and text
 * keys, sets up buttons and sub-panel, and opens either on top of the active popup or alone. The
 * stored keys let a language change remake the texts while the dialog exists. Button clicks run
 * the stored callback, or close the dialog when there is none.
 */
using System.Numerics;
using Albedo.Engine.Diagnostics;
using Albedo.Engine.Timing;
using Albedo.Engine.Tweening;
using Albedo.Engine.UI;
using GameResources;
using TarnwickEngine.Core;
using TarnwickEngine.Localization;
using static TarnwickEngine.Localization.LocalizationManager;

namespace GameUI;

/// <summary>
/// The one dialog of the game for confirmations and information: a title, a text (or a small title and a text),
/// and one or two buttons. A preset <see cref="Type"/> fills it: the quit question, the cloud copy's messages,
/// the video that is not ready, the skin purchase. Built by <see cref="GenericDialogPopupBuilder"/> in the scene
/// that first asks for it.
/// </summary>
public sealed class GenericDialogPopup : PopupLudra
{
    public const string CONTEXT_NAME_PREFIX = "GenericDialogPopup_";
    public const float DENY_BTN_SHOW_DURATION = 0.2f;
    public const float DENY_BTN_SHOW_DELAY = 0.1f;

    /// <summary>Only the names matter: they end up in the UI context.</summary>
    public enum Type
    {
        Generic, Exit, InfoSignInFirstParty, InfoRestoreErrorServer, InfoRestoreTryTooManyTimes, VideoAdNotReady, PurchaseTheme, PurchasePack,
        LeaveTutorial,
    }

    public enum ButtonsState
    {
        TwoButtons = 0,
        DenyOnly = 1,
        AcceptOnly = 2,
    }

    public enum SubPanelType
    {
        Small = 0,
        Medium = 1,
    }

    /// <summary>
    /// A null m_onAccept or m_onDeny makes that button simply close the dialog. A callback that is
    /// set replaces the closing, so it must close the dialog itself if that is wanted.
    /// m_contentLocalizationKey must not be null, or no text is refreshed.
    /// </summary>
    public struct RequestOpenOptions
    {
        public bool m_additive;
        public SubPanelType m_subPanelType;
        public ButtonsState m_buttonsState;
        public Action? m_onAccept;
        public Action? m_onDeny;
        public AnimationAction[]? m_animationActions;
        public string m_titleLocalizationKey;
        public LocalizedTextGetterOptions? m_titleLocalizationOptions;
        public string m_contentTitleLocalizationKey;
        public LocalizedTextGetterOptions? m_contentTitleLocalizationOptions;
        public string m_contentLocalizationKey;
        public LocalizedTextGetterOptions? m_contentLocalizationOptions;
    }

    public Type m_type;
    public RectTransform _quitBtnRt = null!;
    public Image _acceptImg = null!;
    public Image _backImg = null!;
    public RectTransform _subPanelSmallRt = null!;
    /// <summary>
    /// The height given to the whole panel when this sub-panel is chosen, not the height of the
    /// sub-panel itself.
    /// </summary>
    public float _subPanelSmallPanelHeight;
    public Label _subPanelSmallContextTxt = null!;
    public RectTransform _subPanelMediumRt = null!;
    public float _subPanelMediumPanelHeight;
    public Label _subPanelMediumTitleTxt = null!;
    public Label _subPanelMediumContextTxt = null!;
    /// <summary>Height above the panel's bottom edge of the buttons' centres.</summary>
    public float _buttonsY = 80f;
    /// <summary>Distance of each of two buttons from the middle.</summary>
    public float _twoButtonsX = 130f;

    private Action? _onAccept;
    private Action? _onDeny;
    private ButtonsState _buttonsState;
    private readonly PopupSubPanels<SubPanelType> _popupSubPanels = new(playOpeningSound: false);
    private readonly LanguageListener _language;
    /// <summary>
    /// The options of the latest opening, kept for RefreshTexts. Until the first opening its keys
    /// are null, and a refresh does nothing.
    /// </summary>
    private RequestOpenOptions _texts;
    private TweenHandle _denyTween;

    public GenericDialogPopup() => _language = new LanguageListener(RefreshTexts);

    public static GenericDialogPopup? Instance => WorldInstance.Get<GenericDialogPopup>();

    /// <summary>
    /// Built from the type at the moment of reading, for example "GenericDialogPopup_Exit", so
    /// m_type has to be set before the dialog opens.
    /// </summary>
    public override string ContextName => CONTEXT_NAME_PREFIX + m_type;

    // The desktop shows no advertising.
    public override bool DisplayAdBanner => false;

    public ButtonsState CurrentButtonsState => _buttonsState;

    public PopupSubPanels<SubPanelType> SubPanels => _popupSubPanels;

    /// <summary>
    /// Registration is what makes Instance find this dialog; OnDestroy takes it back, so that a
    /// later request can build another.
    /// </summary>
    protected override void Awake() => WorldInstance.Register(this);

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // The tween works on the deny button, so it must not outlive the dialog.
        _denyTween.Kill();
        WorldInstance.Unregister(this);
    }

    protected override void OnStart()
    {
        base.OnStart();
        _popupSubPanels.AddPanel(SubPanelType.Small, _subPanelSmallRt);
        _popupSubPanels.AddPanel(SubPanelType.Medium, _subPanelMediumRt);
        // Choosing a sub-panel also resizes the panel around it, through these events. They have
        // to be registered before the first SetPanel call, which is why opening waits for the
        // start.
        _popupSubPanels.AddStartSettingPanelEvent(SubPanelType.Small, (_, _) => SetPanelHeight(_subPanelSmallPanelHeight));
        _popupSubPanels.AddStartSettingPanelEvent(SubPanelType.Medium, (_, _) => SetPanelHeight(_subPanelMediumPanelHeight));
    }

    protected override void OnEnable() => _language.Listen();

    protected override void OnDisable() => _language.Stop();

    private void SetPanelHeight(float height) => _panel.SizeDelta = new Vector2(_panel.SizeDelta.X, height);

    /// <summary>
    /// Opens a preset in the running world's dialog, building the dialog first when this world has none.
    /// <paramref name="localizedOptions"/> are the content's values; <paramref name="vars"/> what a preset takes
    /// from its caller (the purchase: its confirm action, its title key, its text key).
    /// </summary>
    public static void RequestOpen(Type type, LocalizedTextGetterOptions? localizedOptions, params object?[] vars)
    {
        // The preset is checked before a dialog is looked up or built, so a bad request leaves
        // nothing behind in the scene.
        if (!TryPreset(type, localizedOptions, vars, out var options))
        {
            Log.Error("GenericDialogPopup.RequestOpen", "[GenericDialogPopup.RequestOpen] Unhandled type " + type);
            return;
        }
        var dialog = Instance ?? GenericDialogPopupBuilder.Build();
        // A dialog built just now has not run OnStart yet, and its sub-panels are added there. The
        // opening is therefore handed over as a callback.
        WhenStarted(dialog, () => dialog.RequestOpen(type, options));
    }

    /// <summary>The options of a preset; false for a type that has none.</summary>
    public static bool TryPreset(Type type, LocalizedTextGetterOptions? localizedOptions, object?[] vars, out RequestOpenOptions options)
    {
        // The defaults suit a plain notice: small text, "info" title, one accept button without a
        // callback, which closes the dialog. Each case below changes only what differs.
        options = new RequestOpenOptions
        {
            m_subPanelType = SubPanelType.Small,
            m_additive = true,
            m_buttonsState = ButtonsState.AcceptOnly,
            m_titleLocalizationKey = SettingsTexts.INFO,
            m_contentTitleLocalizationKey = "",
        };
        switch (type)
        {
            case Type.Exit:
                // Not additive: the question opens on its own even if another popup is active.
                options.m_additive = false;
                options.m_buttonsState = ButtonsState.TwoButtons;
                options.m_onAccept = ServicesManager.RegularlyQuitApplication;
                options.m_titleLocalizationKey = SettingsTexts.EXIT;
                options.m_contentLocalizationKey = SettingsTexts.EXIT_CONFIRMATION;
                return true;
            case Type.LeaveTutorial:
                // The caller must pass an Action as the first value; further values are ignored.
                // Otherwise the result is false and the options must not be used.
                if (vars is not [Action onLeave, ..])
                {
                    Log.Error("GenericDialogPopup.RequestOpen", "[GenericDialogPopup.RequestOpen] LeaveTutorial needs its leave action");
                    return false;
                }
                options.m_additive = false;
                options.m_buttonsState = ButtonsState.TwoButtons;
                options.m_onAccept = onLeave;
                options.m_titleLocalizationKey = TutorialTexts.SKIP_TITLE;
                options.m_contentLocalizationKey = TutorialTexts.SKIP_CONFIRMATION;
                return true;
            case Type.InfoSignInFirstParty:
                options.m_contentLocalizationKey = SettingsTexts.PLEASE_SIGN_IN;
                // The account's name, looked up in the language of the moment each time the text is made.
                options.m_contentLocalizationOptions = new LocalizedTextGetterOptions(new LocalizedKey(SettingsTexts.FIRST_PARTY_NAME));
                return true;
            case Type.InfoRestoreErrorServer:
                options.m_contentLocalizationKey = SettingsTexts.ERROR_SERVER;
                return true;
            case Type.InfoRestoreTryTooManyTimes:
                options.m_contentLocalizationKey = SettingsTexts.TOO_MANY_TIMES;
                options.m_contentLocalizationOptions = localizedOptions;
                return true;
            case Type.VideoAdNotReady:
                options.m_contentLocalizationKey = SettingsTexts.VIDEO_AD_NOT_READY;
                return true;
            case Type.PurchaseTheme:
                // The order of the values counts: action, title key, text key. A missing or null
                // one fails the pattern and nothing opens.
                if (vars is not [Action onAccept, string titleKey, string contentKey, ..])
                {
                    Log.Error("GenericDialogPopup.RequestOpen", "[GenericDialogPopup.RequestOpen] PurchaseTheme needs its confirm action, title key and text key");
                    return false;
                }
                options.m_buttonsState = ButtonsState.TwoButtons;
                options.m_onAccept = () =>
                {
                    // The confirm action runs while the dialog is still open, and the dialog
                    // closes afterwards. The state is read again because the action may already
                    // have closed it.
                    onAccept();
                    if (Instance is { State: AnimationState.Opened } open)
                        open.RequestClose();
                };
                options.m_titleLocalizationKey = titleKey;
                options.m_contentLocalizationKey = contentKey;
                options.m_contentLocalizationOptions = localizedOptions;
                return true;
            case Type.PurchasePack:
                if (vars is not [Action onConfirm, ..])
                {
                    Log.Error("GenericDialogPopup.RequestOpen", "[GenericDialogPopup.RequestOpen] PurchasePack needs its confirm action");
                    return false;
                }
                options.m_buttonsState = ButtonsState.TwoButtons;
                options.m_onAccept = () =>
                {
                    // Here the order is the reverse of the theme purchase: the dialog starts
                    // closing first, then the confirm action runs. The dialog is looked up at the
                    // click, since it may not exist yet when the preset is made.
                    if (Instance is { State: AnimationState.Opened } open)
                        open.RequestClose();
                    onConfirm();
                };
                options.m_titleLocalizationKey = ShopTexts.STORE;
                options.m_contentLocalizationKey = ShopTexts.PACK_CONFIRMATION;
                options.m_contentLocalizationOptions = localizedOptions;
                return true;
            default:
                return false;
        }
    }

    /// <summary>A text value that is itself a key: its text in the current language.</summary>
    public sealed record LocalizedKey(string Key)
    {
        public override string ToString() => Instance?.GetLocalizedText(Key) ?? string.Empty;

        /// <summary>
        /// Hides the dialog's own static Instance inside this record. Without it, the name used in
        /// ToString would mean the GenericDialogPopup and not the localization manager.
        /// </summary>
        private static LocalizationManager? Instance => LocalizationManager.Instance;
    }

    /// <summary>Opens with explicit options.</summary>
    public void RequestOpen(Type type, RequestOpenOptions options)
    {
        // A dialog in use is not refilled: the request is logged and dropped, and the texts and
        // callbacks of the running one stay untouched.
        if (!CanOpen())
        {
            Log.Error("GenericDialogPopup.RequestOpen", "[GenericDialogPopup.RequestOpen] The dialog is already " + State);
            return;
        }
        _buttonsState = options.m_buttonsState;
        m_type = type;
        bool accept = _buttonsState is ButtonsState.TwoButtons or ButtonsState.AcceptOnly;
        bool deny = _buttonsState is ButtonsState.TwoButtons or ButtonsState.DenyOnly;
        // Despite its name, _backBtnRt is the accept button, and _quitBtnRt is the deny button.
        // TwoButtons shows both, the other states one of them.
        _backBtnRt!.GameObject.SetActive(accept);
        _quitBtnRt.GameObject.SetActive(deny);
        // The accept button has two pictures, and exactly one is active: _backImg when it is the
        // only button, _acceptImg in the other states.
        _backImg.GameObject.SetActive(_buttonsState == ButtonsState.AcceptOnly);
        _acceptImg.GameObject.SetActive(_buttonsState != ButtonsState.AcceptOnly);
        PlaceButtons();
        _onAccept = options.m_onAccept;
        _onDeny = options.m_onDeny;
        // Fires the event registered in OnStart, which sets the panel's height. Being instant, it
        // leaves no resize to be seen during the opening.
        _popupSubPanels.SetPanel(options.m_subPanelType, instantly: true);
        _texts = options;
        RefreshTexts();
        // Additive opening needs a popup to lie on. It does not use m_animationActions; only the
        // opening on its own passes them along.
        if (options.m_additive && ActivePopup is not null)
            RequestOpenAdditive(AnimationDirection.Bottom, 0.3f);
        else
        {
            if (options.m_additive)
                Log.Error("GenericDialogPopup.RequestOpen", "Requesting open additive but there is no active popup: opening on its own");
            // The three-argument overload is inherited and does the actual opening; it is not a
            // call back into this method.
            RequestOpen(false, true, options.m_animationActions);
        }
    }

    // One button in the middle; two side by side, the way forward on the reading side's end.
    private void PlaceButtons()
    {
        // With two buttons, left to right, accept goes to +130 and deny to -130. A right-to-left
        // language flips the sign and they trade places. A single button gets 0, where the flip
        // changes nothing.
        float x = _buttonsState == ButtonsState.TwoButtons ? _twoButtonsX : 0f;
        if (LocalizationManager.Instance?.IsRightToLeft == true)
            x = -x;
        _backBtnRt!.AnchoredPosition = new Vector2(x, _buttonsY);
        _quitBtnRt.AnchoredPosition = new Vector2(-x, _buttonsY);
    }

    private void RefreshTexts()
    {
        if (_texts.m_contentLocalizationKey is null)
            return;
        _popupTitleTxt!.Text = Localized(_texts.m_titleLocalizationKey, _texts.m_titleLocalizationOptions);
        // Only the medium sub-panel has a small title of its own; with the small one, the content
        // title key is not used.
        if (_texts.m_subPanelType == SubPanelType.Medium)
        {
            _subPanelMediumTitleTxt.Text = Localized(_texts.m_contentTitleLocalizationKey, _texts.m_contentTitleLocalizationOptions);
            _subPanelMediumContextTxt.Text = Localized(_texts.m_contentLocalizationKey, _texts.m_contentLocalizationOptions);
        }
        else
        {
            _subPanelSmallContextTxt.Text = Localized(_texts.m_contentLocalizationKey, _texts.m_contentLocalizationOptions);
        }
        // A new language can reverse the reading direction, so the buttons are placed again along
        // with the texts.
        PlaceButtons();
    }

    private static string Localized(string? key, LocalizedTextGetterOptions? options)
    {
        // A missing key or localization manager gives an empty text instead of an error.
        if (string.IsNullOrEmpty(key) || LocalizationManager.Instance is not { } texts)
            return string.Empty;
        if (options is { m_vars: { Length: > 0 } vars })
        {
            // Values that are keys are made in the language of the moment.
            var made = new object?[vars.Length];
            for (int i = 0; i < vars.Length; i++)
                made[i] = vars[i] is LocalizedKey k ? k.ToString() : vars[i];
            return texts.GetLocalizedText(key, new LocalizedTextGetterOptions(made));
        }
        return texts.GetLocalizedText(key);
    }

    protected override void OnOpening(OnOpeningVars vars)
    {
        base.OnOpening(vars);
        // A tween left from an earlier showing would go on scaling the button, so it is stopped
        // before the button is shrunk to nothing.
        _denyTween.Kill();
        _quitBtnRt.LocalScale = Vector3.Zero;
    }

    protected override void OnOpened()
    {
        base.OnOpened();
        // With AcceptOnly the deny button is inactive and there is nothing to grow.
        if (!_quitBtnRt.GameObject.ActiveSelf)
            return;
        // The deny button appears only after the panel has arrived. Beside an accept button it
        // waits 0.1 s and is full size 0.3 s after the opening; alone it starts growing at once.
        _denyTween = _quitBtnRt.TweenLocalScale(Vector3.One, DENY_BTN_SHOW_DURATION).SetEase(Ease.OutSine)
            .SetDelay(_buttonsState == ButtonsState.TwoButtons ? DENY_BTN_SHOW_DELAY : 0f);
    }

    public void OnAcceptBtnClicked()
    {
        // Clicks count only while the dialog is fully open, so one during the opening or closing
        // movement cannot run the callback.
        if (State != AnimationState.Opened)
            return;
        // The callback replaces the closing. The theme and pack presets therefore close the dialog
        // inside their own callbacks.
        if (_onAccept is { } accept)
            accept();
        else
            RequestClose();
    }

    public void OnDenyBtnClicked()
    {
        if (State != AnimationState.Opened)
            return;
        // None of the presets sets a deny callback, so for them this button just closes the
        // dialog.
        if (_onDeny is { } deny)
            deny();
        else
            RequestClose();
    }

    /// <summary>
    /// The back key closes the dialog, the quit question too: a key that is easy to press twice never ends the
    /// game without the player saying yes.
    /// </summary>
    public override void OnBackKey()
    {
        // Closes without running either the accept or the deny callback, so a caller that passes
        // m_onDeny is not told about this way out.
        if (State == AnimationState.Opened)
            RequestClose();
    }
}
