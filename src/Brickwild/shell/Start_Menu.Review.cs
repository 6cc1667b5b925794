using System.Collections;
using Brickwild.Platform;

namespace Brickwild.Shell;

public sealed partial class Start_Menu
{
    /// <summary>The store review service; the desktop dialog unless another is installed.</summary>
    public static Func<IReviewService> ReviewServiceFactory { get; set; } = DesktopReview;

    static IReviewService DesktopReview() => Application.Current.Get<DesktopReviewDialog>();

    /// <summary>The menu's process-wide values as the process starts (see GameState.Reset).</summary>
    internal static void ResetToStartValues()
    {
        m_Instance = null;
        AnalyticsService = null;
        ReviewServiceFactory = DesktopReview;
    }

    IReviewService? _reviewManager;
    object? _playReviewInfo;

    /// <summary>True once the review routine ran in this menu (tests and the layout read it).</summary>
    public bool ReviewRequested { get; private set; }

    /// <summary>Counts this run's start once and asks for a review every third start.</summary>
    void ShowInappReviewRoutine()
    {
        if (!Global.m_IsNewStartup) return;
        Global.SetStartupCount(Global.GetStartupCount() + 1);
        Global.m_IsNewStartup = false;
        int count = Global.m_StartupCount;
        if (count > 0 && count % 3 == 0) ShowInAppReview();
    }

    void ShowInAppReview()
    {
        ReviewRequested = true;
        StartRoutine(InAppReviewRoutineAndroid());
    }

    IEnumerator InAppReviewRoutineAndroid()
    {
        _reviewManager ??= ReviewServiceFactory();
        var request = _reviewManager.RequestReviewFlow();
        yield return Wait.Until(() => request.IsDone);
        if (request.Error != null)
        {
            Log.Error("InAppReviewRoutine Error - " + request.Error);
            yield break;
        }
        _playReviewInfo = request.Result;
        if (_playReviewInfo == null)
        {
            Log.Error("InAppReviewRoutine Error - Review Info is NULL");
            yield return null;
            yield return null;
            yield break;
        }
        var launch = _reviewManager.LaunchReviewFlow(_playReviewInfo);
        yield return Wait.Until(() => launch.IsDone);
        _playReviewInfo = null;
        if (launch.Error != null)
            Log.Error("InAppReviewRoutine Error - " + launch.Error);
        else
            Log.Info("InAppReviewRoutine Success - " + (launch.Result ? "True" : "False"));
    }
}
