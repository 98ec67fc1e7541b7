using System.Numerics;
using Albedo.Engine.Scenes;
using Albedo.Engine.Tweening;
using Albedo.Engine.UI;
using TarnwickEngine.Core;

namespace GameUI;

/// <summary>The main menu's bottom bar: the button back to the home panel, shown while the level list is in view.</summary>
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
    private float _shownY;

    public bool IsShown(ButtonType type) => type == ButtonType.BackHome && _backHomeBtn.GameObject.ActiveSelf;

    public RectTransform? GetButton(ButtonType type) => type == ButtonType.BackHome ? _backHomeBtn : null;

    protected override void Awake()
    {
        WorldInstance.Register(this);
        _shownY = _backHomeBtn.AnchoredPosition.Y;
        SetHidden();
    }

    protected override void OnDestroy() => WorldInstance.Unregister(this);

    private void SetHidden()
    {
        Tweens.Kill(_backHomeBtn);
        _backHomeBtn.AnchoredPosition = new Vector2(_backHomeBtn.AnchoredPosition.X, -_backHomeBtn.Size.Y);
        _backHomeBtn.GameObject.SetActive(false);
    }

    /// <summary>Slides the buttons named in (show) or out; the sections button comes with its popup.</summary>
    public void RequestChangeState(bool show, bool startDelay, bool instantly, ButtonType[] buttons)
    {
        if (Array.IndexOf(buttons, ButtonType.BackHome) < 0)
            return;
        var rt = _backHomeBtn;
        Tweens.Kill(rt);
        if (!show)
        {
            if (instantly || !rt.GameObject.ActiveSelf)
            {
                SetHidden();
                return;
            }
            Tweens.To(rt, static (t, y) => t.AnchoredPosition = new Vector2(t.AnchoredPosition.X, y), rt.AnchoredPosition.Y, -rt.Size.Y, TOGGLE_TIME)
                .SetEase(Ease.InCubic).SetTarget(rt).OnComplete(SetHidden);
            return;
        }
        rt.GameObject.SetActive(true);
        if (instantly)
        {
            rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, _shownY);
            return;
        }
        Tweens.To(rt, static (t, y) => t.AnchoredPosition = new Vector2(t.AnchoredPosition.X, y), rt.AnchoredPosition.Y, _shownY, TOGGLE_TIME)
            .SetEase(Ease.OutCubic).SetTarget(rt).SetDelay(startDelay ? START_DELAY : 0f);
    }
}
