using System.Globalization;

namespace Brickwild;

/// <summary>The command line of the game.</summary>
public sealed class GameOptions
{
    public string? DataDir;
    public string? World;
    /// <summary>A scene to start instead of the game: "test", "gallery" (every interface widget) or "viewer".</summary>
    public string? Scene;
    public string? Script;
    public string? Screenshot;
    public int? Frames;
    public float? Seconds;
    public int WindowWidth = 1280, WindowHeight = 720;
    public bool Fullscreen;
    public bool Touch;
    public int? RandomSeed;
    public bool Headless;
    public bool Help;

    public const string Usage = """
        Usage: Brickwild [options]
          --data-dir DIR     folder for worlds, settings and logs (or BRICKWILD_DATA_DIR)
          --world NAME       create or open the world NAME and go straight in
          --scene NAME       start the scene NAME instead: test, gallery (the interface widgets),
                             viewer (fly through the world of --world without the player)
          --script FILE      drive the game from a script of timed steps
          --screenshot FILE  save a screenshot at the end (with --frames or --seconds)
          --frames N         quit after N frames
          --seconds S        quit after S seconds
          --window WxH       window size (default 1280x720)
          --fullscreen       start in fullscreen (F11 toggles)
          --touch            touch-screen mode: on-screen controls, the mouse acts as a finger
          --random-seed N    seed the game's random draws (world seeds, plants, trees) for a repeatable run
          --headless         run without a window
          --help             show this text
        """;

    /// <summary>Parses the arguments; returns null with <paramref name="error"/> set when they are wrong.</summary>
    public static GameOptions? Parse(string[] args, out string? error)
    {
        var o = new GameOptions();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? Next()
            {
                if (i + 1 < args.Length) return args[++i];
                return null;
            }
            switch (a)
            {
                case "--data-dir": o.DataDir = Next(); if (o.DataDir == null) return Fail(out error, a); break;
                case "--world": o.World = Next(); if (o.World == null) return Fail(out error, a); break;
                case "--scene":
                    o.Scene = Next();
                    if (o.Scene is not ("test" or "gallery" or "viewer")) return Fail(out error, a, "a scene name: test, gallery or viewer");
                    break;
                case "--script": o.Script = Next(); if (o.Script == null) return Fail(out error, a); break;
                case "--screenshot": o.Screenshot = Next(); if (o.Screenshot == null) return Fail(out error, a); break;
                case "--frames":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var f) || f < 0) return Fail(out error, a, "a frame count");
                    o.Frames = f; break;
                case "--seconds":
                    if (!float.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || s < 0) return Fail(out error, a, "a number of seconds");
                    o.Seconds = s; break;
                case "--window":
                    var size = Next()?.Split('x', 'X');
                    if (size is not [var w, var h] || !int.TryParse(w, out o.WindowWidth) || !int.TryParse(h, out o.WindowHeight) || o.WindowWidth < 64 || o.WindowHeight < 64)
                        return Fail(out error, a, "a size such as 1280x720");
                    break;
                case "--fullscreen": o.Fullscreen = true; break;
                case "--touch": o.Touch = true; break;
                case "--random-seed":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed)) return Fail(out error, a, "a whole number");
                    o.RandomSeed = seed; break;
                case "--headless": o.Headless = true; break;
                case "--help" or "-h": o.Help = true; break;
                default:
                    error = $"unknown option '{a}'";
                    return null;
            }
        }
        return o;
    }

    static GameOptions? Fail(out string error, string option, string what = "a value")
    {
        error = $"{option} needs {what}";
        return null;
    }
}
