namespace Brickwild.World;

/// <summary>The six axis directions; the value is also the slot in a chunk's neighbour table.</summary>
public enum Direction
{
    up = 0,
    down = 1,
    right = 2,
    left = 3,
    forward = 4,
    back = 5,
}

public static class DirectionExtensions
{
    /// <summary>Partner in the pairs up/down, right/left, forward/back.</summary>
    public static Direction Opposite(this Direction d) => (Direction)((int)d ^ 1);
}
