/*
 * Checks how anchors, pivots, scale, grid cells and the safe area turn into screen rectangles.
 * Sizes and positions are set in canvas units with y pointing up, while ScreenRect is in window
 * pixels, so the first test uses a window where the two differ. The expected values are written
 * out as arithmetic that follows the layout step by step.
 */
using System.Numerics;
using Brickwild.Platform.Rendering;
using Brickwild.Platform.UI;

namespace Brickwild.Platform.Tests.UI;

public class LayoutTests
{
    [Fact]
    public void AnchorsPivotsAndScaleFollowTheWindow()
    {
        // Twice the reference resolution: one unit is two pixels.
        using var ui = new UiFixture(2560, 1440);
        var panel = UIFactory.Panel("Window", ui.Root, Color.White);
        var rt = panel.Rect();
        rt.AnchorMin = new Vector2(0.5f, 0.5f);
        rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(400, 300);
        rt.AnchoredPosition = new Vector2(100, 0);
        var corner = UIFactory.Panel("Btn_Close", panel.Transform, Color.White).Place(new Vector2(1, 1), new Vector2(-10, -10), new Vector2(40, 40));
        var strip = UIFactory.Panel("Strip", panel.Transform, Color.White);
        strip.Rect().Stretch(left: 20, right: 20, bottom: 0, top: 260);
        ui.Host.Step();

        Assert.Equal(new ScreenRect(1280 + 200 - 400, 720 - 300, 800, 600), rt.ScreenRect);
        // The panel's top-right corner is at (1880, 1020). The offset of 10 units becomes 20
        // pixels and the 40-unit side 80 pixels, both measured inward because the pivot is that
        // same corner.
        Assert.Equal(new ScreenRect(1880 - 20 - 80, 1020 - 20 - 80, 80, 80), corner.Rect().ScreenRect);
        // Stretching takes the insets off the parent: 400 - 20 - 20 = 360 wide and 300 - 260 = 40
        // high, in units.
        Assert.Equal(new Vector2(360, 40), strip.Rect().Size);

        // Scaling works around the pivot, so the centre stays at (1480, 720) while the pixel size
        // halves. Size is in units and ignores the scale. The new rectangle is read without
        // stepping a frame.
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        Assert.Equal(new ScreenRect(1480 - 200, 720 - 150, 400, 300), rt.ScreenRect);
        Assert.Equal(new Vector2(400, 300), rt.Size);

        // A size that is not a number collapses to an empty rectangle at the origin, and that
        // corner must not then count as a hit.
        rt.SizeDelta = new Vector2(float.NaN, 10);
        Assert.Equal(new ScreenRect(0, 0, 0, 0), rt.ScreenRect);
        Assert.DoesNotContain(UISystem.RaycastAll(new Vector2(0, 0)), h => h.Object == panel);

        panel.SetActive(false);
        ui.Host.Step();
        Assert.Empty(ui.Draw.Items);
    }

    [Fact]
    public void GridsFillRowsFromTheTopLeftInsideTheirPadding()
    {
        using var ui = new UiFixture();
        var grid = UIFactory.Element("Blocks_Grid", ui.Root).Place(new Vector2(0, 1), new Vector2(100, -100), new Vector2(500, 400));
        var g = grid.AddComponent<GridLayoutGroup>();
        g.CellSize = new Vector2(100, 80);
        g.Spacing = new Vector2(20, 10);
        g.Padding = new RectOffset(15, 5, 25, 0);
        for (int i = 0; i < 6; i++) UIFactory.Panel($"Btn_{i}", grid.Transform, Color.White);
        ui.Host.Step();

        // (500 - 15 - 5 + 20) / 120 = 4 columns.
        Assert.Equal(4, g.ColumnsFor(500, 6));
        var top = grid.Rect().ScreenRect.YMax;
        var left = grid.Rect().ScreenRect.X;
        Assert.Equal(new ScreenRect(left + 15, top - 25 - 80, 100, 80), grid.Find("Btn_0")!.Rect().ScreenRect);
        Assert.Equal(new ScreenRect(left + 15 + 3 * 120, top - 25 - 80, 100, 80), grid.Find("Btn_3")!.Rect().ScreenRect);
        // Index 5 is row 1, column 1 with four columns, so it sits one 120 step to the right and
        // one 80 + 10 = 90 step down.
        Assert.Equal(new ScreenRect(left + 15 + 120, top - 25 - 90 - 80, 100, 80), grid.Find("Btn_5")!.Rect().ScreenRect);
    }

    [Fact]
    public void TheSafeAreaFitterFollowsTheScreenAndRefusesNonsense()
    {
        var rt = new TestRect();
        Assert.True(SafeAreaFitter.Apply(rt.Rt, new ScreenRect(0, 40, 1280, 640), 1280, 720));
        Assert.Equal(new Vector2(0, 40 / 720f), rt.Rt.AnchorMin);
        Assert.Equal(new Vector2(1, 680 / 720f), rt.Rt.AnchorMax);
        // A window without width and an area reaching past the left edge are both refused, and the
        // anchors from the accepted call stay as they were.
        Assert.False(SafeAreaFitter.Apply(rt.Rt, new ScreenRect(0, 0, 1280, 720), 0, 720));
        Assert.False(SafeAreaFitter.Apply(rt.Rt, new ScreenRect(-5, 0, 1280, 720), 1280, 720));
        Assert.Equal(new Vector2(1, 680 / 720f), rt.Rt.AnchorMax);
        rt.Dispose();
    }

    /// <summary>
    /// Owns the fixture whose canvas holds the element, so disposing this ends both. The field
    /// initialiser creates the fixture before the constructor body uses it.
    /// </summary>
    sealed class TestRect : IDisposable
    {
        readonly UiFixture _ui = new();
        public readonly RectTransform Rt;
        public TestRect() => Rt = UIFactory.Element("UI_SafeArea", _ui.Root).Rect();
        public void Dispose() => _ui.Dispose();
    }
}
