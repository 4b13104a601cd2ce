/*
 * Checks how a transform's world pose follows from its own local values and those of its parents.
 * Most cases build a small hierarchy on a headless host, change one link and compare the resulting
 * pose within a tolerance; the Euler round trip needs only the angle functions. The last test also
 * follows the version number, which must change with each move up the chain whether or not the
 * pose was read in between.
 */
using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Engine.Hosting;
using Streetguard.Engine.Mathx;
using static Streetguard.Tests.Shared.Asserts.Approx;

namespace Streetguard.Engine.Tests.Core;

public class TransformTests
{
    [Fact]
    public void Child_world_pose_follows_parent_translation_rotation_and_scale()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("P").Transform;
        var child = new GameObject("C").Transform;
        child.SetParent(parent, keepWorld: false);
        child.LocalPosition = new Vector3(0, 0, 2);
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        // The child's offset of 2 along Z is doubled to 4 and turned to +X, then the parent's 10
        // is added.
        Near(new Vector3(14, 0, 0), child.Position); // forward turned to +X, doubled
        // The direction stays a unit vector; the parent's scale of 2 does not lengthen it.
        Near(Vector3.UnitX, child.Forward);
        // Setting a world position works back through the parent, so the parent's own position
        // becomes a local zero.
        child.Position = new Vector3(10, 0, 0);
        Near(Vector3.Zero, child.LocalPosition);
    }

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]     // positive yaw turns right
    [InlineData(90, 0, 0, 0, -1, 0)]    // positive pitch looks down
    [InlineData(0, -90, 0, -1, 0, 0)]
    [InlineData(0, 180, 0, 0, 0, -1)]
    public void Euler_angles_turn_forward_the_expected_way(float x, float y, float z, float fx, float fy, float fz)
    {
        using var host = new HeadlessHost();
        var t = new GameObject("T").Transform;
        t.EulerAngles = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), t.Forward);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 45, 0)]
    [InlineData(0, 270, 15)]
    public void Euler_round_trip(float x, float y, float z)
    {
        var e = Angles.ToEuler(Angles.Euler(x, y, z));
        // Angles come back in the 0 to 360 form, so 350 must not return as -10. The comparison is
        // to two decimals.
        Assert.Equal(x, e.X, 2);
        Assert.Equal(y, e.Y, 2);
        Assert.Equal(z, e.Z, 2);
    }

    [Fact]
    public void Reparenting_keeps_world_pose_and_refuses_cycles()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("A").Transform;
        var b = new GameObject("B").Transform;
        a.Position = new Vector3(5, 1, 0);
        b.Position = new Vector3(1, 2, 3);
        b.SetParent(a);
        Near(new Vector3(1, 2, 3), b.Position);
        // b is already a child of a, so this would make a its own ancestor.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }

    [Fact]
    public void Every_change_up_the_chain_bumps_the_version_and_moves_the_world_pose_even_while_it_is_stale()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("Root").Transform;
        var mid = new GameObject("Mid").Transform;
        var leaf = new GameObject("Leaf").Transform;
        mid.SetParent(root, keepWorld: false);
        leaf.SetParent(mid, keepWorld: false);
        leaf.LocalPosition = new Vector3(0, 0, 1);
        // Reads the pose once before the changes; after this only Version is read until all three
        // are made.
        Near(new Vector3(0, 0, 1), leaf.Position);

        // Changes that find the leaf already stale (nothing read it in between) still count, one by one.
        var seen = new HashSet<int> { leaf.Version };
        root.Position = new Vector3(5, 0, 0);
        // Add returns false for a value already present, so each version must differ from all the
        // earlier ones, not just the last.
        Assert.True(seen.Add(leaf.Version));
        mid.LocalPosition = new Vector3(0, 2, 0);
        Assert.True(seen.Add(leaf.Version));
        root.EulerAngles = new Vector3(0, 90, 0);
        Assert.True(seen.Add(leaf.Version));
        // The local offsets add up to (0, 2, 1); the root's yaw turns that to (1, 2, 0), and its
        // position adds 5 on X.
        Near(new Vector3(6, 2, 0), leaf.Position);

        // A change beside the chain leaves it alone; moving the leaf to another parent counts.
        int before = leaf.Version;
        var other = new GameObject("Other").Transform;
        other.Position = new Vector3(0, 0, 9);
        Assert.Equal(before, leaf.Version);
        leaf.SetParent(other, keepWorld: false);
        Assert.NotEqual(before, leaf.Version);
        // With keepWorld false the leaf keeps its local (0, 0, 1), which now adds to the new
        // parent's 9.
        Near(new Vector3(0, 0, 10), leaf.Position);
    }
}
