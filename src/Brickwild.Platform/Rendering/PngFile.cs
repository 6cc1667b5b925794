using System.Runtime.InteropServices;
using Brickwild.Platform.Storage;
using StbImageSharp;
using StbImageWriteSharp;

namespace Brickwild.Platform.Rendering;

/// <summary>Writes and reads PNG images as 8-bit RGBA pixels, rows from the top.</summary>
public static class PngFile
{
    public static void Write(string path, int width, int height, ReadOnlySpan<Color32> pixels) =>
        AtomicFile.WriteAllBytes(path, Encode(width, height, pixels));

    public static byte[] Encode(int width, int height, ReadOnlySpan<Color32> pixels)
    {
        if (width <= 0 || height <= 0 || pixels.Length != width * height) throw new ArgumentException("pixel count does not match the size");
        var rgba = MemoryMarshal.AsBytes(pixels).ToArray();
        using var ms = new MemoryStream();
        new ImageWriter().WritePng(rgba, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }

    /// <summary>Decodes a PNG into RGBA; anything the decoder cannot read is an <see cref="InvalidDataException"/> "not a picture".</summary>
    public static (int Width, int Height, Color32[] Pixels) Decode(byte[] png)
    {
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(png, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException("not a picture", e);
        }
        if (image.Width <= 0 || image.Height <= 0 || image.Data.Length < image.Width * image.Height * 4)
            throw new InvalidDataException("not a picture");
        var pixels = new Color32[image.Width * image.Height];
        image.Data.AsSpan(0, pixels.Length * 4).CopyTo(MemoryMarshal.AsBytes(pixels.AsSpan()));
        return (image.Width, image.Height, pixels);
    }
}
