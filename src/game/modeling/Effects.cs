/*
 * Builds the game's particle effects in code. Every method hangs a new node under the given
 * parent, adds a ParticleSystem, fills in its settings and returns it with playOnAwake off, so the
 * caller decides when it plays. One-shot effects set the steady rate to zero and emit a single
 * burst at time 0, while looping ones have a rate and no burst. Burst is built on Sparkle and
 * shares its look.
 */
using System.Numerics;
using Platform;

namespace Game.Modeling;

/// <summary>Particle effects in the game's style.</summary>
public static class Effects
{
    public static ParticleSystem Sparkle(Transform parent, Vector3 localPos, Color color)
    {
        // Burst starts from this setup too, so a change to lifetime, size, gravity or radius here
        // also changes what Burst returns.
        var g = Shapes.Node("Sparkle", parent, localPos);
        var p = g.AddComponent<ParticleSystem>();
        p.playOnAwake = false;
        p.loop = false;
        p.duration = 0.3f;
        p.startLifetime = 0.45f;
        p.startSpeed = 2.2f;
        p.startSize = 0.16f;
        p.startColor = color;
        p.gravityModifier = 0.4f;
        // With no steady rate, the 14 particles of the burst are the whole effect.
        p.rateOverTime = 0f;
        p.bursts.Add(new ParticleBurst { time = 0f, count = 14 });
        p.shapeRadius = 0.2f;
        return p;
    }

    public static ParticleSystem Dust(Transform parent)
    {
        var g = Shapes.Node("Dust", parent, new Vector3(0, 0.05f, 0));
        var p = g.AddComponent<ParticleSystem>();
        p.playOnAwake = false;
        p.loop = true;
        p.startLifetime = 0.5f;
        p.startSpeed = 0.5f;
        p.startSize = 0.12f;
        p.startColor = new Color(1f, 1f, 1f, 0.6f);
        // Ten particles a second, each living 0.5 s, keep about five in the air.
        p.rateOverTime = 10f;
        p.shapeRadius = 0.2f;
        return p;
    }

    /// <summary>A one-shot burst of <paramref name="count"/> particles.</summary>
    public static ParticleSystem Burst(Transform parent, Vector3 localPos, Color color, int count, float speed)
    {
        var p = Sparkle(parent, localPos, color);
        p.gameObject.name = "Burst";
        // Sparkle has already queued its own 14 particles; without clearing them, a count of 20
        // would emit 34.
        p.bursts.Clear();
        p.bursts.Add(new ParticleBurst { time = 0f, count = count });
        p.startSpeed = speed;
        return p;
    }

    /// <summary>Rings of foam around a swimmer, looping.</summary>
    public static ParticleSystem Ripples(Transform parent)
    {
        var g = Shapes.Node("Ripples", parent, new Vector3(0, 0.08f, 0));
        var p = g.AddComponent<ParticleSystem>();
        p.playOnAwake = false;
        p.loop = true;
        p.startLifetime = 0.7f;
        p.startSpeed = 0.6f;
        p.startSize = 0.18f;
        p.startColor = new Color(0.9f, 0.97f, 1f, 0.8f);
        // At 14 a second and 0.7 s of life, about ten particles are alive at once.
        p.rateOverTime = 14f;
        p.shapeRadius = 0.35f;
        return p;
    }

    /// <summary>A short bright burst at a muzzle.</summary>
    public static ParticleSystem Flash(Transform parent)
    {
        var g = Shapes.Node("Flash", parent);
        var p = g.AddComponent<ParticleSystem>();
        p.playOnAwake = false;
        p.loop = false;
        p.duration = 0.1f;
        p.startLifetime = 0.12f;
        p.startSpeed = 1.5f;
        p.startSize = 0.22f;
        p.startColor = new Color(1f, 0.85f, 0.4f, 1f);
        p.rateOverTime = 0f;
        p.bursts.Add(new ParticleBurst { time = 0f, count = 6 });
        p.shapeRadius = 0.05f;
        return p;
    }

    /// <summary>A slow cloud rising from a fallen guard.</summary>
    public static ParticleSystem Puff(Transform parent, Color color)
    {
        var g = Shapes.Node("Puff", parent, new Vector3(0, 0.4f, 0));
        var p = g.AddComponent<ParticleSystem>();
        p.playOnAwake = false;
        p.loop = false;
        p.duration = 0.5f;
        p.startLifetime = 0.9f;
        p.startSpeed = 1.2f;
        p.startSize = 0.3f;
        p.startColor = color;
        // Negative gravity makes the particles drift upwards instead of falling.
        p.gravityModifier = -0.2f;
        p.rateOverTime = 0f;
        p.bursts.Add(new ParticleBurst { time = 0f, count = 18 });
        p.shapeRadius = 0.4f;
        return p;
    }
}
