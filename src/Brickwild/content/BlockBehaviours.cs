using Brickwild.Ambience;
using Brickwild.Blocks;
using Brickwild.Player;
using Brickwild.World;

namespace Brickwild.Content;

/// <summary>
/// The behaviour classes the block registry names, resolved when the registry is read: a name that is not here
/// is a load error, so a misspelt row fails at once instead of leaving its block without behaviour.
/// </summary>
public static class BlockBehaviours
{
    /// <summary>The registry's word for a block without behaviour (air).</summary>
    public const string None = "-";

    static readonly Dictionary<string, Func<VoxelEvents>> s_types = new()
    {
        [nameof(DefaultVoxelEvents)] = () => new DefaultVoxelEvents(),
        [nameof(VoxelToggleEvents)] = () => new VoxelToggleEvents(),
        [nameof(VoxelDoorEvents)] = () => new VoxelDoorEvents(),
        [nameof(VoxelBedEvents)] = () => new VoxelBedEvents(),
        [nameof(VoxelSofaEvents)] = () => new VoxelSofaEvents(),
        [nameof(VoxelBannerEvents)] = () => new VoxelBannerEvents(),
        [nameof(VoxelDynamiteEvents)] = () => new VoxelDynamiteEvents(),
        [nameof(VoxelWindowEvents)] = () => new VoxelWindowEvents(),
        [nameof(VoxelFenceEvents)] = () => new VoxelFenceEvents(),
        [nameof(VoxelLadderEvents)] = () => new VoxelLadderEvents(),
        [nameof(VoxelGrass)] = () => new VoxelGrass(),
        [nameof(VoxelWaterEvents)] = () => new VoxelWaterEvents(),
        [nameof(VoxelCharacterEvents)] = () => new VoxelCharacterEvents(),
        [nameof(VoxelSavePoint)] = () => new VoxelSavePoint(),
    };

    public static bool IsKnown(string name) => name == None || s_types.ContainsKey(name);

    /// <summary>A new behaviour of the named class; none for <see cref="None"/>.</summary>
    public static VoxelEvents? Create(string name) =>
        name == None ? null
        : s_types.TryGetValue(name, out var create) ? create()
        : throw new InvalidDataException("Unknown block behaviour '" + name + "'");
}
