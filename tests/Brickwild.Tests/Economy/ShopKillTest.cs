/*
 * Kills a shop 30 times in a data folder of its own and expects no faults, then checks that the
 * run did enough for that to count.
 */
using Brickwild.Bench.Persistence;

namespace Brickwild.Tests.Economy;

public class ShopKillTest
{
    [Fact]
    public void A_shop_killed_while_earning_and_buying_always_reopens_after_one_whole_operation()
    {
        // The long run (300 kills) is the bench case shopkill; this is its short form.
        const int kills = 30;
        string dataDir = Path.Combine(Path.GetTempPath(), "brickwild-shopkill-" + Guid.NewGuid().ToString("N")[..8]);
        var result = ShopKillSoak.Soak(kills, dataDir, new Random(20261225), Path.Combine(AppContext.BaseDirectory, "Brickwild.Bench.dll"));
        Assert.Empty(result.Faults);
        // Integer division makes this 22 of the 30 kills.
        Assert.True(result.KillsInLoop >= kills * 3 / 4, $"only {result.KillsInLoop} kills came after the loop had started");
        Assert.True(result.Purchases > kills && result.Credits > kills, $"{result.Purchases} purchases, {result.Credits} credits");
    }
}
