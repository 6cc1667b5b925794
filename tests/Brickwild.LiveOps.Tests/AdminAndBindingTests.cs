/*
 * Exercises the admin path that shifts the server's clock, the parsing of offsets and listen
 * addresses, the refusal to listen beyond loopback, and the server run as a separate process. The
 * clock tests post through a RunningServer in this process, so they can compare the HTTP answer
 * with Server.Clock.Offset directly. The parser theories call LiveClock and LoopbackAddresses
 * without a server. The last two tests make their own data folder and delete it in a finally
 * block; the process test first kills its child.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Brickwild.LiveOps.Tests;

public class AdminAndBindingTests
{
    const string Clock = "/admin/clock";

    [Fact]
    public async Task TheAdminPathShiftsTheClockThatTheTimePathReads()
    {
        await using var s = await RunningServer.StartAsync();
        var (status, body) = await s.PostJson(Clock, """{"offset":"30d"}""");
        Assert.Equal(200, status);
        // 30 days come back as 30 * 86400 = 2,592,000 seconds, although the request gave the
        // offset as text with a unit.
        Assert.Equal(30 * 86400, (double)JsonNode.Parse(body)!["offsetSeconds"]!);
        Assert.Equal(TimeSpan.FromDays(30), s.Server.Clock.Offset);

        (status, body) = await s.PostJson(Clock, """{"offsetSeconds":-3600}""");
        Assert.Equal(200, status);
        var (_, state) = await s.Get(Clock);
        // The second post replaces the offset instead of adding to it: 30 days less an hour would
        // not read -01:00:00.
        Assert.Equal("-01:00:00", (string)JsonNode.Parse(state)!["offset"]!);
    }

    /// <summary>
    /// The 415 rows fail on the content type and the 403 row on its Origin header, all with a body
    /// that is otherwise accepted. The 400 rows fail on the body: no offset, no JSON, an unreadable
    /// or too large value, the wrong JSON type, or both members at once.
    /// </summary>
    [Theory]
    [InlineData("""{"offset":"30d"}""", "text/plain", null, 415)]
    [InlineData("""{"offset":"30d"}""", "application/x-www-form-urlencoded", null, 415)]
    [InlineData("""{"offset":"30d"}""", "application/json", "http://example.com", 403)]
    [InlineData("{}", "application/json", null, 400)]
    [InlineData("offset=30d", "application/json", null, 400)]
    [InlineData("""{"offset":"soon"}""", "application/json", null, 400)]
    [InlineData("""{"offset":"99999d"}""", "application/json", null, 400)]
    [InlineData("""{"offset":30}""", "application/json", null, 400)]
    [InlineData("""{"offsetSeconds":"3600"}""", "application/json", null, 400)]
    [InlineData("""{"offsetSeconds":1e300}""", "application/json", null, 400)]
    [InlineData("""{"offset":"1d","offsetSeconds":5}""", "application/json", null, 400)]
    public async Task BadAdminRequestsLeaveTheClockAlone(string body, string contentType, string? origin, int status)
    {
        // Starting at five hours instead of zero also catches a refused request that resets the
        // clock.
        await using var s = await RunningServer.StartAsync(offset: TimeSpan.FromHours(5));
        var (got, _) = await s.PostJson(Clock, body, contentType, origin);
        Assert.Equal(status, got);
        Assert.Equal(TimeSpan.FromHours(5), s.Server.Clock.Offset);
    }

    /// <summary>
    /// A null expectation means the text is refused; the ?. in the assert carries that null
    /// through. "1.12:00:00" is a day and a half, 129600 seconds. "3651d" is well formed, so it is
    /// its size that is refused.
    /// </summary>
    [Theory]
    [InlineData("30d", 30 * 86400.0)]
    [InlineData("-2h", -7200.0)]
    [InlineData("+90m", 5400.0)]
    [InlineData("45s", 45.0)]
    [InlineData("1.12:00:00", 129600.0)]
    [InlineData("-00:30:00", -1800.0)]
    [InlineData("3651d", null)]
    [InlineData("d", null)]
    [InlineData("2w", null)]
    [InlineData("", null)]
    public void OffsetsReadAsAUnitOrATimeSpan(string text, double? seconds) =>
        Assert.Equal(seconds, LiveClock.ParseOffset(text)?.TotalSeconds);

    [Theory]
    [InlineData("http://127.0.0.1:5080", true)]
    [InlineData("http://127.0.0.2:80/", true)]
    [InlineData("http://localhost:0", true)]
    [InlineData("http://[::1]:0", true)]
    [InlineData("http://0.0.0.0:5080", false)]
    [InlineData("http://*:5080", false)]
    [InlineData("http://+:5080", false)]
    [InlineData("http://[::]:5080", false)]
    [InlineData("http://192.168.1.20:5080", false)]
    [InlineData("http://example.com:5080", false)]
    [InlineData("127.0.0.1:5080", false)]
    public void OnlyLoopbackAddressesStayOnThisMachine(string url, bool loopback) =>
        Assert.Equal(loopback, LoopbackAddresses.IsLoopback(url));

    /// <summary>
    /// The wide address arrives by each route in turn: the Urls setting, one entry of a
    /// semicolon-separated list, the --urls argument, and a Kestrel endpoint that sits beside a
    /// harmless Urls value. One wide address is enough for a refusal.
    /// </summary>
    [Theory]
    [InlineData("http://0.0.0.0:0", new string[0])]
    [InlineData("http://127.0.0.1:0;http://*:0", new string[0])]
    [InlineData(null, new[] { "--urls", "http://0.0.0.0:0" })]
    [InlineData("http://127.0.0.1:0", new[] { "--Kestrel:Endpoints:Wide:Url=http://0.0.0.0:0" })]
    public async Task ListeningBeyondThisMachineIsRefusedUnlessAllowed(string? urls, string[] args)
    {
        var dir = Directory.CreateTempSubdirectory("liveops-").FullName;
        try
        {
            var e = await Assert.ThrowsAsync<LiveOpsRefusedException>(() => LiveOpsServer.StartAsync(new LiveOpsSettings
            {
                DataDir = dir,
                Urls = urls,
                Args = args,
                LogTo = new LogLines(),
            }));
            // The message has to name the switch that permits a wide address.
            Assert.Contains("--allow-remote", e.Message);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public async Task TheServerRunsAsItsOwnProcess()
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Brickwild.LiveOps.dll");
        var dir = Directory.CreateTempSubdirectory("liveops-").FullName;
        try
        {
            // The refused run must end by itself with exit code 2; a server that went on listening
            // would fail the wait.
            using (var refused = Run(dll, "--data-dir", dir, "--urls", "http://0.0.0.0:0"))
            {
                Assert.True(refused.WaitForExit(30_000));
                Assert.Equal(2, refused.ExitCode);
            }

            using var server = Run(dll, "--data-dir", dir, "--urls", "http://127.0.0.1:0", "--clock-offset", "-1d");
            try
            {
                string? address = null;
                var until = DateTime.UtcNow.AddSeconds(30);
                // The loop stops at the address, at the end of the output or, checked between
                // lines, at the deadline. Split at spaces, the line gives "Brickwild", "live",
                // "server:" and then the address, hence index 3.
                while (address == null && DateTime.UtcNow < until && server.StandardOutput.ReadLine() is { } line)
                    if (line.StartsWith("Brickwild live server: ", StringComparison.Ordinal)) address = line.Split(' ')[3];
                Assert.NotNull(address);
                using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
                string time = await client.GetStringAsync(address + "/GetTime.php");
                // Cuts the six characters " - UTC" off the end, which DateTimeOffset would not
                // parse.
                var now = DateTimeOffset.Parse(time[..^6], System.Globalization.CultureInfo.InvariantCulture);
                // The child runs with an offset of -1d, so its time is compared with this
                // machine's time a day ago.
                Assert.InRange(DateTimeOffset.UtcNow.AddDays(-1) - now, TimeSpan.FromSeconds(-10), TimeSpan.FromSeconds(10));
                Assert.True(File.Exists(Path.Combine(dir, "gamedata.json")));
            }
            finally
            {
                // The child must be gone before the outer finally deletes the folder it works in.
                server.Kill();
                server.WaitForExit(10_000);
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    static Process Run(string dll, params string[] args)
    {
        // Redirecting the output requires UseShellExecute to be false, and ArgumentList passes
        // paths with spaces without manual quoting.
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(dll);
        foreach (var a in args) info.ArgumentList.Add(a);
        return Process.Start(info)!;
    }
}
