using System.Numerics;
using Brickwild.Ambience;
using Brickwild.Platform;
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
        Vector3[] saved = Global.characterData!.m_Data.Select(c => c.Transform.Position).ToArray();
        Engine.SaveWorldInstant();

        // Opened again on a slow machine: the creatures come back when the player has loaded, before the land round
        // them has its shapes.
        var meshBuilds = new List<Action>();
        ChunkMeshCreator.RunWorker = meshBuilds.Add;
        Global.loadType = Global.LoadType.Existed;
        SceneManager.LoadSceneNow(GameScene.Index);
        game.Refresh();
        Assert.True(game.Host.RunUntil(() => game.Player.bLoaded, 60 * 30));
        var back = Global.characterData!.m_Data;
        Assert.Equal(placed.Select(c => (int)c.Id), back.Select(c => c.voxelID));
        game.Host.RunFor(3);
        for (int i = 0; i < saved.Length; i++) Assert.Equal(saved[i], back[i].Transform.Position);

        ChunkMeshCreator.RunWorker = a => a();
        foreach (var build in meshBuilds) build();
        game.Host.RunFor(60);
        Global.characterData.RemoveDeadAnimalData();
        Assert.Equal(3, Global.characterData.m_Data.Count);
        foreach (var c in back.Where(c => c is not Bird_AI))
            Assert.True(c.Transform.Position.Y > saved[0].Y - 10, $"{c.Name} fell to {c.Transform.Position.Y}");
    }
}
