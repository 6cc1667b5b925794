namespace Brickwild.Tests.Shell;

public class GameOptionsTests
{
    [Fact]
    public void ParsesTheOptionsAUserAndTheTestsNeed()
    {
        var o = GameOptions.Parse(["--data-dir", "/tmp/d", "--world", "Meadow", "--frames", "30", "--seconds", "1.5", "--window", "800x600", "--touch", "--headless"], out var error)!;
        Assert.Null(error);
        Assert.Equal("/tmp/d", o.DataDir);
        Assert.Equal("Meadow", o.World);
        Assert.Equal(30, o.Frames);
        Assert.Equal(1.5f, o.Seconds);
        Assert.Equal((800, 600), (o.WindowWidth, o.WindowHeight));
        Assert.True(o.Touch && o.Headless);
        Assert.Equal("gallery", GameOptions.Parse(["--scene", "gallery"], out _)!.Scene);
    }

    [Theory]
    [InlineData("--frames", "many", "--frames needs a frame count")]
    [InlineData("--window", "big", "--window needs a size such as 1280x720")]
    [InlineData("--world", null, "--world needs a value")]
    [InlineData("--fly", null, "unknown option '--fly'")]
    [InlineData("--scene", "menu", "--scene needs a scene name: test, gallery or viewer")]
    public void WrongArgumentsAreNamed(string option, string? value, string message)
    {
        string[] args = value == null ? [option] : [option, value];
        Assert.Null(GameOptions.Parse(args, out var error));
        Assert.Equal(message, error);
    }
}

public class DataFolderTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "brickwild-datadir-" + Guid.NewGuid().ToString("N")[..8]);

    public DataFolderTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData("a-file", "it is a file")]
    [InlineData("a-file/below", "cannot be written")]
    public void AFolderThatCannotHoldTheDataIsRefusedAtTheStart(string folder, string problem)
    {
        File.WriteAllText(Path.Combine(_dir, "a-file"), "not a folder");
        string path = Path.Combine(_dir, folder);
        Assert.Contains(problem, Brickwild.Platform.Storage.Paths.WritableProblem(path));
        // The game stops before it opens a window or a log, and says why with a failing exit code.
        Assert.Equal(4, Program.Main(["--data-dir", path, "--headless", "--frames", "1"]));
        Assert.Equal(["a-file"], Directory.GetFileSystemEntries(_dir).Select(Path.GetFileName));
    }

    [Fact]
    public void AMissingFolderIsCreatedAndLeftClean()
    {
        string path = Path.Combine(_dir, "new", "data");
        Assert.Null(Brickwild.Platform.Storage.Paths.WritableProblem(path));
        Assert.Empty(Directory.GetFileSystemEntries(path));
    }
}
