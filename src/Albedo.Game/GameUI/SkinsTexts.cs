namespace GameUI;

/// <summary>The keys of the skins popup's texts.</summary>
public static class SkinsTexts
{
    public const string TITLE = "Skins/Skins";
    /// <summary>A skin's name: this prefix and the skin's place in the list, from 1.</summary>
    public const string NAME_PREFIX = "Skins/Skin";
    public const string CURRENT = "Skins/Current";
    public const string BUY = "Shop/Buy";
    public const string PURCHASE_TITLE = "Skins/Purchase_title";
    public const string PURCHASE_CONFIRMATION = "Skins/Purchase_confirmation";
    public const string PURCHASED = "Skins/Purchased";
    /// <summary>How many skin names the texts have (a longer list would show its key).</summary>
    public const int NAMED_SKINS = 8;
}
