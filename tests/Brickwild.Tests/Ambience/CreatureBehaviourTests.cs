/*
 * Puts animals, birds and fish into a chosen situation and checks how they move, freeze or vanish
 * over the next frames. The tests with creatures open a CreatureScene, which sets global world
 * limits and gravity, and spawn with a start code where the heading matters. They then overwrite
 * public state such as moveTime, moveState or the transform, step the host, and read the result
 * from the creature. Those writes come after Spawn because Spawn turns the creature and runs its
 * first frame. The last test calls StartCode directly and needs no scene.
 */
using System.Numerics;
using Brickwild.Ambience;
using Brickwild.Platform.Physics;
using Brickwild.World;
using Index = Brickwild.World.Index;

namespace Brickwild.Tests.Ambience;

public class CreatureBehaviourTests
{
    /// <summary>
    /// 0.6 above the floor, whose top is y = 0, so a creature spawned here is near the ground from
    /// the beginning.
    /// </summary>
    static readonly Vector3 Start = new(0, 0.6f, 0);

    [Theory]
    [InlineData(31, false)]
    [InlineData(30, true)]
    public void An_animal_freezes_and_hides_beyond_30_and_comes_back_within_it(float distance, bool active)
    {
        // The player begins 100 away, so the sheep is frozen first and the second half tests
        // waking as well as staying hidden.
        using var scene = new CreatureScene(playerAt: new Vector3(0, 0.6f, 100));
        var sheep = scene.Spawn<Animal_AI>(CreatureScene.Sheep, Start);
        scene.Seconds(0.5f);
        Assert.False(sheep.Controller!.Enabled);
        Assert.False(CreatureScene.ModelShown(sheep));
        // Far away it has no per-frame call of its own: the character list wakes it.
        Assert.False(sheep.Enabled);

        // Measured from where the sheep is now, along z alone, so the distance is exactly 30 or
        // 31. The limit itself counts as near: 30 wakes it, 31 does not.
        scene.PlayerAt = sheep.Transform.Position + new Vector3(0, 0, distance);
        scene.Seconds(0.5f);
        Assert.Equal(active, sheep.Controller.Enabled);
        Assert.Equal(active, CreatureScene.ModelShown(sheep));
        Assert.Equal(active, sheep.bMeshEnabled);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Without_a_player_or_a_character_list_creatures_stay_frozen_and_nothing_breaks(bool player, bool characterData)
    {
        // One thing is missing in each row: first the player, then the character list. In the
        // second row the player stands 500 away, far outside the waking range.
        using var scene = new CreatureScene(player: player, characterData: characterData, playerAt: new Vector3(0, 0, 500));
        var sheep = scene.Spawn<Animal_AI>(CreatureScene.Sheep, Start);
        var fish = scene.Spawn<Fish_AI>(CreatureScene.Goldfish, Start + new Vector3(3, 0, 0));
        var before = sheep.Transform.Position;
        scene.Seconds(2);
        Assert.False(sheep.Controller!.Enabled);
        Assert.False(fish.Controller!.Enabled);
        Assert.Equal(before, sheep.Transform.Position);
        if (characterData) return;
        // Placed where nothing keeps the list, a creature is still made, and the log says it will not be saved.
        Brickwild.Content.WorldContent.Shipped.BlockObjects[CreatureScene.Pig]!.GetComponent<VoxelCharacterEvents>()!.SpawnCharacter(Start, CreatureScene.Pig);
        // The sheep is an Animal_AI too, so the search is narrowed to the pig's id.
        Assert.Single(Brickwild.Platform.SceneObject.FindComponents<Animal_AI>(), a => a.voxelID == CreatureScene.Pig);
        Assert.True(scene.Log.Contains("it will not be saved"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_wall_in_the_way_turns_a_walking_animal_at_its_first_progress_check(bool wall)
    {
        using var scene = new CreatureScene();
        // Start code 0: a heading in [-45, 45); animals walk along -forward, towards -z.
        var sheep = scene.Spawn<Animal_AI>(CreatureScene.Sheep, Start, startCode: 0);
        // The start code only fixes a sector, and the heading within it varies. Zeroing it sends
        // the sheep straight at the wall.
        sheep.Transform.LocalEulerAngles = Vector3.Zero;
        // Longer than the test, so the walk cannot run out and be mistaken for a reaction to the
        // wall.
        sheep.moveTime = 50;
        // The near face is at z = -0.65 + 0.2 = -0.45, close enough to block the sheep almost at
        // once.
        if (wall) CreatureScene.Box("Wall", new Vector3(0, 1, -0.65f), new Vector3(10, 2, 0.4f));
        // At 0.6 s the direction is still 0 even against the wall; by 0.8 s the first check has
        // run. Changing the check's interval means changing both waits.
        scene.Seconds(0.6f);
        Assert.Equal(0, sheep.currentDir);
        scene.Seconds(0.2f);
        Assert.True(sheep.bMove);
        if (wall) Assert.NotEqual(0, sheep.currentDir);
        else Assert.Equal(0, sheep.currentDir);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_run_that_ends_in_water_is_renewed_and_one_on_land_ends_in_an_idle(bool swimming)
    {
        using var scene = new CreatureScene();
        var sheep = scene.Spawn<Animal_AI>(CreatureScene.Sheep, Start);
        sheep.moveTime = 50;
        scene.Seconds(0.2f);
        Assert.True(sheep.bMove);
        // 0.05 s is three frames of 1/60 s, so the run ends well inside the twelve frames stepped
        // below.
        sheep.moveTime = 0.05f;
        for (int i = 0; i < 12; i++)
        {
            // Water contact is reported again before each frame, as the floating test below does
            // too.
            if (swimming) sheep.EnterWater();
            scene.Host.Step();
        }
        Assert.Equal(swimming, sheep.bMove);
        var animator = sheep.m_Animator!;
        if (swimming)
        {
            Assert.True(sheep.moveTime > 0);
            Assert.Equal(CreatureAnimation.Walk, animator.GetCurrentStateInfo(0).Name);
        }
        else
        {
            Assert.InRange(sheep.coolDown, -0.5f, 20);
            // The idle is one of several, so the expected state name is looked up through the
            // index the animator was given.
            int idle = animator.GetInteger(CreatureAnimation.IdleIndex);
            Assert.Equal(CreatureAnimation.Idle[idle], animator.GetCurrentStateInfo(0).Name);
        }
    }

    [Fact]
    public void A_swimming_animal_floats_up_and_one_on_land_falls_to_the_ground()
    {
        using var scene = new CreatureScene();
        var falling = scene.Spawn<Animal_AI>(CreatureScene.Sheep, new Vector3(0, 6, 0));
        var floating = scene.Spawn<Animal_AI>(CreatureScene.Sheep, new Vector3(6, 3, 0));
        // No walking time and a long idle keep both animals from walking, which leaves only the
        // vertical movement to compare.
        falling.moveTime = floating.moveTime = 0;
        falling.coolDown = floating.coolDown = 100;
        for (int i = 0; i < 180; i++)
        {
            floating.EnterWater();
            scene.Host.Step();
        }
        Assert.True(falling.Controller!.IsGrounded);
        Assert.InRange(falling.Transform.Position.Y, 0.45f, 0.7f);
        // It started at y = 3, so passing 4.5 within three seconds shows a real rise and not mere
        // hovering.
        Assert.True(floating.Transform.Position.Y > 4.5f, $"y {floating.Transform.Position.Y}");
    }

    [Fact]
    public void An_animal_below_the_world_comes_back_from_above_it_hidden_until_it_lands()
    {
        using var scene = new CreatureScene();
        var sheep = scene.Spawn<Animal_AI>(CreatureScene.Sheep, Start);
        sheep.Transform.Position = new Vector3(2, Engine.lowLimit - 6, 0);
        scene.Host.Step();
        // With the scene's limits the sheep goes from y = -6 to 96 + 5 = 101. The comparison is
        // exact, so the frame that moves it must not also let it fall.
        Assert.Equal(Engine.highLimit + 5, sheep.Transform.Position.Y);
        Assert.False(CreatureScene.ModelShown(sheep));
        // The top of the ledge is at highLimit, five below the sheep. The player moves there as
        // well, since a creature far from the player would stay frozen.
        CreatureScene.Box("Ledge", new Vector3(2, Engine.highLimit - 0.5f, 0), new Vector3(4, 1, 4));
        scene.PlayerAt = new Vector3(2, Engine.highLimit, 0);
        Assert.True(scene.Host.RunUntil(() => sheep.Controller!.IsGrounded, 60 * 60));
        Assert.True(CreatureScene.ModelShown(sheep));
    }

    [Fact]
    public void A_bird_placed_facing_forward_keeps_its_sector_and_climbs_until_it_cruises()
    {
        using var scene = new CreatureScene();
        var bird = scene.Spawn<Bird_AI>(CreatureScene.Sparrow, Start, startCode: 0);
        float yaw = CreatureScene.Yaw(bird);
        // The sector of code 0 crosses zero, so a heading of -10 reads as 350 and the range has to
        // be tested in two pieces.
        Assert.True(yaw >= 315 || yaw < 45, $"yaw {yaw}");
        bird.currentHeight = 4;
        scene.Seconds(3);
        Assert.Equal(Bird_AI.MoveState.FlyUp, bird.moveState);
        // Compared exactly: three seconds of climbing must not turn the bird at all.
        Assert.Equal(yaw, CreatureScene.Yaw(bird));
        Assert.True(scene.Host.RunUntil(() => bird.moveState == Bird_AI.MoveState.FreeFly, 60 * 30));
        Assert.InRange(bird.currentHeight, 4, 4.2f);
        Assert.Equal(CreatureAnimation.Fly, bird.m_Animator!.GetCurrentStateInfo(0).Name);
    }

    [Fact]
    public void A_bird_stopped_by_a_wall_turns_and_a_block_it_stays_in_lifts_it()
    {
        using var scene = new CreatureScene();
        var bird = scene.Spawn<Bird_AI>(CreatureScene.Sparrow, new Vector3(0, 10, 0), startCode: 0);
        // A heading of exactly 0 makes any later yaw other than 0 proof of a turn.
        bird.Transform.LocalEulerAngles = Vector3.Zero;
        bird.moveState = Bird_AI.MoveState.FreeFly;
        CreatureScene.Box("Wall", new Vector3(0, 10, -0.6f), new Vector3(10, 10, 0.4f));
        scene.Seconds(0.5f);
        Assert.NotEqual(0, CreatureScene.Yaw(bird));

        float y = bird.Transform.Position.Y;
        // Called directly, without a block around the bird. The flag is up at once and must clear
        // itself within half a second, leaving the bird higher.
        bird.JumpOver(1);
        Assert.True(bird.bJumpOver);
        scene.Seconds(0.5f);
        Assert.False(bird.bJumpOver);
        Assert.True(bird.Transform.Position.Y > y);
    }

    /// <summary>
    /// The sea level is 14, so y = 5 is deep and y = 13 is just under the surface: both blocked
    /// fish turn, but only the deep one rises. The last row has no wall and must change nothing.
    /// </summary>
    [Theory]
    [InlineData(true, 5, true, true)]
    [InlineData(true, 13, true, false)]
    [InlineData(false, 5, false, false)]
    public void A_blocked_fish_turns_and_rises_when_deep_and_one_swimming_along_an_axis_keeps_its_heading(bool wall, float y, bool turns, bool rises)
    {
        using var scene = new CreatureScene(playerAt: new Vector3(0, y, 0));
        // Code 3 heads along an axis (+90 degrees), so the fish swims towards -x.
        var fish = scene.Spawn<Fish_AI>(CreatureScene.Goldfish, new Vector3(0, y, 0), startCode: 3);
        // A single key of value 0 makes the curve flat, so swimming adds no sway that could change
        // the heading.
        fish.swimRotationCurve = new Brickwild.Platform.Animation.AnimationCurve(new Brickwild.Platform.Animation.Keyframe(0, 0));
        fish.bFirstGround = true;
        // Twenty high and centred on the fish, so rising for a second cannot carry it over the
        // top.
        if (wall) CreatureScene.Box("Wall", new Vector3(-0.6f, y, 0), new Vector3(0.4f, 20, 10));
        scene.Seconds(1);
        Assert.Equal(turns, fish.currentDir != 3);
        Assert.Equal(rises, fish.bMoveUp);
    }

    [Fact]
    public void A_rising_fish_stops_rising_above_the_sea_and_one_below_the_depth_limit_is_gone()
    {
        using var scene = new CreatureScene(playerAt: new Vector3(0, Engine.SeaLevel, 0));
        var fish = scene.Spawn<Fish_AI>(CreatureScene.Goldfish, new Vector3(0, Engine.SeaLevel + 0.5f, 0));
        fish.bFirstGround = true;
        fish.bMoveUp = true;
        scene.Host.Step(2);
        Assert.False(fish.bMoveUp);

        // One unit past the limit. The creature must leave both the scene and the character list,
        // so the first value of the compressed record is 0.
        fish.Transform.Position = new Vector3(0, Fish_AI.DestroyDepth - 1, 0);
        scene.Host.Step(2);
        Assert.True(fish.SceneObject.IsDestroyed);
        Assert.Equal(0, scene.Data!.CompressData()[0]);
    }

    /// <summary>
    /// The component of largest size decides the code, and its sign picks between two. For (0.7071,
    /// 0, -0.7071) x and z tie, x wins and the result is 2. A vector led by y, or one of zero
    /// length, gives -1, the value Spawn uses for no start direction.
    /// </summary>
    [Theory]
    [InlineData(0, 0, -1, 0)]
    [InlineData(1, 0, 0, 2)]
    [InlineData(0, 0, 1, 1)]
    [InlineData(-1, 0, 0, 3)]
    // Ties go to x, then y.
    [InlineData(0.7071f, 0, -0.7071f, 2)]
    [InlineData(-0.7071f, 0.7071f, 0, 3)]
    [InlineData(0, -0.7071f, 0.7071f, -1)]
    [InlineData(0, 0, 0, -1)]
    public void The_start_code_names_the_cell_the_player_faces_from(float x, float y, float z, int code)
    {
        Assert.Equal(code, VoxelCharacterEvents.StartCode(new Index(3, 4, -5), new Vector3(x, y, z)));
    }
}
