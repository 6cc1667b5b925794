using System.Globalization;
using System.Numerics;
using Brickwild.Platform.Rendering;
using Brickwild.Platform.UI;
using Color = Brickwild.Platform.Rendering.Color;

namespace Brickwild.Economy;

/// <summary>
/// The wheel's face: twelve coloured sectors with their coins, turned by its object's z angle. Sector i sits under
/// the pointer at the top when the wheel stands at the sector's stop angle.
/// </summary>
public sealed class WheelGraphic : Graphic
{
    static readonly Color[] s_palette =
    [
        new(0.91f, 0.3f, 0.24f), new(0.98f, 0.68f, 0.18f), new(0.3f, 0.69f, 0.31f),
        new(0.16f, 0.5f, 0.73f), new(0.56f, 0.27f, 0.68f), new(0.1f, 0.65f, 0.6f),
    ];
    const int StepsPerSector = 6;

    public Color m_Rim = new(0.3f, 0.2f, 0.1f);
    public Color m_Hub = new(0.98f, 0.85f, 0.35f);
    public float m_FontSize = 20;

    /// <summary>The centre of sector i on the unturned wheel, in degrees counter-clockwise from +x.</summary>
    public static float SectorCentre(int i) => 90 + 30 * (i + 1);

    protected override void Populate(UIDrawContext ctx, ScreenRect rect, float unitScale)
    {
        var centre = rect.Center;
        float radius = Math.Min(rect.Width, rect.Height) / 2;
        float turn = Transform.LocalEulerAngles.Z;
        Fan(ctx, centre, radius, 0, 360, 48, m_Rim);
        for (int i = 0; i < FortuneWheelManager.Sectors; i++)
        {
            float mid = SectorCentre(i) + turn;
            var colour = i == FortuneWheelManager.Sectors - 1 ? new Color(0.95f, 0.8f, 0.1f) : s_palette[i % s_palette.Length];
            Fan(ctx, centre, radius * 0.93f, mid - 15, mid + 15, StepsPerSector, colour * Color);
        }
        for (int i = 0; i < FortuneWheelManager.Sectors; i++)
        {
            float mid = (SectorCentre(i) + turn) * MathF.PI / 180;
            string label = FortuneWheelManager.Prizes[i].Coins.ToString(CultureInfo.InvariantCulture);
            float size = m_FontSize * unitScale;
            var extent = ctx.Font.Measure(label, size);
            var at = centre + new Vector2(MathF.Cos(mid), MathF.Sin(mid)) * radius * 0.68f;
            ctx.List.Add(new DrawList2D.Text(label, new Vector2(at.X - extent.X / 2, at.Y + extent.Y / 2), size, Color.White, ctx.Clip));
        }
        Fan(ctx, centre, radius * 0.14f, 0, 360, 24, m_Hub);
    }

    /// <summary>A filled slice of a disc from <paramref name="from"/> to <paramref name="to"/> degrees.</summary>
    internal static void Fan(UIDrawContext ctx, Vector2 centre, float radius, float from, float to, int steps, Color colour)
    {
        var points = new Vector2[steps * 3];
        for (int s = 0; s < steps; s++)
        {
            float a0 = (from + (to - from) * s / steps) * MathF.PI / 180;
            float a1 = (from + (to - from) * (s + 1) / steps) * MathF.PI / 180;
            points[s * 3] = centre;
            points[s * 3 + 1] = centre + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * radius;
            points[s * 3 + 2] = centre + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * radius;
        }
        ctx.List.Add(new DrawList2D.Triangles(points, new Vector2[points.Length], colour, null, ctx.Clip));
    }
}

/// <summary>A round shape: a disc (a coin, a badge) or a triangle pointing down (the wheel's pointer).</summary>
public sealed class RoundShape : Graphic
{
    public bool m_Pointer;
    public Color m_Ring = new(0, 0, 0, 0);

    protected override void Populate(UIDrawContext ctx, ScreenRect rect, float unitScale)
    {
        if (m_Pointer)
        {
            Vector2[] tri = [new(rect.X, rect.YMax), new(rect.Center.X, rect.Y), new(rect.XMax, rect.YMax)];
            ctx.List.Add(new DrawList2D.Triangles(tri, new Vector2[3], DrawColor, null, ctx.Clip));
            return;
        }
        float radius = Math.Min(rect.Width, rect.Height) / 2;
        if (m_Ring.A > 0) WheelGraphic.Fan(ctx, rect.Center, radius, 0, 360, 24, m_Ring);
        WheelGraphic.Fan(ctx, rect.Center, m_Ring.A > 0 ? radius * 0.78f : radius, 0, 360, 24, DrawColor);
    }
}
