using System.Numerics;
using Albedo.Engine.Core;
using Albedo.Engine.Scenes;
using Albedo.Engine.Tweening;
using Albedo.Engine.UI;
using GameData;
using GameMechanics.Events;
using GameMonetization;
using GameResources;
using TarnwickEngine.Core;
using static GameUI.UILayout;

namespace GameUI;

/// <summary>
/// The gift box of the result popup: every few won levels that open the next one, a box hops in the popup's
/// corner and the player opens it with the reward card (or at once when the ads are off). Granting and the big
/// box animation are the advertising manager's; this shows the small box, its bounce and its button.
/// </summary>
public sealed class GameOverGiftContainer : Component
{
    public const float LID_RISE = 30f;
    public const float BOUNCE_PAUSE = 3f;

    public RectTransform _contentObject = null!;
    public RectTransform _giftTransform = null!;
    public RectTransform _giftBoxTransform = null!;
    public RectTransform _giftBoxTopTransform = null!;
    public RectTransform _openBtnTransform = null!;
    public LudraUIButton _openBtn = null!;
    public Label _adsEnabledCanvas = null!;
    public Label _adsDisabledCanvas = null!;

    private SequenceHandle _buttonAnimation;
    private float _giftBoxTopTransformInitialYPos;
    private bool _giftStartedOpening;
    private Action? _bounce;
    private Action? _startBounce;
    private Action? _hideContent;

    public static GameOverGiftContainer? Instance => WorldInstance.Get<GameOverGiftContainer>();

    /// <summary>The gift is on the popup (shown and not yet opened away).</summary>
    public bool IsShown => _contentObject.GameObject.ActiveSelf;

    /// <summary>The gift is being granted: its button no longer answers.</summary>
    public bool GiftStartedOpening => _giftStartedOpening;

    /// <summary>Called by the builder once every reference is in place (the popup's content wakes only when it first opens).</summary>
    public void Initialize()
    {
        WorldInstance.Register(this);
        _giftBoxTopTransformInitialYPos = _giftBoxTopTransform.AnchoredPosition.Y;
        _contentObject.GameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        _buttonAnimation.Kill();
        Tweens.Kill(this);
        WorldInstance.Unregister(this);
    }

    private void BuildBounce()
    {
        var lid = _giftBoxTopTransform;
        float y = _giftBoxTopTransformInitialYPos;
        _bounce ??= Bounce;
        _buttonAnimation = Tweens.Sequence()
            .AppendCallback(_bounce)
            .Append(Tweens.To(_giftBoxTransform, static (t, k) => t.LocalScale = Wobble(k, 0.3f, 3), 0f, 1f, 0.4f).SetEase(Ease.Linear))
            .Join(Tweens.To(lid, static (t, v) => t.AnchoredPosition = new Vector2(t.AnchoredPosition.X, v), y, y + LID_RISE, 0.4f).SetEase(Ease.OutSine))
            .Join(Tweens.To(lid, static (t, z) => t.LocalEulerAngles = new Vector3(0f, 0f, z), 0f, 180f, 0.4f).SetEase(Ease.Linear))
            .Join(lid.TweenLocalScale(new Vector3(0.8f, 0.8f, 1f), 0.4f).SetEase(Ease.InCubic))
            .Append(Tweens.To(lid, static (t, v) => t.AnchoredPosition = new Vector2(t.AnchoredPosition.X, v), y + LID_RISE, y, 0.4f).SetEase(Ease.InSine))
            .Join(Tweens.To(lid, static (t, z) => t.LocalEulerAngles = new Vector3(0f, 0f, z), 180f, 360f, 0.4f).SetEase(Ease.Linear))
            .Join(lid.TweenLocalScale(Vector3.One, 0.4f).SetEase(Ease.InCubic))
            .AppendInterval(BOUNCE_PAUSE)
            .SetLoops(-1, LoopType.Restart).SetAutoKill(false).SetTarget(this).Pause();
    }

    /// <summary>A scale that shakes around 1 and settles, as <paramref name="k"/> goes from 0 to 1.</summary>
    private static Vector3 Wobble(float k, float strength, int vibrato)
    {
        float d = strength * (1f - k) * MathF.Sin(k * vibrato * MathF.Tau);
        return new Vector3(1f + d, 1f - d, 1f);
    }

    // At the start of each bounce: the button wobbles too (unless held) and the bounce is heard.
    private void Bounce()
    {
        if (!_openBtn.IsPointerDown)
            Tweens.To(_openBtnTransform, static (t, k) => t.LocalScale = Wobble(k, 0.3f, 3), 0f, 1f, 0.5f).SetEase(Ease.Linear).SetTarget(this);
        if (!_giftStartedOpening)
            ServicesManager.GameEventsManager?.FireEvent(GameEventType.OnGameOverGiftBounce);
    }

    public void OnGameOverPopupOpening()
    {
        StopAll();
        _giftTransform.LocalScale = Vector3.Zero;
        _openBtnTransform.LocalScale = Vector3.Zero;
        _giftStartedOpening = false;
        _contentObject.GameObject.SetActive(false);
    }

    /// <summary>The gift hops in, then its button; then it bounces every few seconds.</summary>
    public void Show()
    {
        bool ads = PlayerLocalData.Current?.AreAdsActive() ?? true;
        _adsEnabledCanvas.GameObject.SetActive(ads);
        _adsDisabledCanvas.GameObject.SetActive(!ads);
        StopAll();
        _giftStartedOpening = false;
        _contentObject.GameObject.SetActive(true);
        _giftTransform.LocalScale = Vector3.Zero;
        _openBtnTransform.LocalScale = Vector3.Zero;
        _startBounce ??= StartBounce;
        Tweens.Sequence()
            .Append(_giftTransform.TweenLocalScale(Vector3.One, 0.3f))
            .Append(_openBtnTransform.TweenLocalScale(Vector3.One, 0.3f))
            .AppendCallback(_startBounce)
            .SetTarget(this);
    }

    /// <summary>Whether the gift hops every few seconds (not with reduced motion).</summary>
    public bool IsBouncing => _buttonAnimation.IsPlaying;

    private void StartBounce()
    {
        // With reduced motion the gift stays where it landed.
        if (GameData.PlayerLocalPrefs.ReduceMotion.IsOn)
            return;
        if (!_buttonAnimation.IsActive)
            BuildBounce();
        _buttonAnimation.Restart();
    }

    private void StopAll()
    {
        Tweens.Kill(this);
        if (_buttonAnimation.IsActive)
        {
            _buttonAnimation.Rewind();
            _buttonAnimation.Pause();
        }
        _giftBoxTransform.LocalScale = Vector3.One;
        _giftBoxTopTransform.LocalScale = Vector3.One;
        _giftBoxTopTransform.LocalEulerAngles = Vector3.Zero;
        _giftBoxTopTransform.AnchoredPosition = new Vector2(_giftBoxTopTransform.AnchoredPosition.X, _giftBoxTopTransformInitialYPos);
    }

    public void OnGameOverPopupClosed()
    {
        StopAll();
        _contentObject.GameObject.SetActive(false);
    }

    public void OnOpenBtnClicked()
    {
        if (_giftStartedOpening || !IsShown || AdManager.Instance is not { } ads)
            return;
        var result = ads.TryShowAd(LudraAd.PlacementId.SCGameOverGiftAD, openAdditivePopupIfNotReady: true);
        // Ads are off for this player: the gift comes at once, as if the card had been watched.
        if (result == AdManager.TryShowAdResult.Disabled)
            ads.OnAdsDidFinish(AdManager.NameOf(LudraAd.PlacementId.SCGameOverGiftAD), ShowResult.Finished);
    }

    /// <summary>The gift is being granted.</summary>
    public void OnGiftOpening() => _giftStartedOpening = true;

    /// <summary>The big box is over: the small one goes away.</summary>
    public void OnGiftOpened()
    {
        StopAll();
        _hideContent ??= () => _contentObject.GameObject.SetActive(false);
        Tweens.Sequence()
            .Append(_openBtnTransform.TweenLocalScale(Vector3.Zero, 0.3f))
            .Append(_giftTransform.TweenLocalScale(Vector3.Zero, 0.3f))
            .AppendCallback(_hideContent)
            .SetTarget(this);
    }
}

/// <summary>Builds the result popup's gift: the box with its lid and bow in the panel's upper corner, its caption and the OPEN button.</summary>
public static class GameOverGiftContainerBuilder
{
    public static readonly Color BoxColor = new(0.9f, 0.32f, 0.45f);
    public static readonly Color LidColor = new(0.78f, 0.22f, 0.36f);
    private static readonly Color Ribbon = new(1f, 0.97f, 0.9f);

    public static GameOverGiftContainer Build(RectTransform panel)
    {
        var content = Rect("GameOverGift", panel);
        content.AnchorMin = content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 0.5f);
        content.SizeDelta = new Vector2(170f, 230f);
        content.AnchoredPosition = new Vector2(-78f, -104f);
        var container = content.GameObject.AddComponent<GameOverGiftContainer>();
        container._contentObject = content;
        // Right to left, the gift takes the other upper corner.
        content.GameObject.AddComponent<TarnwickEngine.Localization.ReadingDirectionMirror>().m_mirroredRects.Add(content);

        var gift = Rect("Gift", content);
        CenterOn(gift, new Vector2(0f, 40f), new Vector2(150f, 150f));
        container._giftTransform = gift;
        var box = Rect("Box", gift);
        box.AnchorMin = box.AnchorMax = new Vector2(0.5f, 0f);
        box.Pivot = new Vector2(0.5f, 0f);
        box.SizeDelta = new Vector2(96f, 70f);
        box.AnchoredPosition = new Vector2(0f, 30f);
        var body = box.GameObject.AddComponent<Image>();
        body.Sprite = SpriteLibrary.Get("ui_panel");
        body.Type = ImageType.Sliced;
        body.Color = BoxColor;
        body.RaycastTarget = false;
        Band(box, new Vector2(16f, 70f));
        container._giftBoxTransform = box;

        var lid = Rect("Lid", box);
        lid.AnchorMin = lid.AnchorMax = new Vector2(0.5f, 1f);
        lid.Pivot = new Vector2(0.5f, 0.5f);
        lid.SizeDelta = new Vector2(108f, 30f);
        lid.AnchoredPosition = new Vector2(0f, 8f);
        var lidImg = lid.GameObject.AddComponent<Image>();
        lidImg.Sprite = SpriteLibrary.Get("ui_panel");
        lidImg.Type = ImageType.Sliced;
        lidImg.Color = LidColor;
        lidImg.RaycastTarget = false;
        Band(lid, new Vector2(18f, 30f));
        for (int side = -1; side <= 1; side += 2)
        {
            var loop = Rect("Bow", lid).GameObject.AddComponent<Image>();
            loop.Sprite = SpriteLibrary.Get("ui_circle");
            loop.Color = Ribbon;
            loop.RaycastTarget = false;
            CenterOn(loop.RectTransform, new Vector2(side * 13f, 22f), new Vector2(26f, 20f));
        }
        container._giftBoxTopTransform = lid;

        var watch = MakeLabel("AdsCaption", gift, "", 20, GameBarsBuilder.Muted, bold: true);
        CenterOn(watch.RectTransform, new Vector2(0f, -62f), new Vector2(168f, 28f));
        TarnwickEngine.Localization.LocalizeText.On(watch, ShopTexts.GIFT_WATCH_TO_OPEN);
        container._adsEnabledCanvas = watch;
        var forYou = MakeLabel("Caption", gift, "", 20, GameBarsBuilder.Muted, bold: true);
        CenterOn(forYou.RectTransform, new Vector2(0f, -62f), new Vector2(168f, 28f));
        TarnwickEngine.Localization.LocalizeText.On(forYou, ShopTexts.GIFT_FOR_YOU);
        container._adsDisabledCanvas = forYou;

        var (open, _, _) = PopupFrame.TextButton("OpenGiftBtn", content, ShopTexts.GIFT_OPEN, BoxColor, new Vector2(0.5f, 0f),
            new Vector2(0f, 30f), new Vector2(150f, 58f), LudraUIButton.Type.GameOverOpenGiftBtn, container.OnOpenBtnClicked);
        container._openBtnTransform = open;
        container._openBtn = open.GameObject.GetComponent<LudraUIButton>()!;
        container.Initialize();
        return container;
    }

    private static void Band(RectTransform parent, Vector2 size)
    {
        var band = Rect("Ribbon", parent).GameObject.AddComponent<Image>();
        band.Color = Ribbon;
        band.RaycastTarget = false;
        CenterOn(band.RectTransform, Vector2.Zero, size);
    }
}
