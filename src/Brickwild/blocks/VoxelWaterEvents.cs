using System.Numerics;
using Brickwild.Ambience;
using Brickwild.Platform;
using Brickwild.Player;
using Brickwild.World;
using Index = Brickwild.World.Index;

namespace Brickwild.Blocks;

/// <summary>
/// Water: sources stay, middle pieces are pushed one block sideways by a source, end pieces one block
/// further by a middle piece; water falls into air and plants as new sources. Each update also picks the
/// piece's shape from the engine's four shape tables. Writes fire no block events.
/// </summary>
public class VoxelWaterEvents : DefaultVoxelEvents
{
    public enum Type { Source = 0, Middle = 1, End = 2 }

    public Type m_type = Type.Source;
    public bool bNotDrop = true;

    // The working copy of bNotDrop for the update that runs; updates never nest.
    bool _bNotDrop;
    readonly List<Direction> _emptyDirs = new(6);

    const ushort NoData = CustomVoxelData.NoData;

    public override void OnBlockPlace(VoxelInfo voxelInfo)
    {
        QueueSelf(voxelInfo);
        SpawnCompanion(voxelInfo.chunk, voxelInfo.index, voxelInfo.GetVoxel().dir);
        if (voxelInfo.bPlaySound) PlayPlacementSound(voxelInfo);
    }

    public override void OnBlockChange(VoxelInfo voxelInfo, bool changed)
    {
        if (changed)
        {
            OnBlockPlace(voxelInfo);
            return;
        }
        Engine.AddAdjacentWatersToUpdate(voxelInfo.chunk, voxelInfo.index);
        DestroyCompanion(voxelInfo);
    }

    public override void OnBlockDestroy(VoxelInfo voxelInfo, bool detonate)
    {
        Engine.AddAdjacentWatersToUpdate(voxelInfo.chunk, voxelInfo.index);
        DestroyCompanion(voxelInfo);
    }

    public override void OnBlockEnter(SceneObject enteringObject, VoxelInfo voxelInfo) => Wet(enteringObject, voxelInfo);

    public override void OnBlockStay(SceneObject stayingObject, VoxelInfo voxelInfo) => Wet(stayingObject, voxelInfo);

    static void Wet(SceneObject obj, VoxelInfo voxelInfo)
    {
        PlayerController? player = obj.GetComponent<PlayerController>();
        if (player == null)
        {
            obj.GetComponent<Animal_AI>()?.EnterWater();
            return;
        }
        player.Swim(true);
        if (IsUnderWater(voxelInfo)) player.ShowCameraEffect(true);
        else player.ShowCameraEffect(player.Transform.Position.Y < voxelInfo.chunk.VoxelIndexToPosition(voxelInfo.index).Y);
    }

    static bool IsUnderWater(VoxelInfo voxelInfo)
    {
        Index i = voxelInfo.index;
        return Engine.IsWater(voxelInfo.chunk.GetVoxel(i.x, i.y + 1, i.z).data);
    }

    static void QueueSelf(VoxelInfo voxelInfo)
    {
        Engine? engine = Engine.EngineInstance;
        if (engine != null) engine.StartRoutine(engine.IEAddWaterVoxelToUpdate(new VoxelInfo(voxelInfo.index, voxelInfo.chunk)));
    }

    static void Queue(Chunk chunk, Index index) => QueueSelf(new VoxelInfo(index, chunk));

    /// <summary>One water update of the voxel; <paramref name="voxelIndex"/> lies inside <paramref name="chunk"/>.</summary>
    public void UpdateWater(Chunk chunk, Index voxelIndex)
    {
        _bNotDrop = bNotDrop;
        CustomVoxelData v = chunk.GetVoxel(voxelIndex);
        int d = v.dir;
        if (WaterNeedChange(chunk, voxelIndex, d)) return;

        _emptyDirs.Clear();
        for (int dir = 0; dir < 6; dir++)
        {
            Index adj = chunk.GetAdjacentIndex(voxelIndex, (Direction)dir);
            ushort adjId = chunk.GetVoxel(adj).data;
            if (NeedEmptySide(adjId, (Direction)dir, d)) _emptyDirs.Add((Direction)dir);
            if (NeedWaterSide(adjId, (Direction)dir, d)) PutAdjacentWater(chunk, adj, (Direction)dir);
        }

        (ushort id, ushort dirValue) = GetCurrentWater(m_type, _emptyDirs, d);
        if (id != v.data || dirValue != v.dir)
        {
            Engine.AddAdjacentWatersToUpdate(chunk, voxelIndex);
            chunk.SetVoxel(voxelIndex, id, dirValue, true);
        }
        else
        {
            chunk.SetVoxel(voxelIndex, v.data, v.dir, true);
        }
    }

    /// <summary>Recedes a piece without a parent, or turns a piece into a source; true when the voxel changed.</summary>
    public bool WaterNeedChange(Chunk chunk, Index voxelIndex, int d)
    {
        Index i = voxelIndex;
        ushort below = chunk.GetVoxel(i.x, i.y - 1, i.z).data;
        if (m_type == Type.Source)
        {
            if (_bNotDrop && IsGround(below)) _bNotDrop = false;
            return false;
        }

        if (!HasParent(chunk, voxelIndex, d))
        {
            chunk.SetVoxel(voxelIndex, 0, 0, true);
            Engine.AddAdjacentWatersToUpdate(chunk, voxelIndex);
            return true;
        }

        bool convert = false;
        for (int dir = 0; dir < 6 && !convert; dir++)
        {
            var direction = (Direction)dir;
            CustomVoxelData n = chunk.GetVoxel(chunk.GetAdjacentIndex(voxelIndex, direction));
            if (direction == Direction.up) convert = Engine.IsWater(n.data);
            else if (direction == Direction.down)
            {
                if (IsGround(n.data)) _bNotDrop = false;
            }
            else if (n.data == NoData) continue;
            else if (Engine.GetWaterEvents(n.data) is { } water)
                convert = !IsParent(n.data, n.dir, direction, d) && !(n.dir == d && water.m_type != Type.Source);
            else if (direction == Front(d))
                convert = Engine.GetVoxelType(n.data) is { } type && !type.VPlant && type.VTransparency != Transparency.semiTransparent;
        }
        if (!convert) return false;

        ushort[] st = Tables.m_SourceTopWaters;
        chunk.SetVoxel(voxelIndex, st.Length > 0 ? st[0] : (ushort)0, 0, true);
        Queue(chunk, voxelIndex);
        Engine.AddAdjacentWatersToUpdate(chunk, voxelIndex);
        return true;
    }

    // Solid footing: neither water, nor air, nor a plant. An unloaded cell is not known to be footing.
    static bool IsGround(ushort id) =>
        id != 0 && id != NoData && !Engine.IsWater(id) && Engine.GetVoxelType(id)?.VPlant != true;

    /// <summary>Whether one of the four horizontal neighbours is this piece's parent.</summary>
    public bool HasParent(Chunk chunk, Index voxelIndex, int d)
    {
        for (int dir = 2; dir < 6; dir++)
        {
            var direction = (Direction)dir;
            CustomVoxelData n = chunk.GetVoxel(chunk.GetAdjacentIndex(voxelIndex, direction));
            // Behind lies in a chunk that is not loaded: the parent may well be there.
            if (n.data == NoData && (d > 3 || direction == Behind(d))) return true;
            if (Engine.IsWater(n.data) && IsParent(n.data, n.dir, direction, d)) return true;
        }
        return false;
    }

    /// <summary>Whether the water neighbour in <paramref name="direction"/> is the parent of a piece of this kind.</summary>
    public bool IsParent(ushort neighbourId, int neighbourDir, Direction direction, int d)
    {
        if (d <= 3 && direction != Behind(d)) return false;
        VoxelWaterEvents? n = Engine.GetWaterEvents(neighbourId);
        if (n == null) return false;
        return m_type switch
        {
            Type.End => n.m_type == Type.Middle && neighbourDir == d,
            Type.Middle => n.m_type == Type.Source,
            _ => false,
        };
    }

    /// <summary>Whether the side towards a neighbour counts as covered for the shape choice.</summary>
    public bool NeedEmptySide(ushort adjVoxelId, Direction direction, int myDir)
    {
        if (direction == Direction.down) return true;
        if (direction == Direction.up) return Engine.IsWater(adjVoxelId);
        switch (m_type)
        {
            case Type.Source:
                return PlainSide(adjVoxelId);
            case Type.Middle:
                if (myDir > 3) return false;
                if (Engine.IsWater(adjVoxelId) || direction == Behind(myDir)) return true;
                return PlainSide(adjVoxelId);
            default:
                if (myDir > 3) return false;
                bool forwardBack = myDir <= 1;
                if (direction == Front(myDir)) return !forwardBack;
                if (direction == Behind(myDir)) return forwardBack;
                return PlainSide(adjVoxelId);
        }
    }

    // Covered: not a plant, and water or not see-through. An unloaded neighbour counts as a wall.
    static bool PlainSide(ushort id)
    {
        if (id == NoData) return true;
        Voxel? type = Engine.GetVoxelType(id);
        if (type == null || type.VPlant) return false;
        return Engine.IsWater(id) || type.VTransparency != Transparency.semiTransparent;
    }

    /// <summary>Whether water spreads into the neighbour: down always, sideways only from a piece that may spread.</summary>
    public bool NeedWaterSide(ushort adjVoxelId, Direction dir, int myDir)
    {
        if (dir == Direction.up) return false;
        if (dir != Direction.down)
        {
            if (_bNotDrop || m_type == Type.End) return false;
            if (m_type == Type.Middle && dir != Front(myDir)) return false;
        }
        return adjVoxelId == 0 || (adjVoxelId != NoData && Engine.GetVoxelType(adjVoxelId)?.VPlant == true);
    }

    /// <summary>Writes the water that spreads into a neighbour and queues it.</summary>
    public void PutAdjacentWater(Chunk chunk, Index adjIndex, Direction direction)
    {
        VoxelInfo? target = chunk.GetNormalizedVoxelInfo(adjIndex);
        if (target == null) return;
        Engine tables = Tables;
        ushort id;
        ushort dir = 0;
        if (direction == Direction.down) id = First(tables.m_SourceBottomWaters);
        else
        {
            id = First(m_type == Type.Source ? tables.m_MiddleWaters : tables.m_EndWaters);
            dir = FlowValue(direction);
        }
        target.chunk.SetVoxel(target.index, id, dir, true);
        Queue(target.chunk, target.index);
    }

    static ushort First(ushort[] table) => table.Length > 0 ? table[0] : (ushort)0;

    static Engine Tables => Engine.EngineInstance ?? throw new InvalidOperationException("Water needs the engine object.");

    /// <summary>The shape for the kind and side set: a block id (0 = air) and its direction value.</summary>
    public static (ushort id, ushort dir) GetCurrentWater(Type kind, List<Direction> emptyDirs, int d)
    {
        Engine e = Tables;
        bool up = HasCurrentDirection(emptyDirs, Direction.up);
        if (kind == Type.Source || up) return SourceShape(up ? e.m_SourceBottomWaters : e.m_SourceTopWaters, emptyDirs);

        int size = emptyDirs.Count;
        bool front = d <= 3 && HasCurrentDirection(emptyDirs, Front(d));
        bool left = d <= 3 && HasCurrentDirection(emptyDirs, LeftHand(d));
        bool right = d <= 3 && HasCurrentDirection(emptyDirs, RightHand(d));
        ushort value = (ushort)d;
        if (kind == Type.Middle)
        {
            ushort[] mw = e.m_MiddleWaters;
            if (size == 2) return (mw[0], value);
            if (d > 3) return (0, value);
            if (size == 3) return (front ? mw[1] : left ? mw[2] : right ? mw[3] : (ushort)0, value);
            if (size == 4) return (!left ? mw[6] : right ? mw[4] : mw[5], value);
            if (size == 5) return (mw[7], value);
            return (0, value);
        }
        ushort[] ew = e.m_EndWaters;
        if (d > 3) return (0, value);
        return size switch
        {
            2 => (ew[0], value),
            3 => (right ? ew[2] : left ? ew[1] : (ushort)0, value),
            4 => (ew[3], value),
            _ => (0, value),
        };
    }

    static (ushort, ushort) SourceShape(ushort[] t, List<Direction> set)
    {
        bool f = HasCurrentDirection(set, Direction.forward), b = HasCurrentDirection(set, Direction.back);
        bool r = HasCurrentDirection(set, Direction.right), l = HasCurrentDirection(set, Direction.left);
        int h = (f ? 1 : 0) + (b ? 1 : 0) + (r ? 1 : 0) + (l ? 1 : 0);
        switch (h)
        {
            case 0: return (t[0], 0);
            case 1: return (t[1], (ushort)(b ? 0 : f ? 1 : r ? 2 : 3));
            case 2:
                if (f && b) return (t[3], 0);
                if (r && l) return (t[3], 2);
                return (t[2], (ushort)(b && r ? 0 : f && l ? 1 : f && r ? 2 : 3));
            case 3: return (t[4], (ushort)(!f ? 0 : !b ? 1 : !l ? 2 : 3));
            default: return (t[5], 0);
        }
    }

    public static bool HasCurrentDirection(List<Direction> dirs, Direction direction) => dirs.Contains(direction);

    // The flow table: for a direction value 0..3, the front, behind, left-hand and right-hand sides.
    static readonly Direction[] s_front = [Direction.forward, Direction.back, Direction.left, Direction.right];
    static readonly Direction[] s_behind = [Direction.back, Direction.forward, Direction.right, Direction.left];
    static readonly Direction[] s_left = [Direction.left, Direction.right, Direction.back, Direction.forward];
    static readonly Direction[] s_right = [Direction.right, Direction.left, Direction.forward, Direction.back];

    // For values above 3 no side qualifies; the up direction is never a horizontal side.
    public static Direction Front(int d) => d <= 3 ? s_front[d] : Direction.up;
    public static Direction Behind(int d) => d <= 3 ? s_behind[d] : Direction.up;
    public static Direction LeftHand(int d) => d <= 3 ? s_left[d] : Direction.up;
    public static Direction RightHand(int d) => d <= 3 ? s_right[d] : Direction.up;

    /// <summary>The direction value of a piece pushed towards a side: it flows away from its parent.</summary>
    public static ushort FlowValue(Direction direction) => direction switch
    {
        Direction.right => 3,
        Direction.left => 2,
        Direction.forward => 0,
        _ => 1,
    };
}
