namespace GameResources;

/// <summary>
/// The tuning numbers designers keep in the shared sheet: section unlock shares, currency prices and rewards,
/// and the move allowance multipliers behind the star thresholds. Loaded from data/gsheet-vars.json.
/// </summary>
public sealed class GSheetVars
{
    /// <summary>Per section index, the share of the earlier sections' stars needed to open it.</summary>
    public List<float> m_previouslyNeededStarsSectionUnlockMultiplier = [];

    public int m_startingCurrency;
    public int m_currencyPricePerSolution;
    public int m_currencyRewardPerLevelUnlock;
    public int m_currencyRewardPerSectionUnlock;
    public int m_currencyRewardPerGameOverGift;

    /// <summary>A level's total move allowance is its minimum move count times this.</summary>
    public int m_totalMovesPerMinMoves;

    public float m_firstStarMaxMovesAllowedMultiplier;
    public float m_secondStarMaxMovesAllowedMultiplier;
    public float m_thirdStarMaxMovesAllowedMultiplier;

    public void Initialize()
    {
    }

    public int GetSolutionPrice() => m_currencyPricePerSolution;
}
