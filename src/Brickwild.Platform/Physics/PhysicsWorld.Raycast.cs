using System.Numerics;

namespace Brickwild.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// The nearest hit of a ray on the layers of the mask. A ray never reports the surface it starts on
    /// (nor a box or capsule it starts inside), and mesh colliders are hit on their front faces only, so
    /// a ray cast again from a hit point moves on to what lies behind it. Layers whose collisions are all
    /// switched off are still hit.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers)
    {
        hit = default;
        hit.TriangleIndex = -1;
        float len = direction.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len) || !IsFinite(origin) || !(maxDistance > 0))
            return false;
        var dir = direction / len;

        _rayBest = maxDistance;
        _rayCollider = null;
        _rayStamp = NextStamp();
        _rayMask = layerMask;
        foreach (var c in _broad.Oversized) RayTest(c, origin, dir);
        var walk = _broad.WalkRay(origin, dir, maxDistance);
        while (walk.Next(out var list, out float cellExit))
        {
            foreach (var c in list) RayTest(c, origin, dir);
            if (_rayCollider != null && _rayBest <= cellExit) break;
        }

        FinishQuery();
        var bestCollider = _rayCollider;
        float best = _rayBest;
        _rayCollider = null;
        if (bestCollider == null) return false;
        hit.Point = origin + dir * best;
        hit.Normal = _rayNormal;
        hit.Distance = best;
        hit.Collider = bestCollider;
        hit.TriangleIndex = _rayTriangle;
        return true;
    }

    // State of the ray being cast (rays run on the main thread, one at a time).
    float _rayBest;
    Collider? _rayCollider;
    Vector3 _rayNormal;
    int _rayTriangle, _rayStamp, _rayMask;

    void RayTest(Collider c, Vector3 origin, Vector3 dir)
    {
        if (c.QueryStamp == _rayStamp) return;
        c.QueryStamp = _rayStamp;
        if ((_rayMask & (1 << c.SceneObject.Layer)) == 0) return;
        if (c.IsTrigger && !QueriesHitTriggers) return;
        if (c is CharacterController { DetectCollisions: false }) return;
        Validate(c);
        var box = c.WorldBounds.Expanded(RayTests.SurfaceEpsilon);
        if (!TriangleMeshShape.ClipToBox(origin, dir, box, out float tIn, out float tOut) || tOut < 0 || tIn > _rayBest) return;
        if (c.RaycastShape(origin, dir, _rayBest, out float t, out var n, out int tri) && (_rayCollider == null || t < _rayBest))
        {
            _rayBest = t;
            _rayCollider = c;
            _rayNormal = n;
            _rayTriangle = tri;
        }
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
