using System.Numerics;
using Albedo.Engine.Timing;
using Albedo.Engine.Tweening;
using Albedo.Engine.UI;
using GameData;
using GameMechanics.Events;
using GameMechanics.Grid;
using GameResources;

using TarnwickEngine.Localization;

namespace GameUI;

/// <summary>
/// The target banner beside the top bar's panels: the moves that still earn three stars and the player's
/// Lumite balance. Once a level has started it fades in beside the moves panel and slides to its place; it
/// leaves to the right edge with the panels, faded out before it reaches the moves panel, so it never shows
/// under or over a panel.
/// </summary>
public sealed partial class GameTopBar
{
    public const float BANNER_FADE_IN_TIME = 0.5f;
    public const float BANNER_FADE_OUT_TIME = 0.4f;
    /// <summary>How long after a level starts the banner comes in (the panels' slide, roughly).</summary>
    public const float BANNER_DELAY_AFTER_LEVEL_START = 0.6f;

    // Authored by the bars' builder.
    public RectTransform? _gameTargetBannerRectTransform;
    public Label? _objectiveMovesUnitTxt;
    public Label? _softCurrencyTxt;
    /// <summary>Fades the banner with its texts.</summary>
    public CanvasGroup? _gameTargetBannerCanvasGroup;
    /// <summary>The banner's own canvas, laid out like the bar's: lifted above the popups about Lumite.</summary>
    public Canvas? _gameTargetBannerCanvas;
    public Image? _gameTargetBannerBackgroundImg;
    /// <summary>The target part of the banner, which gives way to the balance over a popup about Lumite.</summary>
    public RectTransform? _gameTargetBannerTargetStarsPanelRT;

    public const int BANNER_SORTING_ORDER = 11;
    /// <summary>Above every popup but the dialogs.</summary>
    public const int BANNER_LIFTED_SORTING_ORDER = 44;
    public const float CURRENCY_ONLY_TIME = 0.2f;
    public const float CURRENCY_ONLY_TARGET_TIME = 0.15f;
    public const float CURRENCY_ONLY_HEIGHT = 64f;
    public const float CURRENCY_ONLY_BALANCE_Y = -12f;

    private float _currencyOnly;
    private TweenHandle _currencyOnlyTween;
    private Action<float>? _currencyOnlyStep;
    private Action? _currencyOnlyDone;
    private float _bannerFullHeight = float.NaN;
    private float _balanceFullY;

    /// <summary>How far the banner has gone to show only the balance (0 the whole banner, 1 the balance alone).</summary>
    public float CurrencyOnlyProgress => _currencyOnly;

    /// <summary>Whether the banner is drawn above the popups.</summary>
    public bool BannerLifted => _gameTargetBannerCanvas is { SortingOrder: BANNER_LIFTED_SORTING_ORDER };

    /// <summary>
    /// Over a popup about Lumite (hints, store) the banner shows only the balance, above the popup: lifted at the
    /// start, the target shrinks away and the banner closes up around the balance; back again as the popup
    /// closes, dropped under the popups at the end. One reusable animation, played either way from where it is.
    /// </summary>
    private void PlayCurrencyOnlySequence(bool forwards)
    {
        if (_gameTargetBannerRectTransform is not { } banner || _softCurrencyTxt is not { } balance)
            return;
        if (float.IsNaN(_bannerFullHeight))
        {
            _bannerFullHeight = banner.SizeDelta.Y;
            _balanceFullY = balance.RectTransform.AnchoredPosition.Y;
        }
        _currencyOnlyStep ??= StepCurrencyOnly;
        _currencyOnlyDone ??= OnCurrencyOnlyDone;
        if (forwards && _gameTargetBannerCanvas is { } canvas)
            canvas.SortingOrder = BANNER_LIFTED_SORTING_ORDER;
        _currencyOnlyTween.Kill();
        float target = forwards ? 1f : 0f;
        float duration = MathF.Abs(target - _currencyOnly) * CURRENCY_ONLY_TIME;
        if (duration <= 0f)
        {
            StepCurrencyOnly(target);
            OnCurrencyOnlyDone();
            return;
        }
        _currencyOnlyTween = Tweens.To(_currencyOnlyStep, _currencyOnly, target, duration).SetTarget(this).OnComplete(_currencyOnlyDone);
    }

    private void StepCurrencyOnly(float t)
    {
        _currencyOnly = t;
        if (_gameTargetBannerRectTransform is { } banner)
            banner.SizeDelta = new Vector2(banner.SizeDelta.X, _bannerFullHeight + (CURRENCY_ONLY_HEIGHT - _bannerFullHeight) * t);
        if (_softCurrencyTxt is { } balance)
        {
            var rt = balance.RectTransform;
            rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, _balanceFullY + (CURRENCY_ONLY_BALANCE_Y - _balanceFullY) * t);
        }
        if (_gameTargetBannerTargetStarsPanelRT is { } targetPart)
        {
            // The target is gone by three quarters of the way.
            float s = MathF.Max(0f, 1f - t * (CURRENCY_ONLY_TIME / CURRENCY_ONLY_TARGET_TIME));
            targetPart.LocalScale = new Vector3(s, s, 1f);
        }
    }

    private void OnCurrencyOnlyDone()
    {
        if (_currencyOnly <= 0f && _gameTargetBannerCanvas is { } canvas)
            canvas.SortingOrder = BANNER_SORTING_ORDER;
    }

    /// <summary>The share of the time before the slide out reaches the moves panel over which the banner fades away.</summary>
    public const float BANNER_FADE_OUT_SHARE = 0.9f;

    private float _gameTargetBannerShownPosX;
    private float _gameTargetBannerHiddenPosX;
    /// <summary>Room kept between the banner and each panel.</summary>
    public const float BANNER_PANEL_MARGIN = 10f;

    private float _gameTargetBannerCentredPosX;
    private bool _bannerHidden;
    private Action? _onBarLaidOut;
    private PlayerLocalData? _currencySource;
    private readonly Action<bool> _refreshCurrency;

    /// <summary>In its place and fully faded in.</summary>
    public bool BannerShown => _gameTargetBannerRectTransform is { } rt && rt.AnchoredPosition.X == _gameTargetBannerShownPosX
        && (_gameTargetBannerCanvasGroup?.Alpha ?? 1f) >= 1f;

    /// <summary>How much of the banner the player sees: its group's alpha.</summary>
    public float BannerAlpha => _gameTargetBannerCanvasGroup?.Alpha ?? 1f;

    private void InitBanner()
    {
        if (_gameTargetBannerRectTransform is not { } banner)
            return;
        _gameTargetBannerCentredPosX = banner.AnchoredPosition.X;
        _gameTargetBannerShownPosX = _gameTargetBannerCentredPosX;
        _gameTargetBannerHiddenPosX = HiddenBannerX(banner);
        _onBarLaidOut ??= OnBarLaidOut;
        ((RectTransform)Transform).LayoutChanged += _onBarLaidOut;
        FitBannerBetweenPanels(banner);
    }

    /// <summary>
    /// The banner sits centred between the panels; when the bar is too narrow for that (a tall phone with side
    /// borders), it moves into the middle of the room the panels leave and shrinks to fit it.
    /// </summary>
    private void FitBannerBetweenPanels(RectTransform banner)
    {
        var bar = (RectTransform)Transform;
        if (_levelPanelMainRectTransform is not { } level || _movesPanelMainRectTransform is not { } moves)
            return;
        float left = Right(level) + BANNER_PANEL_MARGIN, right = Left(moves) - BANNER_PANEL_MARGIN;
        var barRect = bar.Rect;
        float anchorX = barRect.X + banner.AnchorMin.X * barRect.Width;
        float width = banner.Size.X, centred = anchorX + _gameTargetBannerCentredPosX;
        if (centred - width * 0.5f >= left && centred + width * 0.5f <= right)
        {
            _gameTargetBannerShownPosX = _gameTargetBannerCentredPosX;
            banner.LocalScale = Vector3.One;
            return;
        }
        float room = MathF.Max(0f, right - left);
        float scale = MathF.Min(1f, room / width);
        banner.LocalScale = new Vector3(scale, scale, 1f);
        _gameTargetBannerShownPosX = (left + right) * 0.5f - anchorX;
    }

    /// <summary>
    /// Where a slide in starts: the banner's right edge a margin short of the moves panel, so it comes out beside
    /// the panel instead of from under it.
    /// </summary>
    private float EntryBannerX(RectTransform banner)
    {
        if (_movesPanelMainRectTransform is not { } moves)
            return _gameTargetBannerShownPosX;
        var barRect = ((RectTransform)Transform).Rect;
        float anchorX = barRect.X + banner.AnchorMin.X * barRect.Width;
        float width = banner.Size.X * banner.LocalScale.X;
        float entry = Left(moves) - BANNER_PANEL_MARGIN - width * (1f - banner.Pivot.X) - anchorX;
        return MathF.Max(entry, _gameTargetBannerShownPosX);
    }

    private void SetBannerAlpha(float alpha)
    {
        if (_gameTargetBannerCanvasGroup is { } group)
        {
            Tweens.Kill(group);
            group.Alpha = alpha;
        }
    }

    private static float Left(RectTransform rt) => rt.LocalPosition.X - rt.Pivot.X * rt.Size.X;

    private static float Right(RectTransform rt) => Left(rt) + rt.Size.X;

    /// <summary>
    /// The window changed shape: the banner finds its place again, and a hidden one follows the right edge of
    /// a wider window instead of peeking in.
    /// </summary>
    private void OnBarLaidOut()
    {
        if (_gameTargetBannerRectTransform is not { } banner)
            return;
        FitBannerBetweenPanels(banner);
        if (_bannerHidden)
        {
            Tweens.Kill(banner);
            SetBannerAlpha(0f);
            _gameTargetBannerHiddenPosX = HiddenBannerX(banner);
            banner.AnchoredPosition = new Vector2(_gameTargetBannerHiddenPosX, banner.AnchoredPosition.Y);
        }
        else
        {
            // A slide in that is under way ends where the banner now belongs.
            Tweens.Kill(banner);
            SetBannerAlpha(1f);
            banner.AnchoredPosition = new Vector2(_gameTargetBannerShownPosX, banner.AnchoredPosition.Y);
        }
    }

    /// <summary>Just past the right edge of the screen and its safe-area inset; the canvas may have changed shape since.</summary>
    private float HiddenBannerX(RectTransform banner)
    {
        float width = _rootCanvasRectTransform?.Size.X ?? 0f;
        return width * (1f - banner.AnchorMin.X) + banner.Size.X * banner.Pivot.X + SafeAreaRightPadding();
    }

    public void RequestGameTargetBannerFadeIn(float delay)
    {
        if (_gameTargetBannerRectTransform is not { } banner || Tweens.IsTweening(banner))
            return;
        FrameTasks.Run(BannerFadeIn(banner, delay), GameObject, null);
    }

    private IEnumerator<float> BannerFadeIn(RectTransform banner, float delay)
    {
        if (delay > 0f)
            yield return FrameTasks.WaitSeconds(delay);
        bool wasHidden = _bannerHidden;
        _bannerHidden = false;
        if (wasHidden || banner.AnchoredPosition.X > EntryBannerX(banner))
        {
            banner.AnchoredPosition = new Vector2(EntryBannerX(banner), banner.AnchoredPosition.Y);
            SetBannerAlpha(0f);
        }
        banner.TweenAnchoredPosition(new Vector2(_gameTargetBannerShownPosX, banner.AnchoredPosition.Y), BANNER_FADE_IN_TIME)
            .SetEase(Ease.OutCubic);
        if (_gameTargetBannerCanvasGroup is { } group)
            group.TweenAlpha(1f, BANNER_FADE_IN_TIME).SetEase(Ease.OutCubic);
        BoardEvents.Fire(GameEventType.GameTargetBannerFadeIn);
    }

    public void RequestGameTargetBannerFadeOut(bool instantly)
    {
        if (_gameTargetBannerRectTransform is not { } banner)
            return;
        Tweens.Kill(banner);
        _bannerHidden = true;
        _gameTargetBannerHiddenPosX = HiddenBannerX(banner);
        var end = new Vector2(_gameTargetBannerHiddenPosX, banner.AnchoredPosition.Y);
        if (instantly)
        {
            SetBannerAlpha(0f);
            banner.AnchoredPosition = end;
            return;
        }
        // The slide eases in cubically: it reaches the moves panel after the cube root of the share of the way
        // that lies before the panel; the banner has faded away by then.
        float start = banner.AnchoredPosition.X, way = end.X - start;
        float beforePanel = way > 0f ? Math.Clamp((EntryBannerX(banner) - start) / way, 0f, 1f) : 0f;
        float fade = BANNER_FADE_OUT_TIME * MathF.Cbrt(beforePanel) * BANNER_FADE_OUT_SHARE;
        banner.TweenAnchoredPosition(end, BANNER_FADE_OUT_TIME).SetEase(Ease.InCubic);
        if (_gameTargetBannerCanvasGroup is { } group)
        {
            Tweens.Kill(group);
            if (fade > 0f)
                group.TweenAlpha(0f, fade);
            else
                group.Alpha = 0f;
        }
        BoardEvents.Fire(GameEventType.GameTargetBannerFadeOutSoundEvent);
    }

    /// <summary>The target: the most moves that still earn the given stars.</summary>
    public void RefreshObjective(Stars objectiveToDisplay)
    {
        _objectiveShown = objectiveToDisplay;
        if (_level is null || _objectiveMovesUnitTxt is not { } label)
            return;
        label.Text = UITexts.Target(_level.GetMaxMovesAllowedForStars(objectiveToDisplay));
    }

    public void RefreshCurrency(bool refreshUI)
    {
        if (!refreshUI || _softCurrencyTxt is not { } label)
            return;
        label.Text = UITexts.Lumite(PlayerLocalData.Current?.GetCurrency() ?? 0);
    }

    /// <summary>Follows the save record's balance; a new record (a reloaded save) takes the old one's place.</summary>
    private void SubscribeCurrency()
    {
        var data = PlayerLocalData.Current;
        if (ReferenceEquals(data, _currencySource))
            return;
        UnsubscribeCurrency();
        _currencySource = data;
        if (data is not null)
            data.OnCurrencyChanged += _refreshCurrency;
        RefreshCurrency(true);
    }

    private void UnsubscribeCurrency()
    {
        if (_currencySource is { } old)
            old.OnCurrencyChanged -= _refreshCurrency;
        _currencySource = null;
    }

    private float SafeAreaRightPadding() =>
        (ServicesManager.SafeAreaManager?.Percentage01Padding.m_right ?? 0f) * (_rootCanvasRectTransform?.Size.X ?? 0f);
}
