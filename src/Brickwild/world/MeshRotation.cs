namespace Brickwild.World;

/// <summary>A turn about +y; the name says where the model's forward side faces afterwards.</summary>
public enum MeshRotation
{
    none = 0,
    back = 1,
    left = 2,
    right = 3,
}
