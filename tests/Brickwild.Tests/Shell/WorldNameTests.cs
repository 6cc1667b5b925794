/*
 * Checks which world names are accepted, how they map to folders, and how the command line turns
 * into an opened world, a new world or the menu. Name rules come first, then numbering of taken
 * names, then resolving and deleting folders, and last the launcher and scene registration that
 * take a name from outside. The launcher and menu tests read static state such as Global.WorldName
 * and the engine's NewWorld flag after the call, so outcomes are seen there as well as in return
 * values. The classes share ShellFixture, which supplies the host, the worlds folder and
 * MakeWorld.
 */
using Brickwild.Platform;
using Brickwild.Shell;

namespace Brickwild.Tests.Shell;

public class WorldNameTests : ShellFixture
{
    /// <summary>
    /// A blank name is not a problem: it gives a null reason but still cannot be created. A tab
    /// counts as a control character, not as blank, so IsBlank cannot be a plain white-space test.
    /// Leading spaces are allowed, while trailing ones are refused.
    /// </summary>
    [Theory]
    [InlineData("", true, null)]
    [InlineData("   ", true, null)]
    [InlineData("Home", false, null)]
    [InlineData("  Home", false, null)]
    [InlineData("My world (2)", false, null)]
    [InlineData("Wald und Wiese", false, null)]
    [InlineData("\t", false, "control characters")]
    [InlineData("a\nb", false, "control characters")]
    [InlineData("../escape", false, "cannot contain /")]
    [InlineData("a\\b", false, "cannot contain \\")]
    [InlineData("C:", false, "cannot contain :")]
    [InlineData(".", false, "cannot be called . or ..")]
    [InlineData("..", false, "cannot be called . or ..")]
    [InlineData("Home.", false, "cannot end with a dot or a space")]
    [InlineData("Home ", false, "cannot end with a dot or a space")]
    [InlineData("nul", false, "reserves")]
    [InlineData("COM1.txt", false, "reserves")]
    [InlineData("abcdefghijklmnopqrstuvwxyzabcdefghijklmnopqrstuvwxyz", false, "at most 48")]
    public void NamesAreBlankSafeOrRefusedWithAReason(string name, bool blank, string? problem)
    {
        Assert.Equal(blank, WorldNames.IsBlank(name));
        var reason = WorldNames.Problem(name);
        if (problem == null) Assert.Null(reason);
        else Assert.Contains(problem, reason);
        // Callers that look only at Problem would let a blank name through; CanCreate has to
        // combine both checks.
        Assert.Equal(!blank && problem == null, WorldNames.CanCreate(name));
    }

    /// <summary>
    /// A number already in brackets is counted up, so Home(1) becomes Home(2) and not Home(1)(1),
    /// while Home(x) has no number and gets one appended. The last case steps past the largest int,
    /// so the counter must not overflow at 2147483647. Case matters here because the predicate
    /// compares exactly: home is free although Home is taken.
    /// </summary>
    [Theory]
    [InlineData("Home", new string[0], "Home")]
    [InlineData("Home", new[] { "Home" }, "Home(1)")]
    [InlineData("Home", new[] { "Home", "Home(1)" }, "Home(2)")]
    [InlineData("Home(1)", new[] { "Home(1)" }, "Home(2)")]
    [InlineData("home", new[] { "Home" }, "home")]
    [InlineData("Home(x)", new[] { "Home(x)" }, "Home(x)(1)")]
    [InlineData("A(2147483647)", new[] { "A(2147483647)" }, "A(2147483648)")]
    public void TakenNamesGetTheNextNumber(string name, string[] taken, string expected) =>
        Assert.Equal(expected, WorldNames.MakeUnique(name, taken.Contains));

    [Theory]
    [InlineData(48, 1)]
    [InlineData(47, 12)]
    [InlineData(40, 120)]
    public void AMadeNameKeepsTheRulesOfATypedOne(int length, int worlds)
    {
        // Long names, a name ending in a space once cut, and characters of two code units.
        foreach (string typed in new[] { new string('x', length), new string('y', length - 2) + " z", string.Concat(Enumerable.Repeat("\U0001F600", length)) })
        {
            // Each round takes the previous name and asks again from the typed one, so the suffix
            // grows from the same base, and the text must be shortened as the number gains digits.
            var taken = new HashSet<string>();
            string name = typed;
            for (int i = 0; i < worlds; i++)
            {
                // Only the first round can skip this, when the typed name itself is refused; later
                // names have already passed the assertion below.
                if (WorldNames.CanCreate(name)) taken.Add(name);
                name = WorldNames.MakeUnique(typed, taken.Contains);
                Assert.True(WorldNames.CanCreate(name), $"'{name}': {WorldNames.Problem(name)}");
                Assert.DoesNotContain(name, taken);
            }
        }
    }

    /// <summary>
    /// An empty name would mean the worlds folder itself, so it is refused like the climbing ones,
    /// and a refusal is a null path, not an exception.
    /// </summary>
    [Theory]
    [InlineData("Alpha", true)]
    [InlineData("..", false)]
    [InlineData(".", false)]
    [InlineData("a/b", false)]
    [InlineData("..\\..", false)]
    [InlineData("", false)]
    public void OnlyNamesOfOneFolderInsideTheWorldsFolderResolve(string name, bool inside)
    {
        var path = WorldFolders.ResolveInside(name);
        Assert.Equal(inside, path != null);
        // The parent must be exactly the worlds folder, which also rules out a result two levels
        // down or one ending in a separator.
        if (path != null) Assert.Equal(Path.GetFullPath(WorldsFolder), Path.GetDirectoryName(path));
    }

    [Fact]
    public void TheWorldPathIsTheDataFolderThenTumblefordWorlds()
    {
        // The closing slash is part of the result, since file names are appended to it directly.
        Assert.Equal(Host.DataDir + "/Tumbleford/Worlds/Alpha/", WorldFolders.WorldPath("Alpha"));
    }

    [Fact]
    public void DeletingAWorldNeverReachesOutsideTheWorldsFolder()
    {
        string outside = Path.Combine(Host.DataDir, "precious");
        Directory.CreateDirectory(outside);
        File.WriteAllText(Path.Combine(outside, "keep.txt"), "x");
        // Two links lead to the outside folder: one lies within a world, the other stands where a
        // world would. Deletion must remove the links without following them.
        MakeWorld("Linked");
        Directory.CreateSymbolicLink(Path.Combine(WorldsFolder, "Linked", "link"), outside);
        Directory.CreateSymbolicLink(Path.Combine(WorldsFolder, "Alias"), outside);

        // False means the name was refused. A world that does not exist still gives true, because
        // the wanted end state already holds.
        Assert.False(WorldFolders.Delete(".."));
        Assert.False(WorldFolders.Delete("../precious"));
        Assert.True(WorldFolders.Delete("Linked"));
        Assert.True(WorldFolders.Delete("Alias"));
        Assert.True(WorldFolders.Delete("NeverThere"));

        Assert.True(File.Exists(Path.Combine(outside, "keep.txt")));
        Assert.False(Directory.Exists(Path.Combine(WorldsFolder, "Linked")));
        Assert.False(Path.Exists(Path.Combine(WorldsFolder, "Alias")));
        Assert.True(Directory.Exists(WorldsFolder));
    }
}

public class WorldLauncherTests : ShellFixture
{
    /// <summary>
    /// A valid name with no folder is a new world, and one with a folder is an existing one. A
    /// refused name leaves the globals at DefaultWorld and New.
    /// </summary>
    [Theory]
    [InlineData("Meadow", true, true, Global.LoadType.Existed)]
    [InlineData("Meadow", false, true, Global.LoadType.New)]
    [InlineData("../Meadow", false, false, Global.LoadType.New)]
    [InlineData("  ", false, false, Global.LoadType.New)]
    public void AWorldNamedOnTheCommandLineIsOpenedOrCreated(string name, bool exists, bool ok, Global.LoadType type)
    {
        if (exists) MakeWorld(name);
        Assert.Equal(ok, WorldLauncher.Prepare(name));
        Assert.Equal(ok ? name : "DefaultWorld", Global.WorldName);
        Assert.Equal(type, Global.loadType);
        Assert.Equal(type == Global.LoadType.New, Brickwild.World.Engine.NewWorld);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ANewWorldGetsTheTerrainAndSizeAskedFor(bool exists)
    {
        if (exists) MakeWorld("Plain");
        // Read before Prepare runs, because for an existing world the test expects these two
        // values to stay untouched.
        var before = (Brickwild.World.Engine.TerrainType, Global.WorldSizeIndex);
        Assert.True(WorldLauncher.Prepare("Plain", terrainType: 1, worldSizeIndex: 1));
        // An existing world is read from its own record, whatever the command line says.
        Assert.Equal(exists ? before : (1, 1), (Brickwild.World.Engine.TerrainType, global::Brickwild.Shell.Global.WorldSizeIndex));
    }
}

public class MenuRegistrationTests : ShellFixture
{
    /// <summary>
    /// This hook is static, so the value found at construction is put back after each case;
    /// otherwise a change made during a test would leak into later ones.
    /// </summary>
    readonly Func<string, System.Numerics.Vector2?>? _resolve = Brickwild.Platform.Hosting.ScriptTargets.Resolve;

    public override void Dispose()
    {
        Brickwild.Platform.Hosting.ScriptTargets.Resolve = _resolve;
        base.Dispose();
    }

    /// <summary>
    /// Scene 0 is the menu and scene 1 the game. A refused world name falls back to the menu
    /// instead of failing the start.
    /// </summary>
    [Theory]
    [InlineData(new string[0], 0, false)]
    [InlineData(new[] { "--world", "Meadow", "--touch" }, 1, true)]
    [InlineData(new[] { "--world", "../Meadow" }, 0, false)]
    public void TheMenuOpensFirstUnlessAWorldIsNamed(string[] args, int firstScene, bool touch)
    {
        bool built = false;
        var options = GameOptions.Parse(args, out _)!;
        Assert.Equal(firstScene, Brickwild.Scenes.MainMenuScene.Register(options, () => built = true));
        Assert.Equal(!touch, Global.IsAndroidOnPC());

        // The callback passed to Register runs only once scene 1 is loaded, so the flag can be
        // checked only after the load and a host step.
        SceneManager.LoadSceneNow(firstScene);
        Host.Step();
        Assert.Equal(firstScene == 1, built);
        if (firstScene == 0)
            Assert.NotNull(Brickwild.Platform.Hosting.ScriptTargets.Find("MainMenu/MenuPanel/Btn_Play"));
    }
}
