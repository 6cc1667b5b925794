namespace Brickwild.Shell;

public sealed partial class Start_Menu
{
    /// <summary>The community invitation; it hides itself once answered.</summary>
    public JoinDiscordController? m_DiscordPopup;

    // From the second start on, and not in the menu that asks for a review.
    void OfferCommunity()
    {
        if (m_DiscordPopup != null && !ReviewRequested && Global.m_StartupCount >= 2 && !JoinDiscordController.HasSeen)
            m_DiscordPopup.SceneObject.SetActive(true);
    }
}
