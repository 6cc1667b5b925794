/*
 * Pins the static layer name table and its masks, which are reset before and after use so that
 * names don't leak into other tests, and the symmetric table of ignored layer pairs in a physics
 * world.
 */
using Brickwild.Platform.Physics;

namespace Brickwild.Platform.Tests.Physics;

public class LayerTests
{
    [Fact]
    public void NamesAndMasks()
    {
        Layers.Reset();
        Layers.SetName(26, "BlokkitNoCollide");
        Layers.SetName(9, "Coin");
        // Layers end at 31, the last bit of an int mask, so 40 must be ignored without throwing
        // and reads back as an empty name.
        Layers.SetName(40, "Nope");
        Assert.Equal(("Default", "Ignore Raycast", "", ""), (Layers.LayerToName(0), Layers.LayerToName(2), Layers.LayerToName(5), Layers.LayerToName(40)));
        Assert.Equal((26, 9, -1, -1), (Layers.NameToLayer("BlokkitNoCollide"), LayerMask.NameToLayer("Coin"), Layers.NameToLayer("Player"), Layers.NameToLayer("")));
        Assert.Equal((1 << 9) | (1 << 2), LayerMask.GetMask("Coin", "Ignore Raycast", "Unknown"));
        Assert.Equal(0, LayerMask.GetMask());
        Layers.Reset();
    }

    [Fact]
    public void IgnoringAPairIsSymmetricAndReversible()
    {
        using var host = Fixtures.Host();
        var w = Brickwild.Platform.Physics.Physics.World;
        // Stops at 30 to leave pair (26, 31) as the untouched control.
        for (int i = 0; i <= 30; i++) w.IgnoreLayerCollision(26, i);
        Assert.True(w.GetIgnoreLayerCollision(26, 26));
        Assert.True(w.GetIgnoreLayerCollision(0, 26));
        Assert.False(w.GetIgnoreLayerCollision(26, 31));
        Assert.False(w.GetIgnoreLayerCollision(0, 1));
        w.IgnoreLayerCollision(3, 26, false);
        Assert.False(w.GetIgnoreLayerCollision(26, 3));
        Assert.Equal(new System.Numerics.Vector3(0, -9.81f, 0), w.Gravity);
    }
}
