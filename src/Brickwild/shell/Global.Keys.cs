namespace Brickwild.Shell;

public static partial class Global
{
    /// <summary>Every key the game keeps in the preferences store. A date text is written by <see cref="WriteDate"/>.</summary>
    public static class Keys
    {
        /// <summary>int; 1 on, 0 off; default 1, created as 1 when missing.</summary>
        public const string AudioOn = "AudioOn";
        /// <summary>int; local notifications allowed; default 1.</summary>
        public const string Notifications = "Notifications";
        /// <summary>int; day-and-night cycle; default 1.</summary>
        public const string DayNight = "DayNight";
        /// <summary>int; power saver; default 0.</summary>
        public const string PowerSaver = "PowerSaver";
        /// <summary>int; view-distance level (drop-down index); default in the game scene 1.</summary>
        public const string Quality = "Quality";
        /// <summary>float; look sensitivity factor; default in the game scene 1.</summary>
        public const string Sensitivity = "Sensitivity";
        /// <summary>int, presence only; the one-time clean-up of older keys has run.</summary>
        public const string CleanPreviousData = "CleanPreviousData";
        /// <summary>int; the first season id not yet started on this device.</summary>
        public const string SSN = "SSN";
        /// <summary>int; application starts; default 0.</summary>
        public const string SCT = "SCT";
        /// <summary>string; culture name the date texts were last written in.</summary>
        public const string LastSavedCulture = "LastSavedCulture";
        /// <summary>int; flying switched on; default 0.</summary>
        public const string Flying = "Flying";
        /// <summary>float; time of day as a fraction of the day; default 0.5.</summary>
        public const string Time = "Time";
        /// <summary>int; checkpoint introduction dismissed; default 0.</summary>
        public const string Checkpoint_Screen = "Checkpoint_Screen";
        /// <summary>int; checkpoint hint dismissed; default 0.</summary>
        public const string Checkpoint_Hint = "Checkpoint_Hint";
        /// <summary>int; coin balance; created as 250 when missing.</summary>
        public const string Coins = "Coins";
        /// <summary>int; gem balance; created as 0 when missing.</summary>
        public const string Gems = "Gems";
        /// <summary>string; the premium blocks bought; created empty when missing.</summary>
        public const string PB = "PB";
        /// <summary>bool; a season gift can be claimed.</summary>
        public const string SGCH = "SGCH";
        /// <summary>bool; the premium season pass is owned.</summary>
        public const string PRM = "PRM";
        /// <summary>float; season XP within the current level.</summary>
        public const string O_XP = "O_XP";
        /// <summary>int; season level reached.</summary>
        public const string O_XP_L = "O_XP_L";
        /// <summary>string; per-level season gift states.</summary>
        public const string SGS = "SGS";
        /// <summary>int, presence only; the season information page was opened.</summary>
        public const string SeasonInfoChecked = "SeasonInfoChecked";
        /// <summary>int; videos watched toward skipping a season level.</summary>
        public const string VFSL = "VFSL";
        /// <summary>date text; default now.</summary>
        public const string SkipLevelAdsDisableTime = "SkipLevelAdsDisableTime";
        /// <summary>date text; default now.</summary>
        public const string LastPlayedDate = "LastPlayedDate";
        /// <summary>int; position in the daily-reward sequence; default -1.</summary>
        public const string DailyBonusCount = "DailyBonusCount";
        /// <summary>date text; default now.</summary>
        public const string GiftTakeTime = "GiftTakeTime";
        /// <summary>date text; default now.</summary>
        public const string FreeSpinLastPlayedDate = "FreeSpinLastPlayedDate";
        /// <summary>date text; default now.</summary>
        public const string LastChestGameDate = "LastChestGameDate";
        /// <summary>int; chest keys held.</summary>
        public const string CKC = "CKC";
        /// <summary>string; four comma-separated achievement counters; default "0,0,0,0".</summary>
        public const string Achievements = "Achievements";
        /// <summary>int; videos watched toward pausing ads.</summary>
        public const string VFA = "VFA";
        /// <summary>date text; default now.</summary>
        public const string AdsDisableTime = "AdsDisableTime";
        /// <summary>string; the last live settings, as JSON.</summary>
        public const string GAME_DATA = "GAME_DATA";
        /// <summary>string; the cross-promotion banner list, as JSON; default empty.</summary>
        public const string BannerData = "BannerData";
        /// <summary>string; banner content version; default "0.0".</summary>
        public const string BannerVersion = "BannerVersion";
        /// <summary>int; runs in which the banner content finished loading, up to 100.</summary>
        public const string GameStarted = "GameStarted";
        /// <summary>bool; the community invitation pop-up was shown.</summary>
        public const string HasSeenDiscordPopup = "HasSeenDiscordPopup";

        /// <summary>int; the desktop review dialog's answer: 1 to 5 stars, 0 declined.</summary>
        public const string ReviewAnswer = "ReviewAnswer";

        /// <summary>string, UTC in the round-trip form; the latest time the reward timers have seen.</summary>
        public const string RewardClockHigh = "RewardClockHigh";
        /// <summary>int; coins found in the chest game not yet paid; paid at the claim or the next start.</summary>
        public const string CKC_Coins = "CKC_Coins";
        /// <summary>int; coins of a free gift shown but not yet paid; paid at the next start.</summary>
        public const string GiftCoins = "GiftCoins";
        /// <summary>int; the ad consent form's answer: 1 allowed, 2 basic ads only; absent until answered.</summary>
        public const string AdConsent = "AdConsent";

        public static readonly string[] All =
        [
            AudioOn, Notifications, DayNight, PowerSaver, Quality, Sensitivity, CleanPreviousData, SSN, SCT,
            LastSavedCulture, Flying, Time, Checkpoint_Screen, Checkpoint_Hint, Coins, Gems, PB, SGCH, PRM, O_XP,
            O_XP_L, SGS, SeasonInfoChecked, VFSL, SkipLevelAdsDisableTime, LastPlayedDate, DailyBonusCount,
            GiftTakeTime, FreeSpinLastPlayedDate, LastChestGameDate, CKC, Achievements, VFA, AdsDisableTime,
            GAME_DATA, BannerData, BannerVersion, GameStarted, HasSeenDiscordPopup, ReviewAnswer,
            RewardClockHigh, CKC_Coins, GiftCoins,
            AdConsent,
        ];
    }
}
