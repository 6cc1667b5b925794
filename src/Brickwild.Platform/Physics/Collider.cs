using System.Numerics;
using Brickwild.Platform.Rendering;

namespace Brickwild.Platform.Physics;

/// <summary>
/// A physics shape on a scene object. It follows its object's transform: the world-space placement is
/// cached and refreshed when the transform's version or the shape changes. Only enabled colliders on
/// active objects take part in rays, moves and triggers.
/// </summary>
public abstract class Collider : Component
{
    // Broad-phase bookkeeping, owned by the world. Copies of a collider start unregistered because the
    // world checks its own list, not these fields.
    internal PhysicsWorld? World;
    internal int WorldIndex = -1;
    internal int QueryStamp;
    internal long PhysicsId;
    internal int CachedTransformVersion = int.MinValue;
    internal int CachedShapeVersion = -1;
    internal Aabb WorldBounds = Aabb.Empty;
    internal (int x, int y, int z) CellMin, CellMax;
    internal bool Oversized;
    internal Matrix4x4 LocalToWorld = Matrix4x4.Identity;
    internal Matrix4x4 WorldToLocal = Matrix4x4.Identity;

    bool _isTrigger;
    int _shapeVersion;

    /// <summary>Triggers do not block moves; they report enter, stay and leave instead.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set { _isTrigger = value; ShapeChanged(); }
    }

    /// <summary>World-space box around the shape.</summary>
    public Bounds Bounds
    {
        get
        {
            RefreshPlacement();
            var b = WorldBounds;
            return b.IsEmpty ? new Bounds(Transform.Position, Vector3.Zero) : Bounds.FromMinMax(b.Min, b.Max);
        }
    }

    internal int ShapeVersion => _shapeVersion;

    /// <summary>Tells the world that the shape must be placed again.</summary>
    protected void ShapeChanged()
    {
        _shapeVersion++;
        World?.Refresh(this);
    }

    /// <summary>Brings the cached placement up to date; true when it changed.</summary>
    internal bool RefreshPlacement()
    {
        var t = Transform;
        if (t.Version == CachedTransformVersion && _shapeVersion == CachedShapeVersion) return false;
        CachedTransformVersion = t.Version;
        CachedShapeVersion = _shapeVersion;
        LocalToWorld = t.LocalToWorld;
        WorldToLocal = t.WorldToLocal;
        WorldBounds = ComputeWorldBounds();
        return true;
    }

    internal abstract Aabb ComputeWorldBounds();

    /// <summary>Ray in world space (unit direction); distance along it and a world normal.</summary>
    internal abstract bool RaycastShape(Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal, out int triangle);

    /// <summary>Adds this shape's world triangles near the region (for capsules and overlap tests).</summary>
    internal abstract void AddTriangles(in Aabb region, List<CollisionTriangle> into, int source);

    /// <summary>Whether a world point lies inside the solid shape (only boxes know their inside).</summary>
    internal virtual bool ContainsPoint(Vector3 p) => false;

    /// <summary>Ray against the placed shape given in local space: the ray goes into local space, t stays a world distance.</summary>
    internal bool LocalRay(Vector3 origin, Vector3 dir, out Vector3 localOrigin, out Vector3 localDir)
    {
        localOrigin = Vector3.Transform(origin, WorldToLocal);
        localDir = Vector3.TransformNormal(dir, WorldToLocal);
        return localDir.LengthSquared() > 1e-20f;
    }

    /// <summary>A local normal taken to world space (inverse transpose) and normalised.</summary>
    internal Vector3 WorldNormal(Vector3 localNormal)
    {
        var n = Vector3.TransformNormal(localNormal, Matrix4x4.Transpose(WorldToLocal));
        float len = n.Length();
        return len > 1e-12f ? n / len : localNormal;
    }

    protected override void OnEnabled() => SceneObject.App.Get<PhysicsWorld>().Register(this);
    protected override void OnDisabled() => World?.Unregister(this);
    protected override void OnDestroyed() => World?.Unregister(this);
}
