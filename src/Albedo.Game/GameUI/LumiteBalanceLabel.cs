/*
 * Keeps a label in step with the player's Lumite balance, and builds the pill button that carries
 * such a label and opens the store. While enabled, the component listens to the current
 * PlayerLocalData and to language changes, and both lead to Refresh, which reads the balance anew.
 * Disabling it drops both subscriptions, so a disabled label goes stale until OnEnable refreshes
 * it.
 */
using System.Numerics;
using Albedo.Engine.Core;
using Albedo.Engine.Rendering;
using Albedo.Engine.Scenes;
using Albedo.Engine.UI;
using GameData;
using TarnwickEngine.Localization;

namespace GameUI;

/// <summary>
/// A label that shows the player's Lumite in the current language's digits and follows every change of the
/// balance and of the language while it is enabled.
/// </summary>
public sealed class LumiteBalanceLabel : Component
{
    public const float BUTTON_WIDTH = 230f;
    /// <summary>The narrower pill of the level list's bar, clear of its title.</summary>
    public const float BAR_BUTTON_WIDTH = 190f;
    public const float BUTTON_HEIGHT = 76f;

    /// <summary>
    /// The player's Lumite on a dark pill with a plus at its end; pressing it opens the store.
    /// </summary>
    public static RectTransform BuildButton(RectTransform parent, string name, LudraUIButton.Type type, float width = BUTTON_WIDTH)
    {
        var main = UILayout.Rect(name, parent);
        main.SizeDelta = new Vector2(width, BUTTON_HEIGHT);
        var face = UILayout.Rect("Face", main).GameObject.AddComponent<Image>();
        face.Sprite = SpriteLibrary.Get("ui_panel");
        face.Type = ImageType.Sliced;
        face.Color = GameBarsBuilder.Ink;
        face.RectTransform.Stretch();
        var text = UILayout.MakeLabel("Lumite", face.RectTransform, "", 32, new Color(0.62f, 0.86f, 1f), bold: true);
        text.RectTransform.Stretch();
        text.RectTransform.OffsetMin = new Vector2(10f, 8f);
        // The right inset of 64 is the plus sign's 52 width and its 12 margin. At the default
        // width of 230 that leaves 230 - 10 - 64 = 156 for the number, and 116 on the 190 bar
        // pill.
        text.RectTransform.OffsetMax = new Vector2(-64f, -8f);
        text.MinSize = 16f;
        main.GameObject.AddComponent<LumiteBalanceLabel>()._label = text;
        var plus = UILayout.Rect("Plus", face.RectTransform).GameObject.AddComponent<Image>();
        plus.Sprite = SpriteLibrary.Get("ui_circle");
        plus.Color = GameBarsBuilder.Accent;
        plus.RaycastTarget = false;
        plus.RectTransform.AnchorMin = plus.RectTransform.AnchorMax = new Vector2(1f, 0.5f);
        plus.RectTransform.Pivot = new Vector2(1f, 0.5f);
        plus.RectTransform.SizeDelta = new Vector2(52f, 52f);
        plus.RectTransform.AnchoredPosition = new Vector2(-12f, 0f);
        var sign = UILayout.MakeLabel("Text", plus.RectTransform, "+", 40, Color.White, bold: true);
        sign.RectTransform.Stretch();
        sign.RectTransform.OffsetMin = new Vector2(0f, 4f);
        var button = main.GameObject.AddComponent<LudraUIButton>();
        button._type = type;
        button._overrideTransform = face.Transform;
        button._onClickEvents.Add(StorePopup.RequestOpenStore);
        return main;
    }

    public Label _label = null!;

    /// <summary>
    /// Kept in a field so that the same delegate is added and later removed; a new lambda at
    /// removal would not match.
    /// </summary>
    private readonly Action<bool> _onCurrencyChanged;
    private readonly LanguageListener _language;
    /// <summary>
    /// The data object subscribed to, remembered because PlayerLocalData.Current may be another
    /// object by the time of unsubscribing.
    /// </summary>
    private PlayerLocalData? _source;

    public LumiteBalanceLabel()
    {
        _onCurrencyChanged = _ => Refresh();
        _language = new LanguageListener(Refresh);
    }

    protected override void OnEnable()
    {
        var data = PlayerLocalData.Current;
        // Skipping an unchanged source keeps the handler from being added twice.
        if (!ReferenceEquals(data, _source))
        {
            Unsubscribe();
            _source = data;
            if (data is not null)
                data.OnCurrencyChanged += _onCurrencyChanged;
        }
        _language.Listen();
        Refresh();
    }

    protected override void OnDisable()
    {
        Unsubscribe();
        _language.Stop();
    }

    /// <summary>
    /// Harmless to call again: with no source there is nothing to remove.
    /// </summary>
    private void Unsubscribe()
    {
        if (_source is { } old)
            old.OnCurrencyChanged -= _onCurrencyChanged;
        _source = null;
    }

    public void Refresh()
    {
        // The label may still be null, since BuildButton assigns it after adding the component.
        // With no player data the balance reads 0.
        if (_label is not null)
            _label.Text = UITexts.Lumite(PlayerLocalData.Current?.GetCurrency() ?? 0);
    }
}
