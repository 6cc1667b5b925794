namespace Brickwild.Economy;

/// <summary>One level of the season gift table. A negative block id or a coin count of 0 or less means "not this kind".</summary>
public sealed class SeasonGift
{
    public int m_Level = 1;
    public int m_FreeGoldCount = -1;
    public int m_FreeBlockID = -1;
    public int m_PremiumGoldCount = -1;
    public int m_PremiumGemCount = -1;
    public int m_PremiumBlockID = -1;
}
