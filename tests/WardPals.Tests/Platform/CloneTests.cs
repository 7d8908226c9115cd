/*
 * Tests cloning of template prototypes and the conversion between local and world transforms. The
 * clone test follows references held in fields, lists and button handlers: those to nodes inside
 * the template must land on the clone's own nodes, while one to an outside node stays as it is.
 * The transform test needs no scene, as it works on two bare nodes.
 */
using System.Numerics;
using WardPals.Platform.Input;
using WardPals.Platform.SceneTree;

namespace WardPals.Tests.Platform;

public class CloneTests
{
    [Fact]
    public void A_clone_is_a_deep_copy_whose_inner_references_point_into_the_clone()
    {
        using var game = Fixture.Start();
        var prototype = game.Host.Templates.Require("Platform/Clone");
        var outside = game.Scene.AddRoot(new SceneNode("Outside"));
        // Prepares two cases before cloning: a reference that is null, and a list entry pointing
        // at a node that is not below the prototype.
        prototype.Find("Child")!.GetComponent<CallProbe>()!.partnerProbe = null;
        prototype.GetComponent<CallProbe>()!.group.Add(outside);

        var a = game.Scene.Instantiate(prototype);
        var b = game.Scene.Instantiate(prototype);
        var probe = a.GetComponent<CallProbe>()!;
        var child = a.Find("Child")!;

        Assert.Same(child, probe.partner);
        Assert.Same(child.GetComponent<CallProbe>(), probe.partnerProbe);
        // The first two entries are remapped to this clone's nodes; the outside node has no
        // counterpart in the clone and is kept.
        Assert.Equal(new[] { child, child.Find("Grand")!, outside }, probe.group);
        // A reference from the child up to the root must be remapped as well, not only those
        // pointing downwards.
        Assert.Same(a, child.GetComponent<CallProbe>()!.partner);
        Assert.Same(child.Find("Grand"), child.GetComponent<Button>()!.onClick.Handlers[0].Argument.Node);
        Assert.Same(child, child.GetComponent<Button>()!.onClick.Handlers[0].Target);

        // Nothing is shared with the template or with the other clone.
        Assert.NotSame(probe.group, b.GetComponent<CallProbe>()!.group);
        Assert.NotSame(prototype.GetComponent<CallProbe>()!.group, probe.group);
        Assert.Null(prototype.Scene);
        Assert.Equal(new Vector3(100, 50, 0), child.LocalPosition);
        Assert.Equal(30, child.LocalEulerAngles.Z);
    }

    [Fact]
    public void World_positions_go_through_the_parents_position_rotation_and_scale()
    {
        var root = new SceneNode("Root") { LocalPosition = new Vector3(1, 2, 0), LocalScale = new Vector3(2, 2, 1), LocalEulerAngles = new Vector3(0, 0, 90) };
        var child = new SceneNode("Child") { LocalPosition = new Vector3(1, 0, 0) };
        child.SetParent(root);
        // Traced: (1, 0) scaled by 2 is (2, 0), turned by 90 degrees is (0, 2), moved by (1, 2) is
        // (1, 4).
        AssertNear(new Vector3(1, 4, 0), child.WorldPosition);

        // The way back: (-1, 2) less the parent's (1, 2) is (-2, 0), turned by -90 degrees is (0,
        // 2), divided by scale 2 is (0, 1).
        child.WorldPosition = new Vector3(-1, 2, 0);
        AssertNear(new Vector3(0, 1, 0), child.LocalPosition);
        Assert.Equal(90, child.WorldEulerAngles.Z, 3);

        // A parent squashed to nothing has no inverse; setting a world position must not produce NaN.
        root.LocalScale = Vector3.Zero;
        child.WorldPosition = new Vector3(5, 5, 0);
        Assert.False(float.IsNaN(child.LocalPosition.X));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        // Compares by distance, because turning by 90 degrees in floats leaves tiny remainders
        // where exact zeros are expected.
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
