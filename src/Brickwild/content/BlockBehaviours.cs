using Brickwild.World;

namespace Brickwild.Content;

/// <summary>
/// Behaviour classes by the name the registry gives them. Each behaviour's issue registers its class;
/// a block whose behaviour is not registered yet gets none. A factory may read the block's settings.
/// </summary>
public static class BlockBehaviours
{
    static readonly Dictionary<string, Func<IReadOnlyDictionary<string, string>, VoxelEvents>> s_factories = new();

    public static void Register(string name, Func<VoxelEvents> create) => s_factories[name] = _ => create();

    public static void Register(string name, Func<IReadOnlyDictionary<string, string>, VoxelEvents> create) => s_factories[name] = create;

    public static VoxelEvents? Create(string name) => Create(name, new Dictionary<string, string>());

    public static VoxelEvents? Create(string name, IReadOnlyDictionary<string, string> settings) =>
        s_factories.TryGetValue(name, out var f) ? f(settings) : null;
}
