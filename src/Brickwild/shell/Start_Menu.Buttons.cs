/*
 * Wires up the menu's exits, its outside pages and the hint badges on two buttons. Store, social
 * and community links go through Browser.Open, which checks the address and passes it to the
 * replaceable Opener, while the privacy policy page is handed to Wyx_HTMLManager. Leaving runs as
 * a routine, so the quit comes a moment after the click.
 */
using System.Collections;
using Brickwild.Platform;
using Brickwild.Platform.Hosting;

namespace Brickwild.Shell;

public sealed partial class Start_Menu
{
    /// <summary>Menu buttons; the season and shop buttons carry a badge child "Hint".</summary>
    public SceneObject? m_BtnLeaderBoard, m_BtnAchievement, m_BtnSeason, m_BtnShop;

    public void SetSeasonHint(bool hint) => m_BtnSeason?.Find("Hint")?.SetActive(hint);
    public void SetShopHint(bool hint) => m_BtnShop?.Find("Hint")?.SetActive(hint);

    public void OnClickLeaveGame() => StartRoutine(LeaveGameAfter(0.2f));

    static IEnumerator LeaveGameAfter(float seconds)
    {
        yield return Wait.Seconds(seconds);
        LeaveGame();
    }

    static void LeaveGame() => Global.QuitNative();

    public void OpenPP() => Wyx_HTMLManager.Ensure().LoadWebPage(MenuLinks.WebServer + MenuLinks.PrivacyPolicyPath);
    public void OnClickFB() => Browser.Open(MenuLinks.SocialPage);
    public void OpenStoreLink() => Browser.Open(Global.GetUpdateLink());
    public void OpenDiscord() => Browser.Open(MenuLinks.CommunityInvite);
}

/// <summary>Pages the menu opens in the system browser.</summary>
public static class MenuLinks
{
    public static string WebServer = "https://brickwild.example";
    public const string PrivacyPolicyPath = "/Games/Distribution/Brickwild/privacypolicy.html";
    public static string SocialPage = "https://brickwild.example/community";
    public static string CommunityInvite = "https://brickwild.example/chat";
}

/// <summary>Opens pages in the system browser.</summary>
public static class Browser
{
    /// <summary>Replaced in tests; by default the system's browser opens the page.</summary>
    public static Action<string> Opener { get; set; } = SystemBrowser;

    static void SystemBrowser(string url) => ExternalLinks.Open(url);

    /// <summary>
    /// Undoes a replaced Opener, so that one test's replacement does not carry over into the next.
    /// </summary>
    internal static void ResetToStartValues() => Opener = SystemBrowser;

    public static void Open(string url)
    {
        // A relative path, or an address with another scheme such as mailto, is logged and dropped
        // here before Opener runs.
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Log.Warning($"Not opening '{url}': only web pages are opened");
            return;
        }
        // AbsoluteUri is the escaped form, so a space in the path reaches Opener as %20.
        Opener(uri.AbsoluteUri);
    }
}
