using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Text;

namespace Brickwild;

/// <summary>The command line of the game.</summary>
/// <remarks>
/// To add an option: a field below, and one <c>Add(...)</c> line in <see cref="Define"/>. Its help line, its
/// error message and its value all come from that one line.
/// </remarks>
public sealed class GameOptions
{
    public string? DataDir;
    public string? World;
    /// <summary>Terrain of a world that --world creates: 0 hills, 1 flat.</summary>
    public int TerrainType;
    /// <summary>Size of a world that --world creates: 0 small, 1 medium, 2 large.</summary>
    public int WorldSizeIndex;
    /// <summary>A scene to start instead of the game: "test", "gallery" (every interface widget) or "viewer".</summary>
    public string? Scene;
    public string? Script;
    public string? Record;
    public string? Screenshot;
    public int? Frames;
    public float? Seconds;
    public int WindowWidth = 1280, WindowHeight = 720;
    /// <summary>True when --window was given, so it wins over the size the window had last time.</summary>
    public bool WindowGiven;
    public bool Fullscreen;
    public bool Touch;
    public int? RandomSeed;
    public bool Headless;
    /// <summary>The live server's address, or "none"; without it the game runs its own (or BRICKWILD_LIVE_SERVER names one).</summary>
    public string? LiveServer;
    /// <summary>How the ad networks answer: as the live server says, at once, or never.</summary>
    public Brickwild.Ads.AdsMode Ads;
    public bool Help;
    /// <summary>A world (name or folder path) to check, or to repair, instead of playing.</summary>
    public string? CheckWorld, RepairWorld;
    /// <summary>Write a season gift table to this file instead of playing, with <see cref="Seed"/> and <see cref="PremiumRange"/>.</summary>
    public string? GenerateSeason;
    public int? Seed;
    public (int From, int To)? PremiumRange;
    /// <summary>Run the reminder agent (show the due reminders on the desktop) instead of the game.</summary>
    public bool NotifyAgent;
    /// <summary>A shift of the reminder agent's clock, for trying reminders out.</summary>
    public TimeSpan ClockOffset;
    /// <summary>The reminder whose click started the game (the reminder agent passes it).</summary>
    public string? FromReminder;

    static readonly string[] Terrains = ["hills", "flat"];
    static readonly string[] Sizes = ["small", "medium", "large"];
    static readonly string[] Scenes = ["test", "gallery", "viewer"];

    /// <summary>Every option, in the order the help lists them.</summary>
    static void Define(Options add)
    {
        add.Text("--data-dir", "DIR", "folder for worlds, settings and logs (or BRICKWILD_DATA_DIR)", (o, v) => o.DataDir = v);
        add.Text("--world", "NAME", "create or open the world NAME and go straight in", (o, v) => o.World = v);
        add.Choice("--terrain", "KIND", "terrain of a world that --world creates: hills (default) or flat", Terrains, (o, i) => o.TerrainType = i);
        add.Choice("--size", "SIZE", "size of a world that --world creates: small (default), medium or large", Sizes, (o, i) => o.WorldSizeIndex = i);
        add.Choice("--scene", "NAME", "start the scene NAME instead: test, gallery (the interface widgets),\nviewer (fly through the world of --world without the player)",
            Scenes, (o, i) => o.Scene = Scenes[i], "a scene name: test, gallery or viewer");
        add.Text("--script", "FILE", "drive the game from a script of timed steps", (o, v) => o.Script = v);
        add.Text("--record", "FILE", "write the session as a script that --script FILE plays again", (o, v) => o.Record = v);
        add.Text("--screenshot", "FILE", "save a screenshot at the end (with --frames or --seconds)", (o, v) => o.Screenshot = v);
        add.Value("--frames", "N", "quit after N frames", "a frame count", ParseCount, (o, v) => o.Frames = v);
        add.Value("--seconds", "S", "quit after S seconds", "a number of seconds", ParseSeconds, (o, v) => o.Seconds = v);
        add.Value("--window", "WxH", "window size (default 1280x720)", "a size such as 1280x720", ParseSize,
            (o, v) => (o.WindowWidth, o.WindowHeight, o.WindowGiven) = (v.Width, v.Height, true));
        add.Flag("--fullscreen", "start in fullscreen (F11 toggles)", o => o.Fullscreen = true);
        add.Flag("--touch", "touch-screen mode: on-screen controls, the mouse acts as a finger", o => o.Touch = true);
        add.Value("--random-seed", "N", "seed the game's random draws (world seeds, plants, trees) for a repeatable run", "a whole number",
            ParseInt, (o, v) => o.RandomSeed = v);
        add.Text("--live-server", "URL", "live settings from the server at URL, or none; default: a server inside the game\n(or BRICKWILD_LIVE_SERVER)",
            (o, v) => o.LiveServer = v);
        add.Choice("--ads", "MODE", "how ads answer: normal (default, as the live server says), instant (at once;\nReturn finishes a video) or nofill (never)", Brickwild.Ads.AdNetworks.ModeNames, (o, i) => o.Ads = Brickwild.Ads.AdNetworks.FromName(i));
        add.Flag("--headless", "run without a window", o => o.Headless = true);
        add.Text("--check-world", "NAME", "read every file of the world NAME (or a folder path) and report damage;\nno window: exit code 0 sound, 1 damaged", (o, v) => o.CheckWorld = v);
        add.Text("--repair-world", "NAME", "keep each damaged file of the world aside, rewrite what decodes and\nsay what could not be saved; exit code 0 when the world is sound after it", (o, v) => o.RepairWorld = v);
        add.Text("--generate-season", "FILE", "write a season gift table made from the block data to FILE and quit;\nneeds --seed and --premium-range", (o, v) => o.GenerateSeason = v);
        add.Value("--seed", "N", "the seed of the season table's draw of free blocks", "a whole number", ParseInt, (o, v) => o.Seed = v);
        add.Pair<(int, int)>("--premium-range", "A B", "block ids A to B (inclusive) may be premium season gifts", "two block ids, the lower first",
            (a, b) => ParseInt(a) is int from && ParseInt(b) is int to && from >= 0 && from <= to ? (from, to) : null, (o, v) => o.PremiumRange = v);
        add.Flag("--notify-agent", "show the reminders that are due on the desktop, then exit (the game starts it\nat quit, and at login while the Notifications option is on)", o => o.NotifyAgent = true);
        add.Value("--clock-offset", "SPAN", "shift the reminder agent's clock: 30d, -2h, 90m or 45s", "a span such as 30d, -2h, 90m or 45s",
            ParseSpan, (o, v) => o.ClockOffset = v);
        add.Text("--from-reminder", "NAME", "the game was opened by clicking the reminder NAME (the reminder agent\npasses it)", (o, v) => o.FromReminder = v);
        add.Flag("--help", "show this text", o => o.Help = true, "-h");
    }

    static int? ParseInt(string s) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : null;
    static int? ParseCount(string s) => ParseInt(s) is int v && v >= 0 ? v : null;

    static float? ParseSeconds(string s) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) && v >= 0 ? v : null;

    static TimeSpan? ParseSpan(string s)
    {
        if (s.Length < 2 || !long.TryParse(s[..^1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long n)) return null;
        try
        {
            return s[^1] switch
            {
                'd' => TimeSpan.FromDays(n),
                'h' => TimeSpan.FromHours(n),
                'm' => TimeSpan.FromMinutes(n),
                's' => TimeSpan.FromSeconds(n),
                _ => null,
            };
        }
        catch (OverflowException)
        {
            return null;
        }
    }

    static (int Width, int Height)? ParseSize(string s) =>
        s.Split('x', 'X') is [var w, var h] && ParseInt(w) is int width && ParseInt(h) is int height && width >= 64 && height >= 64
            ? (width, height) : null;

    static readonly Options Table = Build();

    static Options Build()
    {
        var table = new Options();
        Define(table);
        return table;
    }

    /// <summary>The help text, made from the options themselves.</summary>
    public static string Usage => Table.Usage;

    /// <summary>Parses the arguments; returns null with <paramref name="error"/> set when they are wrong.</summary>
    public static GameOptions? Parse(string[] args, out string? error) => Table.Parse(args, out error);

    /// <summary>The options on a System.CommandLine root command, each with the code that stores its value.</summary>
    sealed class Options
    {
        readonly RootCommand _root = new("Brickwild, a first-person voxel sandbox game");
        readonly List<(Option Option, string Label, Action<ParseResult, GameOptions> Store)> _all = [];

        public Options()
        {
            // Our own --help stands in for the built-in one, and "@file" response files and "[directive]" words
            // would let a world named "@home" read a file of options: none of them belong to this game.
            _root.Options.Clear();
            _root.Directives.Clear();
        }

        public void Text(string name, string label, string help, Action<GameOptions, string> store)
        {
            var option = new Option<string?>(name) { Description = help, HelpName = label, Arity = ArgumentArity.ZeroOrOne };
            option.CustomParser = result => Single(result, name, "a value", s => s);
            Add(option, label, (r, o) => { if (r.GetResult(option) != null) store(o, r.GetValue(option)!); });
        }

        public void Flag(string name, string help, Action<GameOptions> store, params string[] aliases)
        {
            var option = new Option<bool>(name, aliases) { Description = help, Arity = ArgumentArity.Zero };
            Add(option, "", (r, o) => { if (r.GetValue(option)) store(o); });
        }

        public void Choice(string name, string label, string help, string[] choices, Action<GameOptions, int> store, string? what = null) =>
            Value(name, label, help, what ?? $"one of {string.Join(", ", choices)}",
                s => Array.IndexOf(choices, s) is int i and >= 0 ? i : null, store);

        /// <summary>An option with one value; <paramref name="parse"/> answers null for a value it refuses.</summary>
        public void Value<T>(string name, string label, string help, string what, Func<string, T?> parse, Action<GameOptions, T> store)
            where T : struct
        {
            var option = new Option<T?>(name) { Description = help, HelpName = label, Arity = ArgumentArity.ZeroOrOne };
            option.CustomParser = result => Single(result, name, what, parse);
            Add(option, label, (r, o) => { if (r.GetValue(option) is T value) store(o, value); });
        }

        /// <summary>An option with exactly two values.</summary>
        public void Pair<T>(string name, string label, string help, string what, Func<string, string, T?> parse, Action<GameOptions, T> store)
            where T : struct
        {
            var option = new Option<T?>(name) { Description = help, HelpName = label, Arity = new ArgumentArity(0, 2), AllowMultipleArgumentsPerToken = true };
            option.CustomParser = result =>
            {
                T? value = result.Tokens.Count == 2 ? parse(result.Tokens[0].Value, result.Tokens[1].Value) : default;
                if (value == null) result.AddError($"{name} needs {what}");
                return value;
            };
            Add(option, label, (r, o) => { if (r.GetValue(option) is T value) store(o, value); });
        }

        // Zero-or-one arity lets a missing value reach here, so it gets this game's own message too.
        static T? Single<T>(ArgumentResult result, string name, string what, Func<string, T?> parse)
        {
            T? value = result.Tokens.Count == 1 ? parse(result.Tokens[0].Value) : default;
            if (value == null) result.AddError($"{name} needs {what}");
            return value;
        }

        void Add(Option option, string label, Action<ParseResult, GameOptions> store)
        {
            _root.Add(option);
            _all.Add((option, label, store));
        }

        public GameOptions? Parse(string[] args, out string? error)
        {
            var result = _root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
            string? unknown = result.UnmatchedTokens.FirstOrDefault()
                ?? result.Tokens.FirstOrDefault(t => t.Type == TokenType.Directive)?.Value;
            error = unknown != null ? $"unknown option '{unknown}'"
                : result.Errors.Count > 0 ? result.Errors[0].Message
                : null;
            if (error != null) return null;
            var options = new GameOptions();
            foreach (var (_, _, store) in _all) store(result, options);
            return options;
        }

        const int HelpColumn = 21;

        public string Usage
        {
            get
            {
                var text = new StringBuilder("Usage: Brickwild [options]\n");
                foreach (var (option, label, _) in _all)
                {
                    string head = $"  {option.Name}{(label.Length > 0 ? " " + label : "")}";
                    string[] lines = option.Description!.Split('\n');
                    text.Append(head.PadRight(HelpColumn - 1)).Append(' ').Append(lines[0]).Append('\n');
                    foreach (string more in lines.Skip(1)) text.Append(' ', HelpColumn).Append(more).Append('\n');
                }
                return text.ToString().TrimEnd();
            }
        }
    }
}
