using System.Diagnostics;
using System.Globalization;
using Brickwild.Economy;
using Brickwild.Platform;
using Brickwild.Platform.Hosting;
using Brickwild.Platform.Storage;
using Brickwild.Player;

namespace Brickwild.Bench.Persistence;

/// <summary>
/// The shop, earning free coins and buying premium blocks in a loop in a child process that is killed at random
/// moments. After every kill the stored "Coins" and "PB" must be the state after one whole operation: the bought
/// list the blocks 1, 2, ... b in order, and the coins what the earnings and those purchases leave, never a
/// purchase whose coins are gone without its block, nor a block without its coins, nor an operation the child
/// reported done that is missing.
/// </summary>
public static class ShopKillSoak
{
    public sealed record Result(int Kills, int KillsInLoop, int Purchases, int Credits, List<string> Faults);

    /// <summary>Coins of one earning; no block price is a multiple of it, so coins tell how many earnings there were.</summary>
    public const int Earning = 37;
    const int Blocks = 20000;

    public static int Price(int block)
    {
        int p = 40 + block * 13 % 61;
        return p % Earning == 0 ? p + 1 : p;
    }

    /// <summary>Usage: shopkill [KILLS] — the long form of the kill test.</summary>
    public static object Run(string[] args)
    {
        var options = new BenchOptions(args);
        int kills = options.Int(0, "the number of kills", 300);
        string dataDir = Path.Combine(Path.GetTempPath(), "brickwild-shopkill-" + Guid.NewGuid().ToString("N")[..8]);
        var sw = Stopwatch.StartNew();
        var result = Soak(kills, dataDir, new Random(20261225), Path.Combine(AppContext.BaseDirectory, "Brickwild.Bench.dll"));
        return new { @case = "shopkill", result.Kills, result.KillsInLoop, result.Purchases, result.Credits, faults = result.Faults.Count, result.Faults, seconds = sw.Elapsed.TotalSeconds };
    }

    /// <summary>Usage: shopsoak DATA_DIR — the child: earns and buys until killed, printing the count after each operation is stored.</summary>
    public static object Child(string[] args)
    {
        string dataDir = args.Length > 0 ? args[0] : throw new ArgumentException("usage: shopsoak DATA_DIR");
        Log.ToConsole = false;
        Log.Message += (level, text) => { if (level == LogLevel.Error) Console.Error.WriteLine("[error] " + text); };
        using var host = new HeadlessHost(1f / 60f, dataDir);
        var loader = new SceneObject("BlockLoader").AddComponent<BlockLoader>();
        loader.m_BlocksDataText = Catalogue();
        loader.ReadBlockData();
        var shop = new SceneObject("Shop").AddComponent<ShopController>();
        shop.m_FreeGoldCount = Earning;
        host.Step();
        for (long done = 1; ; done++)
        {
            int next = shop.BoughtBlockIDs.Count + 1;
            if (next <= Blocks && shop.HasEnoughCoins(Price(next)))
            {
                shop.m_BuyBlockIndex = next;
                if (!shop.BuyBlock()) throw new InvalidOperationException($"block {next} was not sold");
            }
            else shop.TakeFreeGold(1);
            // The frame's end writes the operation; only then is it reported.
            host.Step();
            Console.Out.WriteLine(done);
            Console.Out.Flush();
        }
    }

    static string Catalogue() => string.Join("\n", Enumerable.Range(1, Blocks).Select(id => $"{id},{Price(id)},0"));

    public static Result Soak(int kills, string dataDir, Random rng, string benchDll)
    {
        Directory.CreateDirectory(dataDir);
        var faults = new List<string>();
        int inLoop = 0;
        var seen = new Stored(0, 0);
        for (int round = 0; round < kills; round++)
        {
            var (reported, errors) = RunAndKill(benchDll, dataDir, rng);
            if (reported > 0) inLoop++;
            foreach (string e in errors) faults.Add($"round {round}: the child logged {e}");
            var now = Read(dataDir, round, faults);
            if (now == null) continue;
            int before = seen.Operations, after = now.Operations;
            // Every reported operation is stored; at most one more may have reached the file before the kill.
            if (after < before + reported || after > before + reported + 1)
                faults.Add($"round {round}: {after} operations stored, {before} before and {reported} reported since");
            if (now.Bought < seen.Bought) faults.Add($"round {round}: the bought list went back from {seen.Bought} to {now.Bought} blocks");
            seen = now;
        }
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        return new Result(kills, inLoop, seen.Bought, seen.Credits, faults);
    }

    sealed record Stored(int Bought, int Credits)
    {
        public int Operations => Bought + Credits;
    }

    /// <summary>What a reopened game would read, as a number of purchases and earnings; null (with a fault) when it is no whole state.</summary>
    static Stored? Read(string dataDir, int round, List<string> faults)
    {
        if (Directory.GetFiles(dataDir, "*corrupt*").Length > 0)
        {
            faults.Add($"round {round}: the preferences file was unreadable");
            return null;
        }
        var prefs = Preferences.InFolder(dataDir);
        string list = prefs.GetString("PB", "");
        string[] items = list.Split(',');
        int bought = items.Length - 1;
        for (int i = 0; i < bought; i++)
            if (items[i] != (i + 1).ToString(CultureInfo.InvariantCulture))
            {
                faults.Add($"round {round}: the bought list is not 1, 2, ... in order: '{Shorten(list)}'");
                return null;
            }
        if (items[^1].Length != 0)
        {
            faults.Add($"round {round}: the bought list does not end in a comma: '{Shorten(list)}'");
            return null;
        }
        long spent = 0;
        for (int id = 1; id <= bought; id++) spent += Price(id);
        long earned = prefs.GetInt("Coins", ShopController.StartCoins) + spent - ShopController.StartCoins;
        if (earned < 0 || earned % Earning != 0)
        {
            faults.Add($"round {round}: {prefs.GetInt("Coins")} coins with {bought} blocks bought is no whole operation (a purchase split or a free block)");
            return null;
        }
        return new Stored(bought, (int)(earned / Earning));
    }

    static string Shorten(string s) => s.Length <= 80 ? s : s[..40] + "..." + s[^40..];

    static (int reported, List<string> errors) RunAndKill(string benchDll, string dataDir, Random rng)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(benchDll);
        psi.ArgumentList.Add("shopsoak");
        psi.ArgumentList.Add(dataDir);
        using var child = Process.Start(psi)!;
        int last = 0;
        var started = new ManualResetEventSlim();
        var errors = new List<string>();
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null || !int.TryParse(e.Data, out int n)) return;
            Volatile.Write(ref last, n);
            started.Set();
        };
        child.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.Add(e.Data); };
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        // Mostly in the middle of the loop, now and then while the shop is still starting.
        if (rng.Next(8) == 0) Thread.Sleep(rng.Next(50, 400));
        else
        {
            if (!started.Wait(TimeSpan.FromSeconds(60))) lock (errors) errors.Add("[error] the child never reported an operation");
            Thread.Sleep(rng.Next(0, 60));
        }
        child.Kill(entireProcessTree: true);
        child.WaitForExit();
        lock (errors) return (Volatile.Read(ref last), errors.ToList());
    }
}
