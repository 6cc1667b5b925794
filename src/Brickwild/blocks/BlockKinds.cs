using Brickwild.Platform;

namespace Brickwild.Blocks;

/// <summary>Which behaviour family a block template carries, by class name (the behaviours live apart).</summary>
static class BlockKinds
{
    public const string Water = "VoxelWaterEvents";
    public const string Toggle = "VoxelToggleEvents";
    public const string Character = "VoxelCharacterEvents";

    public static bool IsWater(SceneObject? template) => Carries(template, Water);

    public static bool Carries(SceneObject? template, string behaviourClass)
    {
        if (template == null) return false;
        foreach (var events in template.GetComponents<World.VoxelEvents>())
            for (Type? t = events.GetType(); t != null && t != typeof(World.VoxelEvents); t = t.BaseType)
                if (t.Name == behaviourClass) return true;
        return false;
    }

    /// <summary>The toggle state of a toggle behaviour (its <c>m_ToggleOn</c>).</summary>
    public static bool ToggleOn(World.VoxelEvents events) =>
        events.GetType().GetField("m_ToggleOn")?.GetValue(events) is true;
}
