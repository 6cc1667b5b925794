namespace Brickwild.Player;

/// <summary>The held block: the block id that placing uses.</summary>
public static class Inventory
{
    /// <summary>0 until a block is chosen.</summary>
    public static ushort HeldBlock;

    internal static void ResetToStartValues() => HeldBlock = 0;

    public static void SetHeldBlock(ushort index)
    {
        HeldBlock = index;
        PlayerController.Current?.SetCurrentBlock(index);
        Hotbar.Current?.Hold(index);
    }
}
