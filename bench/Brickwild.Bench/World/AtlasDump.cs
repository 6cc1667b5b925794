using System.IO.Compression;
using Brickwild.Content;

namespace Brickwild.Bench.World;

/// <summary>Writes the block atlas as a PNG, scaled up, for looking at the tiles (world --atlas FILE).</summary>
internal static class AtlasDump
{
    public static void Write(string path, int scale = 2)
    {
        BlockAtlas atlas = WorldContent.Shipped.Atlas;
        int w = atlas.Width * scale, h = atlas.Height * scale;
        var raw = new byte[h * (w * 4 + 1)];
        for (int y = 0; y < h; y++)
        {
            int row = y * (w * 4 + 1);
            for (int x = 0; x < w; x++)
            {
                uint p = atlas.Pixels[y / scale * atlas.Width + x / scale];
                // Transparent pixels on a checker so cut-outs show.
                if ((p & 0xFF) == 0) p = ((x / 8 + y / 8) % 2 == 0) ? 0x404040FFu : 0x606060FFu;
                raw[row + 1 + x * 4] = (byte)(p >> 24);
                raw[row + 2 + x * 4] = (byte)(p >> 16);
                raw[row + 3 + x * 4] = (byte)(p >> 8);
                raw[row + 4 + x * 4] = 255;
            }
        }
        using var file = File.Create(path);
        file.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var ihdr = new byte[13];
        BigEndian(ihdr, 0, (uint)w); BigEndian(ihdr, 4, (uint)h);
        ihdr[8] = 8; ihdr[9] = 6;
        Chunk(file, "IHDR", ihdr);
        using (var ms = new MemoryStream())
        {
            using (var z = new ZLibStream(ms, CompressionLevel.Optimal, true)) z.Write(raw);
            Chunk(file, "IDAT", ms.ToArray());
        }
        Chunk(file, "IEND", []);
    }

    static void BigEndian(byte[] b, int at, uint v) { b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v; }

    static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[8];
        BigEndian(head, 0, (uint)data.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        s.Write(head);
        s.Write(data);
        uint crc = Crc(head.AsSpan(4), data);
        var tail = new byte[4];
        BigEndian(tail, 0, crc);
        s.Write(tail);
    }

    static uint Crc(ReadOnlySpan<byte> type, byte[] data)
    {
        uint c = 0xFFFFFFFF;
        void Add(byte b) { c ^= b; for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1; }
        foreach (byte b in type) Add(b);
        foreach (byte b in data) Add(b);
        return ~c;
    }
}
