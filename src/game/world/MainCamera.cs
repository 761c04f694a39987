/*
 * Glides the camera toward the player plus an offset while turning it toward a target rotation.
 * GlobalSettings.Start calls Init after the player's own, because the offset is measured from the
 * player's position. SetCamera only swaps the goal, which Follow then approaches frame by frame. A
 * running shake steps after Follow in the same Update, so its position overrides the follow's.
 */
using System.Collections;
using System.Numerics;
using Platform;
using StandardAssets;
using static GlobalSettings;

/// <summary>Keeps an offset from the player and glides after it; switches authored views and shakes.</summary>
public sealed class MainCamera : Component
{
    Transform target = null!;
    Transform myTransform = null!;
    Vector3 targetPos;
    Quaternion targetRot = Quaternion.Identity;
    Vector3 offset;
    float speed;
    public bool follow;
    bool stillShaking;
    float duration;
    float shakeAmount;

    public bool isShaking => stillShaking;
    public Vector3 Offset => offset;
    public Quaternion TargetRotation => targetRot;

    public void Init()
    {
        myTransform = transform;
        var views = scr.cameraViews;
        float scale = SA.CameraScale();
        for (int i = 0; i < views.Count; i++)
        {
            // Scales the shared view objects in place, so Init must run once per list: a scale of
            // 1.2 applied twice would give 1.44.
            views[i].position *= scale;
            if (views[i].type == CameraTypes.Start)
                myTransform.SetPositionAndRotation(views[i].position, MathX.Euler(views[i].rotation));
        }
        target = scr.player.transform;
        targetPos = myTransform.position;
        targetRot = myTransform.rotation;
        offset = myTransform.position - target.position;
        follow = true;
        speed = scr.cameraSpeed;
    }

    protected override void Update()
    {
        Follow();
        if (shake != ShakePhase.None) StepShake(Time.deltaTime);
    }

    void Follow()
    {
        if (!follow || target == null) return;
        targetPos = target.position + offset;
        // Capped at 1 so a long frame lands on the target instead of overshooting; speed 5 with a
        // 0.02 s frame covers a tenth of the remaining gap.
        float f = Math.Clamp(speed * Time.deltaTime, 0f, 1f);
        Vector3 cur = myTransform.position;
        Vector3 pos = cur + (targetPos - cur) * f;
        Quaternion rot = MathX.Lerp(myTransform.rotation, targetRot, speed * Time.deltaTime);
        myTransform.SetPositionAndRotation(pos, rot);
    }

    public void SetCamera(CameraTypes type)
    {
        var views = scr.cameraViews;
        for (int i = 0; i < views.Count; i++)
        {
            if (views[i].type != type) continue;
            // The view's position serves here as an offset from the player, not a world position
            // as in Init. With no matching view the current goal stays; with several, the last
            // wins.
            offset = views[i].position;
            targetRot = MathX.Euler(views[i].rotation);
        }
    }

    public void CameraShake(ShakeTypes type)
    {
        // A request during a shake is dropped, so shakeOrigin is never taken from a displaced
        // position.
        if (scr.cameraShake && !stillShaking) BeginShake(type);
    }

    // The shake is a timed step of the camera, not a routine, so hits and breaks allocate nothing.
    enum ShakePhase { None, Shaking, Settle }
    ShakePhase shake;
    float shakeElapsed;
    Vector3 shakeOrigin;

    void BeginShake(ShakeTypes type)
    {
        stillShaking = true;
        switch (type)
        {
            case ShakeTypes.Light: duration = 0.02f; shakeAmount = 0.1f; break;
            case ShakeTypes.Medium: duration = 0.04f; shakeAmount = 0.2f; break;
            default: duration = 0.06f; shakeAmount = 0.3f; break;
        }
        SA.PlayHaptic(HapticKind.MediumImpact);
        shakeOrigin = transform.localPosition;
        shakeElapsed = 0f;
        shake = ShakePhase.Shaking;
        // The first pass runs now and counts this frame's time, as every later pass does.
        StepShake(Time.deltaTime);
    }

    void StepShake(float dt)
    {
        switch (shake)
        {
            case ShakePhase.Shaking:
                // Time is added after the test: Light (0.02 s) at 0.016 s frames displaces on two
                // passes, restores the origin on the third and ends on the fourth.
                if (shakeElapsed < duration)
                {
                    transform.localPosition = shakeOrigin + Engine.random.insideUnitSphere * shakeAmount;
                    shakeElapsed += dt;
                    return;
                }
                transform.localPosition = shakeOrigin;
                shake = ShakePhase.Settle;
                return;
            case ShakePhase.Settle:
                shake = ShakePhase.None;
                stillShaking = false;
                return;
        }
    }
}
