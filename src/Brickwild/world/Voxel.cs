/*
 * Holds a block type's look and behaviour settings, and carries out placing, destroying and
 * changing blocks in the world. Init copies the model into plain arrays for meshing. The static
 * operations find the type's template through Engine, write the voxel through its chunk and notify
 * the template's VoxelEvents, and the order of write and notification decides which block a
 * handler sees.
 */
using System.Numerics;
using Brickwild.Platform;
using Brickwild.Platform.Rendering;
using Brickwild.Ambience;
using Brickwild.Economy;

namespace Brickwild.World;

/// <summary>A block type: one per registry entry, on the block's template object.</summary>
public sealed class Voxel : Component
{
    public string VName = "";
    public Mesh? VMesh;
    public bool VPlant;
    public bool VIgnorRay;
    public Transparency VTransparency;
    public ColliderType VColliderType;
    public int VSubmeshIndex;
    public MeshRotation VRotation;

    /// <summary>The settings of this block type's behaviour, as the registry gives them.</summary>
    public IReadOnlyDictionary<string, string> BehaviourSettings = new Dictionary<string, string>();

    // Copies of the model that the mesh worker reads; never changed after Init.
    public int[]? m_Triangles;
    public Vector2[]? m_UV;
    public Vector3[]? M_VertexPos;

    public Vector3[]? VertexPos => M_VertexPos;
    public Vector2[]? UV => m_UV;
    public int[]? Triangles => m_Triangles;

    /// <summary>
    /// Must run after VMesh is set, as the arrays are copies and do not follow a later change;
    /// without a mesh all three become null.
    /// </summary>
    public void Init()
    {
        if (VMesh == null)
        {
            M_VertexPos = null;
            m_UV = null;
            m_Triangles = null;
            return;
        }
        M_VertexPos = VMesh.Vertices.ToArray();
        m_UV = VMesh.UV.ToArray();
        var tris = new List<int>();
        // Joins the triangles of all submeshes into one list, in submesh order, so the boundaries
        // between them are not kept.
        for (int i = 0; i < VMesh.SubMeshCount; i++) tris.AddRange(VMesh.GetTriangles(i).ToArray());
        m_Triangles = tris.ToArray();
    }

    public static void PlaceBlock(VoxelInfo voxelInfo, ushort data, ushort dir)
    {
        SceneObject template = Engine.GetVoxelObject(data);
        // A placed character is spawned as a creature; no voxel is written.
        if (template.GetComponent<VoxelCharacterEvents>() is { } character)
        {
            character.SpawnCharacter(voxelInfo.chunk.VoxelIndexToPosition(voxelInfo.index), data, voxelInfo);
            return;
        }
        Index i = voxelInfo.index;
        voxelInfo.chunk.SetVoxel(i.x, i.y, i.z, data, dir, true, voxelInfo);
        // Notified after the write, so the handler finds the new block in place.
        template.GetComponent<VoxelEvents>()?.OnBlockPlace(voxelInfo);
    }

    public static void DestroyBlock(VoxelInfo voxelInfo, bool detonate)
    {
        SceneObject template = Engine.GetVoxelObject(voxelInfo.GetVoxel().data);
        VoxelEvents? events = template.GetComponent<VoxelEvents>();
        if (events != null)
        {
            // Runs before the voxel is cleared, so the handler can still read the block being
            // destroyed.
            events.OnBlockDestroy(voxelInfo, detonate);
            voxelInfo.chunk.SetVoxel(voxelInfo.index, 0, 0, true);
        }
        AchievementData.Count(AchievementType.DestroyedBlocks, 1);
    }

    public static void ChangeBlock(VoxelInfo voxelInfo, ushort data, ushort dir)
    {
        // The old type is told first, with false, while its block is still there; after the write
        // the new type is told with true. Both lookups read the voxel's id or data at that moment,
        // so the order matters.
        Engine.GetVoxelObject(voxelInfo.GetVoxel().data).GetComponent<VoxelEvents>()?.OnBlockChange(voxelInfo, false);
        voxelInfo.chunk.SetVoxel(voxelInfo.index, data, dir, true);
        Engine.GetVoxelObject(data).GetComponent<VoxelEvents>()?.OnBlockChange(voxelInfo, true);
    }
}
