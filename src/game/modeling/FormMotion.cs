/*
 * Poses a form in code each frame from the animator's state name and the time spent in it. The
 * builders register legs, wings and segments and may set head and tail; Start then records their
 * rest poses, and LateUpdate computes the pose from those. Steps follow the state's time, so they
 * restart with the state, while breathing, flapping and swaying follow a running clock and carry
 * on across state changes.
 */
using System.Numerics;
using Platform;
using static GlobalSettings;

namespace Game.Modeling;

/// <summary>
/// Poses an animal form from what its controller plays: walking legs, flapping wings, a slithering
/// chain, a hop, a swim, a shell, a stomp, the change spin, the jump stretch and the death squash.
/// </summary>
public sealed class FormMotion : Component
{
    public Animator animator = null!;
    public Transform body = null!;
    public Animals form;
    /// <summary>Height the body floats at (flyers).</summary>
    public float hover;
    public Transform? head;
    public Transform? tail;
    public bool retractLegs;
    /// <summary>
    /// Index i in legs, legPhases and legRest means the same leg; wings and wingSides pair up
    /// likewise.
    /// </summary>
    readonly List<Transform> legs = new();
    readonly List<float> legPhases = new();
    readonly List<Transform> wings = new();
    readonly List<float> wingSides = new();
    readonly List<Transform> segments = new();
    Vector3[] segmentRest = Array.Empty<Vector3>();
    Quaternion[] legRest = Array.Empty<Quaternion>();
    Vector3 bodyRest, headRest;
    Quaternion tailRest = Quaternion.Identity;
    float clock;

    public void AddLeg(Transform pivot, float phase) { legs.Add(pivot); legPhases.Add(phase); }
    public void AddWing(Transform pivot, float side) { wings.Add(pivot); wingSides.Add(side); }
    public void AddSegment(Transform t) => segments.Add(t);

    protected override void Start()
    {
        bodyRest = body.localPosition;
        if (head != null) headRest = head.localPosition;
        if (tail != null) tailRest = tail.localRotation;
        // Sized once here. A leg or segment added after Start would have no rest entry, and
        // LateUpdate would index past the end of the array.
        legRest = new Quaternion[legs.Count];
        for (int i = 0; i < legs.Count; i++) legRest[i] = legs[i].localRotation;
        segmentRest = new Vector3[segments.Count];
        for (int i = 0; i < segments.Count; i++) segmentRest[i] = segments[i].localPosition;
    }

    protected override void LateUpdate()
    {
        float t = animator.stateTime;
        clock += Time.deltaTime;
        string state = animator.currentStateName;
        bool moving = state == FormModels.MoveStateOf(form);
        float cycle = animator.currentState?.length ?? 0.5f;
        // One turn per cycle of the state: at 0.25 s of a 0.5 s cycle it is pi. The lower bound
        // avoids dividing by zero for a state without length.
        float phase = t / MathF.Max(0.05f, cycle) * MathF.Tau;

        // Starts from the rest position each frame, so offsets don't add up over time.
        Vector3 b = bodyRest;
        Vector3 scale = Vector3.One;
        Quaternion tilt = Quaternion.Identity;
        float legSwing = 0f;
        float breathe = MathF.Sin(clock * MathF.Tau * 0.6f);

        if (moving)
        {
            legSwing = form is Animals.Elephant or Animals.Rhino ? 22f : 30f;
            switch (form)
            {
                case Animals.Kangaroo:
                    {
                        // Half the phase gives one hop per cycle, since the absolute sine peaks
                        // once: at mid-cycle the body is 0.45 up and leaning 20 degrees.
                        float hop = MathF.Abs(MathF.Sin(phase * 0.5f));
                        b.Y += hop * 0.45f;
                        tilt = MathX.Euler(10f + 10f * hop, 0, 0);
                        legSwing = 0f;
                        break;
                    }
                case Animals.Fish:
                    tilt = MathX.Euler(0, MathF.Sin(phase) * 12f, 0);
                    b.Y += MathF.Sin(phase) * 0.03f;
                    break;
                case Animals.Elephant:
                    b.Y += MathF.Abs(MathF.Sin(phase)) * 0.05f;
                    tilt = MathX.Euler(0, 0, MathF.Sin(phase) * 3f);
                    break;
                case Animals.Rhino:
                    b.Y += MathF.Abs(MathF.Sin(phase)) * 0.06f;
                    tilt = MathX.Euler(6f, 0, 0);
                    break;
                case Animals.Bird:
                case Animals.Bat:
                    tilt = MathX.Euler(12f, 0, 0);
                    break;
                default:
                    b.Y += MathF.Abs(MathF.Sin(phase)) * 0.06f;
                    tilt = MathX.Euler(5f, 0, MathF.Sin(phase) * 3f);
                    break;
            }
        }
        switch (state)
        {
            case "Change":
                {
                    float k = MathF.Min(1f, t / 0.45f);
                    tilt = MathX.Euler(0, k * 360f, 0);
                    // The swelling peaks at 15 percent halfway through the spin and is gone at its
                    // end, so the form returns to normal size without a jump.
                    scale *= 1f + 0.15f * MathF.Sin(k * MathF.PI);
                    break;
                }
            case "Jump":
                {
                    float k = MathF.Min(1f, t);
                    scale = new Vector3(1f - 0.1f * MathF.Sin(k * MathF.PI), 1f + 0.18f * MathF.Sin(k * MathF.PI), 1f);
                    tilt = MathX.Euler(-15f * MathF.Sin(k * MathF.PI), 0, 0);
                    break;
                }
            case "Die":
                {
                    float k = MathF.Min(1f, t / 0.6f);
                    scale = Vector3.Lerp(Vector3.One, new Vector3(1.3f, 0.35f, 1.3f), k);
                    // The flattened body sinks to 0.4 of its start height: 1.05 becomes 0.42 for
                    // the elephant. Flyers count from 0.3, not from their hover height, and so end
                    // at 0.12.
                    b.Y = (hover > 0 ? 0.3f : bodyRest.Y) * (1f - 0.6f * k);
                    break;
                }
            default:
                if (!moving) scale = new Vector3(1f + 0.02f * breathe, 1f - 0.025f * breathe, 1f + 0.02f * breathe);
                break;
        }
        // Replaces any height set above for flyers. "Die" is exempt, or the body would stay in the
        // air.
        if (hover > 0 && state != "Die") b.Y = hover + MathF.Sin(clock * 3f) * 0.12f;

        body.localPosition = b;
        body.localRotation = tilt;
        body.localScale = scale;

        // Legs swing in pairs; a turtle standing in its shell pulls them in.
        bool inShell = retractLegs && state == "Shell";
        for (int i = 0; i < legs.Count; i++)
        {
            // Outside the move state legSwing is 0, which returns the legs to their rest rotation.
            float a = legSwing * MathF.Sin(phase + legPhases[i]);
            legs[i].localRotation = legRest[i] * MathX.Euler(a, 0, 0);
            float target = inShell ? 0.25f : 1f;
            var ls = legs[i].localScale;
            // Closes a share of the gap each frame, about 13 percent at 60 frames a second. The
            // clamp stops a long frame from overshooting the target.
            float cur = ls.Y + (target - ls.Y) * MathX.Clamp01(8f * Time.deltaTime);
            legs[i].localScale = new Vector3(cur, cur, cur);
        }
        if (head != null)
        {
            var hp = headRest;
            if (form == Animals.Turtle) hp.Z = headRest.Z * (inShell ? 0.55f : 1f);
            if (form == Animals.Snake) hp.Y += MathF.Sin(clock * 2f) * 0.03f;
            head.localPosition = Vector3.Lerp(head.localPosition, hp, MathX.Clamp01(8f * Time.deltaTime));
        }

        // Wings flap: fast in flight, slower while hovering.
        float flapRate = moving ? 2.2f : 1.4f;
        float flap = MathF.Sin(clock * MathF.Tau * flapRate) * (moving ? 38f : 26f);
        // The side's sign mirrors the angle, so both wings beat up and down together.
        for (int i = 0; i < wings.Count; i++) wings[i].localRotation = MathX.Euler(0, 0, flap * wingSides[i]);

        if (tail != null)
        {
            float wag = form switch
            {
                Animals.Fish => MathF.Sin(phase * (moving ? 1f : 0.4f) + 1f) * 28f,
                Animals.Elephant => MathF.Sin(clock * 2.2f) * 14f,
                Animals.Kangaroo => MathF.Sin(clock * 1.5f) * 6f,
                _ => MathF.Sin(clock * 3f) * 4f,
            };
            // Multiplying onto the rest rotation keeps the built pose. The elephant's trunk swings
            // about X; the others turn about Y, which for the rhino is its head.
            tail.localRotation = form == Animals.Elephant ? tailRest * MathX.Euler(wag, 0, 0) : tailRest * MathX.Euler(0, wag, 0);
        }

        // The snake's chain waves from head to tip.
        float speed = moving ? 1f : 0.25f;
        for (int i = 0; i < segments.Count; i++)
        {
            var p = segmentRest[i];
            // Each segment lags the one before by 0.8 radians, so the wave runs towards the tip.
            // The front moves least: the factor is 0.2 for segment 0, 0.7 for segment 1 and 1 from
            // segment 2 on.
            p.X += MathF.Sin(clock * MathF.Tau * 1.6f * speed - i * 0.8f) * 0.09f * MathF.Min(1f, i * 0.5f + 0.2f);
            segments[i].localPosition = p;
        }
    }
}
