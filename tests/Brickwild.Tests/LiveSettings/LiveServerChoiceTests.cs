/*
 * Checks how the live server address is chosen: by the command line, then the environment, then an
 * embedded server on loopback. Configure records the choice, and EnsureRunning starts the embedded
 * server when neither source gave a usable value. LiveServer is static, so the second test must
 * shut it down before it ends.
 */
using Brickwild.LiveOps;
using Brickwild.Shell;
using Brickwild.Tests.Shell;

namespace Brickwild.Tests.LiveSettings;

public class LiveServerChoiceTests : ShellFixture
{
    [Theory]
    [InlineData("none", true)]
    [InlineData("http://127.0.0.1:5080", true)]
    [InlineData("https://live.example.com/", true)]
    [InlineData("ftp://live.example.com", false)]
    [InlineData("127.0.0.1:5080", false)]
    [InlineData("http://live.example.com/?x=1", false)]
    [InlineData("", false)]
    public void TheChoiceIsNoneOrAWebAddress(string value, bool valid) => Assert.Equal(valid, LiveServer.IsValidChoice(value));

    [Fact]
    public void TheCommandLineWinsThenTheEnvironmentThenTheEmbeddedServerStartedWithTheMenu()
    {
        LiveServer.Configure("none", "http://127.0.0.1:9", Host.DataDir);
        Assert.Null(LiveServer.Address);
        LiveServer.Configure(null, " http://127.0.0.1:9/ ", Host.DataDir);
        Assert.Equal("http://127.0.0.1:9", LiveServer.Address);

        // A value that is neither "none" nor a web address is logged and passed over. Configure
        // alone starts nothing, so the address is unsettled and the LiveOps folder does not exist
        // yet.
        LiveServer.Configure(null, "file:///etc/passwd", Host.DataDir);
        try
        {
            Assert.True(Logs.Contains("BRICKWILD_LIVE_SERVER 'file:///etc/passwd' is neither"));
            Assert.False(LiveServer.IsSettled);
            Assert.False(Directory.Exists(Path.Combine(Host.DataDir, "LiveOps")));
            LiveServer.EnsureRunning();
            // The server settles on another thread, so the test polls, for at most 15 seconds.
            var waited = System.Diagnostics.Stopwatch.StartNew();
            while (!LiveServer.IsSettled && waited.Elapsed < TimeSpan.FromSeconds(15)) Thread.Sleep(10);
            Assert.StartsWith("http://127.0.0.1:", LiveServer.Address);
            Assert.True(LoopbackAddresses.IsLoopback(LiveServer.Address!));
            Assert.True(File.Exists(Path.Combine(Host.DataDir, "LiveOps", "gamedata.json")));
        }
        finally
        {
            LiveServer.Shutdown();
        }
        Assert.Null(LiveServer.Address);
    }
}
