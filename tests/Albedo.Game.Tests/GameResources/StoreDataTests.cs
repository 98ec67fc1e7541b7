/*
 * Checks the rich text shown for a price and the lookup of store products by type. The price text
 * is an icon tag, two spaces, an optional plus and the amount in groups of three digits, unless a
 * price of zero becomes a localised word. The lookup tests a hand-filled StoreData, which is
 * initialised before it is queried.
 */
using GameResources;

namespace Albedo.Game.Tests.GameResources;

public sealed class StoreDataTests
{
    private const string White = "<sprite=\"Lumite\" index=0>";
    private const string Grey = "<sprite=\"LumiteGrey\" index=0>";
    private const string Dark = "<sprite=\"LumiteDark\" index=0>";

    /// <summary>
    /// Both zero rows pass onlyCurrency as true, which keeps the number. With false, zero turns
    /// into the localised word, as the next test shows.
    /// </summary>
    [Theory]
    [InlineData(999, false, false, StoreData.LumiteColor.White, White + "  999")]
    [InlineData(1000, false, false, StoreData.LumiteColor.White, White + "  1 000")]
    [InlineData(1500, false, false, StoreData.LumiteColor.White, White + "  1 500")]
    [InlineData(1000000, false, true, StoreData.LumiteColor.Grey, Grey + "  +1 000 000")]
    [InlineData(12345678, true, false, StoreData.LumiteColor.Dark, Dark + "  12 345 678")]
    [InlineData(0, true, false, StoreData.LumiteColor.White, White + "  0")]
    [InlineData(0, true, true, StoreData.LumiteColor.Dark, Dark + "  +0")]
    public void Amounts_are_grouped_by_three_behind_the_icon(int price, bool onlyCurrency, bool plus, StoreData.LumiteColor color, string expected) =>
        Assert.Equal(expected, StoreData.GetRichTextFormattedPrice(price, onlyCurrency, plus, color));

    [Fact]
    public void A_free_price_shows_the_localised_word()
    {
        using var scope = new TestSession(Path.GetTempPath());
        // Other keys give "?", so the assert also pins the key that is looked up.
        scope.Session.Localize = key => key == "Shop/Free" ? "Gratis" : "?";
        // The plus and the grey icon are asked for but must not appear: the word replaces the
        // whole text.
        Assert.Equal("Gratis", StoreData.GetRichTextFormattedPrice(0, false, true, StoreData.LumiteColor.Grey));
    }

    [Fact]
    public void Products_are_found_by_type_and_a_duplicate_keeps_the_first()
    {
        // The two SCPack1 entries differ in price, so the price found tells which one was kept.
        var store = new StoreData
        {
            m_products =
            [
                new StoreProduct { m_type = StoreProduct.Type.SCPack1, m_softCurrencyPrice = 100 },
                new StoreProduct { m_type = StoreProduct.Type.SCPack1, m_softCurrencyPrice = 999 },
                new StoreProduct { m_type = StoreProduct.Type.SCPackVideoAD, m_softCurrencyPrice = 20 },
            ],
        };
        store.Initialize();
        Assert.Equal(100, store.GetProduct(StoreProduct.Type.SCPack1)!.m_softCurrencyPrice);
        Assert.Equal(20, store.GetProduct(StoreProduct.Type.SCPackVideoAD)!.m_softCurrencyPrice);
        Assert.Null(store.GetProduct(StoreProduct.Type.SCPack4));
    }
}
