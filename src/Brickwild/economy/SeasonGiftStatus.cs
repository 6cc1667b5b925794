namespace Brickwild.Economy;

/// <summary>A gift moves only forward: locked, unlocked, claimed.</summary>
public enum eSeasonGiftStatus { locked = 0, unlocked = 1, claimed = 2 }

/// <summary>The state of one season level's two gifts.</summary>
public sealed class SeasonGiftStatus
{
    public eSeasonGiftStatus m_FreeStatus;
    public eSeasonGiftStatus m_PremiumStatus;
}
