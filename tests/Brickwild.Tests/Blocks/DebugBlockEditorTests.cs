/*
 * Aims a viewer straight down at a block and checks that the editor's clicks add to and delete
 * from the chunk through ray hits, and that destroying the viewer clears the static Current.
 */
using System.Numerics;
using Brickwild.Blocks;
using Brickwild.Platform;
using Brickwild.Platform.Physics;
using Brickwild.Tests.World;
using Brickwild.World;

namespace Brickwild.Tests.Blocks;

public class DebugBlockEditorTests
{
    [Fact]
    public void The_viewer_places_and_removes_the_looked_at_block_through_its_behaviour()
    {
        using var w = new WorldFixture();
        Chunk c = w.Make(0, 0, 0);
        c.SetVoxelSimple(4, 2, 4, 16, 0);
        c.RebuildMesh();
        var viewer = new SceneObject("Viewer");
        viewer.Transform.Position = new Vector3(4, 10, 4);
        // A pitch of 90 degrees turns forward from +Z to -Y, so the ray from y = 10 meets the
        // block at y = 2.
        viewer.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0, MathF.PI / 2, 0);
        Assert.True(Vector3.Distance(viewer.Transform.Forward, -Vector3.UnitY) < 1e-4f);
        DebugBlockEditor editor = viewer.AddComponent<DebugBlockEditor>();
        editor.m_BlockId = 30;

        void Settle()
        {
            w.Host.Step(2);
            // Physics must see the current transforms before each click, or the ray could miss the
            // latest edit.
            Physics.SyncTransforms();
        }

        Settle();
        editor.Click(ButtonTypes.add);
        Assert.Equal(30, c.GetVoxelSimple(4, 3, 4).data);

        Settle();
        editor.Click(ButtonTypes.delete);
        Assert.Equal(0, c.GetVoxelSimple(4, 3, 4).data);
        Assert.Equal(16, c.GetVoxelSimple(4, 2, 4).data);

        SceneObject.Destroy(viewer);
        w.Host.Step();
        Assert.Null(DebugBlockEditor.Current);
    }
}
