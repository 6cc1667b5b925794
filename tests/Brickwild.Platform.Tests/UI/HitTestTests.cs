/*
 * Checks which interface elements a screen point hits, in what order, and when the interface takes
 * the pointer away from the world. Each test builds its own canvas in a UiFixture, places elements
 * by their centre, steps the host and then queries UISystem. Hit lists run from front to back, so
 * the expected arrays also fix the drawing order.
 */
using System.Numerics;
using Brickwild.Platform.Rendering;
using Brickwild.Platform.UI;

namespace Brickwild.Platform.Tests.UI;

public class HitTestTests
{
    /// <summary>The game's rule: a hit blocks world input unless it is a text label or tagged "IgnoreUIRayCast".</summary>
    static bool Blocks(List<UIHit> hits) =>
        hits.Any(h => h.Object.GetComponent<Text>() == null && h.Object.Tag != "IgnoreUIRayCast");

    [Fact]
    public void LabelsAndIgnoredElementsNeverBlockButWhatLiesUnderThemDoes()
    {
        using var ui = new UiFixture();
        var label = UiFixture.At(UIFactory.Label("Caption", ui.Root, "Hello"), 100, 100, 120, 40);
        // The button spans x 320..480 and the glow 370..430. That is why x 460 hits the button
        // alone and x 400 hits both.
        var button = UiFixture.At(UIFactory.Button("Btn", ui.Root, "Go"), 400, 100, 160, 40);
        var ignoredOverButton = UiFixture.At(UIFactory.Panel("Glow", ui.Root, Color.White.WithAlpha(0.2f)), 400, 100, 60, 60);
        ignoredOverButton.Tag = "IgnoreUIRayCast";
        var ignoredAlone = UiFixture.At(UIFactory.Panel("Halo", ui.Root, Color.White), 800, 100, 60, 60);
        ignoredAlone.Tag = "IgnoreUIRayCast";
        ui.Host.Step();

        var overLabel = UISystem.RaycastAll(new Vector2(100, 100));
        Assert.Equal(new[] { label }, overLabel.Select(h => h.Object));
        Assert.False(Blocks(overLabel));

        // Off the glow, the button's own label is in front of the button.
        var overButton = UISystem.RaycastAll(new Vector2(460, 100));
        Assert.Equal(new[] { "Text", "Btn" }, overButton.Select(h => h.Object.Name));
        Assert.True(Blocks(overButton));

        var overGlow = UISystem.RaycastAll(new Vector2(400, 100));
        Assert.Equal(new[] { "Glow", "Text", "Btn" }, overGlow.Select(h => h.Object.Name));
        // The glow is skipped for its tag and "Text" for its component, but "Btn" is neither, so
        // the point still blocks world input.
        Assert.True(Blocks(overGlow));

        var overHalo = UISystem.RaycastAll(new Vector2(800, 100));
        Assert.Equal(new[] { ignoredAlone }, overHalo.Select(h => h.Object));
        Assert.False(Blocks(overHalo));

        Assert.Empty(UISystem.RaycastAll(new Vector2(1000, 600)));
        Assert.Equal(button, overButton[1].Object);
    }

    [Fact]
    public void HiddenClippedAndNonTargetElementsAreNotHit()
    {
        using var ui = new UiFixture();
        var hidden = UiFixture.At(UIFactory.Panel("Hidden", ui.Root, Color.White), 100, 100, 50, 50);
        // Two different ways to escape a hit: this panel is inactive as a whole, while the next
        // stays active and only stops being a raycast target.
        hidden.SetActive(false);
        var passive = UiFixture.At(UIFactory.Panel("Passive", ui.Root, Color.White), 300, 100, 50, 50);
        passive.GetComponent<Image>()!.RaycastTarget = false;
        var scroll = UiFixture.At(UIFactory.ScrollView("List", ui.Root), 700, 300, 200, 100);
        var content = scroll.Find("Viewport/Content")!;
        // Place uses the anchor as the pivot too, so the row hangs from its top-left corner at
        // (700, 200) and covers x 700..900, y 160..200. The point (750, 180) therefore lies in the
        // row but outside the view.
        var row = UIFactory.Panel("Row", content.Transform, Color.White).Place(new Vector2(0, 1), new Vector2(100, -150), new Vector2(200, 40));
        ui.Host.Step();

        Assert.Empty(UISystem.RaycastAll(new Vector2(100, 100)));
        Assert.Empty(UISystem.RaycastAll(new Vector2(300, 100)));
        // The view spans y 250..350; the row hangs 150 below its top, out of view: clipped, so neither drawn nor hit.
        Assert.DoesNotContain(UISystem.RaycastAll(new Vector2(750, 180)), h => h.Object == row);
        // The row's quad still enters the draw list with its full rectangle; the clip it carries
        // is what keeps it from showing, so the clip is compared.
        var drawn = ui.Draw.Items.OfType<DrawList2D.Quad>().Single(q => q.Rect == row.Rect().ScreenRect);
        Assert.Equal(new ScreenRect(600, 250, 200, 100), drawn.Clip);
    }

    [Fact]
    public void PressesOverTheInterfaceAreConsumedUntilAfterTheRelease()
    {
        using var ui = new UiFixture();
        UiFixture.At(UIFactory.Button("Btn", ui.Root, "Go"), 400, 100, 160, 40);
        ui.MoveTo(new Vector2(1000, 600));
        Assert.False(UISystem.PointerOverUI);
        Assert.False(UISystem.ConsumedPointer);

        ui.MoveTo(new Vector2(400, 100));
        Assert.True(UISystem.PointerOverUI);
        ui.Host.Input.PressMouse(0);
        ui.Host.Step();
        // Dragging off the button keeps the pointer with the interface until the release.
        ui.MoveTo(new Vector2(1000, 600));
        Assert.False(UISystem.PointerOverUI);
        Assert.True(UISystem.ConsumedPointer);
        ui.Host.Input.ReleaseMouse(0);
        ui.Host.Step();
        // The claim still holds in the frame that handles the release, so world code cannot take
        // that release for its own. It ends one frame later.
        Assert.True(UISystem.ConsumedPointer);
        ui.Host.Step();
        Assert.False(UISystem.ConsumedPointer);
    }

    [Fact]
    public void AModalPanelTakesClicksMeantForWhatLiesBehindIt()
    {
        using var ui = new UiFixture();
        int behind = 0, inside = 0;
        var back = UiFixture.At(UIFactory.Button("Back", ui.Root, "Behind"), 300, 300, 200, 60);
        back.GetComponent<Button>()!.OnClick.AddListener(() => behind++);
        // The box covers x 750..1050, y 200..400 and does not overlap the back button at x
        // 200..400. Only the ModalPanel component can make it win the hit at (300, 300).
        var box = UiFixture.At(UIFactory.Panel("MsgBox", ui.Root, Color.White), 900, 300, 300, 200);
        box.AddComponent<ModalPanel>();
        var ok = UiFixture.At(UIFactory.Button("Btn_OK", box.Transform, "OK"), 150, 50, 100, 40);
        ok.GetComponent<Button>()!.OnClick.AddListener(() => inside++);
        ui.Host.Step();

        ui.Click(new Vector2(300, 300));
        ui.Click(ok);
        Assert.Equal((0, 1), (behind, inside));
        Assert.Equal("MsgBox", UISystem.RaycastAll(new Vector2(300, 300))[0].Object.Name);

        // Once the box is inactive the same click gets through. The count of 1 also shows that the
        // earlier click was dropped, not held back.
        box.SetActive(false);
        ui.Click(new Vector2(300, 300));
        Assert.Equal(1, behind);
    }

    [Fact]
    public void ScriptClicksFindElementsByPath()
    {
        using var ui = new UiFixture();
        var window = UiFixture.At(UIFactory.Panel("Window", ui.Root, Color.White), 600, 300, 400, 300);
        UiFixture.At(UIFactory.Button("Btn_Buy", window.Transform, "150"), 100, 50, 120, 40);
        new SceneObject("Chest");
        ui.Host.Step();
        // The window's lower-left corner is (600 - 200, 300 - 150) = (400, 150), and the button's
        // centre is offset from there. A path may start at the canvas or at the window itself, and
        // the button's label shares its centre.
        Assert.Equal(new Vector2(400 + 100, 150 + 50), Brickwild.Platform.Hosting.ScriptTargets.Find("Canvas/Window/Btn_Buy"));
        Assert.Equal(new Vector2(400 + 100, 150 + 50), Brickwild.Platform.Hosting.ScriptTargets.Find("Window/Btn_Buy/Text"));
        Assert.Null(UISystem.ScreenCenterOf("Chest"));
        Assert.Null(UISystem.ScreenCenterOf("Window/Missing"));
        // Hiding the parent is enough: the child is then no longer found, although its own active
        // state was not touched.
        window.SetActive(false);
        Assert.Null(UISystem.ScreenCenterOf("Canvas/Window/Btn_Buy"));
    }
}
