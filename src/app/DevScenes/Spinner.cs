/*
 * Turns its object a little each frame, scaling by frame time so that 90 degrees per second holds
 * at any frame rate.
 */
using System.Numerics;
using Platform;

namespace App.DevScenes;

/// <summary>Turns its object around an axis.</summary>
sealed class Spinner : Component
{
    public Vector3 degreesPerSecond = new(0, 90, 0);
    protected override void Update() => transform.Rotate(degreesPerSecond.X * Time.deltaTime, degreesPerSecond.Y * Time.deltaTime, degreesPerSecond.Z * Time.deltaTime);
}
