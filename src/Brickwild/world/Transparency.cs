/*
 * Grades blocks in three explicitly numbered steps, from solid to transparent.
 */
namespace Brickwild.World;

public enum Transparency
{
    solid = 0,
    semiTransparent = 1,
    transparent = 2,
}
