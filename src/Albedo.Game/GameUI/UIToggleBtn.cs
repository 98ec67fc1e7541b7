using System.Numerics;
using Albedo.Engine.Core;
using Albedo.Engine.Scenes;
using Albedo.Engine.Tweening;
using Albedo.Engine.UI;
using GameMechanics.Events;
using GameMechanics.Grid;

namespace GameUI;

/// <summary>
/// An on/off switch: a knob that slides along a track, both recoloured by the state. It only shows a state;
/// its owner listens to the same button and decides what a press changes.
/// </summary>
public sealed class UIToggleBtn : Component
{
    public const float SWITCH_DURATION = 0.2f;

    public Image? _interactableBtnImg;
    public Button _interactableBtn = null!;
    public bool _startingState;
    public Image _cursorImg = null!;
    public Image _backgroundImg = null!;
    public float _cursorOffAnchoredPositionX = -30f;
    public Color _backgroundOffColor = new(0.78f, 0.8f, 0.85f);
    public Color _cursorOffColor = Color.White;
    public float _cursorOnAnchoredPositionX = 30f;
    public Color _backgroundOnColor = GameBarsBuilder.Accent;
    public Color _cursorOnColor = Color.White;

    private bool? _state;
    private readonly Action _onClick;
    private bool _registered;
    private TweenHandle _cursorMove;
    private TweenHandle _cursorColor;
    private TweenHandle _backgroundColor;

    public UIToggleBtn() => _onClick = OnClick;

    public Image? InteractableBtnImg => _interactableBtnImg;

    public Button InteractableBtn => _interactableBtn;

    public Image BackgroundImg => _backgroundImg;

    /// <summary>The state shown; none until someone sets one.</summary>
    public bool? State => _state;

    protected override void Awake() => Register();

    protected override void Start() => Register();

    private void Register()
    {
        if (_registered || _interactableBtn is null)
            return;
        _registered = true;
        _interactableBtn.OnClick.AddListener(_onClick);
        if (_state is null)
            SetState(_startingState, true);
    }

    protected override void OnDestroy()
    {
        _cursorMove.Kill();
        _cursorColor.Kill();
        _backgroundColor.Kill();
    }

    /// <summary>Shows <paramref name="state"/>, at once or with the knob's slide; the state already shown starts nothing.</summary>
    public void SetState(bool state, bool instantly)
    {
        if (_state == state)
            return;
        _state = state;
        float x = state ? _cursorOnAnchoredPositionX : _cursorOffAnchoredPositionX;
        var cursorColor = state ? _cursorOnColor : _cursorOffColor;
        var backgroundColor = state ? _backgroundOnColor : _backgroundOffColor;
        _cursorMove.Kill();
        _cursorColor.Kill();
        _backgroundColor.Kill();
        var knob = _cursorImg.RectTransform;
        var target = new Vector2(x, knob.AnchoredPosition.Y);
        if (instantly)
        {
            knob.AnchoredPosition = target;
            _cursorImg.Color = cursorColor;
            _backgroundImg.Color = backgroundColor;
            return;
        }
        _cursorMove = knob.TweenAnchoredPosition(target, SWITCH_DURATION).SetEase(Ease.OutCubic);
        _cursorColor = _cursorImg.TweenColor(cursorColor, SWITCH_DURATION);
        _backgroundColor = _backgroundImg.TweenColor(backgroundColor, SWITCH_DURATION);
    }

    /// <summary>A press: the click sound; the owner changes the state.</summary>
    public void OnClick() => BoardEvents.Fire(GameEventType.GenericButtonClickPointerClick);
}
