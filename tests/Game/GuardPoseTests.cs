/*
 * Checks that a guard outside the camera's view is left unposed until it is alerted, while one in
 * view keeps moving, by watching whether the torso's local position changes over a few frames.
 */
using System.Numerics;
using Game.Modeling;
using Platform;
using Xunit;
using static Tests.Game.GuardFixture;

namespace Tests.Game;

public class GuardPoseTests
{
    /// <summary>
    /// Inactive children are left out, so this is the motion of the body that is shown.
    /// </summary>
    static GuardMotion MotionOf(Enemy g) => g.GetComponentsInChildren<GuardMotion>(false)[0];

    // Whether the torso moved over a few frames of play (an idle guard sways, a walking one bobs).
    static bool Posed(GuardMotion m)
    {
        var before = m.torso.localPosition;
        // Gathered over six frames, since a sway could be back at its start on the last one.
        bool moved = false;
        for (int i = 0; i < 6; i++)
        {
            Engine.Step(GameFixture.Frame);
            moved |= m.torso.localPosition != before;
        }
        return moved;
    }

    [Fact]
    public void A_guard_out_of_view_is_posed_only_once_alerted_and_one_in_view_always()
    {
        var hub = Play();
        hub.player.isCamouflaged = true; // nobody is alerted by the creature itself
        var far = Guard(new Vector3(-18, 0, 18), wander: true, points: new[] { new Vector3(-18, 0, 18), new Vector3(-12, 0, 18) });
        var cam = hub.cam!;
        var seen = cam.ViewportToWorldPoint(new Vector3(0.5f, 0.3f, 12f));
        var near = Guard(new Vector3(seen.X, 0, seen.Z), wander: true, points: new[] { new Vector3(seen.X, 0, seen.Z), new Vector3(seen.X + 3, 0, seen.Z) });
        Assert.False(cam.SphereInView(far.transform.position + Vector3.UnitY, 2.5f));
        Assert.True(cam.SphereInView(near.transform.position + Vector3.UnitY, 2.5f));

        Assert.False(Posed(MotionOf(far)));
        Assert.True(Posed(MotionOf(near)));
        // Called directly, because the cone does not raise the alert for a camouflaged player.
        far.HasTarget();
        Assert.True(Posed(MotionOf(far)));
    }
}
