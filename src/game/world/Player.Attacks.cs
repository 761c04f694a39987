using System.Collections;
using System.Numerics;
using Platform;
using static GlobalSettings;

// Attacks on guards and what bullets do: quills, bite, smash, push and the turtle's bounce.
public sealed partial class Player
{
    static readonly WaitForSeconds quillRetry = new(0.3f);
    static readonly WaitForSeconds biteWait = new(0.3f);
    static readonly WaitForSeconds bounceWait = new(0.1f);
    const float QuillFlight = 0.2f;
    const float QuillReach = 10f;

    Ray ray;
    RaycastHit hit;
    Vector3 dir;

    /// <summary>Bullets that hurt the creature this level.</summary>
    public int hitsTaken { get; private set; }
    /// <summary>Control is gone: the creature walks into the finish elevator on its own.</summary>
    public bool walkingIn { get; private set; }

    /// <summary>A guard met by one of the reach volumes (see <see cref="PlayerReach"/>).</summary>
    public void ReachEnter(Collider other) => OnTriggerEnter(other);
    public void ReachExit(Collider other) => OnTriggerExit(other);

    void EnemyContact(GameObject go)
    {
        var enemy = go.GetComponent<Enemy>();
        if (enemy == null) return;
        switch (currentLimbs)
        {
            case Animals.Hedgehog when hedgehogAttack:
                targetCountInRange += 1;
                if (targetCountInRange >= 1)
                {
                    hasTarget = true;
                    StartCoroutine(KillEnemy(enemy));
                }
                break;
            case Animals.Snake when snakeAttack:
                StartCoroutine(BiteEnemyRoutine(enemy));
                break;
            case Animals.Elephant when elephantSmash:
                SmashEnemy(enemy);
                break;
            case Animals.Rhino when rhinoPushEnemy && curSpeed > moveSpeed * 0.5f:
                enemy.Die(EnemyDeathTypes.Push);
                break;
        }
    }

    void BulletContact(GameObject go)
    {
        var bullet = go.GetComponent<Bullet>();
        if (bullet == null) return;
        if (!turtleBounceBullet)
        {
            if (currentLimbs != Animals.Turtle) DecreaseHealth();
            return;
        }
        bullet.hitted = true;
        switch (currentLimbs)
        {
            case Animals.Turtle when defense || bounceWhileWalking:
                if (bullet.shooterEnemy != null) StartCoroutine(BounceBullet(bullet, bullet.shooterEnemy));
                else bullet.ReturnToPool();
                break;
            case Animals.Rhino when !rhinoGetDamage:
                bullet.ReturnToPool();
                break;
            default:
                bullet.ReturnToPool();
                DecreaseHealth();
                break;
        }
    }

    /// <summary>The hedgehog's quill: aim until the line of fire shows a guard first, then shoot.</summary>
    public IEnumerator KillEnemy(Enemy targetEnemy)
    {
        if (targetEnemy.isTargeted) yield break;
        while (true)
        {
            if (!hasTarget) yield break;
            Vector3 from = myTransform.position + MathX.Up;
            dir = Vector3.Normalize(targetEnemy.transform.position + MathX.Up - from);
            ray = new Ray(from, dir);
            if (!Physics.Raycast(ray, out hit, QuillReach, layerMask) || !hit.gameObject.CompareTag(Tags.Enemy))
            {
                yield return quillRetry;
                continue;
            }
            hasTarget = false;
            targetEnemy.isTargeted = true;
            Transform? quill = quills != null && quills.childCount > 0 ? quills.GetChild(0) : null;
            if (quill != null)
            {
                quill.SetParent(null, true);
                quill.gameObject.SetActive(true);
            }
            float elapsed = 0f;
            while (elapsed < QuillFlight)
            {
                if (quill != null)
                {
                    Vector3 me = myTransform.position;
                    Vector3 at = targetEnemy.transform.position + MathX.Up;
                    quill.position = me + (at - me) * Math.Clamp(elapsed / QuillFlight, 0f, 1f);
                    Vector3 look = targetEnemy.transform.position - quill.position;
                    if (look.LengthSquared() > 1e-8f) quill.rotation = MathX.LookRotation(look, MathX.Up);
                }
                elapsed += Time.deltaTime;
                yield return null;
            }
            targetEnemy.Die(EnemyDeathTypes.Normal);
            if (quill != null && quills != null)
            {
                quill.SetParent(quills, false);
                quill.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
                quill.gameObject.SetActive(false);
            }
            yield return quillRetry;
        }
    }

    /// <summary>The turtle sends a bullet back at the guard who fired it.</summary>
    public IEnumerator BounceBullet(Bullet bullet, Enemy enemy)
    {
        bullet.Shoot(myTransform.position, enemy.transform.position + MathX.Up, null);
        yield return bounceWait;
        enemy.Die(EnemyDeathTypes.Bullet);
        bullet.ReturnToPool();
    }

    public void BiteEnemy(Enemy biteTarget) => StartCoroutine(BiteEnemyRoutine(biteTarget));

    /// <summary>The snake's bite: stop, strike, and the guard dies of the poison.</summary>
    public IEnumerator BiteEnemyRoutine(Enemy biteTarget)
    {
        float playback = animator.speed;
        animator.speed = 1f;
        canMove = false;
        if (agent.enabled) agent.velocity = Vector3.Zero;
        animator.SetTrigger("Attack");
        yield return biteWait;
        biteTarget.Die(EnemyDeathTypes.Poison);
        yield return biteWait;
        canMove = true;
        animator.speed = playback;
    }

    /// <summary>The elephant flattens a guard; a shield only gets it pushed over.</summary>
    public void SmashEnemy(Enemy smashTarget) =>
        smashTarget.Die(smashTarget.usingShield ? EnemyDeathTypes.Push : EnemyDeathTypes.Smash);

    public void PushEnemy(Enemy smashTarget) => smashTarget.Die(EnemyDeathTypes.Push);
}
