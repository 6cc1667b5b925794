/*
 * Hands http and https addresses to the system browser and keeps a note on screen for the page
 * opened last. Callers fetch the shared component through Ensure. LoadWebPage then checks the
 * network and the address, removes an earlier note, builds the new one and starts the browser. The
 * note's button runs the public CloseWebView, which destroys the note and asks for an ad. The
 * component and the note are both kept across loads, so a scene change does not end them.
 */
using System.Numerics;
using Brickwild.Ads;
using Brickwild.Platform;
using Brickwild.Platform.Net;
using Brickwild.Platform.Rendering;
using Brickwild.Platform.UI;
using Color = Brickwild.Platform.Rendering.Color;

namespace Brickwild.Shell;

/// <summary>
/// Web pages: opened in the system's browser, with a note in the game saying so until the player closes it.
/// Only web pages, and only while the machine has a network.
/// </summary>
public sealed class Wyx_HTMLManager : Component
{
    public static Wyx_HTMLManager? Instance;

    /// <summary>What the machine says about its network; replaced in tests.</summary>
    public static Func<NetworkReachability> Reachability = SystemReachability;

    /// <summary>
    /// Asks the network at each call, so the default delegate holds no stale answer.
    /// </summary>
    static NetworkReachability SystemReachability() => Network.Reachability;

    internal static void ResetToStartValues()
    {
        // Only the references are reset; a component already created is not destroyed here.
        Instance = null;
        Reachability = SystemReachability;
    }

    /// <summary>The note of the page opened last, or none.</summary>
    public SceneObject? Wyx_WebViewObject;

    public static Wyx_HTMLManager Ensure()
    {
        if (Instance != null) return Instance;
        var o = new SceneObject("Wyx_HTMLManager");
        o.KeepAcrossLoads();
        // Instance is filled by OnCreated, not here, so later calls find this component through
        // that hook.
        return o.AddComponent<Wyx_HTMLManager>();
    }

    protected override void OnCreated() => Instance = this;

    protected override void OnDestroyed()
    {
        // A newer component may have taken over Instance; destroying the older one must not clear
        // that reference.
        if (Instance == this) Instance = null;
    }

    public void LoadWebPage(string url)
    {
        if (Reachability() == NetworkReachability.NotReachable)
        {
            Log.Info($"Web page '{url}' not opened: no network");
            return;
        }
        string address = url.Replace(" ", "%20");
        // Relative text fails to parse, and an absolute address with another scheme, such as file,
        // is turned away before it reaches the browser.
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
        {
            Log.Warning($"CallOnError[not a web page: {url}]");
            return;
        }
        // Done after both checks, so a refused address leaves the earlier note standing. Replacing
        // a page asks for no ad.
        if (Wyx_WebViewObject != null) CloseWebView(showAd: false);
        Wyx_WebViewObject = BuildNote(uri.AbsoluteUri);
        // The path must match the object names given in BuildNote.
        var loading = Wyx_WebViewObject.Find("Frame/Loading");
        loading?.SetActive(true);
        Log.Info($"CallOnStarted[{uri.AbsoluteUri}]");
        Browser.Open(uri.AbsoluteUri);
        AdsManager.instance?.ShowBanner(false);
        // Hidden as soon as Browser.Open returns; nothing here waits for the page itself.
        loading?.SetActive(false);
        Log.Info($"CallOnLoaded[{uri.AbsoluteUri}]");
    }

    public void CloseWebView() => CloseWebView(showAd: true);

    void CloseWebView(bool showAd)
    {
        if (Wyx_WebViewObject != null) SceneObject.Destroy(Wyx_WebViewObject);
        Wyx_WebViewObject = null;
        if (showAd) AdsManager.instance?.ShowAppOpenAdIfAvailable();
    }

    SceneObject BuildNote(string url)
    {
        var canvas = UIFactory.Canvas("WebPageNote");
        canvas.GetComponent<Canvas>()!.SortOrder = 60;
        canvas.KeepAcrossLoads();
        var frame = UIFactory.Panel("Frame", canvas.Transform, new Color(0.12f, 0.14f, 0.18f, 0.93f)).Place(new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(760, 110));
        var loading = UIFactory.Label("Loading", frame.Transform, "Opening...", 22, TextAnchor.MiddleRight, Color.White).Place(new Vector2(1, 1), new Vector2(-16, -8), new Vector2(200, 30));
        loading.SetActive(false);
        UIFactory.Label("Message", frame.Transform, "The page is open in your web browser:", 22, TextAnchor.MiddleLeft, Color.White).Place(new Vector2(0, 1), new Vector2(18, -10), new Vector2(560, 34));
        UIFactory.Label("Url", frame.Transform, url, 18, TextAnchor.MiddleLeft, new Color(0.6f, 0.8f, 1f)).Place(new Vector2(0, 0), new Vector2(18, 16), new Vector2(560, 50));
        var close = UIFactory.Button("Btn_Close", frame.Transform, "Close").Place(new Vector2(1, 0), new Vector2(-16, 16), new Vector2(140, 50));
        close.GetComponent<Button>()!.OnClick.AddListener(CloseWebView);
        return canvas;
    }
}
