using Brickwild.Platform;

namespace Brickwild.Shell;

/// <summary>Shares a screenshot through the platform's share sheet. Not built yet.</summary>
public class NativeScreenshotSharing : Component
{
    public static NativeScreenshotSharing? m_Instance;

    protected override void OnCreated() => m_Instance = this;

    protected override void OnDestroyed()
    {
        if (m_Instance == this) m_Instance = null;
    }

    /// <summary>Shares a screenshot after <paramref name="time"/> seconds.</summary>
    public virtual void OnShareButtonClick(float time)
    {
    }
}
