/*
 * Checks that setting a file aside several times in quick succession gives a separate copy each
 * time, using a temporary folder that is removed even when an assertion fails.
 */
using Brickwild.Platform.Storage;

namespace Brickwild.Platform.Tests.Storage;

public class KeepAsideTests
{
    [Fact]
    public void CopiesKeptWithinOneMillisecondEachKeepTheirOwnBytes()
    {
        string dir = Path.Combine(Path.GetTempPath(), "brickwild-aside-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        try
        {
            string path = Path.Combine(dir, "0,0,0,.region");
            var copies = new List<string?>();
            // The same path is overwritten on each pass, so only the copies still hold the earlier
            // states. A copy name built from the time alone could repeat here.
            for (int i = 0; i < 5; i++)
            {
                File.WriteAllText(path, "state " + i);
                copies.Add(AtomicFile.KeepAside(path, "damaged"));
            }
            Assert.Equal(5, copies.Distinct().Count());
            for (int i = 0; i < 5; i++) Assert.Equal("state " + i, File.ReadAllText(copies[i]!));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
