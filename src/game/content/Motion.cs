/*
 * Moves models by writing local transforms from code. Each component stores the rest pose in
 * Start, and later frames compute offsets from that pose, not from the current one, so nothing
 * accumulates. The creature and finish elevator are driven by their animator's state name and
 * state time, while the start elevator runs on its own timer. The public references must be set
 * before Start reads them.
 */
using System.Numerics;
using Platform;

namespace Game.Content;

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
        bodyRest = body.localPosition;
        footLRest = footL.localPosition;
        footRRest = footR.localPosition;
    }

    protected override void LateUpdate()
    {
        // Each frame starts again from the rest pose, so whatever a state leaves untouched returns
        // to rest when the state changes.
        float t = animator.stateTime;
        Vector3 b = bodyRest;
        Vector3 scale = Vector3.One;
        Vector3 fl = footLRest, fr = footRRest;
        Quaternion tilt = Quaternion.Identity;
        switch (animator.currentStateName)
        {
            case "Walk":
                {
                    // One stride takes 0.5 s. At t = 0.125 the sine is 1: the left foot is 0.14
                    // forward and 0.06 up, the right 0.14 back and down. The absolute value makes
                    // the body bob twice per stride.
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
                    // The half sine stretches the body most at 0.5 s (0.9 wide, 1.15 tall) and is
                    // back to normal size at 1 s, however long the state lasts.
                    float k = MathF.Min(1f, t / 1f);
                    scale = new Vector3(1f - 0.1f * MathF.Sin(k * MathF.PI), 1f + 0.15f * MathF.Sin(k * MathF.PI), 1f);
                    break;
                }
            case "Die":
                {
                    // Flattens over 0.6 s, then holds; the body sinks to 40% of its rest height
                    // along with the squash.
                    float k = MathF.Min(1f, t / 0.6f);
                    scale = Vector3.Lerp(Vector3.One, new Vector3(1.3f, 0.35f, 1.3f), k);
                    b.Y = bodyRest.Y * (1f - 0.6f * k);
                    break;
                }
            default:
                {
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

/// <summary>The start elevator rises out of the floor with the creature inside.</summary>
public sealed class StartElevatorMotion : Component
{
    public float depth = 2.6f;
    public float riseTime = 0.8f;
    float elapsed;
    Vector3 rest;

    // Lowered when the level starts; whoever stands on it (the creature, attached by its
    // entrance) rides up with it.
    protected override void Start()
    {
        rest = transform.localPosition;
        transform.localPosition = rest - new Vector3(0, depth, 0);
    }

    protected override void Update()
    {
        // Needs a riseTime above 0; at 0 this returns before the platform ever rises.
        if (elapsed >= riseTime) return;
        elapsed += Time.deltaTime;
        float k = MathX.Clamp01(elapsed / riseTime);
        // Smoothstep eases both ends: a quarter of the time gives 0.156 of the rise. The clamp
        // above makes the last step land exactly on rest.
        k = k * k * (3f - 2f * k);
        transform.localPosition = rest - new Vector3(0, depth * (1f - k), 0);
    }
}

/// <summary>Moves the finish elevator's doors and cabin from its animator's "Open", "Close" and "GoUp" states.</summary>
public sealed class ElevatorMotion : Component
{
    public Animator animator = null!;
    public Transform doorL = null!;
    public Transform doorR = null!;
    public Transform cabin = null!;
    public float doorTravel = 0.55f;
    public float riseHeight = 12f;
    Vector3 doorLRest, doorRRest, cabinRest;
    float open;

    protected override void Start()
    {
        doorLRest = doorL.localPosition;
        doorRRest = doorR.localPosition;
        cabinRest = cabin.localPosition;
    }

    protected override void LateUpdate()
    {
        float t = animator.stateTime;
        float rise = 0f;
        // The cases must match the animator's state names exactly; any other state shuts the doors
        // at once and puts the cabin at rest.
        switch (animator.currentStateName)
        {
            case "Open": open = MathF.Min(1f, t / 0.45f); break;
            case "Closing": open = 1f - MathF.Min(1f, t / 0.35f); break;
            case "GoingUp":
                open = 0f;
                float k = MathF.Min(1f, t / 3f);
                // Squaring makes the cabin accelerate: halfway through the 3 s it has risen 3 of
                // the default 12, and it stays at the top afterwards.
                rise = k * k * riseHeight;
                break;
            default: open = 0f; break;
        }
        doorL.localPosition = doorLRest + new Vector3(-doorTravel * open, 0, 0);
        doorR.localPosition = doorRRest + new Vector3(doorTravel * open, 0, 0);
        cabin.localPosition = cabinRest + new Vector3(0, rise, 0);
    }
}
