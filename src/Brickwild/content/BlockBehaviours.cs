using System.Globalization;
using Brickwild.Ambience;
using Brickwild.Blocks;
using Brickwild.Platform;
using Brickwild.Player;
using Brickwild.World;

namespace Brickwild.Content;

/// <summary>
/// The behaviour classes the block registry names, resolved when the registry is read: a name that is not here
/// is a load error, so a misspelt row fails at once instead of leaving its block without behaviour. A factory
/// may read the block's settings.
/// </summary>
public static class BlockBehaviours
{
    /// <summary>The registry's word for a block without behaviour (air).</summary>
    public const string None = "-";

    static readonly Dictionary<string, Func<IReadOnlyDictionary<string, string>, VoxelEvents>> s_types = new()
    {
        [nameof(DefaultVoxelEvents)] = _ => new DefaultVoxelEvents(),
        [nameof(VoxelToggleEvents)] = s => Toggle(new VoxelToggleEvents(), s),
        [nameof(VoxelDoorEvents)] = s => Toggle(new VoxelDoorEvents(), s),
        [nameof(VoxelBedEvents)] = s => Toggle(new VoxelBedEvents(), s),
        [nameof(VoxelSofaEvents)] = s => Toggle(new VoxelSofaEvents(), s),
        [nameof(VoxelBannerEvents)] = s => Toggle(new VoxelBannerEvents(), s),
        [nameof(VoxelDynamiteEvents)] = s => Toggle(new VoxelDynamiteEvents(), s),
        [nameof(VoxelWindowEvents)] = _ => new VoxelWindowEvents(),
        [nameof(VoxelFenceEvents)] = _ => new VoxelFenceEvents(),
        [nameof(VoxelLadderEvents)] = _ => new VoxelLadderEvents(),
        [nameof(VoxelGrass)] = _ => new VoxelGrass(),
        [nameof(VoxelWaterEvents)] = s => new VoxelWaterEvents
        {
            m_type = Setting(s, "type", VoxelWaterEvents.Type.Source),
            bNotDrop = Setting(s, "notDrop", true),
        },
        [nameof(VoxelCharacterEvents)] = s => new VoxelCharacterEvents { m_SpawnType = Setting(s, "spawn", SpawnType.GroundAndWater) },
        [nameof(VoxelSavePoint)] = _ => new VoxelSavePoint(),
    };

    public static bool IsKnown(string name) => name == None || s_types.ContainsKey(name);

    /// <summary>A new behaviour of the named class set up from the block's settings; none for <see cref="None"/>.</summary>
    public static VoxelEvents? Create(string name, IReadOnlyDictionary<string, string> settings) =>
        name == None ? null
        : s_types.TryGetValue(name, out var create) ? create(settings)
        : throw new InvalidDataException("Unknown block behaviour '" + name + "'");

    static VoxelToggleEvents Toggle(VoxelToggleEvents events, IReadOnlyDictionary<string, string> settings)
    {
        events.ToggleBlockIndex = Setting(settings, "partner", 0);
        events.m_ToggleOn = Setting(settings, "on", false);
        return events;
    }

    static T Setting<T>(IReadOnlyDictionary<string, string> settings, string key, T fallback) where T : struct
    {
        if (!settings.TryGetValue(key, out string? text)) return fallback;
        bool ok;
        object? value;
        if (typeof(T).IsEnum) { ok = Enum.TryParse(typeof(T), text, out value); }
        else if (typeof(T) == typeof(bool)) { ok = bool.TryParse(text, out bool b); value = b; }
        else if (typeof(T) == typeof(int)) { ok = int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i); value = i; }
        else { ok = false; value = null; }
        if (ok && value is T t) return t;
        Log.Warning($"Block setting {key}={text} is not understood; using {fallback}.");
        return fallback;
    }
}
