using System.Numerics;
using Brickwild.Platform;
using Brickwild.Platform.Rendering;
using Brickwild.World;

namespace Brickwild.Content;

/// <summary>The voxel world's scene content built from the block registry: block templates, atlas, materials, chunk templates.</summary>
public sealed class WorldContent
{
    public BlockRegistryData Data { get; }
    public BlockAtlas Atlas { get; }
    public Texture2D AtlasTexture { get; }
    public Material[] ChunkMaterials { get; }
    public List<SceneObject?> BlockObjects { get; } = new();
    public Mesh Cube { get; }

    static WorldContent? s_shipped;

    /// <summary>Built once per process: the templates are never changed while the game runs.</summary>
    public static WorldContent Shipped => s_shipped ??= new WorldContent(BlockRegistryData.Shipped);

    public WorldContent(BlockRegistryData data)
    {
        Data = data;
        Atlas = new BlockAtlas(data.Tiles);
        AtlasTexture = Atlas.Texture;
        ChunkMaterials =
        [
            new Material("chunk opaque", MaterialKind.Opaque, AtlasTexture),
            new Material("chunk cutout", MaterialKind.Cutout, AtlasTexture) { DoubleSided = false },
            new Material("chunk water", MaterialKind.Transparent, AtlasTexture),
        ];
        Cube = ToMesh("unit cube", BlockModels.Build("cube", _ => TileRect.Unit)!);
        foreach (BlockDescription b in data.Blocks) BlockObjects.Add(MakeBlock(b).Root);
        BlockCompanions.Attach(this);
        CreatureTemplates.Attach(this);
    }

    Template MakeBlock(BlockDescription b)
    {
        var t = new Template(b.Name);
        Voxel v = t.AddComponent<Voxel>();
        v.VName = b.Name;
        v.VPlant = b.Plant;
        v.VIgnorRay = b.IgnoreRay;
        v.VTransparency = b.Transparency;
        v.VColliderType = b.ColliderType;
        v.VSubmeshIndex = b.SubmeshIndex;
        v.VRotation = b.Rotation;
        v.BehaviourSettings = b.Settings;
        TileRect Tile(int slot) =>
            b.Tiles.Length == 0 ? TileRect.Unit : Atlas.Rect(b.Tiles[Math.Min(slot, b.Tiles.Length - 1)]);
        BlockModel? model = BlockModels.Build(b.Model, Tile);
        if (model != null) v.VMesh = ToMesh(b.Name, model);
        VoxelEvents? behaviour = BlockBehaviours.Create(b.Behaviour, b.Settings);
        if (behaviour != null) t.Root.AddComponent(behaviour);
        return t;
    }

    public static Mesh ToMesh(string name, BlockModel model)
    {
        var mesh = new Mesh(name);
        mesh.SetVertices(model.Vertices);
        mesh.SetUVs(model.UV);
        mesh.SetSubMeshCount(1);
        mesh.SetTriangles(model.Triangles, 0);
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>The chunk template: voxel store, mesh creator, terrain generator and a renderer with the three materials.</summary>
    public Template MakeChunkTemplate(Vector3? scale = null)
    {
        var chunkCollider = new Template("ChunkCollider");
        chunkCollider.AddComponent<ChunkExtension>();
        PhysicsSeam.AddMeshCollider(chunkCollider.Root);

        var t = new Template("Chunk");
        t.Transform.LocalScale = scale ?? Vector3.One;
        Chunk chunk = t.AddComponent<Chunk>();
        chunk.ChunkCollider = chunkCollider;
        ChunkMeshCreator creator = t.AddComponent<ChunkMeshCreator>();
        creator.Cube = Cube;
        t.AddComponent<TerrainGenerator>();
        MeshRenderer renderer = t.AddComponent<MeshRenderer>();
        renderer.Materials = ChunkMaterials;
        PhysicsSeam.AddMeshCollider(t.Root);
        return t;
    }

    /// <summary>The sea and bedrock drawn past the world's limits.</summary>
    public WorldEdge CreateWorldEdge() => WorldEdge.Create(Atlas.Tile("water"), Atlas.Tile("bedrock"));

    /// <summary>Puts the registry and the water tables on an engine before it is created.</summary>
    public void Configure(Engine engine)
    {
        engine.lBlocks = BlockObjects;
        engine.m_SourceTopWaters = Data.Water("m_SourceTopWaters");
        engine.m_SourceBottomWaters = Data.Water("m_SourceBottomWaters");
        engine.m_MiddleWaters = Data.Water("m_MiddleWaters");
        engine.m_EndWaters = Data.Water("m_EndWaters");
    }

    /// <summary>
    /// The engine object with its chunk manager. Settings are applied before the object wakes up,
    /// since the engine reads them only when it is created.
    /// </summary>
    public Engine CreateEngineObject(Action<Engine>? configure = null, Vector3? chunkScale = null)
    {
        var o = new SceneObject("Engine");
        o.SetActive(false);
        Engine engine = o.AddComponent<Engine>();
        ChunkManager manager = o.AddComponent<ChunkManager>();
        manager.ChunkObject = MakeChunkTemplate(chunkScale);
        Configure(engine);
        configure?.Invoke(engine);
        o.SetActive(true);
        return engine;
    }
}
