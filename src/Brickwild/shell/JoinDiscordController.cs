/*
 * Offers the community invitation until it is answered and pays gems for accepting it. Build makes
 * the pop-up hidden; when it is shown, OnEnabled either hides it again, if an answer is stored, or
 * connects the two buttons. Join opens the chat through the menu, records the answer and credits
 * the gems, while Home only records the answer; both then hide the pop-up. The stored flag links
 * these steps, so either answer ends the offer.
 */
using System.Numerics;
using Brickwild.Economy;
using Brickwild.Platform;
using Brickwild.Platform.Rendering;
using Brickwild.Platform.Storage;
using Brickwild.Platform.UI;
using Color = Brickwild.Platform.Rendering.Color;

namespace Brickwild.Shell;

/// <summary>The one-time invitation to the game's community chat; joining pays 200 gems.</summary>
public sealed class JoinDiscordController : Component
{
    /// <summary>
    /// Used for both the credit and the pop-up's text, so the promise and the payment agree.
    /// </summary>
    public const int RewardGems = 200;

    public Button? _btnJoin, _btnHome;

    public static bool HasSeen => Prefs.GetBool(Global.Keys.HasSeenDiscordPopup, false);

    protected override void OnEnabled()
    {
        if (HasSeen)
        {
            SceneObject.SetActive(false);
            return;
        }
        _btnJoin?.OnClick.AddListener(Join);
        _btnHome?.OnClick.AddListener(Home);
    }

    protected override void OnDisabled()
    {
        // Undoes OnEnabled, so that showing the pop-up again does not leave a button with two
        // listeners for one click.
        _btnJoin?.OnClick.RemoveListener(Join);
        _btnHome?.OnClick.RemoveListener(Home);
    }

    void Join()
    {
        // A click that comes after an answer ends here, before the chat is opened or gems are
        // credited.
        if (HasSeen) return;
        if (Start_Menu.m_Instance is { } menu) menu.OpenDiscord();
        // Marked first, so the gems can never be paid twice.
        Answered();
        ShopController.CreditGems(RewardGems, true);
        SceneObject.SetActive(false);
    }

    void Home()
    {
        Answered();
        SceneObject.SetActive(false);
    }

    static void Answered()
    {
        // Saved at once instead of leaving the answer in memory; a failed write is logged and the
        // caller goes on.
        Prefs.SetBool(Global.Keys.HasSeenDiscordPopup, true);
        if (!Prefs.Save()) Log.Error("The community invitation's answer could not be written to the preferences file");
    }

    /// <summary>The hidden pop-up over <paramref name="root"/>.</summary>
    public static JoinDiscordController Build(Transform root)
    {
        var shade = UIFactory.Element("DiscordPopup", root);
        // Hidden before the controller is added: OnEnabled connects only buttons that are already
        // set, and those are assigned at the end of this method.
        shade.SetActive(false);
        shade.Rect().Stretch();
        shade.AddComponent<ModalPanel>();
        var window = UIFactory.Panel("Window", shade.Transform, new Color(0.96f, 0.95f, 0.9f, 0.98f)).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560, 260));
        var t = window.Transform;
        UIFactory.Label("Title", t, "Join our community!", 32, TextAnchor.MiddleCenter).Place(new Vector2(0.5f, 1), new Vector2(0, -16), new Vector2(520, 44));
        UIFactory.Label("Message", t, $"Chat with other builders and get {RewardGems} gems.", 22, TextAnchor.MiddleCenter).Place(new Vector2(0.5f, 1), new Vector2(0, -76), new Vector2(520, 60));
        var join = UIFactory.Button("Btn_Join", t, "Join", new Color(0.36f, 0.68f, 0.32f)).Place(new Vector2(1, 0), new Vector2(-30, 24), new Vector2(200, 56));
        var home = UIFactory.Button("Btn_Home", t, "Not now").Place(new Vector2(0, 0), new Vector2(30, 24), new Vector2(200, 56));
        var popup = shade.AddComponent<JoinDiscordController>();
        popup._btnJoin = join.GetComponent<Button>();
        popup._btnHome = home.GetComponent<Button>();
        return popup;
    }
}
