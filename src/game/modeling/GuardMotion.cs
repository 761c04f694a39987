using System.Numerics;
using Platform;

namespace Game.Modeling;

/// <summary>Poses a guard's body from what its animator plays: idle sway, walk, the recoil of each shot, and the falls of the deaths.</summary>
public sealed class GuardMotion : Component
{
    public Animator animator = null!;
    public Transform torso = null!;
    public Transform legL = null!;
    public Transform legR = null!;
    Vector3 torsoRest, legLRest, legRRest;
    Transform root = null!;

    // A guard out of view, neither alerted nor attacking, is not posed: the pose is worked out
    // afresh from the animator every frame, so it is right again the moment it shows, and a gun's
    // muzzle only matters once the guard attacks, at least an alert's delay later.
    const float ModelReach = 2.5f;
    Enemy? enemy;
    // The view test reads the guard's own placement, the same point as this body's until it falls:
    // reading the body's would work out its placement every frame and undo the renderer's skip.
    Transform? guard;

    protected override void Start()
    {
        enemy = GetComponentInParent<Enemy>();
        guard = enemy != null ? enemy.transform : null;
        root = transform;
        torsoRest = torso.localPosition;
        legLRest = legL.localPosition;
        legRRest = legR.localPosition;
    }

    protected override void LateUpdate()
    {
        if (!animator.enabled) return; // frozen where it stood (a smash)
        string state = animator.currentStateName;
        if ((state == "Walk" || state == "Idle") && enemy != null && !enemy.hasTarget && !enemy.dead
            && GlobalSettings.scr?.cam is { } cam && !cam.SphereInView(guard!.position + MathX.Up, ModelReach))
            return;
        float t = animator.stateTime;
        Vector3 tp = torsoRest, ll = legLRest, lr = legRRest;
        Quaternion tilt = Quaternion.Identity, whole = Quaternion.Identity;
        Vector3 wholePos = Vector3.Zero;
        switch (state)
        {
            case "Walk":
                {
                    float ph = t / 0.6f * MathF.Tau;
                    tp.Y += MathF.Abs(MathF.Sin(ph)) * 0.05f;
                    ll.Z += MathF.Sin(ph) * 0.12f;
                    lr.Z -= MathF.Sin(ph) * 0.12f;
                    tilt = MathX.Euler(4f, 0, MathF.Sin(ph) * 3f);
                    break;
                }
            case "Attack":
                {
                    // A kick back right after each shot.
                    float since = t - GuardModels.ShotTime;
                    if (since < 0) since += 0.7f;
                    float kick = MathF.Exp(-since * 14f);
                    tp.Z -= kick * 0.06f;
                    tilt = MathX.Euler(-8f * kick, 0, 0);
                    break;
                }
            case "Die":
                {
                    float k = MathF.Min(1f, t / 0.5f);
                    float ease = 1f - (1f - k) * (1f - k);
                    int blend = (int)MathF.Round(animator.GetFloat("DeathBlend"));
                    switch (blend)
                    {
                        case 0: whole = MathX.Euler(-88f * ease, 0, 0); break;          // backwards
                        case 1: wholePos = new Vector3(0, -0.9f * ease, 0); whole = MathX.Euler(0, 200f * ease, 0); break; // sinks
                        case 2: whole = MathX.Euler(88f * ease, 0, 30f * ease); break;   // thrown forward
                        default:
                            {
                                // Bullets knock the guard over in one of five directions.
                                float side = (blend - 5) * 40f;
                                whole = MathX.Euler(-84f * ease, side, 0);
                                break;
                            }
                    }
                    break;
                }
            default:
                tp.Y += MathF.Sin(t * MathF.Tau / 1.8f) * 0.015f;
                break;
        }
        torso.localPosition = tp;
        torso.localRotation = tilt;
        legL.localPosition = ll;
        legR.localPosition = lr;
        root.localRotation = whole;
        root.localPosition = wholePos;
    }
}
