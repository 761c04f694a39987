/*
 * Poses a creature's body and feet from the animator's state name and state time. Start records
 * the rest positions; LateUpdate begins at that rest pose, adds the offsets of the current state
 * and writes everything back. Nothing accumulates between frames, so a change of state drops the
 * old offsets at once.
 */
using System.Numerics;
using Platform;

namespace Game.Modeling;

/// <summary>Poses a creature model from what its animator plays: idle breathing, walk bob and steps, jump, death.</summary>
public sealed class CreatureMotion : Component
{
    public Animator animator = null!;
    public Transform body = null!;
    public Transform footL = null!;
    public Transform footR = null!;
    Vector3 bodyRest, footLRest, footRRest;

    protected override void Start()
    {
        // Only positions are recorded: LateUpdate rebuilds the body's rotation from identity and
        // its scale from one.
        bodyRest = body.localPosition;
        footLRest = footL.localPosition;
        footRRest = footR.localPosition;
    }

    protected override void LateUpdate()
    {
        float t = animator.stateTime;
        Vector3 b = bodyRest;
        Vector3 scale = Vector3.One;
        Vector3 fl = footLRest, fr = footRRest;
        Quaternion tilt = Quaternion.Identity;
        switch (animator.currentStateName)
        {
            case "Walk":
                {
                    // One full stride takes 0.5 s. At 0.125 s the sine is 1: the body is 0.07 up,
                    // the left foot 0.14 forward in Z and 0.06 up, the right foot 0.14 back and
                    // not raised.
                    float phase = t / 0.5f * MathF.Tau;
                    b.Y += MathF.Abs(MathF.Sin(phase)) * 0.07f;
                    fl.Z += MathF.Sin(phase) * 0.14f;
                    fr.Z -= MathF.Sin(phase) * 0.14f;
                    fl.Y += MathF.Max(0, MathF.Sin(phase)) * 0.06f;
                    fr.Y += MathF.Max(0, -MathF.Sin(phase)) * 0.06f;
                    tilt = MathX.Euler(6f, 0f, MathF.Sin(phase) * 4f);
                    break;
                }
            case "Jump":
                {
                    // Stretches and returns within one second: at 0.5 s the width is 0.9 and the
                    // height 1.15, and from 1 s on the scale stays at one.
                    float k = MathF.Min(1f, t / 1f);
                    scale = new Vector3(1f - 0.1f * MathF.Sin(k * MathF.PI), 1f + 0.15f * MathF.Sin(k * MathF.PI), 1f);
                    break;
                }
            case "Die":
                {
                    // After 0.6 s k stays at 1, which holds the flattened pose: height 0.35, body
                    // at 40% of its rest height.
                    float k = MathF.Min(1f, t / 0.6f);
                    scale = Vector3.Lerp(Vector3.One, new Vector3(1.3f, 0.35f, 1.3f), k);
                    b.Y = bodyRest.Y * (1f - 0.6f * k);
                    break;
                }
            default:
                {
                    // Any other state name breathes, 0.6 cycles a second; the body widens as it
                    // gets lower.
                    float breathe = MathF.Sin(t * MathF.Tau * 0.6f);
                    scale = new Vector3(1f + 0.02f * breathe, 1f - 0.025f * breathe, 1f + 0.02f * breathe);
                    break;
                }
        }
        body.localPosition = b;
        body.localRotation = tilt;
        body.localScale = scale;
        footL.localPosition = fl;
        footR.localPosition = fr;
    }
}
