/*
 * Names three collider kinds by fixed number.
 */
namespace Brickwild.World;

public enum ColliderType
{
    /// <summary>
    /// Zero, so an unset field reads as this.
    /// </summary>
    cube = 0,
    mesh = 1,
    none = 2,
}
