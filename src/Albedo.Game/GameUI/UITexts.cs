namespace GameUI;

/// <summary>
/// The English texts of the game screens, in one place until the localisation tables take them over. Texts
/// built from numbers are cached per number, so refreshing a label with an unchanged value costs nothing.
/// </summary>
public static class UITexts
{
    public const string LEVEL_CAPTION = "LEVEL";
    public const string MOVES_CAPTION = "MOVES";
    public const string GEM_SPRITE = "<sprite=\"ui_icons\" index=1>";

    private static readonly Dictionary<int, string> HintPrices = [];

    /// <summary>The price of a solution as shown on the hints button: the gem and the amount.</summary>
    public static string HintPrice(int price)
    {
        if (!HintPrices.TryGetValue(price, out var text))
            HintPrices[price] = text = GEM_SPRITE + " " + price.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return text;
    }
}
