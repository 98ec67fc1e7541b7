using System.Numerics;
using Albedo.Engine.Core;
using Albedo.Engine.Scenes;
using Albedo.Engine.Timing;
using Albedo.Engine.UI;
using GameMonetization;
using TarnwickEngine.Core;
using TarnwickEngine.Localization;

namespace GameUI;

/// <summary>
/// The game's own reward card, in place of a video: a few seconds of turning cubes under the game's name with a
/// countdown, then a close button; closing it finishes the placement and its reward follows. Nothing is loaded
/// from outside and nothing is sent. Built by <see cref="LocalAdCardBuilder"/> in the scene that first asks.
/// </summary>
public sealed class LocalAdCard : Component
{
    public const float CARD_SECONDS = 5f;
    public const float TURN_SPEED = 40f;

    public RectTransform _root = null!;
    public RectTransform _ring = null!;
    public RectTransform[] _cubes = [];
    public Label _countdownTxt = null!;
    public RectTransform _closeBtnRt = null!;

    private string _placement = string.Empty;
    private Action<string, ShowResult>? _onEnded;
    private float _start;
    private int _shownSeconds = -1;
    private readonly LanguageListener _language;

    public LocalAdCard() => _language = new LanguageListener(RefreshCountdown);

    public static LocalAdCard? Instance => WorldInstance.Get<LocalAdCard>();

    /// <summary>True from the show until the player closes the card.</summary>
    public bool IsShowing { get; private set; }

    /// <summary>The close button is there: the countdown is over.</summary>
    public bool CanClose => IsShowing && _closeBtnRt.GameObject.ActiveSelf;

    /// <summary>Seconds left before the card can be closed.</summary>
    public int SecondsLeft => _shownSeconds;

    protected override void Awake() => WorldInstance.Register(this);

    protected override void OnDestroy() => WorldInstance.Unregister(this);

    protected override void OnEnable() => _language.Listen();

    protected override void OnDisable() => _language.Stop();

    /// <summary>Shows the card for <paramref name="placementName"/>; <paramref name="onEnded"/> hears how it ended.</summary>
    public void Show(string placementName, Action<string, ShowResult> onEnded)
    {
        if (IsShowing)
        {
            onEnded(placementName, ShowResult.Failed);
            return;
        }
        _placement = placementName;
        _onEnded = onEnded;
        _start = Time.GameTime;
        _shownSeconds = -1;
        IsShowing = true;
        _closeBtnRt.GameObject.SetActive(false);
        _countdownTxt.GameObject.SetActive(true);
        _root.GameObject.SetActive(true);
        Tick();
    }

    protected override void Update()
    {
        if (IsShowing)
            Tick();
    }

    private void Tick()
    {
        float elapsed = Time.GameTime - _start;
        int left = Math.Max(0, (int)MathF.Ceiling(CARD_SECONDS - elapsed));
        // With reduced motion the ring and its cubes stand still; the countdown runs the same.
        if (!GameData.PlayerLocalPrefs.ReduceMotion.IsOn)
            Turn(elapsed);
        if (left == _shownSeconds)
            return;
        _shownSeconds = left;
        if (left == 0)
        {
            _countdownTxt.GameObject.SetActive(false);
            _closeBtnRt.GameObject.SetActive(true);
        }
        else
            RefreshCountdown();
    }

    private void Turn(float elapsed)
    {
        _ring.LocalEulerAngles = new Vector3(0f, 0f, -elapsed * TURN_SPEED % 360f);
        // Each cube keeps upright while the ring turns, and rocks a little on its own.
        for (int i = 0; i < _cubes.Length; i++)
            _cubes[i].LocalEulerAngles = new Vector3(0f, 0f, elapsed * TURN_SPEED % 360f + 12f * MathF.Sin(elapsed * 2f + i));
    }

    private void RefreshCountdown()
    {
        if (_shownSeconds > 0)
            _countdownTxt.Text = UITexts.Get(ShopTexts.CLOSE_IN, _shownSeconds);
    }

    public void OnCloseBtnClicked()
    {
        if (!CanClose)
            return;
        IsShowing = false;
        _root.GameObject.SetActive(false);
        var ended = _onEnded;
        _onEnded = null;
        ended?.Invoke(_placement, ShowResult.Finished);
    }
}
