using System.Numerics;

namespace Brickwild.World;

/// <summary>Turning block models by the stored rotation code.</summary>
public static class BlockRotation
{
    /// <summary>Codes outside 0 to 3 leave the point unturned.</summary>
    public static Vector3 Rotate(Vector3 v, int code) => code switch
    {
        1 => new Vector3(-v.X, v.Y, -v.Z),
        2 => new Vector3(-v.Z, v.Y, v.X),
        3 => new Vector3(v.Z, v.Y, -v.X),
        _ => v,
    };

    public static Vector3 EulerAngles(int code) => code switch
    {
        1 => new Vector3(0, 180, 0),
        2 => new Vector3(0, 270, 0),
        3 => new Vector3(0, 90, 0),
        _ => Vector3.Zero,
    };
}
