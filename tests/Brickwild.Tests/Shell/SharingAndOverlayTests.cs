/*
 * Covers what lies over the game and the menu: screenshot sharing, the note shown with a web page,
 * the community invitation, the frame rate read-outs and outlined labels. Calls that would leave
 * the process go to recorders: pictures come from CapturingBackend, and opened addresses and
 * folders land in lists. The invitation tests work on the whole menu scene through SecondStart,
 * Popup and Press, while the others build just the object they need. Many effects arrive some
 * frames after a click, so the host has to be stepped before the result is read.
 */
using Brickwild.Ads;
using Brickwild.Platform;
using Brickwild.Platform.Input;
using Brickwild.Platform.Net;
using Brickwild.Platform.Rendering;
using Brickwild.Platform.Storage;
using Brickwild.Platform.UI;
using Brickwild.Shell;

namespace Brickwild.Tests.Shell;

/// <summary>A window stand-in that answers every capture with a small picture and counts them.</summary>
sealed class CapturingBackend : IRenderBackend
{
    public int Captures;

    public void DrawFrame(RenderFrame frame)
    {
        // The callbacks are the captures asked for in this frame, and each gets a texture of its
        // own. The 8 by 6 size is what the sharing test later finds in the written PNG.
        foreach (var done in frame.Captures)
        {
            Captures++;
            var shot = new Texture2D(8, 6, "shot");
            shot.Fill(new Color32(200, 120, 40, 255));
            done(shot);
        }
    }

    public void ReleaseUnused(HashSet<Mesh> inUse) { }
}

/// <summary>The ads manager, counting the app-open ads it was asked for.</summary>
public class CountingAds : AdsManager
{
    public int AppOpenAsked;
    /// <summary>
    /// The base method is not called, so a request only raises the count and no ad is started.
    /// </summary>
    public override void ShowAppOpenAdIfAvailable() => AppOpenAsked++;
}

public class SharingAndOverlayTests : MenuFixture
{
    readonly List<string> _opened = new(), _folders = new();

    public SharingAndOverlayTests()
    {
        // Both openers are static and must be replaced before a test clicks, or a real browser or
        // file manager could start.
        Browser.Opener = _opened.Add;
        NativeScreenshotSharing.FolderOpener = path =>
        {
            _folders.Add(path);
            return true;
        };
    }

    NativeScreenshotSharing Sharer()
    {
        var canvas = UIFactory.Canvas("HUD");
        return NativeScreenshotSharing.Build(canvas, canvas.Transform);
    }

    [Fact]
    public void TwoShareRequestsInOneFrameMakeOneCaptureShownInTheSharePanel()
    {
        var backend = new CapturingBackend();
        Host.App.Get<RenderSystem>().Backend = backend;
        var sharer = Sharer();
        // No frame runs between the two clicks, so the second one meets a share that is still
        // under way and must not lead to another capture.
        sharer.OnShareButtonClick(1);
        sharer.OnShareButtonClick(1);
        Host.RunFor(1.3f);

        Assert.Equal(1, backend.Captures);
        Assert.False(sharer.isProcessing);
        Assert.True(NativeScreenshotSharing.IsPanelOpen);
        Assert.Equal(Screenshots.Folder, Path.GetDirectoryName(sharer.screenshotName));
        Assert.Matches(@"^Brickwild_\d{4}-\d\d-\d\d_\d\d-\d\d-\d\d\.png$", Path.GetFileName(sharer.screenshotName));
        // Decoding the file proves that the captured picture itself was written in full, not just
        // that a file with the right name exists.
        Assert.Equal((8, 6), (PngFile.Decode(File.ReadAllBytes(sharer.screenshotName)).Width, PngFile.Decode(File.ReadAllBytes(sharer.screenshotName)).Height));
        Assert.Equal("Brickwild", sharer.shareSubject);
        Assert.Equal("Created in Brickwild!\nFree Download Now!\n" + Global.GetUpdateLink(), sharer.m_MessageText!.Value);
        Assert.NotNull(sharer.m_Picture!.Sprite);

        sharer.m_Panel!.Find("Window/Btn_CopyText")!.GetComponent<Button>()!.Click();
        // The clipboard gets the same text as the panel shows, link included.
        Assert.Equal(sharer.shareMessage, Clipboard.Text);
        sharer.m_Panel.Find("Window/Btn_OpenFolder")!.GetComponent<Button>()!.Click();
        Assert.Equal([Screenshots.Folder], _folders);
        sharer.m_Panel.Find("Window/Btn_Close")!.GetComponent<Button>()!.Click();
        Assert.False(NativeScreenshotSharing.IsPanelOpen);

        // A later share is a new file; the first one stays.
        string first = sharer.screenshotName;
        sharer.OnShareButtonClick(1);
        Host.RunFor(1.3f);
        // The file name gives the time only to the second, so two shares close together depend on
        // each getting a name of its own; otherwise the second would replace the first.
        Assert.NotEqual(first, sharer.screenshotName);
        Assert.True(File.Exists(first) && File.Exists(sharer.screenshotName));
    }

    [Fact]
    public void AFailedCaptureOrWriteClearsTheProcessingFlagSoTheNextShareWorks()
    {
        var sharer = Sharer();
        sharer.ShareScreenshot();
        // No capturing backend is set yet, so no picture arrives. The share has to end by itself
        // with a warning, since a flag left on would block later shares.
        Host.Step(3);
        Assert.False(sharer.isProcessing);
        Assert.False(NativeScreenshotSharing.IsPanelOpen);
        Assert.Contains(Logs.Warnings, w => w.StartsWith("Share: no screenshot"));

        // A picture that cannot be written: a file stands where the folder should be.
        var backend = new CapturingBackend();
        Host.App.Get<RenderSystem>().Backend = backend;
        // The data folder has to exist before a plain file can be put at the screenshots path.
        Directory.CreateDirectory(Host.DataDir);
        File.WriteAllText(Screenshots.Folder, "");
        sharer.ShareScreenshot();
        Host.Step(3);
        // The capture did take place this time, so the error below comes from the writing and not
        // from a missing picture.
        Assert.Equal(1, backend.Captures);
        Assert.False(sharer.isProcessing);
        Assert.False(NativeScreenshotSharing.IsPanelOpen);
        Assert.Contains(Logs.Errors, e => e.StartsWith("Share: the screenshot"));

        // With the blocking file gone the same sharer succeeds, which shows that neither failure
        // left it stuck.
        File.Delete(Screenshots.Folder);
        sharer.ShareScreenshot();
        Host.Step(6);
        Assert.Equal(2, backend.Captures);
        Assert.True(NativeScreenshotSharing.IsPanelOpen);
    }

    [Theory]
    [InlineData(NetworkReachability.NotReachable, "https://brickwild.example/a page", null)]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, "https://brickwild.example/a page", "https://brickwild.example/a%20page")]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, "javascript:alert(1)", null)]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, "file:///etc/passwd", null)]
    public void AWebPageOpensInTheBrowserWithANoteOnlyOnlineAndOnlyForWebAddresses(NetworkReachability network, string url, string? opened)
    {
        Wyx_HTMLManager.Reachability = () => network;
        var ads = new SceneObject("Ads").AddComponent<CountingAds>();
        var pages = Wyx_HTMLManager.Ensure();
        pages.LoadWebPage(url);
        // A null in the data means that the address is refused: no browser call and no note. For
        // an accepted address the browser and the note get the same escaped form, with "a page"
        // turned into "a%20page".
        Assert.Equal(opened == null ? [] : [opened], _opened);
        Assert.Equal(opened != null, pages.Wyx_WebViewObject != null);
        if (opened == null) return;
        Assert.Equal(opened, pages.Wyx_WebViewObject!.Find("Frame/Url")!.GetComponent<Text>()!.Value);
        pages.Wyx_WebViewObject.Find("Frame/Btn_Close")!.GetComponent<Button>()!.Click();
        // The note goes away in the next frame, so the host must step before the field and the
        // scene are checked. By then the app-open ad has been asked for exactly once.
        Host.Step();
        Assert.Null(pages.Wyx_WebViewObject);
        Assert.Null(SceneObject.FindInScene("WebPageNote"));
        Assert.Equal(1, ads.AppOpenAsked);
    }

    void SecondStart()
    {
        // One start is already counted, so opening the menu makes this the second, the one at
        // which the invitation is due. The consent answer must be stored before the menu opens, or
        // the invitation would wait behind the consent card.
        Prefs.SetInt(Global.Keys.SCT, 1);
        ConsentAnswered();
        OpenMenu();
    }

    SceneObject Popup => Menu.m_DiscordPopup!.SceneObject;

    /// <summary>
    /// The button is found and clicked even while the pop-up is hidden; the payment test relies on
    /// this to press Join a second time.
    /// </summary>
    void Press(string button) => Popup.Find("Window/" + button)!.GetComponent<Button>()!.Click();

    [Fact]
    public void TheCommunityInvitationPaysItsGemsOnceAndNeverReturns()
    {
        SecondStart();
        Assert.True(Popup.ActiveSelf);
        Press("Btn_Join");
        Assert.False(Popup.ActiveSelf);
        Assert.Equal([MenuLinks.CommunityInvite], _opened);
        // The balance held in memory rises at once, before any frame has run; the file follows
        // below.
        Assert.Equal(200, Prefs.GetInt("Gems"));
        // The menu's shop writes the balance at the end of the frame.
        Host.Step();
        // A separate Preferences on the data folder reads the saved file, so this checks what
        // would survive a restart.
        Assert.True(Preferences.InFolder(Host.DataDir).GetBool("HasSeenDiscordPopup"));
        Assert.Equal(200, Preferences.InFolder(Host.DataDir).GetInt("Gems"));

        // Shown again by hand it hides at once, and its buttons no longer pay.
        OpenMenu();
        // The pop-up switches itself off while it is being activated, so ActiveSelf is already
        // false on the next line without a frame in between.
        Popup.SetActive(true);
        Assert.False(Popup.ActiveSelf);
        Press("Btn_Join");
        Assert.Equal(200, Prefs.GetInt("Gems"));
    }

    [Fact]
    public void WithoutAShopInTheSceneJoiningStillPaysItsGemsStraightToTheFile()
    {
        var canvas = UIFactory.Canvas("Bare");
        var popup = JoinDiscordController.Build(canvas.Transform);
        popup.SceneObject.SetActive(true);
        Assert.Null(Brickwild.Economy.ShopController.m_Instance);
        // No shop exists to write the balance at the end of the frame, and no frame is run here.
        // Gems and seen mark must therefore be in the file as soon as the click returns.
        popup.SceneObject.Find("Window/Btn_Join")!.GetComponent<Button>()!.Click();
        var onDisk = Preferences.InFolder(Host.DataDir);
        Assert.Equal((200, true), (onDisk.GetInt("Gems"), onDisk.GetBool("HasSeenDiscordPopup")));
        Assert.False(popup.SceneObject.ActiveSelf);
    }

    [Fact]
    public void NotNowAnswersTheInvitationWithoutGems()
    {
        SecondStart();
        Press("Btn_Home");
        Assert.False(Popup.ActiveSelf);
        Assert.Equal(0, Prefs.GetInt("Gems"));
        Assert.Empty(_opened);
        // "Not now" counts as an answer too: opening the menu again does not bring the invitation
        // back.
        OpenMenu();
        Assert.False(Popup.ActiveSelf);
    }

    [Fact]
    public void TheFirstStartShowsNoInvitation()
    {
        OpenMenu();
        Assert.False(Popup.ActiveSelf);
    }

    [Fact]
    public void TheReadOutsSmoothTheFrameTime()
    {
        var label = UIFactory.Label("Rate", UIFactory.Canvas().Transform, "");
        var display = label.AddComponent<FrameRateDisplay>();
        display.text_FPS = label.GetComponent<Text>();
        var fps = new SceneObject("FrameTime").AddComponent<FPS>();
        // The read-outs are smoothed, so they need many frames to settle. At 60 frames a second
        // one frame takes 1000 / 60 = 16.7 ms, the figure expected below.
        Host.Step(200);
        Assert.Same(display, Global.fpsDisplay);
        Assert.Equal("60 fps", display.text_FPS!.Value);
        Assert.Equal(60, display.GetFPS(), 0.5);
        Assert.Equal("16.7 ms (60 fps)", fps.SceneObject.Find("FPS/Label")!.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void AnOutlineCopiesItsLabelInEightDirections()
    {
        var o = new SceneObject("Count");
        var label = o.AddComponent<TextLabel3D>();
        label.Text = "12";
        label.Color = new Color(1, 1, 1, 0.5f);
        var outline = o.AddComponent<TextOutline>();
        outline.UpdateOutline();
        // GetComponentsInChildren also returns the label on the object itself, so it is taken out
        // to leave the eight copies.
        var copies = o.GetComponentsInChildren<TextLabel3D>().Where(l => l != label).ToList();
        Assert.Equal(8, copies.Count);
        // The copies are fainter than their label: its alpha of 0.5 becomes 0.25 in each.
        Assert.All(copies, c => Assert.Equal(("outline", "12", 0.25f), (c.SceneObject.Name, c.Text, c.Color.A)));
        // The offsets start straight up and go clockwise in steps of 45 degrees; the diagonals use
        // full units on both axes.
        Assert.Equal([(0f, 1f), (1f, 1f), (1f, 0f), (1f, -1f), (0f, -1f), (-1f, -1f), (-1f, 0f), (-1f, 1f)],
            Enumerable.Range(0, 8).Select(i => (TextOutline.GetOffset(i).X, TextOutline.GetOffset(i).Y)));
        // Indexes past the end wrap round, so 9 gives the same as 9 - 8 = 1. A negative index does
        // not wrap and gives no offset.
        Assert.Equal(TextOutline.GetOffset(1), TextOutline.GetOffset(9));
        Assert.Equal(System.Numerics.Vector3.Zero, TextOutline.GetOffset(-1));
    }
}
