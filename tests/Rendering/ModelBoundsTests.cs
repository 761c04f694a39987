/*
 * Tests how a part is matched to the ModelBounds above it in the transform tree, and how such
 * bounds are carried into the world. The first test edits one small tree step by step and reads
 * RenderRegistry.hierarchyChanges after the edits, so the order of its lines matters. The second
 * calls InWorld on bounds under a scaled parent.
 */
using System.Numerics;
using Platform;
using Xunit;

namespace Tests.Rendering;

// The renderer caches which bounds hold each renderer and looks again only when the change count moves.
public class ModelBoundsTests
{
    [Fact]
    public void A_part_finds_its_nearest_switched_on_bounds_and_every_change_that_alters_it_is_counted()
    {
        Engine.Reset();
        var model = new GameObject("Model");
        var outer = model.AddComponent<ModelBounds>();
        var arm = new GameObject("Arm", model.transform);
        var inner = arm.AddComponent<ModelBounds>();
        var hand = new GameObject("Hand", arm.transform);
        var loose = new GameObject("Loose");
        Assert.Same(inner, ModelBounds.Above(hand.transform));
        Assert.Null(ModelBounds.Above(loose.transform));

        int seen = RenderRegistry.hierarchyChanges;
        // Resets seen after each check, so a call answers only for the edits since the last one.
        // It asks for a different count, not for a rise of exactly one.
        void Moved(string what)
        {
            Assert.True(RenderRegistry.hierarchyChanges != seen, $"{what} is not counted");
            seen = RenderRegistry.hierarchyChanges;
        }

        inner.enabled = false;
        Moved("switching bounds off");
        Assert.Same(outer, ModelBounds.Above(hand.transform));
        inner.enabled = true;
        Moved("switching bounds on");
        hand.transform.SetParent(loose.transform);
        Moved("a new parent");
        Assert.Null(ModelBounds.Above(hand.transform));
        hand.transform.SetParent(arm.transform, false);
        Moved("a parent again");
        GameObject.Destroy(arm);
        Engine.Step(1f / 60f);
        Moved("destroyed bounds");
        loose.transform.position = new Vector3(1, 2, 3);
        Assert.Equal(seen, RenderRegistry.hierarchyChanges); // moving is not a change of the tree
    }

    [Fact]
    public void The_bounds_in_the_world_grow_with_the_largest_scale_above()
    {
        Engine.Reset();
        var root = new GameObject("Root");
        root.transform.position = new Vector3(5, 0, 0);
        root.transform.localScale = new Vector3(1.4f, 0.1f, 1.4f); // a guard flattened by a smash
        var b = new GameObject("Model", root.transform).AddComponent<ModelBounds>();
        b.center = new Vector3(0, 1, 0);
        b.radius = 2f;
        b.widestPart = 1f;
        // The centre is scaled per axis, giving y = 1 * 0.1 = 0.1, while the lengths take the
        // largest axis: 2 * 1.4 = 2.8 and 1 * 1.4 = 1.4.
        b.InWorld(out var c, out float r, out float widest);
        Assert.Equal(5f, c.X, 4);
        Assert.Equal(0.1f, c.Y, 4);
        Assert.Equal(2.8f, r, 4);
        Assert.Equal(1.4f, widest, 4);
    }
}
