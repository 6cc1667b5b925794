namespace Brickwild.Economy;

/// <summary>The reminders the game leaves when the player goes; the value is the reminder's id.</summary>
public enum ELocalNotification
{
    WheelSpin = 0,
    FreeCoins = 1,
    DailyGift = 2,
    day2 = 3,
    day7 = 4,
    day20 = 5,
    day30 = 6,
    day45 = 7,
    DailyQuest12 = 8,
    DailyQuest24 = 9,
    Count = 10,
}
