using Brickwild.World;

namespace Brickwild.Content;

/// <summary>
/// Behaviour classes by the name the registry gives them. Each behaviour's issue registers its class;
/// a block whose behaviour is not registered yet gets none.
/// </summary>
public static class BlockBehaviours
{
    static readonly Dictionary<string, Func<VoxelEvents>> s_factories = new();

    public static void Register(string name, Func<VoxelEvents> create) => s_factories[name] = create;

    public static VoxelEvents? Create(string name) => s_factories.TryGetValue(name, out var f) ? f() : null;
}
