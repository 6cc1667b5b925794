using Brickwild.Platform.Rendering;

namespace Brickwild.EndToEnd.Tests;

/// <summary>The world viewer in a real window: a named world opens and its land is drawn.</summary>
public class WorldViewerTests
{
    [WindowFact]
    public void OpeningAWorldByNameShowsItsLand()
    {
        string dir = GameProcess.NewTempDir();
        try
        {
            // A seeded world, so land (not sea) lies under the camera; a busy machine streams it in more slowly,
            // so look a few times before calling it missing.
            File.WriteAllText(Path.Combine(dir, "look.txt"), "wait 6\nscreenshot shot1.png\nwait 6\nscreenshot shot2.png\nwait 8\nscreenshot shot3.png\nquit\n");
            var r = GameProcess.Run(dir, ["--random-seed", "7", "--scene", "viewer", "--world", "Viewer", "--script", "look.txt"]);
            Assert.True(r.ExitCode == 0, r.Output);
            string? failure = null;
            foreach (var name in new[] { "shot1.png", "shot2.png", "shot3.png" })
            {
                string shot = Path.Combine(dir, name);
                Assert.True(File.Exists(shot), r.Output);
                failure = LandMissing(shot);
                if (failure == null) break;
            }
            Assert.Null(failure);
            string log = File.ReadAllText(Path.Combine(r.DataDir, "brickwild.log"));
            Assert.DoesNotContain("Thread Error", log);
            Assert.DoesNotContain("Invalid voxel id", log);
        }
        finally
        {
            GameProcess.TryDelete(dir);
        }
    }

    static string? LandMissing(string shot)
    {
        var (w, h, px) = PngFile.Decode(File.ReadAllBytes(shot));
        // The camera starts above the middle of the world looking down at it: the lower half is land and sea.
        int ground = 0, green = 0, total = 0;
        for (int y = h / 2; y < h; y += 4)
            for (int x = 0; x < w; x += 4)
            {
                Color32 c = px[y * w + x];
                total++;
                bool sky = Math.Abs(c.R - 140) < 25 && Math.Abs(c.G - 188) < 25 && c.B > 220;
                if (!sky) ground++;
                if (c.G > c.R + 20 && c.G > c.B + 20) green++;
            }
        if (ground <= total / 2) return $"only {ground} of {total} samples show the world";
        if (green <= total / 20) return $"only {green} of {total} samples are grass";
        return null;
    }
}
