using System.Collections;
using System.Numerics;
using Brickwild.Ambience;
using Brickwild.Content;
using Brickwild.Platform;
using Brickwild.Platform.Rendering;
using Brickwild.Player;
using Brickwild.Shell;
using Brickwild.World;
using Color = Brickwild.Platform.Rendering.Color;

namespace Brickwild.Scenes;

/// <summary>
/// Scene 1, the game world: the engine object with its chunk manager, the sun and sky, the first-person player
/// and the HUD. The world to open is read from <see cref="Global"/> (name and load type) and the engine's statics.
/// </summary>
public static class GameScene
{
    public const int Index = 1;

    /// <summary>Where a player appears in a world without a player record: above the highest hills.</summary>
    public static readonly Vector3 NewWorldStart = new(0f, 46f, 0f);

    public static void Build() => Build(WorldContent.Shipped);

    public static void Build(WorldContent content)
    {
        GameState.ResetScene();
        Start_Menu.HandOverToEngine();
        Ads.AdsManager.Ensure();
        int distance = DisplaySettings.SpawnDistanceForQuality(DisplaySettings.StoredQuality());

        var clouds = BuildSky(distance);
        content.CreateEngineObject(e => e.lChunkSpawnDistance = distance);
        content.CreateWorldEdge();
        new SceneObject("CharacterData").AddComponent<CharacterData>();
        var player = PlayerRig.Build(NewWorldStart);
        // The world is loaded around the player.
        player.SceneObject.AddComponent<ChunkLoader>();
        clouds.StartRoutine(InitializeWhenLoaded(player, clouds));
        var hud = GameHudLayout.Build();
        new SceneObject("World Ready Report").AddComponent<WorldReadyReport>().Setup(player, hud);
        Log.Info($"Game scene ready: world '{Global.WorldName}' ({Global.loadType})");
    }

    /// <summary>A day a player sees pass in one sitting.</summary>
    public const float SecondsInFullDay = 20 * 60;

    static CloudController BuildSky(int spawnDistance)
    {
        RenderSettings.Reset();
        RenderSettings.SkyColor = new Color(0.55f, 0.76f, 0.96f);
        RenderSettings.AmbientColor = new Color(0.42f, 0.44f, 0.5f);
        // The fog closes in before the edge of the loaded chunks, so the edge is never seen.
        float edge = Math.Max(2, spawnDistance - 1) * Engine.ChunkSideLength;
        RenderSettings.Fog = true;
        RenderSettings.FogEnd = edge;
        RenderSettings.FogStart = edge * 0.55f;

        // The sun's path leans: at noon the light comes from high behind a player facing +z, not straight down,
        // so the sides of blocks are lit too.
        var path = new SceneObject("SunPath");
        path.Transform.EulerAngles = new Vector3(-38, -35, 0);
        var sun = new SceneObject("Sun", path.Transform);
        // The cycle turns "Sun" so that its forward axis points up at noon; the light hangs under it facing the other way.
        var lightObject = new SceneObject("SunLight", sun.Transform);
        lightObject.Transform.LocalEulerAngles = new Vector3(180, 0, 0);
        var light = lightObject.AddComponent<Light>();
        light.Intensity = 0.85f;
        RenderSettings.Sun = light;
        SkyContent.BuildSunDisc(light);

        // Opened with --world the menu never ran to read the option.
        Global.bDayNight = Global.ReadInt(Global.Keys.DayNight, 1) == 1;
        var cloudMaterial = SkyContent.CloudMaterial();
        var cycle = new SceneObject("DayNightCycle").AddComponent<DayNightCycle>();
        cycle.sunLight = light;
        cycle.trSun = sun.Transform;
        cycle.secondsInFullDay = SecondsInFullDay;
        cycle.m_DaySkyColor = RenderSettings.SkyColor;
        cycle.m_DayAmbienColor = RenderSettings.AmbientColor;
        cycle.m_CloudMaterial = cloudMaterial;
        return SkyContent.BuildClouds(cloudMaterial);
    }

    static IEnumerator InitializeWhenLoaded(PlayerController player, CloudController clouds)
    {
        yield return Wait.Until(() => player.bLoaded);
        clouds.Initialize();
    }
}

/// <summary>
/// Logs, once the loading screen has gone for good, how many of the chunks the player should see around them
/// are there and meshed: anything missing would show as a hole in the world.
/// </summary>
public sealed class WorldReadyReport : Component
{
    PlayerController? _player;
    UI_Controller? _hud;
    Global.LoadType _openedAs;
    float _start;

    public void Setup(PlayerController player, UI_Controller hud)
    {
        _player = player;
        _hud = hud;
        _openedAs = Global.loadType;
        _start = Time.RealTime;
        // The loading screen stays until the world around the player is there, so no holes are ever seen.
        // A player still falling onto the land would cross into chunks that are not there yet, so it waits for them to stand.
        if (hud.m_LoadingBar != null) hud.m_LoadingBar.FinishWhen = () => player.bLoaded && IsSettled(player) && IsMeshedAround(player.Transform.Position);
        // Behind the loading screen the world may take whole frames to appear, even when drawing is slow.
        ChunkManager.MinimumSliceSeconds = LoadingSliceSeconds;
    }

    public const float LoadingSliceSeconds = 1f / 60f;

    /// <summary>Standing, swimming, flying, sitting or lying: not on the way down.</summary>
    public static bool IsSettled(PlayerController player) =>
        player.Controller is { IsGrounded: true } || player.bSwim || player.IsFlying || player.ladderCount > 0
        || player.currentCondition != PlayerController.Condition.Stand;

    protected override void OnDestroyed() => ChunkManager.MinimumSliceSeconds = 0;

    public static bool IsMeshedAround(Vector3 position)
    {
        var (ready, expected) = CountMeshedAround(position);
        return ready == expected;
    }

    protected override void OnUpdate()
    {
        if (_player == null || _hud?.m_LoadingBar == null) return;
        if (!_player.bLoaded || _hud.m_LoadingBar.IsVisible) return;
        var (ready, expected) = CountMeshedAround(_player.Transform.Position);
        ChunkManager.MinimumSliceSeconds = 0;
        Log.Info($"World '{Global.WorldName}' ({_openedAs}) ready: {ready} of {expected} chunks within reach meshed, {Time.RealTime - _start:0.0} s after the scene started");
        if (ready < expected) Log.Warning("Not meshed: " + string.Join(", ", Missing(_player.Transform.Position).Take(8)));
        Enabled = false;
    }

    static IEnumerable<string> Missing(Vector3 position)
    {
        var centre = Engine.PositionToChunkIndex(position);
        int range = Engine.ChunkSpawnDistance;
        float low = centre.y - Engine.HeightRange, high = centre.y + Engine.HeightRange;
        for (int x = centre.x - range; x <= centre.x + range; x++)
            for (int z = centre.z - range; z <= centre.z + range; z++)
            {
                if (range * 1.3f <= Math.Abs(centre.x - x) + Math.Abs(centre.z - z)) continue;
                for (int y = (int)MathF.Ceiling(low); y <= high; y++)
                {
                    var chunk = ChunkManager.GetChunkComponent(x, y, z);
                    if (chunk != null && (chunk.Empty || chunk.MeshCreator?.HasShownMesh == true)) continue;
                    yield return chunk == null ? $"{x},{y},{z} missing"
                        : $"{x},{y},{z} voxels {chunk.VoxelsDone} fresh {chunk.Fresh} flagged {chunk.FlaggedToUpdate}/{chunk.FlaggedToRemove} mesh {chunk.MeshCreator?.Enabled}";
                }
            }
    }

    /// <summary>The chunks the spawn sequence makes around a point, and how many of them exist with their mesh shown (or empty).</summary>
    public static (int Ready, int Expected) CountMeshedAround(Vector3 position)
    {
        var centre = Engine.PositionToChunkIndex(position);
        int range = Engine.ChunkSpawnDistance;
        float low = centre.y - Engine.HeightRange, high = centre.y + Engine.HeightRange;
        int ready = 0, expected = 0;
        for (int x = centre.x - range; x <= centre.x + range; x++)
            for (int z = centre.z - range; z <= centre.z + range; z++)
            {
                if (range * 1.3f <= Math.Abs(centre.x - x) + Math.Abs(centre.z - z)) continue;
                for (int y = (int)MathF.Ceiling(low); y <= high; y++)
                {
                    expected++;
                    var chunk = ChunkManager.GetChunkComponent(x, y, z);
                    if (chunk != null && (chunk.Empty || chunk.MeshCreator?.HasShownMesh == true)) ready++;
                }
            }
        return (ready, expected);
    }
}
