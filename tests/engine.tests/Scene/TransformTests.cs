/*
 * Checks how transforms combine position, rotation and scale through their parents, turn world
 * values back into local ones, and react to reparenting. Each test that builds objects constructs
 * a headless host first, and scene roots are then read from that host or through GameHost.Current.
 * Objects are set up through local or world properties, a parent is often changed after a child
 * was placed or read, and the child is read again, so a stale cached placement would show. The
 * Euler tests work on quaternions alone and need no host.
 */
using System.Numerics;
using PixelSiege.Engine.Hosting;
using PixelSiege.Engine.Maths;
using PixelSiege.Engine.Scene;

namespace PixelSiege.Engine.Tests.Scene;

public class TransformTests
{
    /// <summary>
    /// Compares by the length of the difference, not component by component, because rotations
    /// leave rounding error. A NaN in either vector fails too, since no comparison with NaN is
    /// true.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void World_placement_composes_scale_rotation_and_translation_of_parents()
    {
        _ = new HeadlessHost();
        var parent = new GameObject("parent");
        parent.transform.localPosition = new Vector3(10, 0, 0);
        parent.transform.localEulerAngles = new Vector3(0, 0, 90);
        parent.transform.localScale = new Vector3(2, 2, 2);
        var child = new GameObject("child");
        child.transform.SetParent(parent.transform, worldPositionStays: false);
        child.transform.localPosition = new Vector3(1, 0, 0);

        // (1,0,0) scaled to (2,0,0), turned 90° about z to (0,2,0), moved by (10,0,0).
        Near(new Vector3(10, 2, 0), child.transform.position);
        // A direction takes the parent's turn but neither its scale nor its position, so it stays
        // one unit long.
        Near(new Vector3(0, 1, 0), child.transform.right);

        // The child was already read above, so its world position must follow a change made only
        // to the parent: (0,2,0) + (0,5,0) = (0,7,0).
        parent.transform.localPosition = new Vector3(0, 5, 0);
        Near(new Vector3(0, 7, 0), child.transform.position);
    }

    [Fact]
    public void World_positions_are_placed_and_read_through_the_parent_as_it_is_now()
    {
        _ = new HeadlessHost();
        var parent = new GameObject("parent");
        parent.transform.localPosition = new Vector3(10, 0, 0);
        var a = new GameObject("a");
        var b = new GameObject("b");
        a.transform.SetParent(parent.transform, worldPositionStays: false);
        b.transform.SetParent(parent.transform, worldPositionStays: false);
        a.transform.position = new Vector3(12, 1, 0);
        // The parent is neither turned nor scaled yet, so the local value is the plain difference,
        // 12 - 10 = 2 in x.
        Near(new Vector3(2, 1, 0), a.transform.localPosition);

        // Between two children placed in world space, the parent moves, turns and grows.
        parent.transform.localPosition = new Vector3(0, 5, 0);
        parent.transform.localEulerAngles = new Vector3(0, 0, 90);
        parent.transform.localScale = new Vector3(2, 2, 2);
        b.transform.position = new Vector3(0, 7, 0);
        // The parent's placement undone in reverse: (0,7,0) less (0,5,0) is (0,2,0), turned back
        // 90° about z is (2,0,0), halved is (1,0,0).
        Near(new Vector3(1, 0, 0), b.transform.localPosition);
        Near(new Vector3(0, 7, 0), b.transform.position);
        Near(new Vector3(1, 0, 0), parent.transform.InverseTransformPoint(new Vector3(0, 7, 0)));
    }

    [Fact]
    public void SetParent_keeping_world_placement_changes_only_the_locals()
    {
        _ = new HeadlessHost();
        var a = new GameObject("a");
        a.transform.position = new Vector3(3, 4, 5);
        a.transform.eulerAngles = new Vector3(0, 30, 0);
        var b = new GameObject("b");
        b.transform.position = new Vector3(-1, 2, 0);
        b.transform.localScale = new Vector3(0.5f, 0.5f, 0.5f);
        b.transform.eulerAngles = new Vector3(0, 0, 45);

        a.transform.SetParent(b.transform, worldPositionStays: true);

        Near(new Vector3(3, 4, 5), a.transform.position);
        // Looser than the default because these are degrees recovered from a quaternion after
        // passing through the parent's rotation.
        Near(new Vector3(0, 30, 0), a.transform.eulerAngles, 1e-2f);
        // Under a parent scaled by 0.5, the local scale has to become 2 for the world scale to
        // stay 1.
        Near(Vector3.One, a.transform.lossyScale);
        Assert.Same(b.transform, a.transform.parent);
        Assert.DoesNotContain(a, GameHost.Current!.Scenes.Roots);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 45, 0)]
    [InlineData(0, 0, 330)]
    [InlineData(10, 20, 30)]
    [InlineData(330, 200, 15)]
    public void Euler_angles_round_trip_in_z_x_y_order(float x, float y, float z)
    {
        var q = Euler.ToQuaternion(new Vector3(x, y, z));
        var back = Euler.FromQuaternion(q);
        // Compares rotations, not angles, because different angle triples can describe the same
        // turn. Both signs pass since q and -q are the same rotation.
        Assert.True(Quaternion.Dot(q, Euler.ToQuaternion(back)) is > 0.99999f or < -0.99999f, $"{back}");
    }

    [Fact]
    public void Euler_order_applies_z_then_x_then_y()
    {
        // z 90 takes x to y, then x 90 takes y to z, then y 90 takes z to x.
        var q = Euler.ToQuaternion(new Vector3(90, 90, 90));
        // The order shows in the result: applied as y, x, z instead, x would go to -z, then to y,
        // then to -x, giving (-1,0,0).
        Near(new Vector3(1, 0, 0), Vector3.Transform(Vector3.UnitX, q));
    }

    [Fact]
    public void Parenting_under_a_descendant_is_refused()
    {
        _ = new HeadlessHost();
        var a = new GameObject("a");
        var b = new GameObject("b");
        b.transform.SetParent(a.transform);
        // Accepting this would make a and b ancestors of each other, a loop with no root to work
        // out a world placement from.
        Assert.Throws<InvalidOperationException>(() => a.transform.SetParent(b.transform));
    }

    [Fact]
    public void Moving_under_a_parent_by_local_values_places_the_object_anew_in_the_world()
    {
        _ = new HeadlessHost();
        var parent = new GameObject("parent");
        parent.transform.localPosition = new Vector3(10, 0, 0);
        var child = new GameObject("child");
        child.transform.localPosition = new Vector3(1, 2, 0);
        // Read once, so the world placement is cached before the move.
        Near(new Vector3(1, 2, 0), child.transform.position);

        child.transform.SetParent(parent.transform, worldPositionStays: false);
        Near(new Vector3(11, 2, 0), child.transform.position);
        // Exact equality, since the local values must be kept as they were, not recomputed from
        // the world placement.
        Assert.Equal(new Vector3(1, 2, 0), child.transform.localPosition);

        // Without a parent the kept local values are the world values, so the 10 added by the
        // parent drops out.
        child.transform.SetParent(null, worldPositionStays: false);
        Near(new Vector3(1, 2, 0), child.transform.position);
    }

    [Fact]
    public void Moving_to_another_parent_leaves_the_old_one_and_setting_the_same_parent_keeps_the_sibling_order()
    {
        var host = new HeadlessHost();
        var a = new GameObject("a");
        var b = new GameObject("b");
        var child = new GameObject("child");
        var sibling = new GameObject("sibling");
        child.transform.SetParent(a.transform);
        sibling.transform.SetParent(a.transform);

        // Removing and adding the child again would put it after its sibling, which the order
        // checked next rules out.
        child.transform.SetParent(a.transform);
        Assert.Equal([child.transform, sibling.transform], a.transform.Children);

        child.transform.SetParent(b.transform);
        Assert.Equal([sibling.transform], a.transform.Children);
        Assert.Equal([child.transform], b.transform.Children);
        // The old parent no longer moves or hides it.
        a.transform.position = new Vector3(5, 0, 0);
        a.SetActive(false);
        // Neither b nor the child was ever moved, so anything but zero would come from the old
        // parent.
        Near(Vector3.Zero, child.transform.position);
        Assert.True(child.activeInHierarchy);

        child.transform.SetParent(null);
        Assert.Empty(b.transform.Children);
        Assert.Contains(child, host.Scenes.Roots);
        // The sibling still hangs under a, and deactivating a must not turn its child into a root.
        Assert.DoesNotContain(sibling, host.Scenes.Roots);
    }
}
