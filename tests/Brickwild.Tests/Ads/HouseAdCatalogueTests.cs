/*
 * Checks which house ads are accepted and where they come from. The first tests hand JSON text
 * straight to HouseAdCatalogue.ReadList and vary one field of a single creative. The last test
 * runs Fetch as a routine on a scene object, once with a live server and once without, and waits
 * for IsReady before it looks at the creatives.
 */
using Brickwild.Ads;
using Brickwild.LiveOps;
using Brickwild.Shell;
using Brickwild.Tests.LiveSettings;

namespace Brickwild.Tests.Ads;

public class HouseAdCatalogueTests
{
    /// <summary>
    /// The port counts as part of the origin: the same host on 5081 is refused below.
    /// </summary>
    const string Server = "http://127.0.0.1:5080";

    /// <summary>
    /// The refused links include near misses: the right host as a mere prefix of another, a user
    /// name before it, and http in place of https.
    /// </summary>
    public static TheoryData<string, bool> Links => new()
    {
        { "https://brickwild.example/season", true },
        { Server + "/Games/Distribution/Brickwild/privacypolicy.html", true },
        { "https://brickwild.example.evil.test/", false },
        { "https://user@brickwild.example/", false },
        { "http://brickwild.example/", false },
        { "javascript:alert(1)", false },
        { "file:///etc/passwd", false },
        { "http://127.0.0.1:5081/", false },
    };

    [Theory]
    [MemberData(nameof(Links))]
    public void OnlyLinksToTheGamesOwnPagesAreKept(string link, bool kept)
    {
        // With two dollar signs single braces are plain JSON and only the doubled ones insert a
        // value. The other fields are acceptable, so the link alone decides between one creative
        // and none.
        string json = $$"""{ "creatives": [ { "id": "a", "title": "A", "link": "{{link}}", "picture": "/Games/Distribution/Brickwild/Ads/Pictures/a.png" } ] }""";
        Assert.Equal(kept, HouseAdCatalogue.ReadList(json, Server).Count == 1);
    }

    /// <summary>
    /// The second form begins with a slash like a local path, but a double slash names another
    /// host.
    /// </summary>
    [Theory]
    [InlineData("http://elsewhere.test/a.png")]
    [InlineData("//elsewhere.test/a.png")]
    public void APictureMustComeFromTheLiveServer(string picture)
    {
        string json = $$"""{ "creatives": [ { "id": "a", "title": "A", "link": "https://brickwild.example/", "picture": "{{picture}}" } ] }""";
        Assert.Empty(HouseAdCatalogue.ReadList(json, Server));
    }

    /// <summary>
    /// Has no behaviour of its own; it exists to give Fetch a component to run on.
    /// </summary>
    sealed class Runner : Brickwild.Platform.Component { }

    /// <summary>
    /// Opens the inherited helpers to the test, which needs two fixtures one after the other. The
    /// using blocks end the first before the second begins.
    /// </summary>
    sealed class WithServer : LiveMenuFixture
    {
        public LiveOpsServer Start() => StartLiveServer(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "gamedata.json")));
        public void Until(Func<bool> done, string what) => StepUntil(done, what);
    }

    [Fact]
    public void TheCreativesAndTheirPicturesComeFromTheLiveServerAndTheDrawnOnesStandInWithoutIt()
    {
        using (var f = new WithServer())
        {
            f.Start();
            var catalogue = new HouseAdCatalogue();
            new Brickwild.Platform.SceneObject("Fetch").AddComponent<Runner>().StartRoutine(catalogue.Fetch());
            f.Until(() => catalogue.IsReady, "the house ads");
            Assert.True(catalogue.FromServer);
            Assert.Equal(["castle", "caves", "sunset"], catalogue.Creatives.Select(c => c.Id));
            // The pixel array must hold 480 × 270 = 129600 entries, so the pictures are already
            // decoded when IsReady turns true.
            Assert.All(catalogue.Creatives, c => Assert.Equal((480, 270, 480 * 270), (c.Width, c.Height, c.Pixels.Length)));
        }
        using (var f = new WithServer())
        {
            // Without a server IsReady still turns true, and only FromServer tells the two sources
            // apart.
            LiveServer.Use(null);
            var catalogue = new HouseAdCatalogue();
            new Brickwild.Platform.SceneObject("Fetch").AddComponent<Runner>().StartRoutine(catalogue.Fetch());
            f.Until(() => catalogue.IsReady, "the drawn house ads");
            Assert.False(catalogue.FromServer);
            Assert.Equal(DrawnAdPictures.Make().Select(c => c.Id), catalogue.Creatives.Select(c => c.Id));
        }
    }
}
