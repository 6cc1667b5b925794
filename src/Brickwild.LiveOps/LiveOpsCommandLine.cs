/*
 * Turns the process arguments into either a one-off banner write or a running server, and the
 * outcome into an exit code. RunAsync reads the arguments into locals, settles the data folder,
 * then either calls ShippedBanners.Write and ends, or starts LiveOpsServer and waits for a stop
 * signal. Bad options and the failures caught here go through Fail and give 2; help, a banner
 * write and a normal stop give 0.
 */
namespace Brickwild.LiveOps;

/// <summary>The server's own options; everything else goes to ASP.NET Core's configuration (such as --urls).</summary>
static class LiveOpsCommandLine
{
    public const string Usage = """
        Usage: Brickwild.LiveOps [options] [ASP.NET Core options]
          --data-dir DIR        folder of gamedata.json (or BRICKWILD_LIVEOPS_DATA; default: the user's
                                data folder + Brickwild/LiveOps); the shipped file is put there when missing
          --clock-offset SPAN   shift the server's clock: 30d, -2h, 90m, 45s or a span such as 1.12:00:00
          --allow-remote        allow listening beyond this machine (--urls http://0.0.0.0:PORT)
          --make-banners        write the shipped cross-promotion banners and their pages into the data
                                folder (Banners/, Pages/), replacing what is there, and stop
          --urls URLS           where to listen (default http://127.0.0.1:5080)
          --help                show this text
        The clock can also be moved while the server runs, from this machine only:
          curl -X POST -H 'Content-Type: application/json' -d '{"offset":"30d"}' http://127.0.0.1:5080/admin/clock
        """;

    public static async Task<int> RunAsync(string[] args)
    {
        // Read before the arguments, so --data-dir overrides it; when it is unset or empty the
        // default folder below is used.
        string? dataDir = Environment.GetEnvironmentVariable("BRICKWILD_LIVEOPS_DATA");
        var offset = TimeSpan.Zero;
        bool allowRemote = false, makeBanners = false;
        var rest = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--help" or "-h":
                    Console.WriteLine(Usage);
                    return 0;
                case "--allow-remote":
                    allowRemote = true;
                    break;
                case "--make-banners":
                    makeBanners = true;
                    break;
                case "--data-dir":
                    // The increment steps onto the value and the loop then steps past it, so a
                    // value is not itself read as an option.
                    if (++i >= args.Length || args[i].Length == 0) return Fail("--data-dir needs a folder");
                    dataDir = args[i];
                    break;
                case "--clock-offset":
                    // ParseOffset gives null for text it cannot read and for spans past the limit:
                    // "-2h" passes, "4000d" is over 3650 days and fails.
                    if (++i >= args.Length || LiveClock.ParseOffset(args[i]) is not { } parsed) return Fail("--clock-offset needs a span such as 30d, -2h or 1.12:00:00, within ten years");
                    offset = parsed;
                    break;
                default:
                    // Kept in order, so an option and its value, such as --urls and the address,
                    // stay next to each other for the configuration to pair.
                    rest.Add(args[i]);
                    break;
            }
        }
        // Create makes the base folder when it is missing; without it the call would return an
        // empty string and the path would become relative.
        dataDir = Path.GetFullPath(string.IsNullOrEmpty(dataDir)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Brickwild", "LiveOps")
            : dataDir);

        if (makeBanners)
        {
            try
            {
                ShippedBanners.Write(dataDir);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return Fail($"cannot write the banners: {e.Message}");
            }
            Console.WriteLine($"Banners written to {Path.Combine(dataDir, BannerFolder.FolderName)}");
            return 0;
        }

        LiveOpsServer server;
        try
        {
            // A refusal already names the address and the option to use, so its message is printed
            // as it is. An IOException, such as a port in use, gets a prefix.
            server = await LiveOpsServer.StartAsync(new LiveOpsSettings { DataDir = dataDir, ClockOffset = offset, AllowRemote = allowRemote, Args = [.. rest] });
        }
        catch (LiveOpsRefusedException e)
        {
            return Fail(e.Message);
        }
        catch (IOException e)
        {
            return Fail($"cannot start: {e.Message}");
        }
        Console.WriteLine($"Brickwild live server: {server.BaseAddress}{LiveOpsServer.ApiPath} (settings from {server.Store.FilePath})");
        var stop = new TaskCompletionSource();
        // Cancel keeps Ctrl+C from ending the process at once, so the server is disposed below.
        // TrySetResult is used because both handlers can fire and a second SetResult would throw.
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.TrySetResult(); };
        AppDomain.CurrentDomain.ProcessExit += (_, _) => stop.TrySetResult();
        await stop.Task;
        await server.DisposeAsync();
        return 0;
    }

    static int Fail(string message)
    {
        Console.Error.WriteLine("Brickwild.LiveOps: " + message);
        return 2;
    }
}
