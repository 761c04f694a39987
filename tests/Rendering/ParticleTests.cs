/*
 * Drives ParticleSystem through whole frames and checks how many particles live, where they are
 * and how they look. Make builds a system that does not start by itself, so a test decides when
 * Play or Emit begins the action. Time passes only through Engine.Step and Engine.Run, at 60
 * frames a second, and the expected counts follow from frames, rates and lifetimes. The tests
 * share the engine, so each resets it first.
 */
using System.Numerics;
using Platform;
using Xunit;

namespace Tests.Rendering;

public class ParticleTests
{
    /// <summary>
    /// Switches playOnAwake off before setup runs, so a setup that wants an automatic start can
    /// still turn it on again.
    /// </summary>
    static ParticleSystem Make(Action<ParticleSystem> setup)
    {
        var g = new GameObject("Fx");
        var p = g.AddComponent<ParticleSystem>();
        p.playOnAwake = false;
        setup(p);
        return p;
    }

    [Fact]
    public void Bursts_fire_once_per_cycle_and_particles_die_after_their_lifetime()
    {
        Engine.Reset();
        var p = Make(p =>
        {
            p.loop = false;
            p.duration = 0.5f;
            p.rateOverTime = 0f;
            p.startLifetime = 0.4f;
            p.bursts.Add(new ParticleBurst(0f, 14));
            p.bursts.Add(new ParticleBurst(0.25f, 6));
        });
        Assert.False(p.isPlaying);
        Engine.Run(3);
        Assert.Equal(0, p.particleCount);

        p.Play();
        Assert.True(p.isPlaying && p.isEmitting);
        Engine.Step(1f / 60f);
        Assert.Equal(14, p.particleCount);
        // Sixteen frames have passed since Play, about 0.267 s: the second burst has fired and the
        // first, living 0.4 s, is still there, so 14 + 6 = 20.
        Engine.Run(15); // past 0.25 s: the second burst
        Assert.Equal(20, p.particleCount);
        // Now at 32 frames, about 0.533 s. The second burst was born near 0.25 s and lasts until
        // about 0.65 s, so its 6 particles remain.
        Engine.Run(16); // past 0.5 s: the first burst is gone, emission is over
        Assert.Equal(6, p.particleCount);
        Assert.False(p.isEmitting);
        Assert.True(p.isPlaying); // until the last particle has gone
        Engine.Run(20);
        Assert.Equal(0, p.particleCount);
        Assert.False(p.isPlaying);

        // Played again after it finished, it fires its bursts again.
        p.Play();
        Engine.Step(1f / 60f);
        Assert.Equal(14, p.particleCount);
    }

    sealed class Starter : Component
    {
        public ParticleSystem? target;
        public bool now;
        /// <summary>
        /// Clears now before playing, so that one request starts the target once and not again in
        /// each later frame.
        /// </summary>
        protected override void LateUpdate() { if (now) { now = false; target!.Play(); } }
    }

    // An idle system is passed by each frame; what wakes it is simulated as before.
    [Fact]
    public void An_idle_system_still_lives_out_what_it_emits_and_starts_in_the_frame_it_is_played()
    {
        Engine.Reset();
        var g = new GameObject("Fx");
        var starter = g.AddComponent<Starter>(); // runs before the system in the after-frame moment
        var p = g.AddComponent<ParticleSystem>();
        p.playOnAwake = false;
        p.loop = false;
        p.duration = 0.2f;
        p.rateOverTime = 0f;
        p.startLifetime = 0.1f;
        p.bursts.Add(new ParticleBurst(0f, 5));
        starter.target = p;
        Engine.Run(3);

        // Emit works without Play: the system is idle, yet these four particles must still age and
        // die.
        p.Emit(4);
        Engine.Run(10); // longer than a particle lives
        Assert.Equal(0, p.particleCount);

        starter.now = true;
        Engine.Step(1f / 60f);
        Assert.Equal(5, p.particleCount);
        // Thirty frames are 0.5 s, more than the 0.2 s of emission and the 0.1 s of life together.
        Engine.Run(30);
        Assert.False(p.isAlive);
    }

    [Fact]
    public void Rate_over_time_emits_that_many_per_second_and_loops()
    {
        Engine.Reset();
        var p = Make(p =>
        {
            p.duration = 1f;
            p.loop = true;
            p.rateOverTime = 30f;
            p.startLifetime = 10f;
        });
        p.Play();
        Engine.Run(120); // two seconds, two cycles
        // Thirty a second for two seconds is 60, and with a life of 10 s none has died; one either
        // way is left for rounding at the frame edges.
        Assert.InRange(p.particleCount, 59, 61);
        Assert.True(p.isEmitting);
    }

    [Fact]
    public void Stop_lets_particles_finish_and_stop_with_clear_removes_them_at_once()
    {
        Engine.Reset();
        var p = Make(p => { p.rateOverTime = 50f; p.startLifetime = 0.5f; });
        p.Play();
        Engine.Run(20);
        int alive = p.particleCount;
        Assert.True(alive > 0);

        p.Stop();
        Assert.False(p.isEmitting);
        // After Stop, isPlaying is false at once even though particles are still alive, unlike a
        // system that runs out, which plays until its last particle has gone.
        Assert.False(p.isPlaying);
        Engine.Step(1f / 60f);
        Assert.InRange(p.particleCount, 1, alive);
        Engine.Run(40);
        Assert.Equal(0, p.particleCount);

        p.Play();
        Engine.Run(20);
        Assert.True(p.particleCount > 0);
        p.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, p.particleCount);
        // Further frames show that the system was stopped as well as emptied; one that was still
        // emitting would fill up again.
        Engine.Run(5);
        Assert.Equal(0, p.particleCount);

        // Clear empties but keeps playing.
        p.Play();
        Engine.Run(10);
        p.Clear();
        Assert.Equal(0, p.particleCount);
        Assert.True(p.isPlaying);
        Engine.Run(10);
        Assert.True(p.particleCount > 0);
    }

    [Fact]
    public void Play_and_stop_reach_child_systems_and_hiding_clears()
    {
        Engine.Reset();
        var parent = Make(p => { p.rateOverTime = 60f; p.startLifetime = 2f; });
        var child = new GameObject("Child", parent.transform).AddComponent<ParticleSystem>();
        child.playOnAwake = false;
        child.rateOverTime = 60f;
        child.startLifetime = 2f;
        parent.Play();
        Assert.True(child.isPlaying);
        Engine.Run(10);
        Assert.True(child.particleCount > 0);
        parent.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, child.particleCount);
        Assert.False(child.isPlaying);

        // The child was stopped by the call above, so it would be playing here only if this Play
        // had reached it.
        parent.Play(withChildren: false);
        Assert.False(child.isPlaying);
        Engine.Run(10);
        parent.gameObject.SetActive(false);
        Assert.Equal(0, parent.particleCount);
    }

    [Fact]
    public void World_space_particles_stay_where_they_were_born_local_ones_follow()
    {
        Engine.Reset();
        // No speed and a point shape put a particle exactly at the system's position, which lets
        // the test compare positions for equality.
        ParticleSystem Moving(ParticleSystemSimulationSpace space) => Make(p =>
        {
            p.simulationSpace = space;
            p.rateOverTime = 0f;
            p.startSpeed = 0f;
            p.startLifetime = 5f;
            p.shape = ParticleShape.Point;
        });
        var world = Moving(ParticleSystemSimulationSpace.World);
        var local = Moving(ParticleSystemSimulationSpace.Local);
        world.transform.position = local.transform.position = new Vector3(1, 0, 0);
        world.Emit(1);
        local.Emit(1);
        // Moves both systems after the birth: the world particle must keep x = 1, while the local
        // one stays at zero relative to its system.
        world.transform.position = local.transform.position = new Vector3(5, 0, 0);
        Engine.Run(2);
        Assert.Equal(new Vector3(1, 0, 0), world.particles[0].position);
        Assert.Equal(Vector3.Zero, local.particles[0].position); // in the system's own space
    }

    [Fact]
    public void Colour_and_size_fade_over_life()
    {
        Engine.Reset();
        var p = Make(p =>
        {
            p.rateOverTime = 0f;
            p.startLifetime = 1f;
            p.startSize = 2f;
            p.variation = 0f;
            p.startColor = new Color(1f, 0.5f, 0f, 1f);
            p.endColor = new Color(1f, 1f, 1f, 0f);
            p.sizeOverLifetime = true;
            p.endSize = 0.5f;
        });
        p.Play();
        p.Emit(1);
        // Half of the 1 s life. The end values act as factors on the start values: alpha is 1 *
        // 0.5, green stays 0.5 * 1, and size is 2 * 0.75 = 1.5. Blending straight from 2 to 0.5
        // would give 1.25 and fail.
        Engine.Run(30);
        var q = p.particles[0];
        Assert.InRange(q.normalizedAge, 0.45f, 0.55f);
        Assert.InRange(p.EvaluateColor(in q).a, 0.45f, 0.55f);
        Assert.Equal(0.5f, p.EvaluateColor(in q).g, 3);
        Assert.InRange(p.EvaluateSize(in q), 1.45f, 1.55f);
    }

    [Fact]
    public void Warmed_up_systems_allocate_nothing()
    {
        Engine.Reset();
        for (int i = 0; i < 20; i++)
        {
            var p = Make(p => { p.rateOverTime = 40f; p.startLifetime = 0.5f; p.gravityModifier = 1f; p.bursts.Add(new ParticleBurst(0.1f, 5)); });
            p.Play();
        }
        // Two seconds cover four lifetimes, so the number of live particles has levelled off, at
        // about 40 * 0.5 = 20 a system besides the burst, before anything is measured.
        Engine.Run(120);
        Assert.Equal(0, Alloc.Least(() => Engine.Run(120)));
    }
}
