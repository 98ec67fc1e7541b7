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

    public const string TARGET_PREFIX = "Target ";

    private static readonly Dictionary<int, string> HintPrices = [];
    private static readonly Dictionary<int, string> Targets = [];

    /// <summary>The price of a solution as shown on the hints button: the gem and the amount.</summary>
    public static string HintPrice(int price)
    {
        if (!HintPrices.TryGetValue(price, out var text))
            HintPrices[price] = text = GEM_SPRITE + " " + price.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return text;
    }

    /// <summary>The banner's target: the most moves that still earn three stars, in bold.</summary>
    public static string Target(int moves)
    {
        if (!Targets.TryGetValue(moves, out var text))
            Targets[moves] = text = TARGET_PREFIX + "<b>" + NumberTexts.Get(moves);
        return text;
    }

    /// <summary>A Lumite balance: the gem and the amount (made when the balance changes, never per frame).</summary>
    public static string Lumite(int amount) => GEM_SPRITE + " " + amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
