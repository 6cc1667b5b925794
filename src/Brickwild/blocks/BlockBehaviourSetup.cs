/*
 * Fills the block behaviour registry with one factory per behaviour name when the module loads.
 * Each factory builds a new object, and those with options read them from a text dictionary of
 * settings. Toggle kinds share one helper for their two options, water reads its own, and both go
 * through one parser that falls back to a default.
 */
using System.Globalization;
using System.Runtime.CompilerServices;
using Brickwild.Content;
using Brickwild.Platform;

namespace Brickwild.Blocks;

static class BlockBehaviourSetup
{
    // Runs before any registry is built, so every block template gets its behaviour.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        BlockBehaviours.Register(nameof(DefaultVoxelEvents), () => new DefaultVoxelEvents());
        // Toggle fills in the object it is given and hands it back, so the registry receives the
        // door, bed or sofa itself, not a plain toggle.
        BlockBehaviours.Register(nameof(VoxelToggleEvents), s => Toggle(new VoxelToggleEvents(), s));
        BlockBehaviours.Register(nameof(VoxelDoorEvents), s => Toggle(new VoxelDoorEvents(), s));
        BlockBehaviours.Register(nameof(VoxelBedEvents), s => Toggle(new VoxelBedEvents(), s));
        BlockBehaviours.Register(nameof(VoxelSofaEvents), s => Toggle(new VoxelSofaEvents(), s));
        BlockBehaviours.Register(nameof(VoxelBannerEvents), s => Toggle(new VoxelBannerEvents(), s));
        BlockBehaviours.Register(nameof(VoxelDynamiteEvents), s => Toggle(new VoxelDynamiteEvents(), s));
        BlockBehaviours.Register(nameof(VoxelWindowEvents), () => new VoxelWindowEvents());
        BlockBehaviours.Register(nameof(VoxelFenceEvents), () => new VoxelFenceEvents());
        BlockBehaviours.Register(nameof(VoxelLadderEvents), () => new VoxelLadderEvents());
        BlockBehaviours.Register(nameof(VoxelGrass), () => new VoxelGrass());
        BlockBehaviours.Register(nameof(VoxelWaterEvents), settings => new VoxelWaterEvents
        {
            m_type = Setting(settings, "type", VoxelWaterEvents.Type.Source),
            bNotDrop = Setting(settings, "notDrop", true),
        });
    }

    static VoxelToggleEvents Toggle(VoxelToggleEvents events, IReadOnlyDictionary<string, string> settings)
    {
        events.ToggleBlockIndex = Setting(settings, "partner", 0);
        events.m_ToggleOn = Setting(settings, "on", false);
        return events;
    }

    /// <summary>
    /// A missing key gives the fallback silently, while text that does not parse also logs a
    /// warning. For example, partner=12 gives 12, but on=yes warns and gives false.
    /// </summary>
    static T Setting<T>(IReadOnlyDictionary<string, string> settings, string key, T fallback) where T : struct
    {
        if (!settings.TryGetValue(key, out string? text)) return fallback;
        bool ok;
        object? value;
        // Enum names must match in case here, whereas bool.TryParse ignores case.
        if (typeof(T).IsEnum) { ok = Enum.TryParse(typeof(T), text, out value); }
        else if (typeof(T) == typeof(bool)) { ok = bool.TryParse(text, out bool b); value = b; }
        else if (typeof(T) == typeof(int)) { ok = int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i); value = i; }
        else { ok = false; value = null; }
        if (ok && value is T t) return t;
        Log.Warning($"Block setting {key}={text} is not understood; using {fallback}.");
        return fallback;
    }
}
