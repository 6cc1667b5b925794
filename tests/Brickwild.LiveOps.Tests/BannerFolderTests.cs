/*
 * Checks what the server hands out from its banner folder and how it rewrites the links in the
 * banner data. Two tests go over HTTP through a RunningServer, and the link rules are tested on
 * BannerFolder.WithServerLinks alone.
 */
using System.Text.Json.Nodes;

namespace Brickwild.LiveOps.Tests;

public class BannerFolderTests
{
    [Fact]
    public async Task TheShippedBannersAreServedWithLinksToThisServersPages()
    {
        await using var s = await RunningServer.StartAsync();
        Assert.Equal((200, "y,1.0"), await s.Get("/Blokkit/Banners/BannerVersion"));
        var (status, body) = await s.Get("/Blokkit/Banners/Data.dt");
        Assert.Equal(200, status);
        var games = JsonNode.Parse(body)!["MyData"]!.AsArray();
        Assert.Equal(3, games.Count);
        string link = (string)games[0]!["link"]!;
        // The served link is absolute, so the request below follows it just as a client would,
        // without adding an address.
        Assert.Equal(s.Server.BaseAddress + "/Games/Promo/Game_01.html", link);
        Assert.Equal(200, (await s.Get(link)).Status);
        // The file on disk keeps its server-relative links.
        Assert.Contains("\"/Games/Promo/Game_01.html\"", File.ReadAllText(Path.Combine(s.DataDir, "Banners", "Data.dt")));

        var picture = await s.Client.GetByteArrayAsync("/Blokkit/Banners/Game_03/Banner_02.png");
        // These four bytes open every PNG file.
        Assert.Equal([0x89, 0x50, 0x4E, 0x47], picture[..4]);
    }

    /// <summary>
    /// %2F keeps the slash encoded, so the client does not collapse the ".." before sending and the
    /// server itself has to turn the path down.
    /// </summary>
    [Theory]
    [InlineData("/Blokkit/Banners/Game_01/..%2F..%2Fgamedata.json")]
    [InlineData("/Blokkit/Banners/Game_01/Banner_01.txt")]
    [InlineData("/Blokkit/Banners/Other/Banner_01.png")]
    [InlineData("/Blokkit/Banners/Game_09/Banner_01.png")]
    [InlineData("/Games/Promo/gamedata.json")]
    [InlineData("/Games/Promo/..%2Fgamedata.json")]
    public async Task OnlyNamesOfTheBannerLayoutReachTheFolder(string path)
    {
        await using var s = await RunningServer.StartAsync();
        Assert.Equal(404, (await s.Get(path)).Status);
    }

    [Fact]
    public void OnlyLinksStartingWithOneSlashGetTheServersAddress()
    {
        // A link with two leading slashes names another host, so it stays as it is, like absolute
        // and empty links. Text that is not JSON comes back unchanged.
        string served = BannerFolder.WithServerLinks(
            "{\"MyData\":[{\"link\":\"/a.html\"},{\"link\":\"//evil.example/x\"},{\"link\":\"https://x.example/\"},{\"link\":\"\"}]}", "http://127.0.0.1:1");
        var links = JsonNode.Parse(served)!["MyData"]!.AsArray().Select(g => (string)g!["link"]!);
        Assert.Equal(["http://127.0.0.1:1/a.html", "//evil.example/x", "https://x.example/", ""], links);
        Assert.Equal("not json", BannerFolder.WithServerLinks("not json", "http://127.0.0.1:1"));
    }
}
