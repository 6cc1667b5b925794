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

    static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>
    /// Decodes a PNG from outside (a download, a cache file) after checking its layout: the signature, a header
    /// whose width and height are at most <paramref name="maxDimension"/>, every chunk within the bytes, an image
    /// chunk and the end chunk. Anything else is an <see cref="InvalidDataException"/> "not a picture".
    /// </summary>
    public static (int Width, int Height, Color32[] Pixels) Decode(byte[] png, int maxDimension)
    {
        CheckLayout(png, maxDimension);
        return Decode(png);
    }

    static void CheckLayout(byte[] png, int maxDimension)
    {
        if (png.Length < Signature.Length + 25 || !png.AsSpan(0, Signature.Length).SequenceEqual(Signature)) throw NotAPicture("no PNG signature");
        int offset = Signature.Length;
        bool header = false, image = false;
        while (true)
        {
            if (png.Length - offset < 12) throw NotAPicture("cut short");
            uint length = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(offset));
            string type = System.Text.Encoding.ASCII.GetString(png, offset + 4, 4);
            if (length > int.MaxValue || length > (uint)(png.Length - offset - 12)) throw NotAPicture($"chunk {type} of {length} bytes runs past the end");
            var data = png.AsSpan(offset + 8, (int)length);
            if (!header)
            {
                if (type != "IHDR" || length != 13) throw NotAPicture("no header first");
                uint w = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(data);
                uint h = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(data[4..]);
                if (w == 0 || h == 0 || w > maxDimension || h > maxDimension) throw NotAPicture($"{w} x {h} pixels (at most {maxDimension} each way)");
                header = true;
            }
            image |= type == "IDAT";
            offset += 12 + (int)length;
            if (type == "IEND") break;
        }
        if (!image) throw NotAPicture("no image data");
    }

    static InvalidDataException NotAPicture(string why) => new("not a picture: " + why);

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
