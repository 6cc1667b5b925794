/*
 * Tests what players find and collect: the treasure draw after a block is removed, coin piles and
 * single coins, the chest panels with their two videos, and two small scene helpers. The nested
 * Treasures builds a TreasureController with its panels, a shop holding 0 coins, and InstantVideos
 * in place of real ads. A chest goes through ShowTreasureMenu, opening, an optional double and the
 * claim, and the stored coin balance shows what was paid. Contacts are made by calling the trigger
 * methods directly.
 */
using System.Numerics;
using Brickwild.Ads;
using Brickwild.Content;
using Brickwild.Economy;
using Brickwild.Platform;
using Brickwild.Platform.Hosting;
using Brickwild.Platform.Physics;
using Brickwild.Platform.Storage;
using Brickwild.Scenes;
using Brickwild.Shell;

namespace Brickwild.Tests.Economy;

/// <summary>An ad policy whose videos are ready when the test says so and are watched to the end at once.</summary>
public class InstantVideos : AdsManager
{
    public bool Ready = true;
    public readonly List<ERewardedVideoAdsZone> Shown = new();
    public override bool IsRewardedAdReady() => Ready;

    /// <summary>
    /// The reward is paid before this method returns, so a test can check the result of a click on
    /// the very next line, without stepping the host.
    /// </summary>
    public override void ShowRewardVideo(ERewardedVideoAdsZone zone)
    {
        Shown.Add(zone);
        PayZoneReward(zone);
    }
}

public class TreasureTests
{
    /// <summary>The scene's treasure owner with its chest panels, a shop with no coins and the instant videos.</summary>
    sealed class Treasures : IDisposable
    {
        public readonly HeadlessHost Host;
        public readonly TreasureController C;
        public readonly InstantVideos Ads;
        public readonly LogCapture Log = new();

        /// <summary>
        /// Storing 0 coins before the shop is added keeps its start balance out of the way, so
        /// Coins is exactly what the treasures have paid.
        /// </summary>
        public Treasures()
        {
            GameState.Reset();
            Host = new HeadlessHost();
            Host.App.RethrowExceptions = true;
            Prefs.SetInt(Global.Keys.Coins, 0);
            new SceneObject("Shop").AddComponent<ShopController>();
            Ads = new SceneObject("Ads").AddComponent<InstantVideos>();
            var canvas = Platform.UI.UIFactory.Canvas("HUD");
            C = TreasureMenuLayout.Build(canvas.Transform);
            Host.Step();
        }

        public int Coins => Prefs.GetInt(Global.Keys.Coins);

        /// <summary>
        /// Spawned treasures carry no tag of their own, so they are told apart from the other
        /// untagged objects by their TreasureObject component.
        /// </summary>
        public List<SceneObject> Spawned => SceneObject.FindAllWithTag("Untagged").Where(o => o.GetComponent<TreasureObject>() != null).ToList();

        public void Dispose()
        {
            Log.Dispose();
            Host.Dispose();
            GameState.Reset();
        }
    }

    [Theory]
    [InlineData(1, true, "Coins")]
    [InlineData(4, true, "Gold Chest")]
    [InlineData(4, false, null)]
    [InlineData(2, false, null)]
    [InlineData(0, true, null)]
    public void A_removal_places_what_the_draw_gives_and_a_chest_only_with_a_video_ready(int drawn, bool videoReady, string? placed)
    {
        using var t = new Treasures();
        t.Ads.Ready = videoReady;
        // All the weight lies on one entry, so the draw is certain: for 4 the weights are 0, 0, 0,
        // 0, 1.
        t.C.Weights = Enumerable.Range(0, 5).Select(i => new WeightedProbabilityInfo { probabilityWeight = i == drawn ? 1 : 0 }).ToList();
        t.C.SpawnTreasure(new Vector3(3, 4, 5));
        t.Host.Step();

        var spawned = t.Spawned;
        Assert.Equal(placed == null ? [] : [placed], spawned.Select(o => o.Name));
        if (placed != null) Assert.Equal(new Vector3(3, 4, 5), spawned[0].Transform.Position);
        // A chest drawn without a ready video counts as nothing found: 4 becomes 0. Coins, entry
        // 1, need no video and keep their number.
        Assert.Equal(placed == null && drawn >= 2 ? 0 : drawn, t.C.m_CurrentTreasure);
    }

    [Fact]
    public void Most_removals_give_nothing_but_coins_and_chests_turn_up()
    {
        using var t = new Treasures();
        // A fixed seed makes the 4000 draws the same in each run. InstantVideos is ready by
        // default, so no chest is turned into a 0 here.
        UniformRandom.Seed(7);
        var found = new int[5];
        for (int i = 0; i < 4000; i++)
        {
            t.C.SpawnTreasure(Vector3.Zero);
            // The field holds the latest result, from 0 for nothing to 4, and has to be read
            // before the next spawn replaces it.
            found[t.C.m_CurrentTreasure]++;
        }
        Assert.True(found[0] > 3000, $"{found[0]} of 4000 removals gave nothing");
        Assert.All(found.Skip(1), n => Assert.True(n > 0, string.Join(",", found)));
    }

    [Fact]
    public void A_pile_pays_five_to_nine_to_the_player_and_stays_for_anything_else()
    {
        using var t = new Treasures();
        var pile = TreasureModels.Build()[0];
        var values = new HashSet<int>();
        for (int i = 0; i < 1000; i++)
        {
            var copy = SceneObject.Instantiate(pile, Vector3.Zero, Quaternion.Identity);
            values.Add(copy.GetComponent<TreasureObject>()!.m_CoinValue);
            SceneObject.Destroy(copy);
        }
        // With 1000 copies all five amounts turn up, and the exact comparison also rules out a 4
        // or a 10.
        Assert.Equal([5, 6, 7, 8, 9], values.Order());

        var coins = SceneObject.Instantiate(pile, Vector3.Zero, Quaternion.Identity);
        var treasure = coins.GetComponent<TreasureObject>()!;
        // Away from the pile: the contacts are the ones the test makes.
        var bird = new SceneObject("Bird") { Tag = "Animal" }.AddComponent<BoxCollider>();
        var player = new SceneObject("Player") { Tag = "Player" }.AddComponent<BoxCollider>();
        bird.Transform.Position = player.Transform.Position = new Vector3(50, 0, 0);
        // A contact with anything but the player leaves the pile in place and the balance at 0.
        treasure.OnTriggerEnter(bird);
        t.Host.Step();
        Assert.True(SceneObject.Exists(coins));
        Assert.Equal(0, t.Coins);
        // Two contacts within one frame, before the pile is gone: the second must not pay again.
        treasure.OnTriggerEnter(player);
        treasure.OnTriggerEnter(player);
        t.Host.Step();
        Assert.False(SceneObject.Exists(coins));
        Assert.Equal(treasure.m_CoinValue, t.Coins);
    }

    [Fact]
    public void A_plain_coin_pays_once_to_the_player_and_counts_toward_the_coin_achievement()
    {
        using var t = new Treasures();
        new SceneObject("GameServices").AddComponent<GameServicesController>();
        var template = new Template("Coin");
        // The upper end is left out: a range of 5 to 10 gives whole values from 5 to 9.
        template.AddComponent<Coin_Controller>().m_ValueRange = new Vector2(5, 10);
        var coin = SceneObject.Instantiate(template, Vector3.Zero, Quaternion.Identity).GetComponent<Coin_Controller>()!;
        Assert.InRange(coin.m_CoinValue, 5, 9);

        var bird = new SceneObject("Bird") { Tag = "Animal" }.AddComponent<BoxCollider>();
        var player = new SceneObject("Player") { Tag = "Player" }.AddComponent<BoxCollider>();
        bird.Transform.Position = player.Transform.Position = new Vector3(50, 0, 0);
        coin.OnTriggerEnter(bird);
        coin.OnTriggerEnter(player);
        coin.OnTriggerEnter(player);
        t.Host.Step();
        Assert.False(SceneObject.Exists(coin.SceneObject));
        Assert.Equal(coin.m_CoinValue, t.Coins);
        // The achievement grows by the coin's value and not by 1 for each pick-up, and the second
        // contact adds nothing here either.
        Assert.Equal(coin.m_CoinValue, AchievementData.Instance.m_Achievements[(int)AchievementType.CraftedCoins]);
    }

    [Fact]
    public void The_enabler_draws_only_chunks_inside_it_and_an_effect_goes_after_its_lifetime()
    {
        using var t = new Treasures();
        var enabler = new SceneObject("Enabler").AddComponent<ObjectEnabler>();
        // Makes a hidden body with the given tag. Chunk and Animal differ in nothing but that tag,
        // so a different outcome must come from it.
        Platform.Rendering.MeshRenderer Body(string tag)
        {
            var o = new SceneObject(tag) { Tag = tag };
            o.Transform.Position = new Vector3(100, 0, 0);
            var r = o.AddComponent<Platform.Rendering.MeshRenderer>();
            r.Enabled = false;
            o.AddComponent<BoxCollider>();
            return r;
        }
        var chunk = Body("Chunk");
        var animal = Body("Animal");
        enabler.OnTriggerEnter(chunk.SceneObject.GetComponent<BoxCollider>()!);
        enabler.OnTriggerEnter(animal.SceneObject.GetComponent<BoxCollider>()!);
        // Entering switches on the chunk's renderer and leaves the animal's off.
        Assert.Equal((true, false), (chunk.Enabled, animal.Enabled));
        enabler.OnTriggerExit(chunk.SceneObject.GetComponent<BoxCollider>()!);
        Assert.False(chunk.Enabled);

        var effect = new SceneObject("Sparks");
        var lasting = new SceneObject("Lasting");
        // The two effects differ in this flag alone; the one without it must still exist at the
        // end.
        effect.AddComponent<Particle_Controller>().destoryAfterEndPlay = true;
        lasting.AddComponent<Particle_Controller>();
        t.Host.RunFor(4.8f);
        Assert.True(SceneObject.Exists(effect));
        // 4.8 + 0.4 = 5.2 seconds in all, so the effect must end between 4.8 and 5.2 seconds.
        t.Host.RunFor(0.4f);
        Assert.False(SceneObject.Exists(effect));
        Assert.True(SceneObject.Exists(lasting));
    }

    /// <summary>
    /// Chest, steps taken and coins paid. Chests 2, 3 and 4 are worth 200, 300 and 400, and a
    /// double makes that three times as much: 3 * 400 = 1200. Closing without a claim forfeits the
    /// coins, even after a double.
    /// </summary>
    public static TheoryData<int, string, int> Flows => new()
    {
        { 4, "open double claim", 1200 },
        { 4, "open claim", 400 },
        { 4, "open double close", 0 },
        { 4, "close", 0 },
        { 2, "open double claim", 600 },
        { 3, "open claim", 300 },
        // Claimed before any video: the chest was never opened.
        { 4, "claim", 0 },
        // A double click, and videos that end after the panel closed.
        { 4, "open double claim claim", 1200 },
        { 4, "open claim late-double late-open claim", 400 },
        { 4, "close late-open late-double claim", 0 },
        // No chest of that kind: nothing opens, nothing pays.
        { 5, "open double claim", 0 },
        { -1, "late-open claim", 0 },
    };

    [Theory]
    [MemberData(nameof(Flows))]
    public void A_chest_pays_what_its_panel_shows_once_and_only_while_it_is_open(int chest, string steps, int paid)
    {
        using var t = new Treasures();
        t.C.ShowTreasureMenu(chest);
        foreach (string step in steps.Split(' '))
        {
            switch (step)
            {
                case "open": t.C.OnOpenChestClicked(); break;
                case "double": t.C.OnDoubleTreaseureClicked(); break;
                case "claim": t.C.ClaimTreasure(); break;
                case "close": t.C.OnCloseChestMenu(); break;
                // The late steps pay the gold chest's zones directly, with no click before them,
                // like a video whose end arrives when the panel has moved on or closed.
                case "late-open": AdsManager.PayZoneReward(ERewardedVideoAdsZone.RV_ChestGold_Open); break;
                case "late-double": AdsManager.PayZoneReward(ERewardedVideoAdsZone.RV_ChestGold_Double); break;
            }
        }
        t.Host.Step();
        Assert.Equal(paid, t.Coins);
        // Every flow has to end with no chest chosen, which is -1, and with all panels hidden.
        // That includes a claim on an unopened chest and the chest numbers that do not exist.
        Assert.Equal(-1, t.C.m_CurrentChestTreasure);
        Assert.All(t.C.m_OpenChestMenu.Concat(t.C.m_ClosedChestMenu), p => Assert.False(p!.ActiveInHierarchy));
    }

    [Fact]
    public void The_panels_show_the_chest_and_its_coins_at_each_stage()
    {
        using var t = new Treasures();
        t.C.ShowTreasureMenu(4);
        // Panels are stored from chest 2 upward, so chest 4 is at index 2.
        Assert.True(t.C.m_ClosedChestMenu[2]!.ActiveInHierarchy);
        Assert.False(t.C.m_ClosedChestMenu[0]!.ActiveInHierarchy);
        Assert.Equal("400", Reward(t.C.Btn_CollectChest!));

        t.C.OnOpenChestClicked();
        Assert.Equal([ERewardedVideoAdsZone.RV_ChestGold_Open], t.Ads.Shown);
        Assert.False(t.C.m_ClosedChestMenu[2]!.ActiveInHierarchy);
        Assert.True(t.C.m_OpenChestMenu[2]!.ActiveInHierarchy);
        Assert.Equal("400", CoinsLabel(t.C.m_OpenChestMenu[2]!));
        // The button shows the whole amount after doubling, 3 * 400, not the extra coins.
        Assert.Equal("1200", Reward(t.C.Btn_DoubleChest!));
        Assert.True(t.C.Btn_DoubleChest!.Interactable);

        t.C.OnDoubleTreaseureClicked();
        Assert.Equal("1200", CoinsLabel(t.C.m_OpenChestMenu[2]!));
        // The offer can be taken once; the button is locked as soon as the tripled amount is
        // shown.
        Assert.False(t.C.Btn_DoubleChest.Interactable);
    }

    static string Reward(Platform.UI.Button b) => b.SceneObject.Find("Text_Reward")!.GetComponent<Platform.UI.Text>()!.Value;

    /// <summary>
    /// Takes the label by position: it has to stay the third child of the open panel, or this reads
    /// another object.
    /// </summary>
    static string CoinsLabel(SceneObject open) => open.Transform.GetChild(2).SceneObject.GetComponent<Platform.UI.Text>()!.Value;
}
