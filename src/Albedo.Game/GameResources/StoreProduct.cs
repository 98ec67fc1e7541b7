namespace GameResources;

/// <summary>One entry of the store catalogue: which pack it is and how much Lumite it gives.</summary>
public sealed class StoreProduct
{
    public Type m_type;

    /// <summary>The amount of Lumite the product gives.</summary>
    public int m_softCurrencyPrice;

    /// <summary>The store's packs; the same values pick the look of a gift box.</summary>
    public enum Type
    {
        SCPack1 = 0,
        SCPack2 = 1,
        SCPack3 = 2,
        SCPack4 = 3,
        SCPackVideoAD = 4,
        SCPackGameOverGiftAD = 5,
    }
}
