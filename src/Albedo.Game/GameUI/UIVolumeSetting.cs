using Albedo.Engine.Scenes;
using Albedo.Engine.UI;
using GameData;
using TarnwickEngine.Localization;

namespace GameUI;

/// <summary>
/// A volume slider bound to the music or the sound volume (0 to 100 %): moving it stores the value at once and
/// the mixer group follows (the audio hears the preference's own event). The switch of the same group still
/// silences it; the slider keeps its place meanwhile.
/// </summary>
public sealed class UIVolumeSetting : Component
{
    public enum Group
    {
        Music = 0,
        Sound = 1,
    }

    public Slider _slider = null!;
    public Label _valueTxt = null!;
    public Group _group;

    private readonly Action<float> _onValueChanged;
    private readonly LanguageListener _language;
    private bool _registered;

    public UIVolumeSetting()
    {
        _onValueChanged = OnSliderMoved;
        _language = new LanguageListener(RefreshText);
    }

    /// <summary>The stored volume of the group, in percent.</summary>
    public int StoredPercent => _group == Group.Music ? PlayerLocalPrefs.MusicVolume.Percent : PlayerLocalPrefs.SFXVolume.Percent;

    protected override void Awake() => Register();

    protected override void Start() => Register();

    private void Register()
    {
        if (_registered || _slider is null)
            return;
        _registered = true;
        _slider.OnValueChanged.AddListener(_onValueChanged);
    }

    protected override void OnEnable()
    {
        _language.Listen();
        Refresh();
    }

    protected override void OnDisable() => _language.Stop();

    /// <summary>Shows the stored volume.</summary>
    public void Refresh()
    {
        if (_slider is null)
            return;
        _slider.SetValueWithoutNotify(StoredPercent);
        RefreshText();
    }

    private void OnSliderMoved(float value)
    {
        int percent = (int)MathF.Round(value);
        if (_group == Group.Music)
            PlayerLocalPrefs.MusicVolume.Percent = percent;
        else
            PlayerLocalPrefs.SFXVolume.Percent = percent;
        RefreshText();
    }

    private void RefreshText()
    {
        // The slider fills from the reading side's start: from the right in Arabic and Hebrew.
        if (_slider is not null)
            _slider.Direction = LocalizationManager.Instance?.IsRightToLeft == true ? SliderDirection.RightToLeft : SliderDirection.LeftToRight;
        if (_valueTxt is not null)
            _valueTxt.Text = UITexts.Get(SettingsTexts.VOLUME_PERCENT, StoredPercent);
    }
}
