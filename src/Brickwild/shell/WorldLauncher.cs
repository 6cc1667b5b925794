using Brickwild.Platform;

namespace Brickwild.Shell;

/// <summary>Going straight into a world by name, without the menu (the --world option).</summary>
public static class WorldLauncher
{
    /// <summary>As <see cref="Prepare(string)"/>; a world it creates gets this terrain and size (an existing one keeps its own).</summary>
    public static bool Prepare(string name, int terrainType, int worldSizeIndex)
    {
        if (!WorldFolders.Exists(name))
        {
            World.Engine.TerrainType = terrainType;
            Global.WorldSizeIndex = worldSizeIndex;
        }
        return Prepare(name);
    }

    /// <summary>Opens the world when its folder exists and creates it otherwise; false when the name cannot be a world.</summary>
    public static bool Prepare(string name)
    {
        if (WorldFolders.Exists(name))
        {
            Global.loadType = Global.LoadType.Existed;
        }
        else if (WorldNames.CanCreate(name))
        {
            Global.loadType = Global.LoadType.New;
        }
        else
        {
            Log.Error($"Cannot open the world '{name}': {WorldNames.Problem(name) ?? "the name is blank"}");
            return false;
        }
        Global.WorldName = name;
        Start_Menu.HandOverToEngine();
        return true;
    }
}
