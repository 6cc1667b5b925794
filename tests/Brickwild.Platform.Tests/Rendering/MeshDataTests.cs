/*
 * Covers mesh and image data as plain arrays, without a window or a renderer. The splitter tests
 * compare its pieces with the source mesh, and then with the single-piece writer that fills
 * buffers directly. The remaining tests check the winding of the built-in cube, the pixels and UVs
 * of a texture atlas, and PNG encoding and decoding, including damaged input. Tests share no
 * state; Gradient only supplies pixels that differ from one another.
 */
using System.Numerics;
using Brickwild.Platform.Rendering;

namespace Brickwild.Platform.Tests.Rendering;

public class MeshDataTests
{
    [Fact]
    public void LargeMeshesAreSplitIntoPiecesThatKeepEveryTriangle()
    {
        // 24,000 separate quads: 96,000 vertices, more than 16-bit indices reach.
        const int quads = 24_000;
        var v = new Vector3[quads * 4];
        var tris = new int[quads * 6];
        for (int q = 0; q < quads; q++)
        {
            // Each corner gets a position of its own, so a triangle attached to the wrong vertex
            // cannot pass unnoticed.
            for (int k = 0; k < 4; k++) v[q * 4 + k] = new Vector3(q, k, q * 0.5f + k);
            int[] t = [0, 1, 2, 0, 2, 3];
            for (int k = 0; k < 6; k++) tris[q * 6 + k] = q * 4 + t[k];
        }
        var mesh = new Mesh();
        mesh.SetVertices(v);
        mesh.SetTriangles(tris, 0);

        var pieces = MeshSplitter.Split(mesh, 0);
        Assert.True(pieces.Count >= 2);
        Assert.All(pieces, p => Assert.True(p.Vertices.Length <= MeshSplitter.MaxVertices));
        // Triangles are compared by corner positions, since the pieces number their vertices anew
        // and indices would differ. Comparing the sequences also fixes the order of the triangles
        // across the pieces.
        var original = Enumerable.Range(0, tris.Length / 3).Select(i => (v[tris[i * 3]], v[tris[i * 3 + 1]], v[tris[i * 3 + 2]]));
        var rebuilt = pieces.SelectMany(p => Enumerable.Range(0, p.Indices.Length / 3)
            .Select(i => (p.Vertices[p.Indices[i * 3]], p.Vertices[p.Indices[i * 3 + 1]], p.Vertices[p.Indices[i * 3 + 2]])));
        Assert.Equal(original, rebuilt);
    }

    [Fact]
    public void A_submesh_written_straight_into_buffers_is_the_one_piece_the_splitter_gives()
    {
        // Two submeshes sharing vertices out of order, one empty; colours on the second mesh only, so the
        // stand-ins for missing UVs, normals and colours are covered too.
        var v = Enumerable.Range(0, 40).Select(i => new Vector3(i, i % 7, i % 3)).ToArray();
        var plain = new Mesh();
        plain.SetVertices(v);
        plain.SetSubMeshCount(3);
        // The third triangle (2, 2, 39) repeats a vertex; both ways of writing have to treat it
        // alike. Submesh 1 is left empty.
        plain.SetTriangles(new[] { 5, 9, 2, 9, 5, 30, 2, 2, 39 }, 0);
        plain.SetTriangles(new[] { 1, 0, 3, 3, 0, 5, 39, 38, 37 }, 2);
        var shaded = new Mesh { PooledArrays = true };
        shaded.SetVertices(v);
        shaded.SetSubMeshCount(2);
        shaded.SetTriangles(new[] { 7, 8, 9, 9, 8, 7, 0, 1, 2 }, 1);
        shaded.SetUVs(v.Select(p => new Vector2(p.X, p.Y)).ToArray());
        shaded.SetColors(v.Select((p, i) => new Color32((byte)i, 9, 9)).ToArray());
        shaded.RecalculateNormals();

        // One writer serves all the submeshes in turn, so anything left over from an earlier
        // Gather would show up in a later comparison.
        var writer = new MeshSplitter.OnePiece();
        foreach (Mesh mesh in new[] { plain, shaded })
            for (int s = 0; s < mesh.SubMeshCount; s++)
            {
                var pieces = MeshSplitter.Split(mesh, s);
                // Gather must answer true exactly when Split gives one piece. An empty submesh
                // gives no pieces, so there it must answer false, and nothing is written.
                Assert.Equal(pieces.Count == 1, writer.Gather(mesh, s, out int n, out int k));
                if (pieces.Count == 0) continue;
                // The buffers are sized exactly by the counts from Gather, so the comparisons
                // below cover their full length.
                var (vv, uv, nn, cc, ii) = (new Vector3[n], new Vector2[n], new Vector3[n], new Color32[n], new ushort[k]);
                // Write is not told which mesh to use: it relies on the Gather just before it, so
                // the two calls must stay paired.
                writer.Write(vv, uv, nn, cc, ii);
                MeshPiece p = pieces[0];
                Assert.Equal(p.Vertices, vv);
                Assert.Equal(p.UV, uv);
                Assert.Equal(p.Normals, nn);
                Assert.Equal(p.Colors, cc);
                Assert.Equal(p.Indices, ii);
            }
    }

    [Fact]
    public void CubeFacesWindClockwiseSeenFromOutside()
    {
        var cube = MeshShapes.Cube();
        var t = cube.GetTriangles(0);
        var v = cube.Vertices;
        for (int i = 0; i < t.Length; i += 3)
        {
            // In left-handed space this cross product points at the viewer who sees the corners
            // run clockwise. The cube is centred on the origin, so a positive dot product with the
            // triangle's centre means outwards.
            var n = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            var centre = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3;
            Assert.True(Vector3.Dot(n, centre) > 0, $"triangle {i / 3} faces inwards");
        }
    }

    [Fact]
    public void AtlasPlacesEachTileWithItsUVsAndExtrudedEdges()
    {
        var red = new Texture2D(8, 8); red.Fill(new Color32(255, 0, 0));
        var green = new Texture2D(8, 4); green.Fill(new Color32(0, 255, 0));
        var atlas = TextureAtlas.Build(new Dictionary<string, Texture2D> { ["red"] = red, ["green"] = green }, padding: 1);
        var tex = atlas.Texture;
        foreach (var (name, colour) in new[] { ("red", new Color32(255, 0, 0)), ("green", new Color32(0, 255, 0)) })
        {
            var r = atlas[name];
            Assert.Equal(colour, tex.GetPixel(r.X, r.Y));
            Assert.Equal(colour, tex.GetPixel(r.X + r.Width - 1, r.Y + r.Height - 1));
            // One pixel diagonally outside the tile: with padding 1 it must repeat the tile's
            // colour, so that sampling at the edge does not pick up a neighbour.
            Assert.Equal(colour, tex.GetPixel(r.X - 1, r.Y - 1));
            // UVs count v from the bottom of the atlas.
            Assert.Equal((float)r.X / tex.Width, r.UV.X, 5);
            // Pixel rows count from the top, so the tile's lower edge, Y + Height, gives the
            // smaller v in UV.Y and its upper edge the larger one in UV.W.
            Assert.Equal(1f - (float)(r.Y + r.Height) / tex.Height, r.UV.Y, 5);
            Assert.Equal(1f - (float)r.Y / tex.Height, r.UV.W, 5);
        }
        // Passed as a list of pairs, because a dictionary could not hold the same name twice.
        Assert.Throws<ArgumentException>(() => TextureAtlas.Build([new("a", red), new("a", green)]));
    }

    /// <summary>
    /// Alpha varies along with the colours, from 200 to 214 over 15 pixels, so a codec that dropped
    /// it would fail the round trip.
    /// </summary>
    static Color32[] Gradient(int n) =>
        Enumerable.Range(0, n).Select(i => new Color32((byte)(i * 17), (byte)(255 - i), (byte)(i * 3), (byte)(200 + i))).ToArray();

    [Fact]
    public void PngRoundTrips()
    {
        var px = Gradient(5 * 3);
        var png = PngFile.Encode(5, 3, px);
        // Latin-1 maps each byte to one character, so the first signature byte, 0x89, survives the
        // conversion to text.
        Assert.Equal("\x89PNG", System.Text.Encoding.Latin1.GetString(png, 0, 4));
        var (w, h, back) = PngFile.Decode(png);
        Assert.Equal((5, 3), (w, h));
        Assert.Equal(px, back);
    }

    /// <summary>
    /// However the data is damaged, the decoder must throw the same exception type with the same
    /// message, and not let an index or stream error escape.
    /// </summary>
    [Theory]
    [InlineData("empty")]
    [InlineData("three bytes")]
    [InlineData("signature only")]
    [InlineData("cut in half")]
    [InlineData("header says 0x0")]
    public void WhatTheDecoderCannotReadIsNotAPicture(string damage)
    {
        var png = PngFile.Encode(40, 30, Gradient(40 * 30));
        byte[] bytes = damage switch
        {
            "empty" => [],
            "three bytes" => [1, 2, 3],
            "signature only" => png[..8],
            "cut in half" => png[..(png.Length / 2)],
            _ => ZeroSize(png),
        };
        var e = Assert.Throws<InvalidDataException>(() => PngFile.Decode(bytes));
        Assert.Equal("not a picture", e.Message);

        static byte[] ZeroSize(byte[] png)
        {
            var b = (byte[])png.Clone();
            // Offset 16 is the 8-byte signature plus the chunk's 4-byte length and 4-byte type;
            // width and height take 4 bytes each.
            b.AsSpan(16, 8).Clear(); // IHDR width and height
            return b;
        }
    }
}
