using System.Numerics;
using Brickwild.Platform.Hosting;
using Brickwild.Player;
using Brickwild.Scenes;
using Brickwild.Shell;
using Brickwild.World;

namespace Brickwild.Tests.Player;

/// <summary>
/// The game scene on hills, headless: a minute of walking in circles, jumping and flying never takes the player
/// through the ground. The benchmark's soak runs the same for ten minutes and over shaped blocks.
/// </summary>
public class HillWalkTests
{
    [Fact]
    public void AMinuteOfWalkingJumpingAndFlyingOverHillsNeverFallsThroughTheWorld()
    {
        GameState.Reset();
        string data = Path.Combine(Path.GetTempPath(), "brickwild-hillwalk-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            using var host = new HeadlessHost(1f / 60f, data);
            Global.TouchMode = true;
            Global.WorldSizeIndex = 2;
            Assert.True(WorldLauncher.Prepare("Hills"));
            Engine.TerrainType = 0;
            Engine.GivenSeed = 4242;
            GameScene.Build();
            var player = PlayerController.Current!;
            Assert.True(host.RunUntil(() => player.bLoaded && player.Controller!.IsGrounded, 60 * 60));

            int recoveries = 0, insideGround = 0;
            float lowest = float.MaxValue;
            for (int i = 0; i < 60 * 60; i++)
            {
                float t = i / 60f;
                player.bMoveArrowUp = true;
                var e = player.Transform.LocalEulerAngles;
                player.Transform.LocalEulerAngles = new Vector3(e.X, e.Y + 0.19f + MathF.Sin(t * 0.3f) * 0.15f, 0);
                // Flying from 40 to 46 s, rising for the first three; a jump every three seconds otherwise.
                bool flying = t is >= 40 and < 46;
                player.bCanFly = flying;
                bool jump = flying ? t < 43 : i % 180 < 20;
                if (jump != player.canJump) player.Jump(jump);

                float before = player.Transform.Position.Y;
                host.Step();
                var p = player.Transform.Position;
                // The out-of-world rule puts a fallen player back on top: a sudden rise is a fall through the world.
                if (p.Y > before + 20) recoveries++;
                if (i % 30 == 0 && IsInsideGround(p)) insideGround++;
                lowest = MathF.Min(lowest, p.Y);
            }
            Assert.Equal(0, recoveries);
            Assert.Equal(0, insideGround);
            Assert.True(lowest > Engine.lowLimit, $"lowest point {lowest}");
        }
        finally
        {
            GameState.Reset();
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    static bool IsInsideGround(Vector3 p)
    {
        var info = Engine.PositionToVoxelInfo(p);
        return info != null && Engine.GetVoxelType(info.GetVoxel().data) is { VColliderType: ColliderType.cube, VTransparency: Transparency.solid };
    }
}
