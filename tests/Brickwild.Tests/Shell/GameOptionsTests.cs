/*
 * Checks how command-line arguments become GameOptions, and how a data folder is tested before the
 * game uses it. Parse either returns options with a null error or returns null with a message
 * naming the wrong argument, and the tests pin both sides along with the layout of the help text.
 * The folder tests work on the real file system in a temporary directory that the constructor
 * creates and Dispose deletes; xUnit builds a new instance for each test case, so cases do not see
 * each other's files.
 */
namespace Brickwild.Tests.Shell;

public class GameOptionsTests
{
    [Fact]
    public void ParsesTheOptionsAUserAndTheTestsNeed()
    {
        // The error is asserted before the options are touched, so a failed parse shows its
        // message instead of a null reference.
        var o = GameOptions.Parse(["--data-dir", "/tmp/d", "--world", "Meadow", "--terrain", "flat", "--size", "medium", "--frames", "30",
            "--seconds", "1.5", "--window", "800x600", "--touch", "--headless", "--random-seed", "-7"], out var error)!;
        Assert.Null(error);
        Assert.Equal("/tmp/d", o.DataDir);
        Assert.Equal("Meadow", o.World);
        // Names become positions in their lists: flat is 1 in hills, flat, and medium is 1 in
        // small, medium, large.
        Assert.Equal((1, 1), (o.TerrainType, o.WorldSizeIndex));
        Assert.Equal(30, o.Frames);
        Assert.Equal(1.5f, o.Seconds);
        Assert.Equal((800, 600, true), (o.WindowWidth, o.WindowHeight, o.WindowGiven));
        Assert.True(o.Touch && o.Headless && !o.Fullscreen && !o.Help);
        Assert.Equal(-7, o.RandomSeed);
        Assert.Equal("gallery", GameOptions.Parse(["--scene", "gallery"], out _)!.Scene);

        // Without arguments the first terrain and size apply. WindowGiven stays false, which tells
        // the default 1280x720 from the same size asked for, and Frames is null rather than 0 when
        // no limit was given.
        var plain = GameOptions.Parse([], out _)!;
        Assert.Equal((0, 0, 1280, 720, false), (plain.TerrainType, plain.WorldSizeIndex, plain.WindowWidth, plain.WindowHeight, plain.WindowGiven));
        Assert.Null(plain.Frames);
        Assert.True(GameOptions.Parse(["-h"], out _)!.Help);
    }

    [Fact]
    public void AValueIsTakenAsItIsNeverAsAFileOfMoreOptions()
    {
        // A world named "@home" is a world, not a response file to read arguments from.
        Assert.Equal("@home", GameOptions.Parse(["--world", "@home"], out _)?.World);
        Assert.Null(GameOptions.Parse(["[home]"], out var error));
        Assert.Equal("unknown option '[home]'", error);
    }

    /// <summary>
    /// Some values have the right form and are still refused: -1 is a whole number, NaN is a valid
    /// float to .NET, and 10x10 is a well-formed size. In "--world a stray" the option takes only
    /// "a", so "stray" is read as an option of its own.
    /// </summary>
    [Theory]
    [InlineData("--frames many", "--frames needs a frame count")]
    [InlineData("--frames -1", "--frames needs a frame count")]
    [InlineData("--seconds NaN", "--seconds needs a number of seconds")]
    [InlineData("--window big", "--window needs a size such as 1280x720")]
    [InlineData("--window 10x10", "--window needs a size such as 1280x720")]
    [InlineData("--world", "--world needs a value")]
    [InlineData("--fly", "unknown option '--fly'")]
    [InlineData("--world a stray", "unknown option 'stray'")]
    [InlineData("--scene menu", "--scene needs a scene name: test, gallery or viewer")]
    [InlineData("--terrain rocky", "--terrain needs one of hills, flat")]
    [InlineData("--size huge", "--size needs one of small, medium, large")]
    [InlineData("--size", "--size needs one of small, medium, large")]
    public void WrongArgumentsAreNamed(string args, string message)
    {
        Assert.Null(GameOptions.Parse(args.Split(' '), out var error));
        Assert.Equal(message, error);
    }

    [Fact]
    public void TheHelpListsEveryOptionWithItsValue()
    {
        // The descriptions start after 21 characters, and wrapped lines are indented by the same
        // 21 spaces. Lines end in a plain \n on every system, so Environment.NewLine in the usage
        // text would break this on Windows.
        string usage = GameOptions.Usage;
        Assert.StartsWith("Usage: Brickwild [options]\n", usage);
        Assert.Contains("\n  --size SIZE        size of a world that --world creates", usage);
        Assert.Contains("\n                     viewer (fly through", usage);
        Assert.Contains("\n  --help             show this text", usage);
    }
}

public class DataFolderTests : IDisposable
{
    /// <summary>
    /// The random suffix keeps parallel runs from sharing, and deleting, one another's folder.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "brickwild-datadir-" + Guid.NewGuid().ToString("N")[..8]);

    public DataFolderTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The first path is the file itself; the second lies below it, where no directory can be
    /// created.
    /// </summary>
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
        // Neither the check nor the refused start may leave anything behind, so the file written
        // above is still the only entry.
        Assert.Equal(["a-file"], Directory.GetFileSystemEntries(_dir).Select(Path.GetFileName));
    }

    [Fact]
    public void AMissingFolderIsCreatedAndLeftClean()
    {
        string path = Path.Combine(_dir, "new", "data");
        // Null means the folder is usable. Both missing levels have to be created for this, and
        // listing the folder next would throw if they were not.
        Assert.Null(Brickwild.Platform.Storage.Paths.WritableProblem(path));
        Assert.Empty(Directory.GetFileSystemEntries(path));
    }
}
