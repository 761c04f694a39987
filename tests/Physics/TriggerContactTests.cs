// Trigger begins and ends: overlapping volumes, walking through, and the one rule for colliders
// that leave while overlapping (switched off, hidden, destroyed): every overlap ends at the next
// physics step for both sides' live components, and coming back begins again.
using System.Numerics;
using Platform;
using Xunit;
using static Tests.Physics.PhysicsFixture;
using Phys = Platform.Physics;

namespace Tests.Physics;

/// <summary>
/// Drives a real scene through physics steps and compares the begins and ends heard with an exact,
/// ordered text. Each test places colliders with the fixture's helpers, calls Steps to let physics
/// notice a change, then reads ContactLog: "P+W" is P's log hearing a begin with W, "P-W" the end.
/// Only objects that carry a ContactLog write entries, so the expected text depends on which side
/// was given one. The log is static and gathers entries from all objects in order, while touching
/// belongs to one component and must return to zero when its overlaps are over.
/// </summary>
public class TriggerContactTests
{
    /// <summary>
    /// xUnit builds a new instance for every test and every InlineData row, so this runs before
    /// each of them. The tests count on it: they compare the whole static log without clearing it
    /// first.
    /// </summary>
    public TriggerContactTests() => Fresh();

    [Fact]
    public void Walking_into_three_overlapping_wall_volumes_gives_three_begins_then_three_ends()
    {
        var walker = Walker("P", new Vector3(-3, 0, 0));
        var log = walker.GetComponent<ContactLog>()!;
        for (int i = 0; i < 3; i++)
        {
            // The volumes span x from -0.5 to 0.5, -0.3 to 0.7 and -0.1 to 0.9, so all three share
            // -0.1 to 0.5 and the walker can be in three at once. It starts at -3, clear of them.
            var w = Box("W" + i, new Vector3(0.2f * i, 1, 0), new Vector3(1, 2, 1), trigger: true);
            w.tag = "Wall";
        }
        Steps();
        Assert.Empty(ContactLog.log);

        // Walk +x in small steps through all three and out the other side.
        int maxTouching = 0;
        // 120 moves of 0.05 carry the walker 6 units, from x = -3 to 3. The faces are 0.2 apart,
        // four moves, so each begin and end falls in its own step and the order of the log is
        // certain.
        for (int i = 0; i < 120; i++)
        {
            walker.transform.position += new Vector3(0.05f, 0, 0);
            Steps();
            maxTouching = Math.Max(maxTouching, log.touching);
        }
        Assert.Equal(3, maxTouching);
        Assert.Equal(0, log.touching);
        Assert.Equal("P+W0 P+W1 P+W2 P-W0 P-W1 P-W2", ContactLog.Text());
    }

    [Fact]
    public void Both_sides_hear_a_contact_with_the_other_collider()
    {
        var p = Ball("P", new Vector3(0, 0, 0), 0.5f, log: true);
        var w = Box("W", new Vector3(5, 0, 0), Vector3.One, trigger: true, log: true);
        Steps();
        // The box starts at x = 4.5 and the ball now reaches 5.3. Setting the position alone
        // reports nothing; the step after it does.
        p.transform.position = new Vector3(4.8f, 0, 0);
        Steps();
        Assert.Equal("P+W W+P", ContactLog.Text());
        Assert.True(Engine.activeScene.physics.AreOverlapping(p, w));
        p.transform.position = Vector3.Zero;
        Steps();
        Assert.Equal("P+W W+P P-W W-P", ContactLog.Text());
    }

    [Theory]
    // what touches what, and whether a contact is tracked
    [InlineData(false, false, false)]  // two solids: no contacts (they may push instead)
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    [InlineData(true, true, true)]     // trigger with trigger counts too
    public void A_pair_is_tracked_when_at_least_one_side_is_a_trigger(bool aTrigger, bool bTrigger, bool tracked)
    {
        // Only A carries a log, so a tracked pair reads "A+B" and never "B+A". The shapes overlap
        // deeply in every row, which leaves the trigger flags as the only thing that decides.
        Ball("A", Vector3.Zero, 0.5f, aTrigger, log: true);
        Box("B", new Vector3(0.5f, 0, 0), Vector3.One, bTrigger);
        Steps(3);
        Assert.Equal(tracked ? "A+B" : "", ContactLog.Text());
    }

    [Fact]
    public void Colliders_of_one_object_or_one_rigid_body_never_hear_each_other()
    {
        var g = new GameObject("Self");
        g.AddComponent<ContactLog>();
        g.AddComponent<CapsuleCollider>();
        // A trigger beside a solid would count as a pair under the at-least-one-trigger rule, so
        // silence here must come from the two sharing an owner. The second group repeats this with
        // the colliders on parent and child under one rigid body.
        g.AddComponent<SphereCollider>().isTrigger = true;
        var body = new GameObject("Body");
        // Ten units away, so the two groups cannot touch and put entries in the log that have
        // nothing to do with the rule.
        body.transform.position = new Vector3(10, 0, 0);
        body.AddComponent<Rigidbody>().isKinematic = true;
        body.AddComponent<BoxCollider>();
        var child = new GameObject("BodyPart", body.transform);
        child.AddComponent<ContactLog>();
        child.AddComponent<SphereCollider>().isTrigger = true;
        Steps(3);
        Assert.Equal("", ContactLog.Text());
    }

    [Fact]
    public void Triggers_never_push_a_falling_body_passes_through_and_is_heard_going_in_and_out()
    {
        // The zone fills y from 4.5 to 5.5. The rock is clear of it after falling 3.8 m, at under
        // 9 m/s or less than 0.2 m a step, so it cannot jump over the zone between two steps.
        Box("Zone", new Vector3(0, 5, 0), new Vector3(4, 1, 4), trigger: true, log: true);
        var rock = Ball("Rock", new Vector3(0, 8, 0), 0.3f);
        rock.gameObject.AddComponent<Rigidbody>();
        Steps(100); // two seconds: falls about 19 m
        // A rock held up by the zone would rest near y = 5.8; below 2 it has plainly gone through.
        Assert.True(rock.transform.position.Y < 2f, $"rock at {rock.transform.position}");
        Assert.Equal("Zone+Rock Zone-Rock", ContactLog.Text());
    }

    public enum Leave { SwitchOff, Hide, HideParent, Destroy, DestroyImmediate, DestroyComponent, MoveToPersistent }

    /// <summary>
    /// The expected text turns on whether P's own log outlives the change. Destroying the whole
    /// object takes the log with it, so only W reports; destroying just the collider, hiding or
    /// moving leaves it alive, and both sides report. The last value says whether the change can be
    /// undone, which the second switch does.
    /// </summary>
    [Theory]
    [InlineData(Leave.SwitchOff, "P-W W-P", true)]
    [InlineData(Leave.Hide, "P-W W-P", true)]
    [InlineData(Leave.HideParent, "P-W W-P", true)]
    [InlineData(Leave.Destroy, "W-P", false)]
    [InlineData(Leave.DestroyImmediate, "W-P", false)]
    [InlineData(Leave.DestroyComponent, "P-W W-P", false)]
    [InlineData(Leave.MoveToPersistent, "P-W W-P", false)]
    public void A_collider_leaving_while_overlapping_ends_its_overlap_at_the_next_step_for_both_live_sides(Leave how, string ends, bool canReturn)
    {
        var root = new GameObject("Root");
        var p = Ball("P", Vector3.Zero, 0.5f, log: true);
        // P gets a parent only in this case, so that hiding root reaches it through the hierarchy
        // while its own active flag is untouched.
        if (how == Leave.HideParent) p.transform.SetParent(root.transform);
        var w = Box("W", Vector3.Zero, Vector3.One, trigger: true, log: true);
        Steps();
        Assert.Equal("P+W W+P", ContactLog.Text());
        ContactLog.log.Clear();

        switch (how)
        {
            case Leave.SwitchOff: p.enabled = false; break;
            case Leave.Hide: p.gameObject.SetActive(false); break;
            case Leave.HideParent: root.SetActive(false); break;
            case Leave.Destroy: GameObject.Destroy(p.gameObject); break;
            case Leave.DestroyImmediate: GameObject.DestroyImmediate(p.gameObject); break;
            case Leave.DestroyComponent: GameObject.Destroy(p); break;
            case Leave.MoveToPersistent: GameObject.DontDestroyOnLoad(p.gameObject); break;
        }
        Steps(); // the frame in which it leaves (queued destruction happens at its end)
        Steps();
        Assert.Equal(ends, ContactLog.Text());
        Assert.Equal(0, w.GetComponent<ContactLog>()!.touching);
        // A destroyed object has no log left to ask, so P's count is read only where its component
        // remains.
        if (how is Leave.SwitchOff or Leave.Hide or Leave.HideParent or Leave.DestroyComponent)
            Assert.Equal(0, p.GetComponent<ContactLog>()!.touching);
        // Further steps show that the end is given once and not repeated while P is away.
        Steps(3);
        Assert.Equal(ends, ContactLog.Text()); // nothing more while it is away

        if (!canReturn) return;
        ContactLog.log.Clear();
        switch (how)
        {
            case Leave.SwitchOff: p.enabled = true; break;
            case Leave.Hide: p.gameObject.SetActive(true); break;
            case Leave.HideParent: root.SetActive(true); break;
        }
        Steps();
        Assert.Equal("P+W W+P", ContactLog.Text());
        Assert.Equal(1, w.GetComponent<ContactLog>()!.touching);
    }

    [Fact]
    public void Switching_off_and_on_within_one_frame_gives_an_end_then_a_begin()
    {
        var p = Ball("P", Vector3.Zero, 0.5f, log: true);
        Box("W", Vector3.Zero, Vector3.One, trigger: true);
        Steps();
        ContactLog.log.Clear();
        // By the next step P is enabled again and has not moved, so comparing overlaps before and
        // after would show no change. The switch itself must be remembered for the end and the new
        // begin to be heard.
        p.enabled = false;
        p.enabled = true;
        Steps();
        Assert.Equal("P-W P+W", ContactLog.Text());
        Assert.Equal(1, p.GetComponent<ContactLog>()!.touching);
    }

    [Fact]
    public void The_trigger_side_leaving_ends_the_overlap_too()
    {
        var p = Walker("P", Vector3.Zero);
        var w = Box("W", new Vector3(0, 1, 0), Vector3.One, trigger: true);
        Steps();
        // Here the collider without a log goes away, and the one that stays must still be told,
        // with the hidden collider as the other side.
        w.gameObject.SetActive(false);
        Steps();
        Assert.Equal("P+W P-W", ContactLog.Text());
        Assert.Equal(0, p.GetComponent<ContactLog>()!.touching);
    }

    [Fact]
    public void Layers_that_do_not_touch_give_no_contacts_and_separating_them_ends_a_held_overlap()
    {
        Ball("P", Vector3.Zero, 0.5f, log: true, layer: 8);
        Box("W", Vector3.Zero, Vector3.One, trigger: true, layer: 9);
        Steps();
        Assert.Equal("P+W", ContactLog.Text());
        // Nothing moves or changes shape here, so the held pair has to be judged again because the
        // layer rule changed. The query below swaps the layers to show that the rule holds in both
        // orders.
        Phys.IgnoreLayerCollision(8, 9);
        Assert.True(Phys.GetIgnoreLayerCollision(9, 8));
        Steps(2);
        Assert.Equal("P+W P-W", ContactLog.Text());
        Phys.IgnoreLayerCollision(8, 9, false);
        Steps();
        Assert.Equal("P+W P-W P+W", ContactLog.Text());
    }

    [Fact]
    public void Changing_the_layer_of_an_overlapping_object_re_tests_the_pair()
    {
        var p = Ball("P", Vector3.Zero, 0.5f, log: true, layer: 8);
        Box("W", Vector3.Zero, Vector3.One, trigger: true, layer: 9);
        // Set before the first step, this leaves layers 8 and 9 touching, so P begins normally.
        // Only its move to layer 3 brings it under the rule.
        Phys.IgnoreLayerCollision(3, 9);
        Steps();
        p.gameObject.layer = 3;
        Steps();
        Assert.Equal("P+W P-W", ContactLog.Text());
    }

    [Fact]
    public void Resizing_or_scaling_a_trigger_reaches_or_releases_what_is_near()
    {
        // The near side of P lies at x = 1.75, between the radii used: 1 falls short, 1.9 reaches
        // it, and radius 1 with a largest scale of 2 gives 2, which reaches it again.
        Ball("P", new Vector3(2, 0, 0), 0.25f, log: true);
        var range = Ball("Range", Vector3.Zero, 1f, trigger: true);
        Steps();
        Assert.Equal("", ContactLog.Text());
        range.radius = 1.9f;
        Steps();
        Assert.Equal("P+Range", ContactLog.Text());
        range.radius = 1f;
        Steps();
        // The stretch is along y although P lies along x, so the ball reaches P only if the
        // largest axis scales it in every direction.
        range.transform.localScale = new Vector3(1, 2, 1); // the largest axis scales a ball
        Steps();
        Assert.Equal("P+Range P-Range P+Range", ContactLog.Text());
    }

    [Fact]
    public void A_box_follows_rotation_and_the_lossy_scale_of_its_parents()
    {
        var parent = new GameObject("Parent");
        parent.transform.localScale = new Vector3(4, 1, 1);
        Box("W", Vector3.Zero, Vector3.One, trigger: true, parent: parent.transform);
        // The ball's near side is at 1.4: an unscaled box ends at 0.5, the scaled one at 2.
        var p = Ball("P", new Vector3(1.6f, 0, 0), 0.2f, log: true); // inside only if x is scaled by 4
        Steps();
        Assert.Equal("P+W", ContactLog.Text());
        // After the quarter turn the box reaches only 0.5 along x but 2 along z, so the same 1.6
        // is outside on one axis and inside on the other. Only the parent turns; the box must
        // follow.
        parent.transform.rotation = MathX.Euler(0, 90, 0); // the long side now lies along z
        Steps();
        Assert.Equal("P+W P-W", ContactLog.Text());
        p.transform.position = new Vector3(0, 0, 1.6f);
        Steps();
        Assert.Equal("P+W P-W P+W", ContactLog.Text());
    }

    [Fact]
    public void A_still_scene_is_tested_once_and_then_left_alone()
    {
        for (int i = 0; i < 20; i++) Box("W" + i, new Vector3(i * 0.5f, 0, 0), Vector3.One, trigger: true, log: true);
        Steps();
        int held = Engine.activeScene.physics.overlapCount;
        // The exact count is not fixed: boxes two places apart meet exactly face to face, so
        // whether they count is left open.
        Assert.True(held > 0);
        ContactLog.log.Clear();
        Steps(10);
        Assert.Equal(held, Engine.activeScene.physics.overlapCount);
    }

    /// <summary>
    /// Counts in plain integers, so the handlers themselves allocate nothing and do not disturb the
    /// allocation measurement.
    /// </summary>
    sealed class Tally : Component
    {
        public int begins, ends;
        protected override void OnTriggerEnter(Collider other) => begins++;
        protected override void OnTriggerExit(Collider other) => ends++;
    }

    [Fact]
    public void A_collider_switched_off_and_on_in_a_loop_keeps_its_contacts_right_and_allocates_nothing()
    {
        var p = Ball("P", Vector3.Zero, 0.5f);
        var tally = p.gameObject.AddComponent<Tally>();
        var hidden = Box("H", new Vector3(0.2f, 0, 0), Vector3.One, trigger: true);
        Box("W", Vector3.Zero, Vector3.One, trigger: true);
        Steps();
        Assert.Equal(2, tally.begins);
        void Toggle()
        {
            for (int i = 0; i < 20; i++)
            {
                // Each round gives two ends and two begins: P off ends H and W, H hidden changes
                // nothing, P on begins W alone, H shown begins H. Twenty rounds give 40 ends, and
                // 42 begins with the first two. A round finishes as it started, so Toggle can be
                // run again.
                p.enabled = false; Steps();
                hidden.gameObject.SetActive(false); Steps();
                p.enabled = true; Steps();
                hidden.gameObject.SetActive(true); Steps();
            }
        }
        Toggle();
        Assert.Equal(2 + 20 * 2, tally.begins);
        Assert.Equal(20 * 2, tally.ends);
        Assert.Equal(0, Alloc.Least(Toggle));

        // Away, it is moved and resized: it comes back where and as it now is.
        p.enabled = false;
        Steps();
        p.transform.position = new Vector3(5, 0, 0);
        p.radius = 2f;
        // Read afresh, because the allocation check ran Toggle again and raised the count.
        int begins = tally.begins;
        p.enabled = true;
        Steps();
        // At x = 5 with radius 2 the ball reaches down to 3, far from H, which ends at 0.7, so no
        // begin is due.
        Assert.Equal(begins, tally.begins);
        // Height 1.9 is inside the new radius of 2 but outside the old 0.5, so this finds the ball
        // only if the resize made while away was kept.
        Assert.True(Phys.CheckSphere(new Vector3(5, 1.9f, 0), 0.05f));
        // This point is inside the ball's old place, but also inside H and W; ignoring triggers
        // leaves only a stale solid ball to be found.
        Assert.False(Phys.CheckSphere(new Vector3(0.3f, 0, 0), 0.05f, ~0, QueryTriggerInteraction.Ignore)); // nothing left behind
    }
}
