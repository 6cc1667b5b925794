/*
 * Checks that bench arguments either parse to a number or stop the run, first through BenchOptions
 * alone, where a null error column means a value is expected, and then through Program.Main, where
 * the same failure becomes exit code 2.
 */
using Brickwild.Bench;

namespace Brickwild.Tests.Bench;

public class BenchOptionsTests
{
    [Theory]
    [InlineData("", 0f, null)]
    [InlineData("--soak 2.5", 2.5f, null)]
    [InlineData("--soak ten", 0f, "--soak takes a number of at least 0, not 'ten'")]
    [InlineData("--soak -1", 0f, "not '-1'")]
    [InlineData("--soak NaN", 0f, "not 'NaN'")]
    [InlineData("--soak", 0f, "--soak needs a value")]
    [InlineData("--soke 3", 0f, "unknown option --soke; this case takes --soak")]
    public void Named_values_parse_or_fail_the_run(string line, float expected, string? error)
    {
        // RemoveEmptyEntries turns the empty line into no arguments at all rather than one empty
        // argument, so that row reaches the default of 0.
        string[] args = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (error == null)
        {
            Assert.Equal(expected, new BenchOptions(args, "--soak").Float("--soak", 0));
            return;
        }
        var e = Assert.Throws<BenchOptionException>(() => new BenchOptions(args, "--soak").Float("--soak", 0));
        Assert.Contains(error, e.Message);
    }

    [Fact]
    public void A_case_given_a_bad_value_exits_without_running()
    {
        var error = new StringWriter();
        TextWriter before = Console.Error;
        // Console.Error is shared by the whole process, so the finally block puts the old writer
        // back even when an assertion fails.
        Console.SetError(error);
        try
        {
            Assert.Equal(2, Brickwild.Bench.Program.Main(["player", "--soak", "ten"]));
            Assert.Equal(2, Brickwild.Bench.Program.Main(["physics", "many"]));
        }
        finally { Console.SetError(before); }
        Assert.Contains("player: --soak takes a number", error.ToString());
        Assert.Contains("physics: the number of rays takes a whole number", error.ToString());
    }
}
