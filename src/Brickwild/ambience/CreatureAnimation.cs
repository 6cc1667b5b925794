namespace Brickwild.Ambience;

/// <summary>The animator inputs and states the creatures' models are built with.</summary>
public static class CreatureAnimation
{
    public const string Move = "TR_Move";
    public const string ToIdle = "TR_Idle";
    public const string IdleIndex = "Index_Idle";
    public const string Walk = "Walk";
    public const string Fly = "Fly";
    public const string Swim = "Swim";
    public static readonly string[] Idle = ["Idle0", "Idle1", "Idle2"];
}
