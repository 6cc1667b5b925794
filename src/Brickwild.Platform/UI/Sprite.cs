using System.Numerics;
using Brickwild.Platform.Rendering;

namespace Brickwild.Platform.UI;

/// <summary>A region of a texture made by code, in pixels with the origin at the texture's top-left.</summary>
public sealed record Sprite(Texture2D Texture, int X, int Y, int Width, int Height, string Name = "sprite")
{
    public static Sprite Create(Texture2D texture, string name = "sprite") => new(texture, 0, 0, texture.Width, texture.Height, name);

    public static Sprite Create(Texture2D texture, int x, int y, int width, int height, string name = "sprite")
    {
        // A region reaching outside the texture is cut to it rather than sampling garbage.
        int x0 = Math.Clamp(x, 0, texture.Width), y0 = Math.Clamp(y, 0, texture.Height);
        int x1 = Math.Clamp(x + width, x0, texture.Width), y1 = Math.Clamp(y + height, y0, texture.Height);
        if (x1 - x0 != width || y1 - y0 != height)
            Log.Warning($"Sprite '{name}' reaches outside texture '{texture.Name}'; cut to {x1 - x0}x{y1 - y0}");
        return new Sprite(texture, x0, y0, x1 - x0, y1 - y0, name);
    }

    /// <summary>(u0, v0, u1, v1) with v0 at the top, as the draw list takes it.</summary>
    public Vector4 UV => new((float)X / Texture.Width, (float)Y / Texture.Height,
        (float)(X + Width) / Texture.Width, (float)(Y + Height) / Texture.Height);

    public float Aspect => Height == 0 ? 1 : (float)Width / Height;
}
