using System.Globalization;
using System.Text;
using Albedo.Engine.Diagnostics;

namespace GameResources;

/// <summary>The store catalogue, and the rich-text form of a Lumite amount shown everywhere a price appears.</summary>
public sealed class StoreData
{
    public List<StoreProduct> m_products = [];

    private readonly Dictionary<StoreProduct.Type, StoreProduct> _productsDict = [];

    /// <summary>
    /// Turns a localisation key into the player's text: the running session's localisation (the key itself
    /// until one is installed, and when no game runs).
    /// </summary>
    public static Func<string, string> Localize => GameScenes.GameSession.Current?.Localize ?? KeyItself;

    private static readonly Func<string, string> KeyItself = static key => key;

    /// <summary>Which currency icon stands in front of an amount.</summary>
    public enum LumiteColor
    {
        White = 0,
        Grey = 1,
        Dark = 2,
    }

    public void Initialize()
    {
        _productsDict.Clear();
        foreach (var product in m_products)
        {
            if (!_productsDict.TryAdd(product.m_type, product))
                Log.Error("StoreData.Initialize", $"Two products of type {product.m_type}; the first one is kept.");
        }
    }

    /// <summary>The product of that type, or null when the catalogue has none.</summary>
    public StoreProduct? GetProduct(StoreProduct.Type type)
    {
        if (_productsDict.TryGetValue(type, out var product))
            return product;
        Log.Error("StoreData.GetProduct", $"No product of type {type} in the store catalogue.");
        return null;
    }

    /// <summary>The icon tag, two spaces, an optional plus sign and the amount in the language's digits, grouped by three ("1,234").</summary>
    public static string GetRichTextFormattedPrice(int price, bool getOnlyCurrency, bool plusSign, LumiteColor lumiteColor)
    {
        if (price == 0 && !getOnlyCurrency)
            return Localize(GameConstants.FREE_LOCALIZATION_KEY);

        string beacon = lumiteColor switch
        {
            LumiteColor.Grey => GameConstants.SPRITE_ASSET_SCGREY_BEACON,
            LumiteColor.Dark => GameConstants.SPRITE_ASSET_SCDARK_BEACON,
            _ => GameConstants.SPRITE_ASSET_SC_BEACON,
        };

        var text = new StringBuilder(beacon.Length + 20);
        text.Append(beacon).Append("  ");
        if (plusSign)
            text.Append('+');
        AppendGroupedDigits(text, price);
        return text.ToString();
    }

    private static void AppendGroupedDigits(StringBuilder text, int value)
    {
        if (value < 0)
        {
            text.Append('-');
        }

        // Through the unsigned magnitude so int.MinValue has digits too.
        long magnitude = Math.Abs((long)value);
        // In the language's own digits and grouping, like every other number of the game (its separator also
        // keeps a right-to-left line from reading the groups backwards); grouped by a space without a language.
        if (TarnwickEngine.Localization.LocalizationManager.Instance is { } texts)
        {
            text.Append(texts.FormatNumber(magnitude));
            return;
        }
        string digits = magnitude.ToString(CultureInfo.InvariantCulture);
        int head = digits.Length % 3;
        if (head == 0)
            head = 3;
        text.Append(digits, 0, head);
        for (int i = head; i < digits.Length; i += 3)
            text.Append(' ').Append(digits, i, 3);
    }
}
