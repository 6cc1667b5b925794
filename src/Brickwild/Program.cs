using Brickwild.Platform;
using Brickwild.Platform.Hosting;
using Brickwild.Platform.Storage;

namespace Brickwild;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = GameOptions.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine($"Brickwild: {error}");
            Console.Error.WriteLine(GameOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(GameOptions.Usage);
            return 0;
        }

        Paths.PersistentDataPath = Paths.Resolve(options.DataDir);
        Log.OpenFile(Path.Combine(Paths.PersistentDataPath, "brickwild.log"));
        Log.Info($"Data folder: {Paths.PersistentDataPath}");
        try
        {
            return RunHeadless(options);
        }
        finally
        {
            Log.CloseFile();
        }
    }

    static int RunHeadless(GameOptions options)
    {
        using var host = new HeadlessHost(1f / 60f, Paths.PersistentDataPath);
        int frames = options.Frames ?? (options.Seconds is float s ? (int)MathF.Ceiling(s * 60) : 60);
        host.Step(frames);
        host.Quit();
        return 0;
    }
}
