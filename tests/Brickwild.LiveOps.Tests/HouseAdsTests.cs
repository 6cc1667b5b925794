/*
 * Tests the house ads the server offers: their settings, the list of creatives and the pictures
 * drawn for them, all steered by ads.json in the data folder. The first test writes that file,
 * starts the server as its own process and follows the picture links it returns. The second uses a
 * RunningServer in this process, loads a good file, swaps in a broken one and checks both the
 * answers and the captured log.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Brickwild.LiveOps.Tests;

public class HouseAdsTests
{
    const string Ads = RunningServer.Api + "/Ads";

    /// <summary>
    /// A PNG starts with an 8-byte signature, then the length and type of its header chunk at 4
    /// bytes each, so the width lies at byte 16 and the height at byte 20, both big-endian.
    /// </summary>
    static (int Width, int Height) PngSize(byte[] png)
    {
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
        return (BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
    }

    [Fact]
    public async Task TheServerRunAsItsOwnProcessServesItsHouseAdsWithPicturesItDrewAndTheFileSettings()
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Brickwild.LiveOps.dll");
        var dir = Directory.CreateTempSubdirectory("liveops-ads-").FullName;
        // The file is in place before the server starts. It sets only the "primary" section and
        // leaves out "mediation".
        File.WriteAllText(Path.Combine(dir, "ads.json"), """
            { "primary": { "fillRate": 0.25, "latencyMs": 40 },
              "creatives": [ { "id": "tower", "title": "A tower of glass", "link": "https://brickwild.example/", "style": "castle" },
                             { "id": "deep", "title": "Into the deep", "link": "https://brickwild.example/chat", "style": "caves" } ] }
            """);
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { dll, "--data-dir", dir, "--urls", "http://127.0.0.1:0" }) info.ArgumentList.Add(a);
        using var server = Process.Start(info)!;
        try
        {
            string? address = null;
            var until = DateTime.UtcNow.AddSeconds(30);
            // Reads up to the line that announces the address, which is its fourth word; the end
            // of the output also ends the loop.
            while (address == null && DateTime.UtcNow < until && server.StandardOutput.ReadLine() is { } line)
                if (line.StartsWith("Brickwild live server: ", StringComparison.Ordinal)) address = line.Split(' ')[3];
            Assert.NotNull(address);
            // The announced address already contains the API path, and so does Ads. Keeping only
            // scheme, host and port stops the path from appearing twice.
            var root = new Uri(address!).GetLeftPart(UriPartial.Authority);
            using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };

            var settings = JsonNode.Parse(await client.GetStringAsync(root + Ads + "/GetAdSettings.php"))!;
            Assert.Equal(0.25, (double)settings["primary"]!["fillRate"]!);
            Assert.Equal(40, (int)settings["primary"]!["latencyMs"]!);
            // The file has no "mediation" section, so this value is the server's default: a
            // partial file does not wipe the rest.
            Assert.Equal(0.6, (double)settings["mediation"]!["fillRate"]!);

            var creatives = (JsonArray)JsonNode.Parse(await client.GetStringAsync(root + Ads + "/GetHouseAds.php"))!["creatives"]!;
            // The creatives keep the order they have in the file.
            Assert.Equal(["tower", "deep"], creatives.Select(c => (string)c!["id"]!));
            var pictures = new List<byte[]>();
            foreach (var c in creatives)
            {
                using var response = await client.GetAsync(root + (string)c!["picture"]!);
                Assert.Equal("image/png", response.Content.Headers.ContentType?.MediaType);
                var png = await response.Content.ReadAsByteArrayAsync();
                Assert.Equal((480, 270), PngSize(png));
                pictures.Add(png);
            }
            // Both pictures have the same size, so only their bytes show that each creative got
            // its own drawing.
            Assert.NotEqual(pictures[0], pictures[1]);
            // Here "castle" is the style of a creative, not the id of one, and no picture is
            // served under it.
            using var missing = await client.GetAsync(root + Ads + "/Pictures/castle.png");
            Assert.Equal(404, (int)missing.StatusCode);
        }
        finally
        {
            // Stop the process and wait for it before deleting the folder it uses.
            server.Kill();
            server.WaitForExit(10_000);
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Each row pairs a file that breaks one rule with a fragment of the error the log must then
    /// hold. The last row is valid JSON but has an array at its root, and the row before it breaks
    /// the rule only through its second creative.
    /// </summary>
    [Theory]
    [InlineData("""{ "primary": { "fillRate": 1.5 } }""", "'fillRate' must lie between")]
    [InlineData("""{ "primary": { "fill": 0.5 } }""", "unknown member 'fill'")]
    [InlineData("""{ "mediation": { "latencyMs": "soon" } }""", "'latencyMs' is no number")]
    [InlineData("""{ "creatives": [] }""", "a list of 1 to 8")]
    [InlineData("""{ "creatives": [ { "id": "../x", "title": "t", "link": "https://brickwild.example/", "style": "castle" } ] }""", "an id must be")]
    [InlineData("""{ "creatives": [ { "id": "a", "title": "t", "link": "javascript:alert(1)", "style": "castle" } ] }""", "http or https")]
    [InlineData("""{ "creatives": [ { "id": "a", "title": "t", "link": "https://brickwild.example/", "style": "photo" } ] }""", "the style must be one of")]
    [InlineData("""{ "creatives": [ { "id": "a", "title": "t", "link": "https://brickwild.example/", "style": "caves" }, { "id": "a", "title": "u", "link": "https://brickwild.example/", "style": "castle" } ] }""", "used twice")]
    [InlineData("[1]", "not a JSON object")]
    public async Task AnAdsFileThatBreaksARuleIsRefusedAndTheLastGoodSettingsStay(string file, string problem)
    {
        await using var s = await RunningServer.StartAsync();
        File.WriteAllText(Path.Combine(s.DataDir, "ads.json"), """{ "primary": { "fillRate": 0.5 } }""");
        // This request makes the server load the good file; without it there would be no earlier
        // settings to fall back on.
        var (_, good) = await s.Get(Ads + "/GetAdSettings.php");
        Assert.Equal(0.5, (double)JsonNode.Parse(good)!["primary"]!["fillRate"]!);

        File.WriteAllText(Path.Combine(s.DataDir, "ads.json"), file);
        // Two writes in quick succession could carry the same time, so the second is moved a
        // minute ahead to be seen as a change.
        File.SetLastWriteTimeUtc(Path.Combine(s.DataDir, "ads.json"), DateTime.UtcNow.AddMinutes(1));
        var (status, body) = await s.Get(Ads + "/GetAdSettings.php");
        Assert.Equal(200, status);
        // The refusal stays invisible to the client: status 200 and the 0.5 of the earlier file.
        Assert.Equal(0.5, (double)JsonNode.Parse(body)!["primary"]!["fillRate"]!);
        Assert.True(s.Log.HasError(problem), problem);
        var (_, ads) = await s.Get(Ads + "/GetHouseAds.php");
        // The good file lists no creatives, so these three are the server's own. The refused files
        // list two at most, so none of their lists can have been taken over.
        Assert.Equal(3, ((JsonArray)JsonNode.Parse(ads)!["creatives"]!).Count);
    }
}
