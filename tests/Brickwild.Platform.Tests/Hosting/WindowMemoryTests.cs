/*
 * Writes window sizes and positions to Preferences and reads them back, checking that Read gives
 * null when nothing usable is stored.
 */
using Brickwild.Platform.Hosting;
using Brickwild.Platform.Storage;

namespace Brickwild.Platform.Tests.Hosting;

public class WindowMemoryTests
{
    [Fact]
    public void AKeptWindowIsReadBackAndAnUnusableSizeIsNot()
    {
        var prefs = new Preferences();
        Assert.Null(WindowMemory.Read(prefs));
        WindowMemory.Write(prefs, new(1000, 600, -20, 40, true));
        Assert.Equal(new WindowMemory.Window(1000, 600, -20, 40, true), WindowMemory.Read(prefs));

        // Each pair spoils one dimension and leaves the other stored values valid: too narrow, no
        // height, too wide. A negative position, as in the first write, is no reason to refuse.
        foreach (var (w, h) in new[] { (100, 600), (1000, 0), (99999, 600) })
        {
            prefs.SetInt("Window.Width", w);
            prefs.SetInt("Window.Height", h);
            Assert.Null(WindowMemory.Read(prefs));
        }
        // A minimised window's size is not kept over the last good one.
        WindowMemory.Write(prefs, new(1000, 600, 0, 0, false));
        WindowMemory.Write(prefs, new(0, 0, 0, 0, false));
        Assert.Equal(1000, WindowMemory.Read(prefs)!.Value.Width);
    }
}
