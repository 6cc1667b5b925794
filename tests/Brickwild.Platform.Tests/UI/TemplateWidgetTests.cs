/*
 * Checks that copying interface elements yields independent objects: each copy has its own
 * listeners, child labels and input state. Changes are made to a copy through its own components
 * or by simulated clicks and typing, and then both the copy and its source are inspected. The
 * first test copies a Template, the second a live element already on the canvas.
 */
using System.Numerics;
using Brickwild.Platform.UI;

namespace Brickwild.Platform.Tests.UI;

public class TemplateWidgetTests
{
    [Fact]
    public void CopiesOfAButtonTemplateKeepTheirOwnListenersAndParts()
    {
        using var ui = new UiFixture();
        var template = new Template("Btn_Block");
        var root = template.Root;
        root.AddComponent<RectTransform>().SizeDelta = new Vector2(100, 100);
        root.AddComponent<Image>();
        root.AddComponent<Button>().OnClick.AddListener(() => Log.Info("template listener"));
        var info = UIFactory.Panel("Info", root.Transform, Brickwild.Platform.Rendering.Color.Black);
        UIFactory.Label("Text_Price", info.Transform, "0");

        var grid = UIFactory.Element("Blocks_Grid", ui.Root).Place(new Vector2(0, 1), Vector2.Zero, new Vector2(600, 300));
        var g = grid.AddComponent<GridLayoutGroup>();
        g.CellSize = new Vector2(100, 100);
        var chosen = new List<string>();
        var copies = new List<SceneObject>();
        foreach (var id in new[] { 25, 7 })
        {
            var b = SceneObject.Instantiate(template, grid.Transform);
            b.Name = $"Btn_Block_{id}";
            // The variable b is new on each pass, so every listener reports its own button rather
            // than the last one made.
            b.GetComponent<Button>()!.OnClick.AddListener(() => chosen.Add(b.Name));
            b.Find("Info/Text_Price")!.GetComponent<Text>()!.Value = id.ToString();
            copies.Add(b);
        }
        ui.Host.Step();

        ui.Click(copies[1]);
        Assert.Equal(new[] { "Btn_Block_7" }, chosen);
        // The copy has the template's listener plus its own. The template still having one shows
        // that the lists are not shared.
        Assert.Equal(2, copies[0].GetComponent<Button>()!.OnClick.ListenerCount);
        Assert.Equal(1, root.GetComponent<Button>()!.OnClick.ListenerCount);
        Assert.Equal("25", copies[0].Find("Info/Text_Price")!.GetComponent<Text>()!.Value);
        Assert.Equal("0", root.Find("Info/Text_Price")!.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void ACopiedTextFieldWritesIntoItsOwnLabel()
    {
        using var ui = new UiFixture();
        var first = UiFixture.At(UIFactory.InputField("Inp_A", ui.Root), 300, 300, 300, 40);
        // The field refers to the label it writes to. In the copy that reference must lead to the
        // copy's own child, or typing below would change the first field.
        var second = SceneObject.Instantiate(first, ui.Root);
        second.Name = "Inp_B";
        UiFixture.At(second, 300, 500, 300, 40);
        ui.Click(second);
        ui.Type("copy");
        Assert.Equal("copy", second.Find("Text")!.GetComponent<Text>()!.Value);
        Assert.Equal("", first.Find("Text")!.GetComponent<Text>()!.Value);
        Assert.Equal("", first.GetComponent<InputField>()!.Value);
        // The caret is drawn once, in the focused copy.
        var caret = Assert.Single(ui.Draw.Items.OfType<Brickwild.Platform.Rendering.DrawList2D.Quad>(), q => q.Rect.Width <= 2 && q.Rect.Height > 20);
        // The caret is picked out by its shape, at most 2 wide and over 20 high; its centre then
        // tells which field has the focus.
        Assert.True(second.Rect().ScreenRect.Contains(caret.Rect.Center));
    }
}
