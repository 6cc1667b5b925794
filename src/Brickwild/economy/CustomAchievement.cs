namespace Brickwild.Economy;

/// <summary>An achievement of the game services and the counter value that unlocks it.</summary>
public sealed class CustomAchievement
{
    public AchievementType m_Type;
    public string m_ID = "";
    public int m_CompletionValue;
}
