/*
 * Names four choices by fixed number; an unset value is none.
 */
namespace Brickwild.World;

public enum ButtonTypes
{
    none = 0,
    add = 1,
    delete = 2,
    toggle = 3,
}
