/*
 * Drives the player through form changes in a booted game and checks what each change sets and
 * what the next one must put back: reach colliders, body size, edge walls, defense, health bar and
 * camera offset. Most tests go through Change, which waits until the player accepts another
 * change; those that call ChangeLimbs directly look at the state in the same frame or during the
 * effect. The last two cover the model blend and the memory cost of a change.
 */
using System.Numerics;
using Platform;
using Xunit;
using static GlobalSettings;

namespace Tests.Game;

public class FormTests
{
    /// <summary>Changes form and lets the 0.3 s change effect finish.</summary>
    static void Change(Player p, Animals a)
    {
        // 25 frames are about 0.42 s, past the 0.3 s effect. The wait matters because a change
        // asked for during the effect is refused, and canChange proves that the next one will
        // count.
        p.ChangeLimbs(a, true);
        Engine.Run(25);
        Assert.True(p.canChange);
    }

    [Fact]
    public void Hedgehog_then_snake_then_normal_leaves_the_reach_at_4_and_shown()
    {
        var p = GameFixture.BootAndPlay().player;
        Change(p, Animals.Hedgehog);
        Assert.Equal(4f, p.attackRange!.radius);
        Change(p, Animals.Snake);
        // The snake swaps one reach collider for another, so leaving it has to switch attackRange
        // on again as well as snakeRange off.
        Assert.False(p.attackRange.enabled);
        Assert.True(p.snakeRange!.enabled);
        Change(p, Animals.Normal);
        Assert.Equal(4f, p.attackRange.radius);
        Assert.True(p.attackRange.enabled);
        Assert.False(p.snakeRange.enabled);
    }

    [Fact]
    public void Elephant_then_rhino_resets_then_sets_the_big_sizes_and_starts_the_rhino_at_rest()
    {
        var hub = GameFixture.BootAndPlay();
        var p = hub.player;
        // Assert.All passes on an empty list, so without this line the wall checks below could
        // succeed with no walls at all.
        Assert.NotEmpty(hub.edgeWalls);
        Change(p, Animals.Elephant);
        Assert.Equal(1.1f, p.myCollider.radius);
        Assert.Equal(49, p.agent.avoidancePriority);
        Assert.All(hub.edgeWalls, w => Assert.Equal(2f, w.size.Z));
        // Half a second of walking gives the elephant some speed, so that the zero speed after the
        // change to the rhino means something.
        Input.SetStick(new Vector2(0, 1));
        Engine.Run(30);
        Input.SetStick(Vector2.Zero);
        // Called without Change, because the speed must be read before a frame can accelerate the
        // rhino.
        p.ChangeLimbs(Animals.Rhino, true);
        Assert.Equal(0f, p.CurSpeed);
        Assert.True(p.needAccelerate);
        Assert.Equal(1.1f, p.myCollider.radius);
        Assert.Equal(1f, p.attackRange!.radius);
        Assert.All(hub.edgeWalls, w => Assert.Equal(new Vector2(2f, 2f), new Vector2(w.size.Y, w.size.Z)));
        // Lets the rhino's effect run out; otherwise the change to Normal would be refused.
        Engine.Run(25);
        Change(p, Animals.Normal);
        Assert.Equal(0.5f, p.myCollider.radius);
        Assert.Equal(0.5f, p.agent.radius);
        Assert.Equal(51, p.agent.avoidancePriority);
        Assert.False(p.needAccelerate);
        Assert.All(hub.edgeWalls, w => Assert.Equal(0.5f, w.size.Z));
    }

    [Fact]
    public void Rhino_to_turtle_clears_defense_and_the_turtle_gets_it_only_once_it_stands()
    {
        var p = GameFixture.BootAndPlay().player;
        Change(p, Animals.Rhino);
        p.defense = true;
        // The stick stays held across the change, so the turtle begins its life walking and must
        // stay without defense until the stick is released.
        Input.SetStick(new Vector2(0, 1));
        Engine.Run(5);
        p.defense = true; // whatever set it, the change clears it
        p.ChangeLimbs(Animals.Turtle, true);
        Assert.False(p.defense);
        Engine.Run(25);
        Assert.False(p.defense);
        Input.SetStick(Vector2.Zero);
        Engine.Run(3);
        Assert.True(p.defense);
        Assert.Equal(1.5f, p.healthBarPosition.localPosition.Y);
    }

    [Theory]
    [InlineData(Animals.Bird)]
    [InlineData(Animals.Turtle)]
    public void Leaving_the_bird_or_the_turtle_puts_the_health_bar_back_at_3_and_the_bird_view_back_to_following(Animals from)
    {
        var hub = GameFixture.BootAndPlay();
        var p = hub.player;
        Vector3 Following() => hub.cameraViews.Find(v => v.type == CameraTypes.Following)!.position;
        Vector3 Bird() => hub.cameraViews.Find(v => v.type == CameraTypes.Bird)!.position;
        Change(p, from);
        if (from == Animals.Bird)
        {
            Assert.Equal(Bird(), hub.mainCamera.Offset);
            Assert.Equal(5.5f, p.healthBarPosition.localPosition.Y);
            Assert.Equal(3.5f, p.collectPoint.localPosition.Y);
        }
        // The kangaroo serves as a neutral form: it uses the following view and the health bar
        // height of 3, so anything left over from the bird or the turtle shows up.
        Change(p, Animals.Kangaroo);
        Assert.Equal(Following(), hub.mainCamera.Offset);
        Assert.Equal(3f, p.healthBarPosition.localPosition.Y);
        Assert.Equal(0f, p.collectRange.localPosition.Y);
    }

    [Fact]
    public void A_second_change_within_the_effect_changes_nothing_and_returns_the_form_held_before()
    {
        var p = GameFixture.BootAndPlay().player;
        Assert.Equal(Animals.Normal, p.ChangeLimbs(Animals.Bird, true));
        Engine.Run(6); // 0.1 s: still shrinking
        Assert.False(p.canChange);
        // Refused, since the bird's effect still runs. The result is Normal, the form held before
        // the bird, and not Bird, which is already current.
        Assert.Equal(Animals.Normal, p.ChangeLimbs(Animals.Elephant, true));
        Assert.Equal(Animals.Bird, p.currentLimbs);
        Engine.Run(25);
        Assert.Equal(Vector3.One, p.formsHolder!.localScale);
        Assert.Equal(Animals.Bird, p.ChangeLimbs(Animals.Elephant, true));
        Assert.Equal(Animals.Elephant, p.currentLimbs);
        // The starting form is not listed; only forms changed into are.
        Assert.Equal(new[] { Animals.Bird, Animals.Elephant }, p.formsUsed);
    }

    [Fact]
    public void Blend_gets_the_entry_index_not_the_form_value_and_only_the_current_model_shows()
    {
        var p = GameFixture.BootAndPlay().player;
        // Move the bat's entry to the end of the list.
        var bat = p.animalVariables.Find(v => v.type == Animals.Bat)!;
        p.animalVariables.Remove(bat);
        p.animalVariables.Add(bat);
        Change(p, Animals.Bat);
        // The expected blend is the bat's place in the list, now Count - 1, and so does not depend
        // on the number behind Animals.Bat.
        Assert.Equal(p.animalVariables.Count - 1, bat.animator.GetFloat("Blend"));
        Assert.Same(bat.animator, p.animator);
        Assert.All(p.animalVariables, v => Assert.Equal(v.type == Animals.Bat, v.gameObject.activeSelf));
        Assert.True(Log.Contains("form: Bat"));
    }

    [Fact]
    public void A_form_change_with_its_effect_allocates_nothing_once_warm()
    {
        var p = GameFixture.BootAndPlay().player;
        // A log file is open during the measurement, so the cost of writing the form lines is part
        // of what must be zero.
        Log.OpenFile(Path.Combine(TempFolders.Make("log"), "game.log"));
        try
        {
            // The snake's reaches swap colliders in the physics world, which is measured there.
            var forms = Enum.GetValues<Animals>().Where(a => a != Animals.Snake).ToArray();
            void Round()
            {
                foreach (var a in forms)
                {
                    p.ChangeLimbs(a, true);
                    Engine.Run(25);
                }
            }
            // The unmeasured first round takes the one-time allocations, such as those of first
            // calls, out of the result.
            Round();
            Assert.Equal(0, Alloc.Least(Round, rounds: 3));
            // Guards against an empty success: if the changes had been refused, the rounds would
            // allocate nothing either.
            Assert.True(Log.Contains("form: Rhino"));
        }
        finally { Log.CloseFile(); }
    }
}
