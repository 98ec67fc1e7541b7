using System.Numerics;
using Albedo.Engine.Core;
using Albedo.Engine.Scenes;
using Albedo.Engine.Tweening;
using Albedo.Engine.UI;
using GameResources;

namespace GameMechanics;

/// <summary>
/// One counter of a cube counters panel: a small swatch painted like a cube type with its inside mark, and
/// under it the count, either the bare number of cubes of that type or the captures so far against it (2/5),
/// which turns into a check mark once every cube of the type is captured. A capture bounces the swatch and
/// plays a ring around it. The texts of every count are made when the counter is set up, so a capture makes
/// no garbage.
/// </summary>
public sealed class CubeInfo : Component
{
    public const float REFRESH_TIME = 0.2f;
    public const float BOUNCE_HEIGHT = 10f;
    public const float BOUNCE_TIME = 0.1f;
    public const float CAPTURE_EFFECT_TIME = 0.4f;

    // Authored by the panel.
    public Image _meshRenderer = null!;
    public Image _markImg = null!;
    public Label _objectiveTxt = null!;
    public RectTransform _cubeContainerTransform = null!;
    public Image _captureAnimationTransform = null!;
    public Image _checkMarkImg = null!;

    private int _objectiveAmount;
    private int _currentAmount;
    private bool _capturedAll;
    private bool _locked;
    private string[] _amountTexts = [];
    private readonly Action _onLabelShrunk;
    private readonly Action _onCheckShrunk;
    private readonly Action _onBounceUp;

    public CubeInfo()
    {
        _onLabelShrunk = OnLabelShrunk;
        _onCheckShrunk = OnCheckShrunk;
        _onBounceUp = () => _cubeContainerTransform.TweenAnchoredPosition(Vector2.Zero, BOUNCE_TIME).SetEase(Ease.InSine);
    }

    public RectTransform CaptureAnimationTransform => _captureAnimationTransform.RectTransform;

    public RectTransform CubeContainerTransform => _cubeContainerTransform;

    /// <summary>The text a player reads under the swatch (empty while the check mark shows).</summary>
    public string ShownText => _objectiveTxt.GameObject.ActiveSelf ? _objectiveTxt.Text : "";

    public bool CheckMarkShown => _checkMarkImg.GameObject.ActiveSelf;

    public int ObjectiveAmount => _objectiveAmount;

    public int CurrentAmount => _currentAmount;

    public Color SwatchColor => _meshRenderer.Color;

    /// <summary>Sets the counter up for a type's look and count; whatever an earlier use left is reset.</summary>
    public void Initialize(LudraMaterials.GameCubeProperties materialProperties, int objectiveAmount, bool displayCurrent, Color textColor,
        int currentAmount, bool locked)
    {
        _objectiveAmount = objectiveAmount;
        _capturedAll = false;
        _locked = locked;
        KillTweens();
        _cubeContainerTransform.AnchoredPosition = Vector2.Zero;
        _captureAnimationTransform.GameObject.SetActive(false);

        _meshRenderer.Color = materialProperties.m_mainProperties.m_color.WithAlpha(1f);
        var inside = materialProperties.m_insideTextureProperties;
        _markImg.Sprite = inside.m_texture is { } texture ? SpriteLibrary.Get(texture) : null;
        _markImg.Color = inside.m_worldReflectionProperties.m_color.WithAlpha(1f);
        _markImg.GameObject.SetActive(inside.m_texture is not null);
        if (_objectiveTxt.Color != textColor)
            _objectiveTxt.Color = textColor;
        _checkMarkImg.Color = textColor;

        if (locked)
        {
            ShowLabel(GameUI.LevelMenuTexts.UNKNOWN);
            return;
        }
        if (!displayCurrent)
        {
            ShowLabel(GameUI.UITexts.Number(objectiveAmount));
            return;
        }
        // Every count this counter can show, made once.
        if (_amountTexts.Length < objectiveAmount + 1)
            _amountTexts = new string[objectiveAmount + 1];
        string objective = GameUI.UITexts.Number(objectiveAmount);
        for (int i = 0; i <= objectiveAmount; i++)
            _amountTexts[i] = GameUI.UITexts.Number(i) + "/" + objective;
        RefreshCurrentAmount(currentAmount, instantly: true);
    }

    private void ShowLabel(string text)
    {
        _currentAmount = 0;
        _checkMarkImg.GameObject.SetActive(false);
        _objectiveTxt.Text = text;
        _objectiveTxt.Transform.LocalScale = Vector3.One;
        _objectiveTxt.GameObject.SetActive(true);
    }

    private string AmountText(int amount) =>
        (uint)amount < (uint)_amountTexts.Length && _amountTexts[amount] is { } text ? text
            : GameUI.UITexts.Number(amount) + "/" + GameUI.UITexts.Number(_objectiveAmount);

    /// <summary>Shows a new count of captures: at once, or with the label (or the check mark) shrinking out and the new one growing in.</summary>
    public void RefreshCurrentAmount(int currentAmount, bool instantly)
    {
        if (_locked)
            return;
        bool before = _capturedAll;
        _currentAmount = currentAmount;
        _capturedAll = currentAmount == _objectiveAmount;
        if (instantly)
        {
            KillTweens();
            _checkMarkImg.GameObject.SetActive(_capturedAll);
            _objectiveTxt.GameObject.SetActive(!_capturedAll);
            _checkMarkImg.Transform.LocalScale = Vector3.One;
            _objectiveTxt.Transform.LocalScale = Vector3.One;
            if (!_capturedAll)
                _objectiveTxt.Text = AmountText(currentAmount);
            return;
        }
        if (before && _capturedAll)
            return;
        if (before)
        {
            // An undo took a capture back: the check mark gives way to the count.
            Tweens.Kill(_checkMarkImg.Transform);
            _checkMarkImg.Transform.TweenLocalScale(new Vector3(0.1f, 0.1f, 1f), REFRESH_TIME).OnComplete(_onCheckShrunk);
            return;
        }
        Tweens.Kill(_objectiveTxt.Transform);
        _objectiveTxt.Transform.TweenLocalScale(new Vector3(0.1f, 0.1f, 1f), REFRESH_TIME).OnComplete(_onLabelShrunk);
    }

    private void OnCheckShrunk()
    {
        _checkMarkImg.GameObject.SetActive(false);
        _objectiveTxt.Transform.LocalScale = new Vector3(0.1f, 0.1f, 1f);
        _objectiveTxt.Text = AmountText(_currentAmount);
        _objectiveTxt.GameObject.SetActive(true);
        _objectiveTxt.Transform.TweenLocalScale(Vector3.One, REFRESH_TIME);
    }

    private void OnLabelShrunk()
    {
        if (!_capturedAll)
        {
            _objectiveTxt.Text = AmountText(_currentAmount);
            _objectiveTxt.Transform.TweenLocalScale(Vector3.One, REFRESH_TIME);
            return;
        }
        _objectiveTxt.GameObject.SetActive(false);
        _checkMarkImg.Transform.LocalScale = new Vector3(0.1f, 0.1f, 1f);
        _checkMarkImg.GameObject.SetActive(true);
        _checkMarkImg.Transform.TweenLocalScale(Vector3.One, REFRESH_TIME);
    }

    /// <summary>A capture: the ring plays again from its start and the swatch bounces.</summary>
    public void PlayCaptureFeedback()
    {
        var ring = _captureAnimationTransform;
        Tweens.Kill(ring.Transform);
        Tweens.Kill(ring);
        ring.GameObject.SetActive(false);
        ring.GameObject.SetActive(true);
        ring.Transform.LocalScale = new Vector3(0.7f, 0.7f, 1f);
        ring.Color = ring.Color.WithAlpha(0.9f);
        ring.Transform.TweenLocalScale(new Vector3(1.6f, 1.6f, 1f), CAPTURE_EFFECT_TIME).SetEase(Ease.OutCubic);
        ring.TweenAlpha(0f, CAPTURE_EFFECT_TIME);

        Tweens.Kill(_cubeContainerTransform);
        _cubeContainerTransform.TweenAnchoredPosition(new Vector2(0f, BOUNCE_HEIGHT), BOUNCE_TIME).SetEase(Ease.OutSine).OnComplete(_onBounceUp);
    }

    private void KillTweens()
    {
        Tweens.Kill(_objectiveTxt.Transform);
        Tweens.Kill(_checkMarkImg.Transform);
        Tweens.Kill(_cubeContainerTransform);
        Tweens.Kill(_captureAnimationTransform.Transform);
        Tweens.Kill(_captureAnimationTransform);
    }

    protected override void OnDisable() => KillTweens();
}
