/*
 * Tells ground, water or both apart by explicitly numbered values.
 */
namespace Brickwild.World;

public enum SpawnType
{
    Ground = 0,
    Water = 1,
    GroundAndWater = 2,
}
