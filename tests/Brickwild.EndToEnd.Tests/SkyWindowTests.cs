using Brickwild.Platform.Rendering;

namespace Brickwild.EndToEnd.Tests;

/// <summary>The same world opened at four times of day, looking up at the sky: night, sunrise, noon and sunset.</summary>
public sealed class SkyWindowTests
{
    const string Script = """
        expect-log "chunks within reach" 120
        wait 0.5
        mouse move 0 120
        wait 0.5
        screenshot shots/sky.png
        quit
        """;

    static readonly (float Time, string Name)[] Times = [(0.1f, "night"), (0.27f, "sunrise"), (0.5f, "noon"), (0.73f, "sunset")];

    [WindowFact]
    public void TheSkyBrightensFromNightToDawnToNoonAndTheNoonSkyHasClouds()
    {
        var why = GameProcess.NoWindowReason();
        if (why != null) Assert.Fail(why + " (CI=true: the end-to-end tests must run)");
        // Four separate games, one after another (side by side they would race for displays): each reads its
        // time of day once, when its world opens.
        var shots = Times.Select(t => Play(t.Time)).ToArray();
        try
        {
            double[] mean = shots.Select(s => MeanBrightness(s.Pixels)).ToArray();
            string seen = string.Join(", ", Times.Select((t, i) => $"{t.Name} {mean[i]:0.0}")) + " " + string.Join(" ", shots.Select(s => s.Where));
            Assert.True(mean[0] < mean[1] && mean[1] < mean[2], "night < sunrise < noon: " + seen);
            Assert.True(mean[0] < mean[3] && mean[3] < mean[2], "night < sunset < noon: " + seen);

            // Clouds: soft white patches in the upper half of the noon sky, where the clear sky is blue.
            var noon = shots[2].Pixels;
            int white = 0, n = 0;
            for (int y = 0; y < 360; y += 2)
                for (int x = 0; x < 1280; x += 2, n++)
                {
                    Color32 c = noon[y * 1280 + x];
                    if (c.R > 200 && c.G > 200 && c.B > 200 && Math.Abs(c.R - c.B) < 30) white++;
                }
            Assert.True(white > n / 50, $"no clouds at noon ({white} of {n} samples white) {seen}");
            foreach (var (s, (_, name)) in shots.Zip(Times)) GameProcess.KeepShots(s.Dir, "sky-" + name);
        }
        finally
        {
            foreach (var s in shots) GameProcess.TryDelete(s.Dir);
        }
    }

    sealed record Shot(string Dir, string Where, Color32[] Pixels);

    static Shot Play(float time)
    {
        var dir = GameProcess.NewTempDir();
        Directory.CreateDirectory(Path.Combine(dir, "data"));
        File.WriteAllText(Path.Combine(dir, "data", "preferences.json"),
            "{ \"Time\": { \"type\": \"float\", \"value\": " + time.ToString(System.Globalization.CultureInfo.InvariantCulture) + " } }");
        File.WriteAllText(Path.Combine(dir, "sky.txt"), Script);
        var r = GameProcess.Run(dir, ["--random-seed", "7", "--world", "Sky", "--script", "sky.txt"], timeoutSeconds: 180);
        string where = $"(t = {time}: kept in {dir})";
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode} {where}:\n{r.Output}");
        var (w, h, px) = PngFile.Decode(File.ReadAllBytes(Path.Combine(dir, "shots", "sky.png")));
        Assert.Equal((1280, 720), (w, h));
        return new Shot(dir, where, px);
    }

    static double MeanBrightness(Color32[] px)
    {
        double sum = 0;
        for (int i = 0; i < px.Length; i += 3) sum += (px[i].R + px[i].G + px[i].B) / 3.0;
        return sum / ((px.Length + 2) / 3);
    }
}
