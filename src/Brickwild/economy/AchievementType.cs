namespace Brickwild.Economy;

/// <summary>The lifetime counters; the value is also the counter's index.</summary>
public enum AchievementType { CraftedCoins = 0, DestroyedBlocks = 1, PlaycedBlocks = 2, UnlockBlocks = 3, Count = 4 }
