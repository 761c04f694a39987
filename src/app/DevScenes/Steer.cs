/*
 * Moves its object by the stick each frame, keeps it inside a rectangle and turns it to face its
 * heading.
 */
using System.Numerics;
using Platform;

namespace App.DevScenes;

/// <summary>Moves its object with the joystick (or WASD/arrows/gamepad through it), on the xz plane.</summary>
sealed class Steer : Component
{
    public FloatingJoystick? joystick;
    public float speed = 3.5f;
    /// <summary>
    /// Only X and Z are used; each min must not exceed its max, or Math.Clamp throws.
    /// </summary>
    public Vector3 min = new(-4, 0, -4), max = new(4, 0, 4);
    protected override void Update()
    {
        Vector2 d = joystick != null ? joystick.Direction : Input.stick;
        var p = transform.position + new Vector3(d.X, 0, d.Y) * speed * Time.deltaTime;
        p.X = Math.Clamp(p.X, min.X, max.X);
        p.Z = Math.Clamp(p.Z, min.Z, max.Z);
        transform.position = p;
        // Below a deflection of 0.1 the last facing stays, as a zero direction has no heading.
        if (d.LengthSquared() > 0.01f) transform.rotation = MathX.LookRotation(new Vector3(d.X, 0, d.Y));
    }
}
