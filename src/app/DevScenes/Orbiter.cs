/*
 * Places its object on a circle around center from the clock alone, so no drift builds up and any
 * position set elsewhere is overwritten each frame.
 */
using System.Numerics;
using Platform;

namespace App.DevScenes;

/// <summary>Circles a centre point, bobbing.</summary>
sealed class Orbiter : Component
{
    public Vector3 center;
    public float radius = 1.5f, speed = 1.5f, height = 0.6f, bob = 0.3f;
    protected override void Update()
    {
        float t = Time.time * speed;
        // With the defaults a lap takes 2π / 1.5, about 4.2 s, and the height swings between 0.3
        // and 0.9.
        transform.position = center + new Vector3(MathF.Cos(t) * radius, height + MathF.Sin(t * 2.3f) * bob, MathF.Sin(t) * radius);
    }
}
