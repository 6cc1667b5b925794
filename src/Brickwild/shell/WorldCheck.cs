/*
 * Checks the files of a world folder and, on request, repairs them. Check and Repair run the same
 * steps in the same order: world data, seed, player, banners, then each region file. Each step
 * adds to one Report and takes a RepairLog that is null for a plain check, which is what keeps
 * Check from writing. A repair step reports the problem, keeps the damaged file aside and only
 * then replaces or removes it. MenuStatus and WhenOpening build on the quick check, which decodes
 * no chunk records.
 */
using System.Globalization;
using Brickwild.Content;
using Brickwild.Platform.Storage;
using Brickwild.Player;
using Brickwild.World;
using Index = Brickwild.World.Index;

namespace Brickwild.Shell;

/// <summary>
/// Reads every file of a world folder with the game's own decoders and says what is damaged; the repair keeps
/// each damaged file aside and rewrites what decodes. Needs no scene, so it runs from the command line.
/// </summary>
public static partial class WorldCheck
{
    /// <summary>
    /// Besides being read by people, this file's write time tells MenuStatus when the last repair
    /// took place.
    /// </summary>
    public const string RepairReportFile = "repair-report.txt";

    /// <summary>What a check or a repair found.</summary>
    public sealed class Report
    {
        public readonly List<string> Problems = new();
        /// <summary>What a repair changed, and what it could not save.</summary>
        public readonly List<string> Repaired = new(), Lost = new();
        /// <summary>
        /// Chunks counts the filled slots, in a quick check too.
        /// </summary>
        public int Regions, Chunks;
        /// <summary>
        /// Stays empty in a quick check. The counts are long because a region of 1000 chunks holds
        /// 4,096,000 voxels, so about 525 full regions would pass the range of an int.
        /// </summary>
        public readonly SortedDictionary<int, long> BlocksById = new();
        /// <summary>
        /// A repair does not take problems off the list, so its report still ends with "damaged"
        /// even when everything was mended.
        /// </summary>
        public bool Sound => Problems.Count == 0;

        /// <summary>
        /// The lines are made while they are being read, so read them once the check is over. A
        /// last line could be "damaged: 2 regions, 37 chunks; blocks by id: 0×150000, 1×1552",
        /// where the counts add up to 37 × 4096.
        /// </summary>
        public IEnumerable<string> Lines()
        {
            foreach (string p in Problems) yield return "problem: " + p;
            foreach (string r in Repaired) yield return "repaired: " + r;
            foreach (string l in Lost) yield return "not saved: " + l;
            yield return $"{(Sound ? "sound" : "damaged")}: {Regions} regions, {Chunks} chunks; blocks by id: "
                + (BlocksById.Count == 0 ? "none" : string.Join(", ", BlocksById.Select(b => $"{b.Key}×{b.Value}")));
        }
    }

    /// <summary>Voxels per chunk and block types of the shipped game.</summary>
    public static int ChunkSide = 16;
    /// <summary>
    /// The size a repair writes when the world's own record is missing or damaged.
    /// </summary>
    public static int DefaultWorldSize = 512;
    /// <summary>
    /// Block ids from 0 up to one less than this are known; CheckRecord treats higher ones as
    /// unknown.
    /// </summary>
    static int RegistryLength => BlockRegistryData.Shipped.Blocks.Count;

    /// <summary>
    /// Checks the world in <paramref name="folder"/>. A quick check reads the small records and the shape of each
    /// region file but decodes no chunk record.
    /// </summary>
    public static Report Check(string folder, bool quick = false)
    {
        var report = new Report();
        folder = Path.TrimEndingDirectorySeparator(folder);
        if (!Directory.Exists(folder))
        {
            report.Problems.Add($"there is no world folder {folder}");
            return report;
        }
        // Listed first because a missing world record or seed is a problem only when the world has
        // stored land.
        string[] regions = RegionFiles(folder);
        CheckWorldData(folder, regions.Length > 0, report, null);
        CheckSeed(folder, regions.Length > 0, report, null);
        CheckPlayer(folder, report, null);
        CheckBanners(folder, report, null);
        foreach (string path in regions) CheckRegion(path, quick, report, null);
        return report;
    }

    /// <summary>Keeps every damaged file aside, rewrites what decodes and reports what could not be saved.</summary>
    public static Report Repair(string folder)
    {
        var report = new Report();
        folder = Path.TrimEndingDirectorySeparator(folder);
        if (!Directory.Exists(folder))
        {
            report.Problems.Add($"there is no world folder {folder}");
            return report;
        }
        var repair = new RepairLog(report);
        // The list is complete before the first repair, so files that the repair creates are not
        // visited by the loop below.
        string[] regions = RegionFiles(folder);
        CheckWorldData(folder, regions.Length > 0, report, repair);
        CheckSeed(folder, regions.Length > 0, report, repair);
        CheckPlayer(folder, report, repair);
        CheckBanners(folder, report, repair);
        foreach (string path in regions) CheckRegion(path, quick: false, report, repair);
        // Written last, so that it holds every result and is newer than the copies made on the
        // way. A repair that changed and lost nothing leaves no report, and MenuStatus then does
        // not call the world repaired.
        if (report.Repaired.Count > 0 || report.Lost.Count > 0)
            WorldFileWriter.Write(Path.Combine(folder, RepairReportFile), string.Join("\n", report.Lines()) + "\n");
        return report;
    }

    /// <summary>The world named, or a path to a world folder.</summary>
    public static string ResolveFolder(string nameOrPath)
    {
        // An existing world of that name wins over a path. Anything else is taken as a path, a
        // relative one from the current directory.
        if (WorldFolders.ResolveInside(nameOrPath) is string inside && Directory.Exists(inside)) return inside;
        return Path.GetFullPath(nameOrPath);
    }

    /// <summary>
    /// Names starting with a dot are left out. The ordinal order makes reports list the regions the
    /// same way on every machine. The folder must exist, which both callers test first.
    /// </summary>
    static string[] RegionFiles(string folder) =>
        Directory.GetFiles(folder, "*" + ChunkDataFiles.RegionSuffix).Where(f => !Path.GetFileName(f).StartsWith('.')).Order(StringComparer.Ordinal).ToArray();

    /// <summary>
    /// Passing one of these to a check step is what permits it to change files. It wraps the same
    /// Report that the step fills, so problems, repairs and losses end up together.
    /// </summary>
    sealed class RepairLog(Report report)
    {
        public readonly Report Report = report;

        /// <summary>Keeps the file aside; false (and reported) when no copy could be made, so it must not be touched.</summary>
        public bool KeepAside(string path)
        {
            // With no file there is nothing to lose, so the caller may go on. CheckSeed relies on
            // this to write a seed that was missing.
            if (!File.Exists(path)) return true;
            // MenuStatus later finds these copies by the pattern "*.damaged-*", so the tag here
            // and that pattern must stay in step.
            if (AtomicFile.KeepAside(path, "damaged") is string aside)
            {
                Report.Repaired.Add($"{Path.GetFileName(path)}: the damaged file is kept as {Path.GetFileName(aside)}");
                return true;
            }
            Report.Lost.Add($"{Path.GetFileName(path)}: no copy could be kept, so the file is left as it is");
            return false;
        }

        /// <summary>
        /// Replaces the file's content, so an existing file has to go through KeepAside first. The
        /// text in what is used only when the write succeeds; a failure is listed under Lost.
        /// </summary>
        public void Write(string path, string content, string what)
        {
            if (WorldFileWriter.Write(path, content)) Report.Repaired.Add($"{Path.GetFileName(path)}: {what}");
            else Report.Lost.Add($"{Path.GetFileName(path)}: could not be written");
        }
    }

    static void CheckWorldData(string folder, bool hasRegions, Report report, RepairLog? repair)
    {
        string path = Path.Combine(folder, WorldRecord.WorldDataFile);
        int defaultSize = DefaultWorldSize;
        if (!File.Exists(path))
        {
            // A world that stored no land yet says nothing wrong by lacking its record.
            if (!hasRegions) return;
            report.Problems.Add($"{WorldRecord.WorldDataFile} is missing: the world would open as hills of size {defaultSize}");
            if (repair == null) return;
            // The ! relies on EncodeWorldData giving a record for type 0 and the default size. A
            // changed DefaultWorldSize must keep that true.
            repair.Write(path, WorldRecord.EncodeWorldData(0, defaultSize)!, $"written as hills of size {defaultSize}");
            repair.Report.Lost.Add("the terrain type and size of the world were not stored; hills of the default size are assumed");
            return;
        }
        string text = ReadText(path, out string? unreadable);
        // A reading failure goes first, because the text is then empty or cut short and its own
        // problem would only mislead.
        string? problem = unreadable ?? WorldRecord.WorldDataProblem(text, defaultSize);
        if (problem == null) return;
        report.Problems.Add($"{WorldRecord.WorldDataFile}: {problem}");
        if (repair == null || !repair.KeepAside(path)) return;
        repair.Write(path, WorldRecord.EncodeWorldData(0, defaultSize)!, $"written as hills of size {defaultSize}");
        repair.Report.Lost.Add("the terrain type and size of the world could not be read; hills of the default size are assumed");
    }

    /// <summary>
    /// A missing seed and a bad one take the same path from here on: one problem, and in a repair
    /// one new seed. Without region files a missing seed is no problem.
    /// </summary>
    static void CheckSeed(string folder, bool hasRegions, Report report, RepairLog? repair)
    {
        string path = Path.Combine(folder, WorldRecord.SeedFile);
        string? problem;
        if (!File.Exists(path)) problem = hasRegions ? "the seed is missing" : null;
        else
        {
            string text = ReadText(path, out string? unreadable);
            int seed = WorldRecord.ParseSeed(text);
            // Text that parses to 0 or 65535 is refused, while 1 and 65534 are the outermost seeds
            // accepted.
            problem = unreadable ?? (seed is >= 1 and <= 65534 ? null : $"the seed \"{Shorten(text)}\" is not a number from 1 to 65534");
        }
        if (problem == null) return;
        report.Problems.Add($"{WorldRecord.SeedFile}: {problem}");
        if (repair == null || !repair.KeepAside(path)) return;
        // The upper bound is exclusive, so this gives 1 to 65534, the same range the check
        // accepts.
        int fresh = Random.Shared.Next(1, 0xFFFF);
        repair.Write(path, WorldRecord.FormatSeed(fresh), $"a new seed {fresh} is written");
        repair.Report.Lost.Add("the seed could not be read: land that was never visited will differ from what it would have been");
    }

    static void CheckPlayer(string folder, Report report, RepairLog? repair)
    {
        string path = Path.Combine(folder, PlayerController.PlayerDataFile);
        // A world without a player record is fine. That is also why the repair can simply delete a
        // bad one: the next check finds nothing wrong.
        if (!File.Exists(path)) return;
        string text = ReadText(path, out string? unreadable);
        string? problem = unreadable;
        if (problem == null && !PlayerRecordIsSound(text)) problem = $"the record of {text.Length} characters does not decode to a place";
        if (problem == null) return;
        report.Problems.Add($"{PlayerController.PlayerDataFile}: {problem}");
        if (repair == null || !repair.KeepAside(path)) return;
        try
        {
            File.Delete(path);
            repair.Report.Repaired.Add($"{PlayerController.PlayerDataFile}: removed");
            repair.Report.Lost.Add("where the player stood: the next visit starts at the world's start point");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            repair.Report.Lost.Add($"{PlayerController.PlayerDataFile}: could not be removed: {e.Message}");
        }
    }

    static void CheckBanners(string folder, Report report, RepairLog? repair)
    {
        string path = Path.Combine(folder, Engine.BannerInfoFile);
        if (!File.Exists(path)) return;
        string text = ReadText(path, out string? problem);
        // Only a JsonException counts as damage here; any other exception from the parsing goes on
        // to the caller.
        if (problem == null)
        {
            try
            {
                using var quiet = new Brickwild.Platform.LogCapture();
                Brickwild.Blocks.BannerInfo.FromJson(text);
            }
            catch (System.Text.Json.JsonException e)
            {
                problem = "the banner texts cannot be read: " + e.Message;
            }
        }
        if (problem == null) return;
        report.Problems.Add($"{Engine.BannerInfoFile}: {problem}");
        if (repair == null || !repair.KeepAside(path)) return;
        // The replacement holds no texts at all, since nothing is picked out of the damaged JSON.
        repair.Write(path, new Brickwild.Blocks.BannerInfo().ToJson(), "written as an empty banner record");
        repair.Report.Lost.Add("the texts of the world's banners (the damaged file is kept)");
    }

    /// <summary>Twelve characters that decode to six finite values, as the player's loading reads them.</summary>
    public static bool PlayerRecordIsSound(string text)
    {
        // The length is tested first, so the decoder only ever gets twelve characters. The place
        // and rotation it fills in are thrown away; only its answer counts.
        if (text.Length != 12) return false;
        var pos = System.Numerics.Vector3.Zero;
        var rot = System.Numerics.Vector3.Zero;
        using var quiet = new Brickwild.Platform.LogCapture();
        return PlayerController.DecompressData(text, ref pos, ref rot);
    }

    /// <summary>
    /// Never answers null. When problem is set, the text is empty or only the part before the first
    /// invalid bytes, so callers look at problem before they trust the text. Exceptions other than
    /// the two caught here pass through.
    /// </summary>
    static string ReadText(string path, out string? problem)
    {
        problem = null;
        try
        {
            string text = ChunkRecord.DecodeUtf8Prefix(File.ReadAllBytes(path), out bool valid);
            if (!valid) problem = "the file is not valid text";
            return text;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "the file cannot be read: " + e.Message;
            return "";
        }
    }

    /// <summary>
    /// What the world list says about a world: damage the quick check finds now, damage the game found and kept
    /// copies of, or a repair made since. Null for a world with nothing to say.
    /// </summary>
    public static string? MenuStatus(string folder)
    {
        try
        {
            // Damage found now outranks everything older. A folder that does not exist also ends
            // here, since Check reports it as a problem, while damage inside a chunk record goes
            // unseen by the quick check.
            if (!Check(folder, quick: true).Sound) return "damaged";
            // MinValue stands for no copies, and without it Max would throw on an empty list.
            DateTime copies = Directory.GetFiles(folder, "*.damaged-*").Select(File.GetLastWriteTimeUtc).DefaultIfEmpty(DateTime.MinValue).Max();
            string reportPath = Path.Combine(folder, RepairReportFile);
            // The existence test matters: for a missing file the write time would come back as a
            // moment in 1601, later than MinValue, and the world would be called repaired.
            DateTime repaired = File.Exists(reportPath) ? File.GetLastWriteTimeUtc(reportPath) : DateTime.MinValue;
            // Copies from 10:00 with a report from 10:05 give "repaired"; a further copy made at
            // 11:00 brings this message back.
            if (copies > repaired) return "damage found, copies kept";
            return repaired > DateTime.MinValue ? "repaired" : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Answering a text keeps one unreadable world folder from stopping the caller with an
            // exception.
            return "cannot be read";
        }
    }

    /// <summary>The quick check as a world opens: each problem is logged, with the way to repair it.</summary>
    public static void WhenOpening(string worldName)
    {
        // A name without a folder is passed over in silence, whereas Check would report the
        // missing folder as a problem.
        if (WorldFolders.ResolveInside(worldName) is not string folder || !Directory.Exists(folder)) return;
        var report = Check(folder, quick: true);
        if (report.Sound) return;
        foreach (string problem in report.Problems) Brickwild.Platform.Log.Warning($"World check of '{worldName}': {problem}");
        Brickwild.Platform.Log.Warning($"World check of '{worldName}': {report.Problems.Count} problems; damaged files are kept aside as they are read, and Brickwild --repair-world can mend the rest");
    }

    /// <summary>
    /// At most 21 characters come back, so a damaged seed file full of text cannot flood the
    /// report.
    /// </summary>
    static string Shorten(string s) => s.Length <= 20 ? s : s[..20] + "…";
}
