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

    /// <summary>The elephant flattens a guard; a shield only gets it pushed over.</summary>
    public void SmashEnemy(Enemy smashTarget) =>
        smashTarget.Die(smashTarget.usingShield ? EnemyDeathTypes.Push : EnemyDeathTypes.Smash);

    public void PushEnemy(Enemy smashTarget) => smashTarget.Die(EnemyDeathTypes.Push);
}
