using System.Diagnostics;
using Brickwild.Shell;
using Brickwild.World;
using Index = Brickwild.World.Index;

namespace Brickwild.Bench.Persistence;

/// <summary>
/// The real game, headless, creating a world, placing blocks and saving through its menu, killed at random
/// moments. After every kill the world must be the world that was made (terrain, size, seed), every voxel seen
/// in an earlier visit must still be there (the script only adds blocks), and the world check must call it sound.
/// A fresh world is made every few kills, so creation is killed as often as editing and saving.
/// </summary>
public static class GameKillSoak
{
    public sealed record Result(int Kills, int Worlds, int KillsBeforeFirstSave, int Saves, List<string> Faults);

    /// <summary>Usage: gamekill [KILLS] [DATA_DIR]</summary>
    public static object Run(string[] args)
    {
        var options = new BenchOptions(args);
        int kills = options.Int(0, "the number of kills", 100);
        string dataDir = options.Text(1) ?? Path.Combine(Path.GetTempPath(), "brickwild-gamekill-" + Guid.NewGuid().ToString("N")[..8]);
        var sw = Stopwatch.StartNew();
        var result = Soak(kills, dataDir, new Random(20261224), Path.Combine(AppContext.BaseDirectory, "Brickwild.dll"));
        return new { @case = "gamekill", result.Kills, result.Worlds, result.KillsBeforeFirstSave, result.Saves, faults = result.Faults.Count, result.Faults, seconds = sw.Elapsed.TotalSeconds };
    }

    const int KillsPerWorld = 5;

    public static Result Soak(int kills, string dataDir, Random rng, string gameDll)
    {
        string script = Path.Combine(dataDir, "kill-script.txt");
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(script, Script(12));
        // Every third start asks for a review over the menu's buttons that the script clicks: it is answered beforehand.
        var prefs = Brickwild.Platform.Storage.Preferences.InFolder(dataDir);
        prefs.SetInt(Brickwild.Shell.Global.Keys.ReviewAnswer, 0);
        // So is the community invitation of later starts.
        prefs.SetBool(Brickwild.Shell.Global.Keys.HasSeenDiscordPopup, true);
        // Today's daily reward is taken, so no claim box takes the Escape the script presses (and the first run's
        // clean-up of old keys, which would remove it, counts as done).
        prefs.SetInt(Brickwild.Shell.Global.Keys.CleanPreviousData, 1);
        prefs.SetInt(Brickwild.Shell.Global.Keys.DailyBonusCount, 0);
        prefs.SetString(Brickwild.Shell.Global.Keys.LastPlayedDate, DateTime.Now.ToString("s", System.Globalization.CultureInfo.InvariantCulture));
        prefs.Flush();
        var faults = new List<string>();
        int worlds = 0, beforeSave = 0, saves = 0;
        World? world = null;
        for (int round = 0; round < kills; round++)
        {
            if (round % KillsPerWorld == 0)
            {
                worlds++;
                world = new World($"Kill{worlds}", rng.Next(2), rng.Next(3));
            }
            // From the very start (creation) to well into the edits and saves.
            int ms = rng.Next(4) == 0 ? rng.Next(150, 1500) : rng.Next(1500, 9000);
            var (output, saved) = RunAndKill(gameDll, dataDir, world!, script, ms);
            saves += saved;
            if (saved == 0) beforeSave++;
            foreach (string line in output.Where(l => l.StartsWith("[error]", StringComparison.Ordinal)))
                faults.Add($"round {round}: the game logged {line}");
            world!.Verify(dataDir, round, faults);
        }
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        return new Result(kills, worlds, beforeSave, saves, faults);
    }

    /// <summary>Place blocks while looking down, save through the menu, open the world again; over and over.</summary>
    static string Script(int cycles)
    {
        var s = new List<string> { "expect-log \"chunks within reach\" 120", "wait 0.3", "mouse move 0 -200", "wait 0.2" };
        for (int i = 0; i < cycles; i++)
        {
            s.AddRange([
                "mouse down 0", "wait 0.8", "mouse up 0", "mouse move 40 0", "wait 0.2", "press Escape", "wait 0.2",
                "click HUD/SafeArea/LeavePanel/Btn_MainMenu", "expect-new-log \"Main menu ready\" 30", "wait 0.2",
                "click MainMenu/MenuPanel/Btn_Play", "wait 0.2", "click MainMenu/LoadPanel/Btn_LoadWorld",
                "expect-new-log \"chunks within reach\" 120", "wait 0.3", "mouse move 0 -200", "wait 0.2",
            ]);
        }
        s.Add("quit");
        return string.Join("\n", s) + "\n";
    }

    static (List<string> output, int saves) RunAndKill(string gameDll, string dataDir, World world, string script, int ms)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in new[] { gameDll, "--headless", "--data-dir", dataDir, "--world", world.Name, "--terrain", world.Terrain == 0 ? "hills" : "flat",
                     "--size", new[] { "small", "medium", "large" }[world.SizeIndex], "--random-seed", world.Name.Length.ToString(), "--script", script })
            psi.ArgumentList.Add(a);
        // Past the sixth start a scene may show a cross-promotion banner over what the script clicks.
        psi.Environment[Brickwild.Ads.BannerAds.OfferVariable] = "0";
        // The game's login entry and reminder agent stay in the run's folder, away from the desktop.
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(dataDir, "config");
        psi.Environment.Remove("DBUS_SESSION_BUS_ADDRESS");
        var lines = new List<string>();
        using var child = Process.Start(psi)!;
        child.OutputDataReceived += (_, e) => { if (e.Data != null) lock (lines) lines.Add(e.Data); };
        child.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (lines) lines.Add(e.Data); };
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        child.WaitForExit(ms);
        if (!child.HasExited) child.Kill(entireProcessTree: true);
        child.WaitForExit();
        lock (lines) return (lines.ToList(), lines.Count(l => l.Contains("Player Saved", StringComparison.Ordinal)));
    }

    /// <summary>One world's life across kills: what it must stay.</summary>
    sealed class World(string name, int terrain, int sizeIndex)
    {
        public readonly string Name = name;
        public readonly int Terrain = terrain, SizeIndex = sizeIndex;
        int _seed;
        // Every chunk seen so far, and its voxels then.
        readonly Dictionary<string, CustomVoxelData[]> _seen = new();

        public void Verify(string dataDir, int round, List<string> faults)
        {
            string folder = Path.Combine(dataDir, WorldFiles.WorldsSubPath.TrimStart('/'), Name);
            if (!Directory.Exists(folder))
            {
                if (_seed != 0) faults.Add($"round {round}: the world {Name} is gone");
                return;
            }
            string record = File.Exists(Path.Combine(folder, WorldRecord.WorldDataFile)) ? File.ReadAllText(Path.Combine(folder, WorldRecord.WorldDataFile)) : "";
            var expected = (Terrain, Engine.WorldSize(SizeIndex, 512));
            if (WorldRecord.DecodeWorldData(record) != expected)
                faults.Add($"round {round}: {Name} opens as {WorldRecord.DecodeWorldData(record)} instead of {expected}");
            int seed = File.Exists(Path.Combine(folder, WorldRecord.SeedFile)) ? WorldRecord.ParseSeed(File.ReadAllText(Path.Combine(folder, WorldRecord.SeedFile))) : 0;
            if (seed == 0) faults.Add($"round {round}: {Name} has no seed");
            else if (_seed != 0 && seed != _seed) faults.Add($"round {round}: the seed of {Name} went from {_seed} to {seed}");
            else _seed = seed;

            var check = WorldCheck.Check(folder);
            foreach (string p in check.Problems) faults.Add($"round {round}: the check of {Name} says {p}");
            foreach (var (key, voxels) in Chunks(folder))
            {
                if (_seen.TryGetValue(key, out var before))
                    for (int i = 0; i < voxels.Length; i++)
                        // The script only adds blocks; only water may move on its own.
                        if (before[i].data != 0 && voxels[i].data == 0 && !Water.Contains(before[i].data))
                        {
                            faults.Add($"round {round}: in {Name} chunk {key} voxel {i} was {before[i].data} and is now {voxels[i].data}");
                            break;
                        }
                _seen[key] = voxels;
            }
            foreach (string key in _seen.Keys.Except(Chunks(folder).Select(c => c.key)).ToList())
                faults.Add($"round {round}: in {Name} the saved chunk {key} is gone");
        }

        static readonly HashSet<ushort> Water = Brickwild.Content.BlockRegistryData.Shipped.WaterTables.Values.SelectMany(v => v).ToHashSet();

        static IEnumerable<(string key, CustomVoxelData[] voxels)> Chunks(string folder)
        {
            int n = WorldCheck.ChunkSide * WorldCheck.ChunkSide * WorldCheck.ChunkSide;
            foreach (string path in Directory.GetFiles(folder, "*" + ChunkDataFiles.RegionSuffix))
            {
                string file = Path.GetFileName(path);
                if (file.StartsWith('.') || Index.FromString(file[..^ChunkDataFiles.RegionSuffix.Length]) is not Index region) continue;
                string[] fields = ChunkRecord.DecodeUtf8Prefix(File.ReadAllBytes(path), out _).Split(ChunkDataFiles.FieldSeparator);
                for (int slot = 0; slot < fields.Length; slot++)
                {
                    if (fields[slot].Length == 0) continue;
                    var voxels = new CustomVoxelData[n];
                    ChunkRecord.Decompress(fields[slot], n, 1 << 16, (start, count, id, dir) => voxels.AsSpan(start, count).Fill(new CustomVoxelData(id, dir)));
                    yield return (region + "#" + slot, voxels);
                }
            }
        }
    }
}
