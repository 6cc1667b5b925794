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
            var r = GameProcess.Run(dir, ["--scene", "viewer", "--world", "Viewer", "--seconds", "10", "--screenshot", "shot.png"]);
            Assert.True(r.ExitCode == 0, r.Output);
            string shot = Path.Combine(dir, "shot.png");
            Assert.True(File.Exists(shot), r.Output);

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
            Assert.True(ground > total / 2, $"only {ground} of {total} samples show the world");
            Assert.True(green > total / 20, $"only {green} of {total} samples are grass");
            string log = File.ReadAllText(Path.Combine(r.DataDir, "brickwild.log"));
            Assert.DoesNotContain("Thread Error", log);
            Assert.DoesNotContain("Invalid voxel id", log);
        }
        finally
        {
            GameProcess.TryDelete(dir);
        }
    }
}
