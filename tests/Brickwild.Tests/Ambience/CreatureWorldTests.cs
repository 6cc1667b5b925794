/*
 * Runs creatures in block worlds, where chunks and their collision shapes matter. The first test
 * saves a game with three creatures, reopens it with mesh building held back, and then lets the
 * land arrive. The second builds a small pool in one chunk and follows a fish through it frame by
 * frame.
 */
using System.Numerics;
using Brickwild.Ambience;
using Brickwild.Platform;
using Brickwild.Platform.Physics;
using Brickwild.Player;
using Brickwild.Tests.Player;
using Brickwild.Scenes;
using Brickwild.Shell;
using Brickwild.Tests.Hud;
using Brickwild.World;

namespace Brickwild.Tests.Ambience;

public class CreatureWorldTests
{
    [Fact]
    public void After_reopening_every_creature_is_back_and_stays_in_the_world_while_the_land_is_still_coming()
    {
        using var game = new GameFixture();
        Assert.True(game.Host.RunUntil(() => game.Player.bLoaded && game.Player.Controller!.IsGrounded, 60 * 30), "the player never landed");
        Vector3 p = game.Player.Transform.Position;
        (ushort Id, Vector3 At)[] placed = [(842, p + new Vector3(3, 1, 0)), (845, p + new Vector3(0, 1, 3)), (847, p + new Vector3(-3, 1, 0))];
        foreach (var (id, at) in placed) Engine.GetVoxelObject(id).GetComponent<VoxelCharacterEvents>()!.SpawnCharacter(at, id);
        game.Host.RunFor(2);
        // Copied as values before the save, in list order, so entry i can be compared with
        // creature i after reopening.
        Vector3[] saved = Global.characterData!.m_Data.Select(c => c.Transform.Position).ToArray();
        Engine.SaveWorldInstant();

        // Opened again on a slow machine: the creatures come back when the player has loaded, before the land round
        // them has its shapes.
        var meshBuilds = new List<Action>();
        // Mesh jobs are collected here and not run, so the land has no shapes yet. The hook is
        // static and has to be set before the scene loads.
        ChunkMeshCreator.RunWorker = meshBuilds.Add;
        Global.loadType = Global.LoadType.Existed;
        SceneManager.LoadSceneNow(GameScene.Index);
        game.Refresh();
        Assert.True(game.Host.RunUntil(() => game.Player.bLoaded, 60 * 30));
        var back = Global.characterData!.m_Data;
        Assert.Equal(placed.Select(c => (int)c.Id), back.Select(c => c.voxelID));
        game.Host.RunFor(3);
        // Exact equality: with no ground under them the creatures must hold still, not fall even
        // slightly.
        for (int i = 0; i < saved.Length; i++) Assert.Equal(saved[i], back[i].Transform.Position);

        // Later jobs run at once from here on. Switching before the loop also keeps a job from
        // adding to the list while it is being walked, which would throw.
        ChunkMeshCreator.RunWorker = a => a();
        foreach (var build in meshBuilds) build();
        game.Host.RunFor(60);
        // Dead entries are dropped first, so the count of three stands for creatures that still
        // exist.
        Global.characterData.RemoveDeadAnimalData();
        Assert.Equal(3, Global.characterData.m_Data.Count);
        // Birds may change height freely, so only the sheep and the fish are checked, against the
        // sheep's saved height less ten.
        foreach (var c in back.Where(c => c is not Bird_AI))
            Assert.True(c.Transform.Position.Y > saved[0].Y - 10, $"{c.Name} fell to {c.Transform.Position.Y}");
    }

    [Fact]
    public void A_fish_in_a_pool_turns_at_its_edges_instead_of_swimming_onto_the_land()
    {
        using var w = new Tests.World.WorldFixture(configure: e => e.lGenerateMeshes = true);
        Physics.Gravity = PlayerRig.WorldGravity;
        Chunk c = w.Make(0, 0, 0);
        c.VoxelsDone = true;
        // The pool is 7 by 7 cells at y = 2, x and z from 4 to 10, over a full floor at y = 1.
        ushort water = w.Engine.m_SourceBottomWaters[5];
        for (int x = 0; x < 16; x++)
            for (int z = 0; z < 16; z++)
            {
                c.SetVoxelSimple(x, 1, z, 1, 0);
                if (x is >= 4 and <= 10 && z is >= 4 and <= 10) c.SetVoxelSimple(x, 2, z, water, 0);
            }
        c.RebuildMesh();
        w.Host.Step(3);
        new SceneObject("Player").AddComponent<RecordingPlayer>().Transform.Position = new Vector3(7, 3, 7);
        var events = Engine.GetVoxelObject(847).GetComponent<VoxelCharacterEvents>()!;
        events.SpawnCharacter(new Vector3(7, 2, 7), 847);
        var fish = SceneObject.FindComponent<Fish_AI>()!;
        for (int i = 0; i < 60 * 20; i++)
        {
            w.Host.Step();
            var p = fish.Transform.Position;
            // Cells are centred on whole numbers, so cells 4 to 10 reach from 3.5 to 10.5 and the
            // water's top is 2.5. Checking in the loop catches a fish that leaves and returns.
            Assert.True(p.X is > 3.5f and < 10.5f && p.Z is > 3.5f and < 10.5f && p.Y < 2.6f, $"the fish left the pool at {p} after {i} frames");
        }
    }
}
