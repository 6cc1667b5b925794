/*
 * Checks the geometry, texture coordinates and colours that images send to the draw list. Most
 * cases draw one 100x100 image through DrawFilled and examine the single item it produced:
 * straight fills come out as a Quad, partial radial ones as Triangles. Triangle results are judged
 * by total area and by sample points tested with Covers, so they do not depend on how the shape is
 * cut up. The last cases cover aspect, greyscale and animated fading.
 */
using System.Numerics;
using Brickwild.Platform.Rendering;
using Brickwild.Platform.UI;

namespace Brickwild.Platform.Tests.UI;

public class ImageFillTests
{
    /// <summary>
    /// Tests the point against the three edges of each triangle. If the cross products do not have
    /// mixed signs, the point is on the same side of all edges, so either winding works and points
    /// on an edge count as covered.
    /// </summary>
    static bool Covers(Vector2[] tris, Vector2 p)
    {
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            Vector2 a = tris[i], b = tris[i + 1], c = tris[i + 2];
            float d1 = Cross(b - a, p - a), d2 = Cross(c - b, p - b), d3 = Cross(a - c, p - c);
            bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
            if (!(neg && pos)) return true;
        }
        return false;
    }

    /// <summary>
    /// The sign tells on which side of a the vector b lies: positive is counter-clockwise with y
    /// pointing up.
    /// </summary>
    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>Builds a filled 100x100 image at (100, 100)..(200, 200) and returns what it drew.</summary>
    static DrawList2D.Item DrawFilled(UiFixture ui, FillMethod method, int origin, float amount)
    {
        var o = UiFixture.At(UIFactory.Image("Icon", ui.Root, null, Color.White), 150, 150, 100, 100);
        var img = o.GetComponent<Image>()!;
        img.Type = ImageType.Filled;
        img.FillMethod = method;
        img.FillOrigin = origin;
        img.FillAmount = amount;
        ui.Host.Step();
        // Also asserts that the image drew exactly one item. Callers then check the concrete type
        // they expect.
        return Assert.Single(ui.Draw.Items);
    }

    [Fact]
    public void HalfBlockIconFillsTheBottomHalf()
    {
        using var ui = new UiFixture();
        var q = Assert.IsType<DrawList2D.Quad>(DrawFilled(ui, FillMethod.Vertical, FillOrigin.Bottom, 0.5f));
        Assert.Equal(new ScreenRect(100, 100, 100, 50), q.Rect);
        // The bottom half of the picture: v from the middle down to the bottom edge.
        Assert.Equal(new Vector4(0, 0.5f, 1, 1), q.UV);
    }

    [Fact]
    public void LBlockIconLeavesTheTopRightQuarterEmpty()
    {
        using var ui = new UiFixture();
        var t = Assert.IsType<DrawList2D.Triangles>(DrawFilled(ui, FillMethod.Radial360, FillOrigin.Radial360Right, 0.75f));
        // Three quarters of 100 x 100 is 7500, compared to one decimal place. The points that
        // follow are the centres of the four quarters, with (175, 175) at the top right.
        Assert.Equal(7500, FillGeometry.Area(t.Points), 1);
        Assert.False(Covers(t.Points, new Vector2(175, 175)));
        foreach (var p in new[] { new Vector2(125, 175), new Vector2(125, 125), new Vector2(175, 125) })
            Assert.True(Covers(t.Points, p), $"{p}");
        Assert.Equal(t.Points.Length, t.UVs.Length);
    }

    [Fact]
    public void SlantedBlockIconCoversJustOverHalfBelowTheDiagonal()
    {
        using var ui = new UiFixture();
        var t = Assert.IsType<DrawList2D.Triangles>(DrawFilled(ui, FillMethod.Radial90, FillOrigin.BottomRight, 0.51f));
        // Swept 45.9 degrees up from the bottom edge around the bottom-right corner.
        float expected = 10000 * (1 - 0.5f * MathF.Tan((90 - 0.51f * 90) * MathF.PI / 180));
        // The unswept wedge is 90 - 45.9 = 44.1 degrees wide, measured from the right edge. It is
        // a triangle with legs 100 and 100 x tan(44.1°), about 96.9, which leaves an area of
        // roughly 5155.
        Assert.Equal(expected, FillGeometry.Area(t.Points), 1);
        Assert.True(Covers(t.Points, new Vector2(110, 110)));
        // Seen from the corner (200, 100), this point is 98 left and 95 up, about 44.1 degrees, so
        // it falls just inside the sweep.
        Assert.True(Covers(t.Points, new Vector2(102, 195)));
        Assert.False(Covers(t.Points, new Vector2(190, 190)));
    }

    /// <summary>
    /// A bar keeps its origin edge fixed: a quarter from the right starts at 200 - 25 = 175, and
    /// 0.4 from the top starts at 200 - 40 = 160.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0.25f, 100, 100, 25, 100)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 0.25f, 175, 100, 25, 100)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, 0.4f, 100, 160, 100, 40)]
    public void BarsFillFromTheirOrigin(FillMethod method, int origin, float amount, float x, float y, float w, float h)
    {
        using var ui = new UiFixture();
        var q = Assert.IsType<DrawList2D.Quad>(DrawFilled(ui, method, origin, amount));
        Assert.Equal(new ScreenRect(x, y, w, h), q.Rect);
    }

    /// <summary>
    /// The geometry is called directly here, which also allows an amount of 0, where the area must
    /// be nothing, and of 1, where it must be the whole square.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Radial360, 1, 0.25f, 2500)]
    [InlineData(FillMethod.Radial180, 0, 0.5f, 5000)]
    [InlineData(FillMethod.Radial90, 0, 1f, 10000)]
    [InlineData(FillMethod.Radial360, 0, 0f, 0)]
    public void RadialAreasFollowTheAmount(FillMethod method, int origin, float amount, float area)
    {
        var tris = FillGeometry.Radial(new ScreenRect(0, 0, 100, 100), method, origin, true, amount);
        Assert.Equal(area, FillGeometry.Area(tris), 1);
    }

    [Fact]
    public void KeepingTheAspectCentresTheSprite()
    {
        using var ui = new UiFixture();
        var tex = new Texture2D(64, 32);
        // The sprite is 32x16, a 2:1 shape, so in a 100x100 box it becomes 100x50 with 25 left
        // free above and below. It covers half of the texture each way, hence coordinates up to
        // 0.5.
        var o = UiFixture.At(UIFactory.Image("Pic", ui.Root, Sprite.Create(tex, 0, 0, 32, 16)), 150, 150, 100, 100);
        o.GetComponent<Image>()!.PreserveAspect = true;
        ui.Host.Step();
        var q = Assert.IsType<DrawList2D.Quad>(Assert.Single(ui.Draw.Items));
        Assert.Equal(new ScreenRect(100, 125, 100, 50), q.Rect);
        Assert.Equal(new Vector4(0, 0, 0.5f, 0.5f), q.UV);
        Assert.Same(tex, q.Texture);
    }

    [Fact]
    public void GreyImagesDrawAGreyCopyOfTheirTexture()
    {
        using var ui = new UiFixture();
        var tex = new Texture2D(2, 1);
        tex.SetPixel(0, 0, new Color32(255, 0, 0));
        tex.SetPixel(1, 0, new Color32(0, 0, 255, 128));
        var o = UiFixture.At(UIFactory.Image("Icon_Fly", ui.Root, Sprite.Create(tex)), 150, 150, 100, 100);
        o.GetComponent<Image>()!.Grayscale = true;
        ui.Host.Step();
        var grey = Assert.IsType<DrawList2D.Quad>(Assert.Single(ui.Draw.Items)).Texture!;
        // Red turns to 76 and blue to 29, matching 0.299 and 0.114 of 255. The alpha of 128 passes
        // through unchanged.
        Assert.Equal(new Color32(76, 76, 76), grey.GetPixel(0, 0));
        Assert.Equal(new Color32(29, 29, 29, 128), grey.GetPixel(1, 0));
        // A second frame must reuse the grey texture rather than build another one.
        ui.Host.Step();
        Assert.Same(grey, ((DrawList2D.Quad)ui.Draw.Items[0]).Texture);
    }

    [Fact]
    public void AnimationsFadeImagesAndLabels()
    {
        using var ui = new UiFixture();
        var hint = UiFixture.At(UIFactory.Panel("Hint", ui.Root, Color.White), 150, 150, 100, 100);
        UIFactory.Label("Text", hint.Transform, "!");
        var controller = new Brickwild.Platform.Animation.AnimatorController();
        // The empty path addresses the animated object itself and "Text" its child. Keys are pairs
        // of time and alpha; running for 2 seconds passes the last key at 1, and the end values
        // hold.
        controller.AddLayer("Base").AddState("Blink", new Brickwild.Platform.Animation.AnimationClip("Blink")
            .AnimateAlpha("", (0, 1), (1, 0))
            .AnimateAlpha("Text", (0, 1), (1, 0.5f)));
        hint.AddComponent<Brickwild.Platform.Animation.Animator>().Controller = controller;
        ui.Host.RunFor(2);
        Assert.Equal(0, hint.GetComponent<Image>()!.Color.A, 3);
        Assert.Equal(0.5f, hint.Find("Text")!.GetComponent<Text>()!.Color.A, 3);
        // A fully transparent panel sends no quad at all.
        Assert.Empty(ui.Draw.Items.OfType<DrawList2D.Quad>());
    }
}
