using Platform;
using Xunit;
using static Platform.AnimatorController;

namespace Tests.Core;

/// <summary>Animation controllers: parameters, transitions, playback and animation events. Frames are 0.125 s.</summary>
public class AnimatorTests
{
    const float Dt = 0.125f;

    public AnimatorTests()
    {
        Engine.Reset();
        Log.ClearRecent();
    }

    sealed class Receiver : Component
    {
        public int shots, landed, fallen;
        void Shoot() => shots++;
        void Landed() => landed++;
        void Fallen() => fallen++;
    }

    /// <summary>Idle, Walk (bool Move), Jump (trigger, 0.5 s, back at its end), Attack (loop with a shot), Death (any state, trigger).</summary>
    static AnimatorController Controller(float shotTime = 0.5f)
    {
        var c = new AnimatorController();
        c.Bool("Move").Trigger("Jump").Trigger("Die").Float("Speed");
        c.State("Idle", 1f);
        c.State("Walk", 1f);
        c.State("Attack", 1f).events.Add(new AnimationEvent { time = shotTime, function = "Shoot" });
        c.State("Jump", 0.5f, loop: false).events.Add(new AnimationEvent { time = 0.5f, function = "Landed" });
        c.State("Death", 1f, loop: false).events.Add(new AnimationEvent { time = 1f, function = "Fallen" });
        c.Transition("Idle", "Walk", If("Move")).duration = 0;
        c.Transition("Idle", "Walk", Greater("Speed", 0.5f)).duration = 0;
        c.Transition("Walk", "Idle", IfNot("Move"), Less("Speed", 0.5f));
        c.Transition("Idle", "Jump", If("Jump"));
        var back = c.Transition("Jump", "Idle");
        back.hasExitTime = true;
        back.exitTime = 1f;
        c.Transition("*", "Death", If("Die"));
        return c;
    }

    static (Animator, Receiver) Make(AnimatorController c)
    {
        var g = new GameObject("model");
        var r = g.AddComponent<Receiver>();
        var a = g.AddComponent<Animator>();
        a.controller = c;
        return (a, r);
    }

    // Attack is a 1 s loop; 8 frames of 0.125 s are one clip length at speed 1.
    [Theory]
    [InlineData(0.5f, 1f, 8, 1)]
    [InlineData(0.5f, 1f, 16, 2)]
    [InlineData(0.5f, 10f, 8, 10)]   // every step wraps the loop at least once
    [InlineData(0.5f, 0f, 8, 0)]
    [InlineData(0f, 1f, 16, 2)]      // at the clip start: on entry and on each wrap
    [InlineData(0.99f, 1f, 8, 1)]
    public void EventFiresOncePerPassOverItsTime(float eventTime, float speed, int frames, int expectedShots)
    {
        var (a, r) = Make(Controller(eventTime));
        var other = new GameObject("bystander").AddComponent<Receiver>();
        a.speed = speed;
        a.Play("Attack");
        Engine.Run(frames, Dt);
        Assert.Equal(expectedShots, r.shots);
        Assert.Equal(0, other.shots);
    }

    [Fact]
    public void Event_at_the_end_of_a_one_shot_clip_fires_once()
    {
        var (a, r) = Make(Controller());
        a.Play("Death");
        Engine.Run(20, Dt);
        Assert.True(a.IsInState("Death"));
        Assert.Equal(1f, a.normalizedTime);
        Assert.Equal(1, r.fallen);

        // ...also when the clip's exit transition leaves at that very moment.
        a.Play("Jump");
        Engine.Run(4, Dt);
        Assert.True(a.IsInState("Idle"));
        Assert.Equal(1, r.landed);
    }

    [Fact]
    public void Trigger_is_consumed_by_the_transition_that_uses_it_only()
    {
        var (a, r) = Make(Controller());
        Engine.Run(1, Dt);
        a.SetTrigger("Jump");
        Assert.True(a.GetBool("Jump"));
        Engine.Run(1, Dt);
        Assert.True(a.IsInState("Jump"));
        Assert.False(a.GetBool("Jump"));

        // Back to Idle at the clip's end, and no second jump from the spent trigger.
        Engine.Run(4, Dt);
        Assert.True(a.IsInState("Idle"));
        Engine.Run(4, Dt);
        Assert.True(a.IsInState("Idle"));
        Assert.Equal(1, r.landed);

        // Two triggers at once: the any-state Death goes first and takes only its own.
        a.SetTrigger("Jump");
        a.SetTrigger("Die");
        Engine.Run(1, Dt);
        Assert.True(a.IsInState("Death"));
        Assert.False(a.GetBool("Die"));
        Assert.True(a.GetBool("Jump"));

        // An unset trigger stays unset.
        a.ResetTrigger("Jump");
        Assert.False(a.GetBool("Jump"));
    }

    [Fact]
    public void Bool_and_float_conditions_choose_the_state()
    {
        var (a, _) = Make(Controller());
        Engine.Run(2, Dt);
        Assert.True(a.IsInState("Idle"));

        a.SetBool("Move", true);
        Engine.Run(1, Dt);
        Assert.True(a.IsInState("Walk"));

        // Walk -> Idle needs both: Move off and Speed below 0.5.
        a.SetFloat("Speed", 0.8f);
        a.SetBool("Move", false);
        Engine.Run(2, Dt);
        Assert.True(a.IsInState("Walk"));
        a.SetFloat("Speed", 0.2f);
        Engine.Run(1, Dt);
        Assert.True(a.IsInState("Idle"));
        Assert.Equal("Walk", a.previousState?.name); // cross-fading out of Walk
        Assert.InRange(a.blend, 0f, 1f);

        a.SetFloat("Speed", 0.6f);
        Engine.Run(1, Dt);
        Assert.True(a.IsInState("Walk"));

        // Parameters a controller lacks are ignored.
        a.SetBool("NoSuchFlag", true);
        Assert.False(a.GetBool("NoSuchFlag"));
        Assert.False(a.HasParameter("NoSuchFlag"));
    }

    [Fact]
    public void Play_jumps_to_a_state_at_a_normalized_time_and_speed_scales_playback()
    {
        var (a, r) = Make(Controller());
        a.Play("Attack", -1, 0.75f);
        Assert.Equal(0.75f, a.normalizedTime);
        Engine.Run(2, Dt);
        Assert.Equal(0, r.shots); // 0.5 lies behind the start point
        Engine.Run(5, Dt);
        Assert.Equal(1, r.shots); // ...and is reached after the wrap, at 1.5

        a.speed = 2f;
        a.Play("Attack");
        Engine.Run(2, Dt);
        Assert.Equal(0.5f, a.stateTime, 5);

        a.Play("NoSuchState");
        Assert.True(a.IsInState("Attack"));
        Assert.True(Log.Contains("no state 'NoSuchState'"));
    }

    [Fact]
    public void Exit_time_of_a_loop_waits_for_the_next_pass_over_it()
    {
        var c = new AnimatorController();
        c.Bool("Stop");
        c.State("Run", 1f);
        c.State("Rest", 1f);
        var t = c.Transition("Run", "Rest", If("Stop"));
        t.hasExitTime = true;
        t.exitTime = 0.5f;
        var (a, _) = Make(c);

        Engine.Run(6, Dt);          // 0.75 into the loop, past the exit point
        a.SetBool("Stop", true);
        Engine.Run(5, Dt);          // 1.375: the next exit point is 1.5
        Assert.True(a.IsInState("Run"));
        Engine.Run(1, Dt);
        Assert.True(a.IsInState("Rest"));
    }

    [Fact]
    public void Hidden_animator_stands_still()
    {
        var (a, r) = Make(Controller());
        a.Play("Attack");
        Engine.Run(2, Dt);
        a.gameObject.SetActive(false);
        Engine.Run(8, Dt);
        Assert.Equal(0.25f, a.stateTime, 5);
        Assert.Equal(0, r.shots);
        a.gameObject.SetActive(true);
        Engine.Run(3, Dt);
        Assert.Equal(1, r.shots);
    }
}
