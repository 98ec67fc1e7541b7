using System.Numerics;
using Albedo.Engine.UI;
using GameData;
using GameResources;
using TarnwickEngine.Localization;
using TarnwickEngine.UI.SafeArea;

namespace GameUI;

/// <summary>
/// The main menu's top bar: the settings cog at the left, the screen's title in the middle and the player's
/// Lumite at the right. It follows the balance and the language.
/// </summary>
public sealed class MainMenuTopBar : TopBar, ISafeAreaAutoSizer
{
    /// <summary>Rectangles that take another height under a top notch, and those heights (same order).</summary>
    public RectTransform[] _buttonsToReplaceYIfSafeArea = [];
    public float[] _buttonsToReplaceYNewPosition = [];
    public Label? _currencyTxt;
    /// <summary>The canvas of the balance, lifted above a popup about Lumite while one is open (none yet).</summary>
    public Canvas? _currencyTxtCanvas;

    /// <summary>Whether the bar slides in as soon as it starts.</summary>
    public bool _showOnStart = true;

    private readonly Action<bool> _refreshCurrency;
    private readonly LanguageListener _language;
    private PlayerLocalData? _currencySource;

    public MainMenuTopBar()
    {
        _refreshCurrency = RefreshCurrency;
        _language = new LanguageListener(() => RefreshCurrency(true));
    }

    protected override void OnStart()
    {
        if (_showOnStart)
            RequestShow();
    }

    protected override void OnEnable()
    {
        var data = PlayerLocalData.Current;
        if (!ReferenceEquals(data, _currencySource))
        {
            Unsubscribe();
            _currencySource = data;
            if (data is not null)
                data.OnCurrencyChanged += _refreshCurrency;
        }
        RefreshCurrency(true);
        _language.Listen();
    }

    protected override void OnDisable()
    {
        Unsubscribe();
        _language.Stop();
    }

    private void Unsubscribe()
    {
        if (_currencySource is { } old)
            old.OnCurrencyChanged -= _refreshCurrency;
        _currencySource = null;
    }

    public void RefreshCurrency(bool refreshUI)
    {
        if (!refreshUI || _currencyTxt is not { } label)
            return;
        label.Text = UITexts.Lumite(PlayerLocalData.Current?.GetCurrency() ?? 0);
    }

    public void OnSafeAreaAutoResizeInitialized()
    {
        if ((ServicesManager.SafeAreaManager?.PixelsPadding.m_top ?? 0f) <= 0f)
            return;
        int n = Math.Min(_buttonsToReplaceYIfSafeArea.Length, _buttonsToReplaceYNewPosition.Length);
        for (int i = 0; i < n; i++)
        {
            var rt = _buttonsToReplaceYIfSafeArea[i];
            rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, _buttonsToReplaceYNewPosition[i]);
        }
    }
}
