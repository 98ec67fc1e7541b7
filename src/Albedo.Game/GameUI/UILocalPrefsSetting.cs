/*
 * Keeps one settings row in step with the stored preference chosen by _localPrefType. Register
 * hooks the switch's button once, and a press inverts the preference in OnToggleBtnClick, then
 * redraws the row. RefreshToggleBtn does the drawing: it reads the preference through Read and
 * sets the switch, the caption and the icon's tint. Enabling the row redraws it without a fade,
 * and a fullscreen row also listens for changes made elsewhere until it is disabled.
 */
using Albedo.Engine.Core;
using Albedo.Engine.Scenes;
using Albedo.Engine.Tweening;
using Albedo.Engine.UI;
using GameData;

namespace GameUI;

/// <summary>
/// A settings row bound to one stored preference (music, sound effects, usage statistics, fullscreen, reduced motion): its switch shows
/// the preference and a press inverts it, stored at once; the audio follows the preference's own event.
/// </summary>
public sealed class UILocalPrefsSetting : Component
{
    public Image? _iconImg;
    public Color _disabledIconImgColor = new(0.7f, 0.72f, 0.78f);
    public UIToggleBtn _toggleBtn = null!;
    public PlayerLocalPrefs.Type _localPrefType;
    /// <summary>The row's ON / OFF caption, when it has one.</summary>
    public TarnwickEngine.Localization.LocalizeText? _stateTxt;

    /// <summary>
    /// Both delegates are made once and kept, so the instance taken off the fullscreen event is the
    /// very one that was added.
    /// </summary>
    private readonly Action _onToggleBtnClick;
    private readonly Action _onChangedElsewhere;
    private bool _registered;
    /// <summary>
    /// True only between a subscription in OnEnable and the next OnDisable, so a row that never
    /// subscribed does not try to unsubscribe.
    /// </summary>
    private bool _listening;
    private TweenHandle _iconTween;

    public UILocalPrefsSetting()
    {
        _onToggleBtnClick = OnToggleBtnClick;
        _onChangedElsewhere = () => RefreshToggleBtn(false);
    }

    protected override void Awake() => Register();

    protected override void Start() => Register();

    private void Register()
    {
        // Awake and Start both come here: if the button is not set by Awake, Start tries again.
        // The flag stops a second listener, which would invert the preference twice per press and
        // leave it unchanged.
        if (_registered || _toggleBtn?._interactableBtn is null)
            return;
        _registered = true;
        _toggleBtn._interactableBtn.OnClick.AddListener(_onToggleBtnClick);
    }

    protected override void OnEnable()
    {
        RefreshToggleBtn(true);
        // Fullscreen also has its key (F11): the switch follows it while it shows.
        if (_localPrefType == PlayerLocalPrefs.Type.Fullscreen && GameScenes.GameSession.Current is not null)
        {
            PlayerLocalPrefs.Fullscreen.OnValueUpdated += _onChangedElsewhere;
            _listening = true;
        }
    }

    protected override void OnDisable()
    {
        if (_listening && GameScenes.GameSession.Current is not null)
            PlayerLocalPrefs.Fullscreen.OnValueUpdated -= _onChangedElsewhere;
        _listening = false;
    }

    protected override void OnDestroy() => _iconTween.Kill();

    /// <summary>The preference's state, or none for a type without a switch.</summary>
    public static bool? Read(PlayerLocalPrefs.Type type) => type switch
    {
        PlayerLocalPrefs.Type.Music => PlayerLocalPrefs.Music.Enabled,
        PlayerLocalPrefs.Type.SFX => PlayerLocalPrefs.SFX.Enabled,
        PlayerLocalPrefs.Type.Analytics => PlayerLocalPrefs.Analytics.Enabled,
        PlayerLocalPrefs.Type.Fullscreen => PlayerLocalPrefs.Fullscreen.Enabled,
        PlayerLocalPrefs.Type.ReduceMotion => PlayerLocalPrefs.ReduceMotion.Enabled,
        _ => null,
    };

    public void RefreshToggleBtn(bool instantly)
    {
        // A type for which Read gives null leaves the row as it is.
        if (_toggleBtn is null || Read(_localPrefType) is not bool state)
            return;
        _toggleBtn.SetState(state, false);
        if (_stateTxt is { } caption)
            caption.SetKey(state ? SettingsTexts.ON : SettingsTexts.OFF);
        if (_iconImg is not { } icon)
            return;
        // A fade still running from an earlier press would go on writing its own colour over the
        // new one, so it ends first, even when the new colour is set instantly.
        _iconTween.Kill();
        var color = state ? Color.White : _disabledIconImgColor;
        if (instantly)
            icon.Color = color;
        else
            _iconTween = icon.TweenColor(color, UIToggleBtn.SWITCH_DURATION);
    }

    public void OnToggleBtnClick()
    {
        switch (_localPrefType)
        {
            case PlayerLocalPrefs.Type.Music:
                PlayerLocalPrefs.Music.Enabled = !PlayerLocalPrefs.Music.Enabled;
                break;
            case PlayerLocalPrefs.Type.SFX:
                PlayerLocalPrefs.SFX.Enabled = !PlayerLocalPrefs.SFX.Enabled;
                break;
            case PlayerLocalPrefs.Type.Analytics:
                PlayerLocalPrefs.Analytics.Enabled = !PlayerLocalPrefs.Analytics.Enabled;
                break;
            case PlayerLocalPrefs.Type.Fullscreen:
                PlayerLocalPrefs.Fullscreen.Enabled = !PlayerLocalPrefs.Fullscreen.Enabled;
                break;
            case PlayerLocalPrefs.Type.ReduceMotion:
                PlayerLocalPrefs.ReduceMotion.Enabled = !PlayerLocalPrefs.ReduceMotion.Enabled;
                break;
            // A type without a stored switch changes nothing and skips the redraw.
            default:
                return;
        }
        // Redraws from the stored value rather than from the press, so the row shows what the
        // preference now holds.
        RefreshToggleBtn(false);
    }
}
