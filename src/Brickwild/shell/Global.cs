using System.Globalization;
using System.Numerics;
using Brickwild.Platform;
using Brickwild.Platform.UI;
using Brickwild.Ambience;
using Brickwild.Economy;
using Brickwild.Player;
using Brickwild.World;

namespace Brickwild.Shell;

/// <summary>
/// Process-wide state that outlives scene changes: what the menu hands to the game scene, links to the
/// running game scene's main objects, options, cultures for numbers and dates, and cached counters.
/// </summary>
public static partial class Global
{
    public enum LoadType
    {
        New = 0,
        Existed = 1,
    }

    // The game scene's main objects register when they are created and clear themselves when destroyed, so the
    // menu and shared objects can test them.
    public static UI_Controller? uiController;
    public static PlayerController? playerController;
    public static CharacterData? characterData;
    public static Component? fpsDisplay;

    public static LoadType loadType = LoadType.New;

    /// <summary>The range of the look-speed option; a stored value outside it is clamped when read.</summary>
    public const float MinSensitivity = 0.2f, MaxSensitivity = 1.8f;
    public static string WorldName = "DefaultWorld";
    public static int WorldSizeIndex;

    public static bool bAudioOn;
    public static bool bMusicOn;
    public static bool bCanSendPush;
    public static bool bPowerSaver;
    public static bool bDayNight;
    public static bool bInverseRotation;
    public static bool bEditorTest;

    public static float m_LoadingFillAmount;

    // Written from the analytics service's completion thread; volatile so the main thread sees it.
    static volatile IAnalyticsApp? s_analyticsApp;
    public static IAnalyticsApp? m_AnalyticsApp { get => s_analyticsApp; set => s_analyticsApp = value; }

    public static IFormatProvider m_GlobalCulture = CultureInfo.InvariantCulture;
    public static CultureInfo m_LocalCulture = CultureInfo.CurrentCulture;
    public static DateTimeStyles m_DateStyle = DateTimeStyles.None;

    public static float m_AppVersion;

    public static DateTime m_LastPlayedDate = DateTime.MinValue;
    public static DateTime m_LastChestGameDate = DateTime.MinValue;
    public static DateTime m_LastFreeGiftDate = DateTime.MinValue;
    public static DateTime m_LastAdsDisableTime = DateTime.MinValue;
    public static DateTime m_LastSkipLevelAdsDisableTime = DateTime.MinValue;

    public static int m_StartupCount;
    public const string m_StartupCountString = Keys.SCT;
    public static bool m_IsNewStartup = true;
    public static int m_VideoCountForAds;
    public const string m_VideosForAdsString = Keys.VFA;
    public static int m_VideoCountForSkipLevel;
    public const string m_VideosForSkipLevelString = Keys.VFSL;
    public static int m_ChestKeyCount;
    public const string m_ChestKeyCountString = Keys.CKC;
    public const string m_SeasonGiftsStatusString = Keys.SGS;

    public static SeasonParams? m_SeasonParams;
    public static List<SeasonGiftStatus>? m_SeasonGiftStatus;
    public static List<CustomAchievement>? m_CustomAchievement;

    public static int m_SeasonID = 2;
    public static bool m_SeasonIsAvailable;
    public static int m_PremiumPrice = 1000;
    public static int m_PrevXP;
    public static bool bIsTakingScreenshot;

    /// <summary>The version of this build; compared with the latest version of the live settings.</summary>
    public const string ApplicationVersion = "8.9";

    /// <summary>Touch-screen mode (the --touch option): on-screen controls instead of mouse look and keys.</summary>
    public static bool TouchMode { get; set; }

    /// <summary>Puts every field back to the value it has when the process starts (tests, and a fresh run in one process).</summary>
    internal static void ResetToStartValues()
    {
        uiController = null;
        playerController = null;
        characterData = null;
        fpsDisplay = null;
        loadType = LoadType.New;
        WorldName = "DefaultWorld";
        WorldSizeIndex = 0;
        bAudioOn = bMusicOn = bCanSendPush = bPowerSaver = bDayNight = bInverseRotation = bEditorTest = false;
        m_LoadingFillAmount = 0;
        s_analyticsApp = null;
        m_GlobalCulture = CultureInfo.InvariantCulture;
        m_LocalCulture = CultureInfo.CurrentCulture;
        m_DateStyle = DateTimeStyles.None;
        m_AppVersion = 0;
        m_LastPlayedDate = m_LastChestGameDate = m_LastFreeGiftDate = m_LastAdsDisableTime = m_LastSkipLevelAdsDisableTime = DateTime.MinValue;
        m_StartupCount = 0;
        m_IsNewStartup = true;
        m_VideoCountForAds = m_VideoCountForSkipLevel = m_ChestKeyCount = 0;
        m_SeasonParams = null;
        m_SeasonGiftStatus = null;
        m_CustomAchievement = null;
        m_SeasonID = 2;
        m_SeasonIsAvailable = false;
        m_PremiumPrice = 1000;
        m_PrevXP = 0;
        bIsTakingScreenshot = false;
        TouchMode = false;
        EconomyClock.Reset();
        s_hitTest = null;
    }

    public static int GetStartupCount()
    {
        m_StartupCount = ReadInt(m_StartupCountString, 0);
        return m_StartupCount;
    }

    public static void SetStartupCount(int count)
    {
        m_StartupCount = count;
        Platform.Storage.Prefs.SetInt(m_StartupCountString, count);
    }

    public static void LogEvent(string _EventName, string _ParamName, string _Value) =>
        m_AnalyticsApp?.LogEvent(_EventName, _ParamName, _Value);

    /// <summary>True on a desktop (mouse look, keys, touch buttons hidden); false in touch mode.</summary>
    public static bool IsAndroidOnPC() => !TouchMode;

    public const string IgnoreUIRayCastTag = "IgnoreUIRayCast";

    /// <summary>
    /// True when the point lies over an interface element that blocks world input: text labels and elements
    /// tagged "IgnoreUIRayCast" never do. Tested on the HUD's canvas, or on every canvas while there is no HUD.
    /// </summary>
    public static bool IsPointerOverUIObject(Vector2 screenPosition) => PointerOverUIHitTest!(screenPosition);

    static Func<Vector2, bool>? s_hitTest;

    /// <summary>The hit test behind <see cref="IsPointerOverUIObject"/>; the HUD puts its own in place, null restores the default.</summary>
    public static Func<Vector2, bool>? PointerOverUIHitTest
    {
        get => s_hitTest ?? HitTestInterface;
        set => s_hitTest = value;
    }

    static bool HitTestInterface(Vector2 screenPosition)
    {
        if (!Application.HasCurrent) return false;
        var canvas = uiController?.GetComponentInParent<Canvas>();
        while (canvas is { IsRoot: false }) canvas = canvas.Transform.Parent?.SceneObject.GetComponentInParent<Canvas>();
        foreach (var hit in UISystem.RaycastAll(screenPosition, canvas))
        {
            if (hit.Object.GetComponent<Text>() != null || hit.Object.CompareTag(IgnoreUIRayCastTag)) continue;
            return true;
        }
        return false;
    }

    /// <summary>Rounds to <paramref name="digits"/> places; exact halves go to the even neighbour.</summary>
    public static float Round(float value, int digits)
    {
        float scale = MathF.Pow(10f, digits);
        float v = value * scale;
        if (!float.IsFinite(v) || scale == 0) return value;
        float rounded;
        if (v >= 0)
            rounded = v - MathF.Floor(v) == 0.5f ? EvenNeighbour(v) : MathF.Floor(v + 0.5f);
        else
            rounded = v - MathF.Ceiling(v) == -0.5f ? EvenNeighbour(v) : MathF.Ceiling(v - 0.5f);
        return rounded / scale;
    }

    static float EvenNeighbour(float v)
    {
        float low = MathF.Floor(v);
        return low % 2 == 0 ? low : low + 1;
    }

    public static void QuitNative()
    {
        Log.Info("Quitting");
        if (Application.HasCurrent) Application.Current.RequestQuit();
    }

    public static string GetUpdateLink() => MainController.CurrentGameData.m_GoogleStoreLink;

    public static float GetVersion() => MainController.CurrentGameData.m_Google;

    /// <summary>Rebuilds the running season from the live settings in force.</summary>
    public static void CreateSeasonParams()
    {
        var d = MainController.CurrentGameData;
        var season = new SeasonParams
        {
            ID = d.m_Season_ID,
            ExpireDate = d.m_Season_ExpireDate,
            XPPerLevel = d.m_Season_XPPerLevel,
            MaxLevelPerSeason = d.m_Season_MaxLevelPerSeason,
            XPDelta = d.m_Season_XPDelta,
        };
        m_SeasonParams = SeasonParams.Checked(season, SeasonLoader.Ensure().m_Season.Count);
    }
}

/// <summary>The analytics service's application handle, once its dependencies are ready.</summary>
public interface IAnalyticsApp
{
    void LogEvent(string eventName, string parameterName, string value);
}
