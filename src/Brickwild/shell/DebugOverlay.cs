/*
 * Averages the frame and main-thread times on each update and rewrites one text widget about four
 * times a second. OnUpdate owns the averages and the timer, while the static Describe takes them
 * as arguments and reads the rest from the engine and the chunk manager. Without a player the
 * place lines are left out.
 */
using System.Globalization;
using System.Numerics;
using Brickwild.Platform;
using Brickwild.Platform.UI;
using Brickwild.Player;
using Brickwild.World;

namespace Brickwild.Shell;

/// <summary>
/// The F3 overlay: frame rate and times, the player's place and facing, the chunk and region underfoot, the
/// chunks loaded and waiting, and the world's seed, terrain and size.
/// </summary>
public sealed class DebugOverlay : Component
{
    public Text? m_Text;
    /// <summary>
    /// Starts at 60 frames a second, so the first figures are plausible.
    /// </summary>
    float _smoothedFrame = 1f / 60, _smoothedMain;
    float _next;

    static readonly string[] Compass = ["N", "NE", "E", "SE", "S", "SW", "W", "NW"];

    protected override void OnUpdate()
    {
        float dt = Time.UnscaledDeltaTime;
        // Moves a tenth of the way to the new time: from 16.7 ms, a 50 ms frame gives 20 ms.
        if (dt > 0) _smoothedFrame += (dt - _smoothedFrame) * 0.1f;
        _smoothedMain += (Application.Current.MainThreadSeconds - _smoothedMain) * 0.1f;
        // Comes after the averaging, which therefore runs on between rewrites.
        if (m_Text == null || Time.RealTime < _next) return;
        _next = Time.RealTime + 0.25f;
        m_Text.Value = Describe(PlayerController.Current, _smoothedFrame, _smoothedMain);
    }

    /// <summary>Shows the next frame's figures at once rather than a quarter second later.</summary>
    public void Restart() => _next = 0;

    public static string Describe(PlayerController? player, float frameSeconds, float mainSeconds)
    {
        var text = new System.Text.StringBuilder();
        var c = CultureInfo.InvariantCulture;
        // The floor avoids a division by zero and caps the rate at 10000.
        text.Append(c, $"FPS {1f / Math.Max(frameSeconds, 1e-4f):0}   frame {frameSeconds * 1000:0.0} ms   main thread {mainSeconds * 1000:0.0} ms\n");
        if (player != null)
        {
            var p = player.Transform.Position;
            // Brings any angle into 0 to 360: -30 becomes 330.
            float yaw = ((player.Transform.EulerAngles.Y % 360) + 360) % 360;
            float pitch = player.firstPerson.camera?.Transform.LocalEulerAngles.X ?? 0;
            // 350 becomes -10, which is printed with its sign flipped, as 10.
            if (pitch > 180) pitch -= 360;
            var chunk = Engine.PositionToChunkIndex(p);
            var region = ChunkDataFiles.GetParentRegion(chunk);
            // Sectors are centred on their direction: 350 / 45 rounds to 8, and the remainder
            // wraps it to "N".
            text.Append(c, $"position {p.X:0.0} {p.Y:0.0} {p.Z:0.0}   facing {Compass[(int)MathF.Round(yaw / 45) % 8]} {yaw:0}°, pitch {-pitch:0}°\n");
            text.Append(c, $"chunk {chunk.x} {chunk.y} {chunk.z}   region {region.x} {region.y} {region.z}\n");
        }
        text.Append(c, $"chunks {ChunkManager.Chunks.Count} loaded, {ChunkManager.ChunkUpdateQueue.Count} queued\n");
        string terrain = Engine.TerrainType switch { 0 => "hills", 1 => "flat", var t => "terrain " + t };
        text.Append(c, $"seed {Engine.WorldSeed}   {terrain}, {Engine.m_CurrentWorldSize} wide ({SizeName(Engine.m_CurrentWorldSize)})");
        return text.ToString();
    }

    static string SizeName(int size) => size switch { 128 => "small", 256 => "medium", 512 => "large", _ => "custom" };
}
