/*
 * Takes a screenshot, saves it as a PNG file and offers it in a panel with a message to copy. A
 * share runs from OnShareButtonClick through ShareAfter to ShareScreenshot, which fixes the file
 * name and message and starts Capture; that routine waits for the picture, saves it and opens the
 * panel. The isProcessing flag spans this last stretch and keeps a second share from replacing the
 * name and message in use. Opening the panel stops player movement and ClosePanel allows it again.
 * Build must have made the panel for there to be anything to show.
 */
using System.Collections;
using System.Numerics;
using Brickwild.Platform;
using Brickwild.Platform.Hosting;
using Brickwild.Platform.Input;
using Brickwild.Platform.Rendering;
using Brickwild.Platform.UI;
using Color = Brickwild.Platform.Rendering.Color;

namespace Brickwild.Shell;

/// <summary>
/// Shares a screenshot: the picture is saved under the HUD's screenshot names and shown in the "Share" panel with
/// the message and the store link, which the player copies or finds in the folder.
/// </summary>
public class NativeScreenshotSharing : Component
{
    /// <summary>
    /// The sharer created last; IsPanelOpen reads its panel through this field.
    /// </summary>
    public static NativeScreenshotSharing? m_Instance;

    /// <summary>Shows a folder in the system's file manager; replaced in tests.</summary>
    public static Func<string, bool> FolderOpener = ExternalLinks.OpenFolder;

    internal static void ResetToStartValues() => FolderOpener = ExternalLinks.OpenFolder;

    public string shareSubject = "", shareMessage = "", screenshotName = "";
    public bool isProcessing;

    public SceneObject? m_Panel;
    public Image? m_Picture;
    public Text? m_MessageText, m_FileText, m_CopyLabel;

    /// <summary>The share panel is on the screen (the pointer belongs to it).</summary>
    public static bool IsPanelOpen => m_Instance?.m_Panel is { ActiveInHierarchy: true };

    protected override void OnCreated() => m_Instance = this;

    protected override void OnDestroyed()
    {
        // A sharer that has been replaced by a newer one leaves the newer one registered.
        if (m_Instance == this) m_Instance = null;
    }

    /// <summary>Shares a screenshot after <paramref name="time"/> seconds.</summary>
    public virtual void OnShareButtonClick(float time) => StartRoutine(ShareAfter(time));

    IEnumerator ShareAfter(float seconds)
    {
        // The busy check comes only after this delay, so two quick clicks both wait; the second is
        // dropped if the first is still being processed by then.
        yield return Wait.Seconds(seconds);
        ShareScreenshot();
    }

    public void ShareScreenshot()
    {
        if (isProcessing) return;
        // Set before the routine starts and cleared by Capture on both its failure and its success
        // path; an exit added there must clear it too, or later shares are ignored.
        isProcessing = true;
        // The HUD's own names: one file per shot, never one share overwriting the last.
        screenshotName = Screenshots.NextPath(Clock.Now);
        shareSubject = "Brickwild";
        shareMessage = "Created in Brickwild!\nFree Download Now!\n" + Global.GetUpdateLink();
        StartRoutine(Capture());
    }

    IEnumerator Capture()
    {
        yield return Wait.EndOfFrame;
        Texture2D? shot = null;
        // Kept apart from shot because the callback may deliver null: waiting for a non-null
        // picture would then never end.
        bool done = false;
        ScreenCapture.CaptureScreenshotAsTexture(t =>
        {
            shot = t;
            done = true;
        });
        yield return Wait.Until(() => done);
        // A missing picture and a failed save end the share the same way, with no panel; the text
        // in brackets is added only when no picture arrived.
        if (shot == null || !Save(shot))
        {
            Log.Warning("Share: no screenshot was taken" + (shot == null ? " (no window to capture)" : ""));
            isProcessing = false;
            yield break;
        }
        // The panel waits for the HUD to come back from the shot, so it lies over the HUD.
        float until = Time.RealTime + 2;
        // Only a main panel that exists and is inactive holds this up; with no controller or no
        // panel the wait ends at once. The limit of 2 seconds lets the share go on if the HUD
        // stays hidden.
        yield return Wait.Until(() => Global.uiController?.mainPanel is not { ActiveSelf: false } || Time.RealTime > until);
        ShowPanel(shot);
        isProcessing = false;
        Global.LogEvent("ScreenShare", "InGame", "1");
    }

    /// <summary>
    /// Turns the expected write failures into false with a log line, so Capture can end the share
    /// in order.
    /// </summary>
    bool Save(Texture2D shot)
    {
        try
        {
            PngFile.Write(screenshotName, shot.Width, shot.Height, shot.Pixels);
            Log.Info($"Screenshot saved for sharing: {screenshotName}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"Share: the screenshot {screenshotName} could not be written: {e.Message}");
            return false;
        }
    }

    void ShowPanel(Texture2D shot)
    {
        if (m_Picture != null) m_Picture.Sprite = Sprite.Create(shot, "share");
        if (m_MessageText != null) m_MessageText.Value = shareMessage;
        if (m_FileText != null) m_FileText.Value = Path.GetFileName(screenshotName);
        // Puts the label back, since CopyText left it at "Copied" if an earlier share was copied.
        if (m_CopyLabel != null) m_CopyLabel.Value = "Copy text";
        // Paired with EnablePlayerMovement in ClosePanel; hiding the panel by another way would
        // leave movement disabled.
        Global.uiController?.DisablePlayerMovement();
        m_Panel?.SetActive(true);
    }

    public void CopyText()
    {
        // Only the text with the store link is copied; the picture is reached through its folder.
        Clipboard.Text = shareMessage;
        if (m_CopyLabel != null) m_CopyLabel.Value = "Copied";
        Log.Info("Share: the message is on the clipboard");
    }

    public void OpenFolder()
    {
        if (!FolderOpener(Screenshots.Folder)) Log.Warning($"Share: could not show the folder {Screenshots.Folder}");
    }

    public void ClosePanel()
    {
        // Leaves movement alone unless the panel was open, so a stray close cannot enable it while
        // something else holds it disabled.
        if (m_Panel is not { ActiveSelf: true }) return;
        m_Panel.SetActive(false);
        Global.uiController?.EnablePlayerMovement();
    }

    /// <summary>The sharer and its hidden "Share" panel over <paramref name="root"/>.</summary>
    public static NativeScreenshotSharing Build(SceneObject owner, Transform root)
    {
        // The sharer sits on the owner and not on the panel, so the object that runs the share
        // routines is not the one that gets hidden.
        var sharing = owner.AddComponent<NativeScreenshotSharing>();
        var shade = UIFactory.Element("SharePanel", root);
        shade.Rect().Stretch();
        shade.AddComponent<ModalPanel>();
        var window = UIFactory.Panel("Window", shade.Transform, new Color(0.96f, 0.95f, 0.9f, 0.98f)).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 560));
        var t = window.Transform;
        UIFactory.Label("Title", t, "Share", 34, TextAnchor.MiddleCenter).Place(new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(600, 46));
        var frame = UIFactory.Panel("Frame", t, new Color(0.2f, 0.2f, 0.22f)).Place(new Vector2(0, 1), new Vector2(30, -70), new Vector2(520, 300));
        var picture = UIFactory.Image("Picture", frame.Transform, null);
        // An inset of 4 on each side leaves 512 by 292 of the 520 by 300 frame for the picture,
        // which keeps its proportions within that.
        picture.Rect().Stretch(4, 4, 4, 4);
        sharing.m_Picture = picture.GetComponent<Image>()!;
        sharing.m_Picture.PreserveAspect = true;
        sharing.m_MessageText = Label(UIFactory.Label("Message", t, "", 24, TextAnchor.UpperLeft).Place(new Vector2(0, 1), new Vector2(575, -80), new Vector2(300, 200)));
        sharing.m_FileText = Label(UIFactory.Label("File", t, "", 18, TextAnchor.MiddleLeft, new Color(0.35f, 0.35f, 0.35f)).Place(new Vector2(0, 1), new Vector2(30, -385), new Vector2(840, 30)));
        var copy = Button("Btn_CopyText", t, "Copy text", new Vector2(-290, 28), sharing.CopyText);
        // Kept so that CopyText can change the button's caption.
        sharing.m_CopyLabel = copy.GetComponentInChildren<Text>();
        Button("Btn_OpenFolder", t, "Open folder", new Vector2(0, 28), sharing.OpenFolder);
        Button("Btn_Close", t, "Close", new Vector2(290, 28), sharing.ClosePanel);
        // Hidden once its contents are in place; ShowPanel makes it visible.
        shade.SetActive(false);
        sharing.m_Panel = shade;
        return sharing;
    }

    static Text Label(SceneObject o)
    {
        var text = o.GetComponent<Text>()!;
        // Lets the pointer pass through the text to what lies beneath it.
        text.RaycastTarget = false;
        return text;
    }

    static SceneObject Button(string name, Transform parent, string label, Vector2 position, Action onClick)
    {
        // The position counts from the bottom middle of the parent. At a width of 240, the offsets
        // -290, 0 and 290 used by Build leave gaps of 50 between the buttons.
        var o = UIFactory.Button(name, parent, label).Place(new Vector2(0.5f, 0), position, new Vector2(240, 56));
        o.GetComponent<Button>()!.OnClick.AddListener(onClick);
        return o;
    }
}
