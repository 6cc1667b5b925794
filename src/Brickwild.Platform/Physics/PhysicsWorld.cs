using System.Numerics;

namespace Brickwild.Platform.Physics;

/// <summary>
/// The physics of one application (a service: <c>Application.Current.Get&lt;PhysicsWorld&gt;()</c>): the
/// registered colliders, the layer-pair table, gravity, rays and the trigger pass of each fixed step.
/// </summary>
public sealed partial class PhysicsWorld : FrameSystem
{
    readonly List<Collider> _all = new();
    readonly BroadPhase _broad = new();
    readonly uint[] _collides = new uint[Layers.Count];
    readonly List<Collider> _candidates = new();
    int _stamp;

    public PhysicsWorld() => Array.Fill(_collides, uint.MaxValue);

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>Whether rays report trigger colliders.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    public int ColliderCount => _all.Count;

    internal void Register(Collider c)
    {
        if (IsRegistered(c)) return;
        c.World = this;
        c.PhysicsId = NewColliderId();
        c.WorldIndex = _all.Count;
        _all.Add(c);
        c.CachedTransformVersion = int.MinValue;
        c.RefreshPlacement();
        _broad.Insert(c);
    }

    internal void Unregister(Collider c)
    {
        if (!IsRegistered(c)) return;
        int i = c.WorldIndex;
        var last = _all[^1];
        _all[i] = last;
        last.WorldIndex = i;
        _all.RemoveAt(_all.Count - 1);
        _broad.Remove(c);
        c.World = null;
        c.WorldIndex = -1;
        if (c is CharacterController cc) cc.ClearSweep();
        EndTriggerPairsOf(c);
    }

    internal bool IsRegistered(Collider c) =>
        c.World == this && (uint)c.WorldIndex < (uint)_all.Count && ReferenceEquals(_all[c.WorldIndex], c);

    readonly List<Collider> _refile = new();

    /// <summary>
    /// Picks up every moved transform and changed shape. The world does this at the start of each frame,
    /// before each fixed step and around the per-frame calls; between those, queries check the colliders
    /// they meet, so only a collider carried far across the world since the last sync can be missed.
    /// </summary>
    public void SyncTransforms()
    {
        foreach (var c in _all)
            if (c.RefreshPlacement())
                _broad.Update(c);
        _refile.Clear();
    }

    public override void BeginFrame() => SyncTransforms();
    public override void BeforeUpdate() => SyncTransforms();
    public override void LateUpdate() => SyncTransforms();

    /// <summary>Brings one collider's placement up to date now (a shape change, a controller that moved).</summary>
    internal void Refresh(Collider c)
    {
        if (IsRegistered(c) && c.RefreshPlacement()) _broad.Update(c);
    }

    /// <summary>Checks a collider met by a query; its cells are fixed after the query (the cell lists are being walked).</summary>
    internal void Validate(Collider c)
    {
        if (c.RefreshPlacement()) _refile.Add(c);
    }

    internal void FinishQuery()
    {
        if (_refile.Count == 0) return;
        foreach (var c in _refile)
            if (IsRegistered(c)) _broad.Update(c);
        _refile.Clear();
    }

    // Layer pairs

    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if ((uint)a >= Layers.Count || (uint)b >= Layers.Count)
        {
            Log.Warning($"IgnoreLayerCollision: layers {a} and {b} must be 0 to 31; ignored");
            return;
        }
        if (ignore)
        {
            _collides[a] &= ~(1u << b);
            _collides[b] &= ~(1u << a);
        }
        else
        {
            _collides[a] |= 1u << b;
            _collides[b] |= 1u << a;
        }
    }

    public bool GetIgnoreLayerCollision(int a, int b) =>
        (uint)a < Layers.Count && (uint)b < Layers.Count && (_collides[a] & (1u << b)) == 0;

    public bool LayersCollide(int a, int b) => !GetIgnoreLayerCollision(a, b);

    int NextStamp()
    {
        if (++_stamp == int.MaxValue)
        {
            foreach (var c in _all) c.QueryStamp = 0;
            _stamp = 1;
        }
        return _stamp;
    }

    /// <summary>Registered colliders overlapping a box (after a sync), each once.</summary>
    internal void Overlapping(in Aabb box, List<Collider> result)
    {
        int start = result.Count;
        _broad.Query(box, NextStamp(), result, _all);
        for (int i = result.Count - 1; i >= start; i--)
        {
            Validate(result[i]);
            if (!result[i].WorldBounds.Overlaps(box))
                result.RemoveAt(i);
        }
        FinishQuery();
    }
}
