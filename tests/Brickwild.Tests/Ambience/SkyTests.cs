/*
 * Checks that clouds stay around the player and that sunlight fades with the sun's angle. SkyTests
 * builds the few objects it needs on a bare host and sets their positions and angles by hand,
 * while GameSkyTests opens the game scene and checks its configured values. The cloud controller
 * finds the player through Global, so the cloud test resets Global before and after.
 */
using System.Numerics;
using Brickwild.Ambience;
using Brickwild.Platform;
using Brickwild.Platform.Hosting;
using Brickwild.Platform.Rendering;
using Brickwild.Shell;

namespace Brickwild.Tests.Ambience;

public sealed class SkyTests
{
    // The player and the group stand on the diagonal, so x and z wrap alike.
    public static TheoryData<float, float, float> Wraps => new()
    {
        { 0, 210, -190 },
        { 0, -210, 190 },
        { 0, 205, 205 },
        { 1000, 1210, 810 },
    };

    /// <summary>
    /// A group too far away is moved by 400, the width of the square: 210 - 400 = -190, and 1210 -
    /// 400 = 810 for a player at 1000. At a distance of 205 it stays, so the limit lies between 205
    /// and 210.
    /// </summary>
    [Theory, MemberData(nameof(Wraps))]
    public void ACloudGroupTooFarFromThePlayerMovesAcrossTheSquare(float player, float from, float toX)
    {
        using var host = new HeadlessHost();
        Global.ResetToStartValues();
        // A player that never wakes: only its position is read.
        var body = new SceneObject("Player");
        body.SetActive(false);
        body.Transform.Position = new Vector3(player, 40, player);
        Global.playerController = body.AddComponent<Brickwild.Player.PlayerController>();
        var root = new SceneObject("Clouds");
        root.Transform.Position = new Vector3(0, 96, 0);
        var clouds = root.AddComponent<CloudController>();
        var group = new SceneObject("Group", root.Transform);
        clouds.Initialize();
        // Initialising brought the square to the player; the group is then placed relative to the world.
        Assert.Equal(new Vector3(player, 96, player), root.Transform.Position);
        group.Transform.Position = new Vector3(from, 100, from);
        // Runs a little over a second to give the controller time to check the distance. Height
        // takes no part in the move, so y stays 100.
        host.RunFor(1.05f);
        Assert.Equal(new Vector3(toX, 100, toX), group.Transform.Position);
        clouds.ShowCloud(false);
        Assert.False(group.ActiveSelf);
        Global.ResetToStartValues();
    }

    [Fact]
    public void TheSimpleSunFadesOutOnTheNightSideAndBackInOnTheDaySide()
    {
        using var host = new HeadlessHost(0.5f);
        var o = new SceneObject("Sun");
        var light = o.AddComponent<Light>();
        light.Intensity = 0.7f;
        var sun = o.AddComponent<Sun>();
        sun.xRotation = 200; // reads back on the night side (beyond straight down is the far side of the sky)
        host.Step();
        // The sun takes its full strength from the light it sits on.
        Assert.Equal(0.7f, sun.intensity);
        host.RunFor(3f); // seven steps of a fourteen-step fade, the first one in the first frame
        Assert.Equal(0.5f, sun.GetBrightness(), 2);
        // Eight more steps of 0.5 s, one more than the seven left, so the fade must also stop at
        // exactly 0.
        host.RunFor(4f);
        Assert.Equal(0f, sun.GetBrightness());
        sun.xRotation = 20;
        // Sixteen steps cover the fourteen of a full fade, and the brightness must not pass 1.
        host.RunFor(8f);
        Assert.Equal(1f, sun.GetBrightness());
        // The fade itself still stands at 1 here; a disabled light alone brings the brightness to
        // 0.
        light.Enabled = false;
        Assert.Equal(0f, sun.GetBrightness());
    }
}

public sealed class GameSkyTests
{
    [Fact]
    public void TheGameScenesNoonLightComesFromAboveAndItsCloudsGatherRoundThePlayerOnceLoaded()
    {
        using var game = new Hud.GameFixture(prefs: () => Platform.Storage.Prefs.SetFloat(Global.Keys.Time, 0.5f));
        var cycle = DayNightCycle.m_Instance!;
        Assert.True(Global.bDayNight, "the option is read when the world opens without the menu");
        // Compared to three places because opening the game may already have moved the time on
        // slightly.
        Assert.Equal(0.5f, cycle.currentTimeOfDay, 3);
        Assert.True(cycle.sunLight!.Direction.Y < -0.7f, $"noon light {cycle.sunLight.Direction}");
        Assert.Equal(cycle.m_DaySkyColor, RenderSettings.SkyColor);
        Assert.InRange(cycle.secondsInFullDay, 15 * 60, 25 * 60);

        var clouds = SceneObject.FindInScene("Clouds")!.GetComponent<CloudController>()!;
        // Empty until the player has loaded, because the clouds gather round the player's
        // position.
        Assert.Empty(clouds.cloudGroups);
        Assert.True(game.Host.RunUntil(() => game.Player.bLoaded, 60 * 10));
        game.Host.Step();
        Assert.NotEmpty(clouds.cloudGroups);
        var p = game.Player.Transform.Position;
        // Only x and z follow the player; the height is left out of the comparison.
        Assert.Equal(new Vector2(p.X, p.Z), new Vector2(clouds.Transform.Position.X, clouds.Transform.Position.Z));
        Assert.All(clouds.cloudGroups, g => Assert.True(g.Position.Y > 80, "clouds float above the hills"));
    }
}
