using System.Numerics;
using Brickwild.Content;
using Brickwild.Platform;
using Brickwild.Platform.Input;
using Brickwild.Platform.Rendering;
using Brickwild.Shell;
using Brickwild.World;
using Color = Brickwild.Platform.Rendering.Color;

namespace Brickwild.Scenes;

/// <summary>
/// The world without its player: the engine object, a sun and a free-flying camera that carries the chunk
/// loader, with a text overlay of where it is and what the streaming is doing. F5 puts a row of every block
/// shape in its four rotations in front of the camera.
/// </summary>
public static class WorldViewerScene
{
    public static void Build()
    {
        GameState.ResetScene();
        RenderSettings.Reset();
        RenderSettings.SkyColor = new Color(0.55f, 0.74f, 0.95f);
        RenderSettings.AmbientColor = new Color(0.42f, 0.44f, 0.5f);
        RenderSettings.Fog = true;
        RenderSettings.FogStart = 50;
        RenderSettings.FogEnd = 110;

        var sun = new SceneObject("Sun");
        sun.Transform.EulerAngles = new Vector3(55, -30, 0);
        sun.AddComponent<Light>().Intensity = 0.95f;

        WorldContent.Shipped.CreateEngineObject();

        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camera.Transform.Position = new Vector3(0.5f, 44, -24);
        camera.Transform.EulerAngles = new Vector3(25, 0, 0);
        Camera cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 70;
        cam.FarClipPlane = 400;
        camera.AddComponent<FreeFlyCamera>();
        camera.AddComponent<ChunkLoader>();
        camera.AddComponent<WorldViewerOverlay>();
        camera.AddComponent<Brickwild.Blocks.DebugBlockEditor>();
    }
}

/// <summary>Position, chunk, loaded and queued chunks and frame time, top left.</summary>
public sealed class WorldViewerOverlay : Component
{
    float _smoothed = 1f / 60f;
    float _nextText;
    // Made and measured only when the text changes, not every frame.
    string[] _lines = [];
    float _width;

    protected override void OnUpdate()
    {
        if (Input.GetKeyDown(Key.F5))
            BlockShowcase.Place(Transform.Position + new Vector3(-14, -6, 10), WorldContent.Shipped.Data);
    }

    protected override void OnLateUpdate()
    {
        var list = Application.Current.Get<DrawList2D>();
        _smoothed += (Time.UnscaledDeltaTime - _smoothed) * 0.1f;
        if (Time.RealTime >= _nextText)
        {
            _nextText = Time.RealTime + 0.2f;
            Vector3 p = Transform.Position;
            World.Index chunk = Engine.PositionToChunkIndex(p);
            FreeFlyCamera? fly = GetComponent<FreeFlyCamera>();
            _lines =
            [
                $"pos {p.X:0.0} {p.Y:0.0} {p.Z:0.0}   chunk {chunk}   look {fly?.Yaw ?? 0:0} {fly?.Pitch ?? 0:0}",
                $"loaded {ChunkManager.Chunks.Count}   queued {ChunkManager.ChunkUpdateQueue.Count}   "
                    + $"sequences {Engine.ChunkManagerInstance?.SequenceCount ?? 0}",
                $"frame {_smoothed * 1000:0.0} ms   seed {Engine.WorldSeed}   edge ±{Engine.lengthLimit}",
            ];
            _width = 0;
            foreach (string line in _lines) _width = Math.Max(_width, list.Font.Measure(line, 20).X);
        }
        list.Clear();
        // Overlay coordinates run up from the bottom of the screen.
        float height = _lines.Length * 24 + 10, top = Screen.Height - 6;
        list.Add(new DrawList2D.Quad(new ScreenRect(6, top - height, _width + 16, height), new Color(0, 0, 0, 0.55f), null, new Vector4(0, 0, 1, 1), default));
        for (int i = 0; i < _lines.Length; i++)
            list.Add(new DrawList2D.Text(_lines[i], new Vector2(14, top - 6 - i * 24), 20, Color.White, default));
    }
}
