using System.Numerics;
using Albedo.Engine.Tweening;
using Albedo.Engine.UI;
using GameMechanics.Events;
using GameResources;
using TarnwickEngine.UI;

namespace GameUI;

/// <summary>
/// The base of every popup of the game: an opening pushes the popup's name onto the UI context and a closing
/// pops it (except while it only steps aside for a popup opened over it), the popup events go out on the bus,
/// the back button grows in once the popup is open, and the advertising banner shows while it is open.
/// </summary>
public abstract class PopupLudra : Popup
{
    public const float BACK_BTN_SHOW_DURATION = 0.2f;

    public Label? _popupTitleTxt;
    public RectTransform? _backBtnRt;
    public Image[] _btnDisabledImgs = [];

    private readonly string _className;

    protected PopupLudra() => _className = GetType().Name;

    /// <summary>The popup's name in the UI context.</summary>
    public abstract string ContextName { get; }

    public virtual bool AutoAnimBackBtn => true;

    public virtual bool DisplayAdBanner => true;

    /// <summary>The button the keys' focus comes to first on this popup (the way forward), or null for the first in reading order.</summary>
    public virtual Albedo.Engine.Scenes.Transform? DefaultKeyFocus => null;

    /// <summary>
    /// The back key (Esc) goes to the top popup before anything else. Returns whether a popup took it; one that is
    /// still moving takes it and does nothing, so the key never reaches the screen under it.
    /// </summary>
    public static bool HandleBackKey()
    {
        // The reward card covers everything until it is closed with its own button.
        if (LocalAdCard.Instance is { IsShowing: true })
            return true;
        if (ActivePopup is not { } top)
            return false;
        if (top is PopupLudra popup)
            popup.OnBackKey();
        else if (top.State == AnimationState.Opened)
            top.RequestClose();
        return true;
    }

    /// <summary>The back key (Esc) while this popup is on top: close it, once it is open.</summary>
    public virtual void OnBackKey()
    {
        if (State == AnimationState.Opened)
            RequestClose();
    }

    protected override void OnStart()
    {
        base.OnStart();
        var color = ServicesManager.ResourcesManager?.m_gameVariables.m_popupBtnDisabledColor ?? GameVariables.DefaultPopupBtnDisabledColor;
        for (int i = 0; i < _btnDisabledImgs.Length; i++)
            _btnDisabledImgs[i].Color = color;
    }

    protected override void OnOpening(OnOpeningVars vars)
    {
        base.OnOpening(vars);
        if (!vars.m_backFromAdditive)
            ServicesManager.UIContextManager?.SetContext(ContextName, _className);
        if (AutoAnimBackBtn && _backBtnRt is { } back)
            back.LocalScale = Vector3.Zero;
        ServicesManager.GameEventsManager?.FireEvent(GameEventType.OnPopupOpening);
    }

    protected override void OnOpened()
    {
        base.OnOpened();
        if (AutoAnimBackBtn && _backBtnRt is { } back && back.GameObject.ActiveInHierarchy)
            ShowBackBtn();
        if (DisplayAdBanner)
            GameScenes.GameSession.Current?.AdBanner?.Invoke(true);
        ServicesManager.GameEventsManager?.FireEvent(GameEventType.OnPopupOpened);
    }

    protected override void OnClosing(OnClosingVars vars)
    {
        base.OnClosing(vars);
        if (DisplayAdBanner)
            GameScenes.GameSession.Current?.AdBanner?.Invoke(false);
        if (!vars.m_openingNewAdditive)
            ServicesManager.UIContextManager?.SetContextBack(_className);
        ServicesManager.GameEventsManager?.FireEvent(GameEventType.OnPopupClosing);
    }

    protected override void OnClosed()
    {
        base.OnClosed();
        ServicesManager.GameEventsManager?.FireEvent(GameEventType.OnPopupClosed);
    }

    /// <summary>Grows the back button in; for popups that show it late.</summary>
    protected void ShowBackBtn()
    {
        if (_backBtnRt is not { } back)
            return;
        back.TweenLocalScale(Vector3.One, BACK_BTN_SHOW_DURATION).SetEase(Ease.OutSine);
    }
}
