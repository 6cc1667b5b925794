/*
 * Starts the built game as a separate process under a virtual display, lets it run 200 frames in
 * the viewer scene and judges the screenshot it leaves. The process must exit with code 0 before
 * the picture is decoded and sampled for land and grass. Last, the game's log is searched for
 * thread errors and invalid voxel ids. Screenshot, log and world data share one temporary folder,
 * which is removed at the end.
 */
using System.Diagnostics;
using Brickwild.Platform.Rendering;

namespace Brickwild.Tests.World;

/// <summary>The game in a real window under Xvfb: the world viewer opens a world and the land is drawn.</summary>
public class ViewerEndToEndTests
{
    [Fact]
    public async Task OpeningAWorldByNameShowsItsLand()
    {
        string dir = Path.Combine(Path.GetTempPath(), "brickwild-viewer-" + Guid.NewGuid().ToString("N")[..8]);
        string shot = Path.Combine(dir, "shot.png");
        Directory.CreateDirectory(dir);
        try
        {
            string game = Path.Combine(AppContext.BaseDirectory, "Brickwild.dll");
            var start = new ProcessStartInfo("xvfb-run")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            // ArgumentList passes each entry as one argument, so the screen description stays a
            // single value for -s despite its spaces.
            foreach (string a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet", game, "--data-dir", dir, "--scene", "viewer", "--world", "Viewer", "--frames", "200", "--screenshot", shot })
                start.ArgumentList.Add(a);
            using Process p = Process.Start(start)!;
            // Both pipes are read while the game runs; a full pipe would otherwise block the game
            // and the wait would never end.
            Task<string> stdout = p.StandardOutput.ReadToEndAsync(), stderr = p.StandardError.ReadToEndAsync();
            using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(2));
            // After two minutes the token cancels the wait, which throws and fails the test.
            await p.WaitForExitAsync(timeout.Token);
            string output = await stdout + await stderr;
            Assert.True(p.ExitCode == 0, output);
            Assert.True(File.Exists(shot), output);

            var (w, h, px) = PngFile.Decode(File.ReadAllBytes(shot));
            // The camera starts above the middle of the world looking down at it: the lower half is land and sea.
            int ground = 0, green = 0, total = 0;
            // Sampling every fourth pixel both ways gives 320 × 90 = 28800 samples for a picture
            // of 1280 by 720.
            for (int y = h / 2; y < h; y += 4)
                for (int x = 0; x < w; x += 4)
                {
                    Color32 c = px[y * w + x];
                    total++;
                    // Sky is red 116 to 164, green 164 to 212 and blue above 220; anything else
                    // counts as ground.
                    bool sky = Math.Abs(c.R - 140) < 25 && Math.Abs(c.G - 188) < 25 && c.B > 220;
                    if (!sky) ground++;
                    if (c.G > c.R + 20 && c.G > c.B + 20) green++;
                }
            Assert.True(ground > total / 2, $"only {ground} of {total} samples show the world");
            Assert.True(green > total / 20, $"only {green} of {total} samples are grass");
            string log = File.ReadAllText(Path.Combine(dir, "brickwild.log"));
            Assert.DoesNotContain("Thread Error", log);
            Assert.DoesNotContain("Invalid voxel id", log);
        }
        finally
        {
            // A file still in use must not hide the test's own result, so an IOException here is
            // swallowed.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
