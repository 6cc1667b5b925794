using System.Numerics;
using Brickwild.Platform;
using Brickwild.Player;
using Brickwild.Shell;
using Brickwild.Tests.Hud;
using Brickwild.World;

namespace Brickwild.Tests.Player;

public class CheckpointTravelTests
{
    [Fact]
    public void Travelling_takes_its_four_seconds_and_far_away_holds_the_player_until_the_land_is_meshed()
    {
        // A large flat world: far enough to leave the loaded land, the ground at the same height there.
        using var game = new GameFixture(prefs: () =>
        {
            Engine.TerrainType = 1;
            Global.WorldSizeIndex = 2;
        });
        Assert.True(game.Host.RunUntil(() => game.Player.bLoaded && game.Player.Controller!.IsGrounded, 60 * 60), "the player never landed");
        var points = SavePointController.m_Instance!;
        float feet = game.Player.Transform.Position.Y - PlayerRig.BodyHeight / 2;

        float Travel(Vector3 to)
        {
            points.m_CheckPoints[0] = new SavePointController.Checkpoint { conditionID = (int)BtnCheckpoint.Condition.Saved, pos = to };
            points.m_LoadPointID = 0;
            game.Logs.Clear();
            float start = Time.GameTime;
            points.OnClickLoad();
            return start;
        }
        bool Arrived() => game.Logs.Contains("Arrived at the checkpoint");

        // Over land that is there: the usual wait. The rest of the view never being there does not hold the bar up.
        var bar = game.Hud.m_LoadingBar!;
        Func<bool> wholeView = () => false;
        bar.FinishWhen = wholeView;
        var near = new Vector3(3, feet + 0.5f, 2);
        float began = Travel(near);
        // A bar drawn longer than the journey: it is still running when the traveller arrives.
        bar.StartLoading(0, 6);
        Assert.True(game.Host.RunUntil(Arrived, 60 * 10));
        float took = Time.GameTime - began;
        Assert.InRange(took, 3.8f, 5.05f);
        game.Host.RunFor(3f);
        Assert.InRange(Vector3.Distance(game.Player.Transform.Position, near), 0, 1.5f);
        Assert.False(bar.IsVisible, "the loading screen waited for the whole view after the journey");
        Assert.Same(wholeView, bar.FinishWhen);
        bar.FinishWhen = null;

        // Far away (beyond the chunks loaded round the start), with the meshes held back: the body stays out of the world and the loading screen up.
        var held = new List<Action>();
        ChunkMeshCreator.RunWorker = held.Add;
        var far = new Vector3(100, feet + 0.5f, 0);
        Travel(far);
        for (float t = 0; t < 6; t += Time.FixedDeltaTime)
        {
            game.Host.Step();
            Assert.False(game.Player.Controller!.Enabled, $"the body came back {t:0.0} s into the journey over land not meshed");
        }
        Assert.True(game.Hud.m_LoadingBar!.IsVisible);
        Assert.False(Arrived());

        ChunkMeshCreator.RunWorker = a => a();
        foreach (var work in held) work();
        Assert.True(game.Host.RunUntil(Arrived, 60 * 30), "the traveller never arrived");
        game.Host.RunFor(1f);
        Assert.True(game.Player.Controller!.IsGrounded, $"the traveller is not standing: at {game.Player.Transform.Position}");
        Assert.InRange(Vector3.Distance(game.Player.Transform.Position, far), 0, 1.5f);
    }
}
