/*
 * Pairs constant localization keys with one mapping, PackOpened, which turns a store product type
 * into the key of its pack-opened text. It returns the key, not the translated text, so the caller
 * still has to resolve it. Nothing here keeps state.
 */
namespace GameUI;

/// <summary>The keys of the texts of the store, the hints popup, the gift boxes and the reward card.</summary>
public static class ShopTexts
{
    public const string STORE = "Shop/Store";
    public const string FREE = "Shop/Free";
    public const string BUY = "Shop/Buy";
    public const string REMOVE_ADS = "Shop/Remove_ads";
    public const string PACK_CONFIRMATION = "Shop/Pack_confirmation";
    /// <summary>
    /// PackOpened chooses among these four: SCPack3, for example, gives "Shop/Pack3_opened".
    /// PACK1_OPENED is also its fallback, so a product type without an arm of its own gets the
    /// first pack's text instead of an exception.
    /// </summary>
    public const string PACK1_OPENED = "Shop/Pack1_opened";
    public const string PACK2_OPENED = "Shop/Pack2_opened";
    public const string PACK3_OPENED = "Shop/Pack3_opened";
    public const string PACK4_OPENED = "Shop/Pack4_opened";

    /// <summary>
    /// PackOpened never returns this one, so a caller has to name it directly.
    /// </summary>
    public const string FREE_PACK_OPENED = "Menus/Ads/Free_pack_opened";
    public const string CLOSE_IN = "Menus/Ads/Close_in";
    public const string AD_CARD_THANKS = "Menus/Ads/Card_thanks";
    public const string AD_BANNER = "Menus/Ads/Banner";

    public const string HINTS_TITLE = "Game/Hints/Title";
    public const string HINTS_SHOW_SOLUTION = "Game/Hints/Show_solution";
    public const string HINTS_NOT_ENOUGH = "Game/Hints/Not_enough";
    public const string HINTS_MOVES_TO_REVEAL = "Game/Hints/Moves_to_reveal";
    public const string HINTS_WATCH = "Game/Hints/Watch";

    public const string GIFT_OPEN = "Gifts/Open";
    public const string GIFT_WATCH_TO_OPEN = "Gifts/Watch_to_open";
    public const string GIFT_FOR_YOU = "Gifts/For_you";

    /// <summary>The pack-opened text of a store pack, SCPack1 to SCPack4.</summary>
    public static string PackOpened(GameResources.StoreProduct.Type type) => type switch
    {
        GameResources.StoreProduct.Type.SCPack2 => PACK2_OPENED,
        GameResources.StoreProduct.Type.SCPack3 => PACK3_OPENED,
        GameResources.StoreProduct.Type.SCPack4 => PACK4_OPENED,
        _ => PACK1_OPENED,
    };
}
