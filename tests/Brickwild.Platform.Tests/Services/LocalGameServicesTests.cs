/*
 * Runs the on-disk game services through a temporary folder created for the test object and
 * deleted in Dispose. A helper builds a signed-in instance on that folder, and persistence is
 * checked by constructing another instance over the same files. The remaining cases cover a failed
 * sign-in and a file that cannot be parsed.
 */
using Brickwild.Platform.Services;

namespace Brickwild.Platform.Tests.Services;

public class LocalGameServicesTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("gameservices").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    LocalGameServices SignedIn()
    {
        var s = new LocalGameServices(_dir);
        s.SignIn(_ => { });
        return s;
    }

    [Fact]
    public void UnlocksBestScoresAndChangesAreKeptForTheNextRun()
    {
        var s = SignedIn();
        Assert.True(s.ReportProgress("a", 50));
        Assert.Null(s.UnlockedAt("a"));
        Assert.True(s.ReportProgress("a", 100));
        // Each post returns true, even the repeated 5. The history ends as 5, 9, 3 while Best
        // stays 9, so a later, lower score is recorded without replacing the best.
        foreach (long score in new long[] { 5, 5, 9, 3 }) Assert.True(s.ReportScore("board", score));

        var next = new LocalGameServices(_dir);
        Assert.NotNull(next.UnlockedAt("a"));
        Assert.Equal(9, next.Leaderboard("board")!.Best);
        // A repeated post is no change.
        Assert.Equal([5L, 9, 3], next.Leaderboard("board")!.History.Select(e => e.Score));
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    [Fact]
    public void SignedOutEveryReportIsRefused()
    {
        var s = new LocalGameServices(_dir) { FailSignIn = true };
        bool? answer = null;
        s.SignIn(ok => answer = ok);
        Assert.False(answer);
        Assert.Equal("", s.PlayerName);
        Assert.False(s.ReportProgress("a", 100));
        Assert.False(s.ReportScore("board", 1));
        Assert.False(File.Exists(s.FilePath));
    }

    [Theory]
    [InlineData("{not json")]
    [InlineData("[1,2]")]
    public void ADamagedFileStartsEmptyAndIsKeptAside(string content)
    {
        File.WriteAllText(Path.Combine(_dir, LocalGameServices.FileName), content);
        // The capture must open before SignedIn, because the warning is raised while the service
        // starts up on the damaged file.
        using var log = new LogCapture();
        var s = SignedIn();
        Assert.Null(s.Leaderboard("board"));
        Assert.Contains(log.Warnings, w => w.Contains("could not be read"));
        Assert.Single(Directory.GetFiles(_dir, LocalGameServices.FileName + ".damaged-*"));
        Assert.True(s.ReportScore("board", 2));
    }
}
