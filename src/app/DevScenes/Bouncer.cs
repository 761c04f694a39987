/*
 * Each frame moves the object by its velocity, turns it back at the X and Z sides, and takes its
 * height from the clock alone, between min.Y and max.Y.
 */
using System.Numerics;
using Platform;

namespace App.DevScenes;

/// <summary>Slides around a box, bouncing off its sides.</summary>
sealed class Bouncer : Component
{
    public Vector3 velocity;
    public Vector3 min, max;
    protected override void Update()
    {
        var p = transform.position + velocity * Time.deltaTime;
        // Clamping puts it back on the side, so the next frame does not flip the sign again.
        if (p.X < min.X || p.X > max.X) { velocity.X = -velocity.X; p.X = Math.Clamp(p.X, min.X, max.X); }
        if (p.Z < min.Z || p.Z > max.Z) { velocity.Z = -velocity.Z; p.Z = Math.Clamp(p.Z, min.Z, max.Z); }
        p.Y = min.Y + MathF.Abs(MathF.Sin(Time.time * 3f + velocity.X)) * (max.Y - min.Y);
        transform.position = p;
    }
}
