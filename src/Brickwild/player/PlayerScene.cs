using System.Numerics;
using Brickwild.Content;
using Brickwild.Platform;
using Brickwild.Platform.Rendering;
using Brickwild.Platform.UI;
using Brickwild.World;
using Color = Brickwild.Platform.Rendering.Color;

namespace Brickwild.Player;

/// <summary>
/// The game world with its player: sun and sky, the engine object, the player rig carrying the chunk loader,
/// the HUD stand-in with a crosshair and the underwater overlay, and the block catalogue.
/// </summary>
public static class PlayerScene
{
    public static void Build()
    {
        RenderSettings.Reset();
        RenderSettings.SkyColor = new Color(0.55f, 0.74f, 0.95f);
        RenderSettings.AmbientColor = new Color(0.45f, 0.47f, 0.53f);
        RenderSettings.Fog = true;
        RenderSettings.FogStart = 50;
        RenderSettings.FogEnd = 110;
        // Jumps rise only while the jump speed beats the gravity that every frame's move adds.
        Platform.Physics.Physics.Gravity = new Vector3(0, -4.5f, 0);

        var sun = new SceneObject("Sun");
        sun.Transform.EulerAngles = new Vector3(55, -30, 0);
        sun.AddComponent<Light>().Intensity = 0.95f;

        WorldContent.Shipped.CreateEngineObject();

        var canvas = UIFactory.Canvas("HUD");
        var hud = canvas.AddComponent<HudStandIn>();
        hud.desktop = !Shell.Global.TouchMode;
        var main = UIFactory.Element("MainPanel", canvas.Transform);
        main.Rect().Stretch();
        var cross = UIFactory.Label("Crosshair", main.Transform, "+", 36, Platform.Rendering.TextAnchor.MiddleCenter, Color.White);
        cross.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40, 40));
        cross.GetComponent<Text>()!.RaycastTarget = false;
        hud.mainPanel = main;
        var status = UIFactory.Label("Status", main.Transform, "", 18, Platform.Rendering.TextAnchor.UpperLeft, Color.White);
        status.Place(new Vector2(0, 1), new Vector2(12, -10), new Vector2(900, 28));
        status.GetComponent<Text>()!.RaycastTarget = false;
        main.AddComponent<PlayerStatusOverlay>().label = status.GetComponent<Text>();
        var water = UIFactory.Panel("WaterEffect", canvas.Transform, new Color(0.1f, 0.3f, 0.7f, 0.35f));
        water.Rect().Stretch();
        water.GetComponent<Image>()!.RaycastTarget = false;
        water.SetActive(false);
        hud.m_WaterEffect = water;
        CataloguePanel.Build(canvas.Transform);

        var player = PlayerRig.Build(new Vector3(0.5f, 40, 0.5f));
        player.SceneObject.AddComponent<ChunkLoader>();
    }
}
