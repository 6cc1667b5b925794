/*
 * Fills the shared m_CustomAchievement list, in which each entry joins a counted activity and the
 * value that completes it to an id from GPGSIds. One activity can have several entries with rising
 * values, so DestroyedBlocks appears at 100, 200, 500 and 1000.
 */
using Brickwild.Economy;

namespace Brickwild.Shell;

public static partial class Global
{
    /// <summary>Builds the twelve achievement definitions once per run.</summary>
    public static void SetAchievements()
    {
        // A list that already exists is kept, so a repeated call adds no duplicates and replaces
        // no entry objects.
        if (m_CustomAchievement != null) return;
        var list = new List<CustomAchievement>();
        m_CustomAchievement = list;
        // Appends to the same list instance the field already holds, so entries show up there as
        // they are added.
        void Add(AchievementType type, int value, string id) =>
            list.Add(new CustomAchievement { m_Type = type, m_CompletionValue = value, m_ID = id });
        Add(AchievementType.CraftedCoins, 100, GPGSIds.achievement_coin_collector);
        Add(AchievementType.CraftedCoins, 500, GPGSIds.achievement_coin_master);
        Add(AchievementType.DestroyedBlocks, 100, GPGSIds.achievement_digger);
        Add(AchievementType.DestroyedBlocks, 200, GPGSIds.achievement_destroyer);
        Add(AchievementType.DestroyedBlocks, 500, GPGSIds.achievement_ruiner);
        Add(AchievementType.DestroyedBlocks, 1000, GPGSIds.achievement_demolisher);
        Add(AchievementType.PlaycedBlocks, 100, GPGSIds.achievement_erector);
        Add(AchievementType.PlaycedBlocks, 200, GPGSIds.achievement_builder);
        Add(AchievementType.PlaycedBlocks, 500, GPGSIds.achievement_constructor);
        Add(AchievementType.PlaycedBlocks, 1000, GPGSIds.achievement_founder);
        Add(AchievementType.UnlockBlocks, 20, GPGSIds.achievement_designer);
        Add(AchievementType.UnlockBlocks, 50, GPGSIds.achievement_innovator);
    }
}
