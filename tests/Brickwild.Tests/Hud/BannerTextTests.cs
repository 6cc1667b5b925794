using Brickwild.Shell;

namespace Brickwild.Tests.Hud;

public class BannerTextTests
{
    [Theory]
    [InlineData("the quick brown fox jumps", "the quick brown\nfox jumps")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "abcdefghijklmno\npqrstuvwxyz")]
    [InlineData("fifteen chars!!", "fifteen chars!!")]
    [InlineData("short\nlines only\nhere", "short\nlines only\nhere")]
    [InlineData("", "")]
    // A long word is cut first, then wrapping goes on from the rest.
    [InlineData("hi abcdefghijklmnopqrst end", "hi\nabcdefghijklmno\npqrst end")]
    // Consecutive spaces give empty words, which count like any other.
    [InlineData("aaaaa  bbbbb ccccc", "aaaaa  bbbbb\nccccc")]
    // Each line is wrapped on its own.
    [InlineData("ok\none two three four five", "ok\none two three\nfour five")]
    public void WrapsToLinesOfFifteen(string text, string expected) =>
        Assert.Equal(expected, UI_Controller.GetCorrectedText(text));
}
