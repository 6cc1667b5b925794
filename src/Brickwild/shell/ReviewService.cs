using Brickwild.Platform;
using Brickwild.Platform.Storage;

namespace Brickwild.Shell;

/// <summary>A request to the store's review service that completes later.</summary>
public sealed class ReviewOperation<T>
{
    public bool IsDone { get; private set; }
    /// <summary>The error code's name, or null when the operation succeeded.</summary>
    public string? Error { get; private set; }
    public T? Result { get; private set; }

    public void Complete(T? result, string? error = null)
    {
        Result = result;
        Error = error;
        IsDone = true;
    }
}

public interface IReviewService
{
    ReviewOperation<object> RequestReviewFlow();
    ReviewOperation<bool> LaunchReviewFlow(object reviewInfo);
}

/// <summary>
/// The review prompt on a desktop: a small dialog of our own asking for a rating. The answer is remembered,
/// so a player who answered is not asked again.
/// </summary>
public sealed class DesktopReviewDialog : IReviewService
{
    ReviewOperation<bool>? _open;

    public bool IsOpen => _open != null;

    public static bool HasAnswered => Prefs.HasKey(Global.Keys.ReviewAnswer);

    public ReviewOperation<object> RequestReviewFlow()
    {
        var op = new ReviewOperation<object>();
        op.Complete(new object());
        return op;
    }

    public ReviewOperation<bool> LaunchReviewFlow(object reviewInfo)
    {
        var op = new ReviewOperation<bool>();
        if (HasAnswered) op.Complete(false);
        else _open = op;
        return op;
    }

    /// <summary>The player's answer: 1 to 5 stars, or 0 for "no thanks".</summary>
    public void Answer(int stars)
    {
        if (_open == null) return;
        stars = Math.Clamp(stars, 0, 5);
        Prefs.SetInt(Global.Keys.ReviewAnswer, stars);
        Prefs.Save();
        Log.Info(stars > 0 ? $"Review: {stars} stars" : "Review declined");
        var op = _open;
        _open = null;
        op.Complete(true);
    }

    /// <summary>Closed without an answer (the menu went away): asked again another time.</summary>
    public void Dismiss()
    {
        var op = _open;
        _open = null;
        op?.Complete(false);
    }
}
