using Brickwild.Platform;

namespace Brickwild.Scenes;

/// <summary>Logs a widget's value once it stops changing and the pointer is let go, so drags log once.</summary>
public sealed class ReportWhenSettled : Component
{
    public Func<string>? Report;
    string? _last;

    protected override void OnFirstFrame() => _last = Report?.Invoke();

    protected override void OnUpdate()
    {
        if (Report == null || Brickwild.Platform.Input.Input.GetMouseButton(0)) return;
        var now = Report();
        if (now == _last) return;
        _last = now;
        Log.Info(now);
    }
}
