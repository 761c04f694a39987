using System.Numerics;
using Platform;
using StandardAssets;
using static GlobalSettings;

/// <summary>
/// A fixed tower that sweeps its spot back and forth along a line on the ground. When the
/// player walks into the spot it chases the player with it and fires at a fixed interval;
/// leaving the spot or the tower's range sends it back to sweeping where it stopped.
/// </summary>
public sealed class Watchtower : Component
{
    public Transform tower = null!;
    public Transform viewPoint = null!;
    public Transform scanPoint = null!;
    public Transform startPoint = null!;
    public Transform endPoint = null!;
    public Transform muzzle = null!;
    Transform? playerTransform;
    MeshRenderer? viewMesh;
    public float scanSpeed = 0.25f;
    public float followSpeed = 4f;
    public bool scan = true;
    public bool followTarget;
    public float timeBetweenAttacks = 0.8f;
    float nextFire;
    Vector3 startPos, endPos;
    Vector3 targetPos;
    float timer;
    public ParticleSystem? flashParticle;
    Bullet? bullet;
    bool wasActive;
    float spotRadius = 1f;

    public float sweepTimer => timer;

    protected override void Start()
    {
        startPos = startPoint.localPosition;
        endPos = endPoint.localPosition;
        playerTransform = scr.player != null ? scr.player.transform : null;
        viewMesh = viewPoint.gameObject.GetComponentInChildren<MeshRenderer>();
        if (viewMesh != null) viewMesh.material.color = scr.scanColor;
        if (viewPoint.gameObject.GetComponent<CapsuleCollider>() is { } zone) spotRadius = zone.radius;
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        float f = Math.Clamp(followSpeed * dt, 0f, 1f);
        bool active = scr.opponentsActive;
        // A creature already in the spot when play starts walked in while the tower could not see: it sees now.
        if (active && !wasActive && scan && PlayerInSpot() && !(scr.player?.isCamouflaged ?? false)) HasTarget();
        wasActive = active;
        if (scan)
        {
            timer += dt;
            float t = Math.Clamp(PingPong(timer * scanSpeed), 0f, 1f);
            scanPoint.localPosition = startPos + (endPos - startPos) * t;
            viewPoint.localPosition = Vector3.Lerp(viewPoint.localPosition, scanPoint.localPosition, f);
        }
        if (followTarget && active && playerTransform != null)
        {
            var p = playerTransform.position;
            targetPos = new Vector3(p.X, 0f, p.Z);
            viewPoint.position = Vector3.Lerp(viewPoint.position, targetPos, f);
            if (Time.time > nextFire)
            {
                nextFire = Time.time + timeBetweenAttacks;
                Shoot();
            }
        }
        Vector3 look = viewPoint.position - tower.position;
        if (look.LengthSquared() > 1e-8f) tower.rotation = MathX.LookRotation(look, MathX.Up);
    }

    /// <summary>0 → 1 → 0 over two units of t.</summary>
    public static float PingPong(float t)
    {
        float m = t - MathF.Floor(t / 2f) * 2f;
        return m <= 1f ? m : 2f - m;
    }

    bool PlayerInSpot()
    {
        if (playerTransform == null) return false;
        var d = playerTransform.position - viewPoint.position;
        return new Vector2(d.X, d.Z).Length() < spotRadius + PlayerReach;
    }

    /// <summary>The creature's own width, added to the spot's radius when it is tested by distance.</summary>
    const float PlayerReach = 0.5f;

    public void HasTarget()
    {
        // Before play, walking into the finish and after the outcome, a tower sees no one.
        if (!scr.opponentsActive) return;
        scan = false;
        followTarget = true;
        if (viewMesh != null) viewMesh.material.color = scr.targetedColor;
    }

    public void NoTarget()
    {
        scan = true;
        followTarget = false;
        if (viewMesh != null) viewMesh.material.color = scr.scanColor;
    }

    public void Shoot()
    {
        flashParticle?.Play();
        bullet = scr.GetBulllet();
        if (bullet == null) return;
        Vector3 to = (playerTransform != null ? playerTransform.position : muzzle.position) + MathX.Up;
        bullet.Shoot(muzzle.position, to, null);
        Sounds.Play(SoundKind.Shot, 0.7f);
    }
}
