/*
 * Slides two doors apart and lifts a cabin by reading the animator's current state and the time
 * spent in it, once per LateUpdate. Start records the rest positions, and each frame adds an
 * offset to them, so errors never build up. The states acted on are "Open", "Closing" and
 * "GoingUp"; any other name shuts the doors and puts the cabin at rest.
 */
using System.Numerics;
using Platform;

namespace Game.Modeling;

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
        switch (animator.currentStateName)
        {
            case "Open": open = MathF.Min(1f, t / 0.45f); break;
            case "Closing": open = 1f - MathF.Min(1f, t / 0.35f); break;
            case "GoingUp":
                open = 0f;
                float k = MathF.Min(1f, t / 3f);
                // Squaring gives a slow start: after 1.5 s k is 0.5, so the cabin has risen 3 of
                // 12 units.
                rise = k * k * riseHeight;
                break;
            default: open = 0f; break;
        }
        doorL.localPosition = doorLRest + new Vector3(-doorTravel * open, 0, 0);
        doorR.localPosition = doorRRest + new Vector3(doorTravel * open, 0, 0);
        cabin.localPosition = cabinRest + new Vector3(0, rise, 0);
    }
}
