/*
 * Keeps no state of its own: each call looks the world up again through the current application,
 * so a setting written here changes that world.
 */
using System.Numerics;

namespace Brickwild.Platform.Physics;

/// <summary>Shortcuts to the running application's <see cref="PhysicsWorld"/>.</summary>
public static class Physics
{
    /// <summary>
    /// All 32 bits set, so unlike the default mask (~4) it also takes in layer 2.
    /// </summary>
    public const int AllLayers = ~0;
    /// <summary>Every layer except "Ignore Raycast": what a ray looks at unless told otherwise.</summary>
    public const int DefaultRaycastLayers = ~(1 << Layers.IgnoreRaycast);

    public static PhysicsWorld World => Application.Current.Get<PhysicsWorld>();

    public static Vector3 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    /// <summary>
    /// Read for each trigger collider a ray meets; while false, rays pass through triggers.
    /// </summary>
    public static bool QueriesHitTriggers
    {
        get => World.QueriesHitTriggers;
        set => World.QueriesHitTriggers = value;
    }

    /// <summary>
    /// The direction may have any finite length above 1e-12, as the world normalizes it; a zero
    /// direction or a maxDistance of 0 returns false with TriangleIndex -1.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        World.Raycast(origin, direction, out hit, maxDistance, layerMask);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        World.Raycast(origin, direction, out _, maxDistance, layerMask);

    /// <summary>
    /// Rays go by their layer mask alone, so an ignored pair does not hide either layer from them.
    /// </summary>
    public static void IgnoreLayerCollision(int a, int b, bool ignore = true) => World.IgnoreLayerCollision(a, b, ignore);
    public static bool GetIgnoreLayerCollision(int a, int b) => World.GetIgnoreLayerCollision(a, b);
    public static void SyncTransforms() => World.SyncTransforms();
}
