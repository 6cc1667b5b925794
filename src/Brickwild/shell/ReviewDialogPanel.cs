using Brickwild.Platform;

namespace Brickwild.Shell;

/// <summary>Shows its panel while the desktop review dialog waits for an answer.</summary>
public sealed class ReviewDialogPanel : Component
{
    public SceneObject? m_Panel;

    protected override void OnUpdate()
    {
        bool open = Application.Current.TryGet<DesktopReviewDialog>()?.IsOpen ?? false;
        if (m_Panel != null && m_Panel.ActiveSelf != open) m_Panel.SetActive(open);
    }

    public void Answer(int stars) => Application.Current.TryGet<DesktopReviewDialog>()?.Answer(stars);
}
