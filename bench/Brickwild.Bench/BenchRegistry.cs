/*
 * Ties each command-line case name to the method that runs it. RegisterAll only hands the methods
 * to Program.Add and calls none of them, so registering does no benchmark work; a new case needs
 * its own line here.
 */
namespace Brickwild.Bench;

/// <summary>One line per benchmark case beyond the frame loop, so each case's file stays on its own.</summary>
internal static partial class BenchRegistry
{
    public static void RegisterAll()
    {
        Program.Add("render", RenderBench.Run);
        Program.Add("world", World.WorldBench.Run);
        Program.Add("ambient-occlusion", World.AmbientOcclusionBench.Run);
        Program.Add("spawn", World.StreamBench.Spawn);
        Program.Add("walk", World.StreamBench.Walk);
        Program.Add("physics", PhysicsBench.Run);
        Program.Add("persistence", Persistence.PersistenceBench.Run);
        Program.Add("savesoak", Persistence.SaveSoak.Run);
        Program.Add("gamekill", Persistence.GameKillSoak.Run);
        Program.Add("streamsoak", Persistence.StreamSoak.Run);
        Program.Add("ui", UI.UiBench.Run);
        Program.Add("player", Player.PlayerBench.Run);
        Program.Add("player-window", Player.PlayerWindowBench.Run);
        // SkyBench hands this same name to XvfbChild.Run, so the two must be changed together.
        Program.Add("sky", Ambience.SkyBench.Run);
        Program.Add("sounds", Ambience.SoundDump.Run);
        Program.Add("creatures", Ambience.CreatureBench.Run);
        Program.Add("menustart", LiveOps.MenuStartBench.Run);
        Program.Add("blocks", Blocks.BlocksBench.Run);
    }
}
