/*
 * Plays one snake strike as a three-step machine over a reused object. BiteEnemyRoutine fills a
 * Bite with creature and guard, and each Next call does one step and sets the wait before the
 * following one. The guard dies 0.3 s in, and control returns 0.3 s later.
 */
using System.Collections;
using System.Numerics;
using Platform;
using static GlobalSettings;

// The snake's bite as reusable steps: a bite in play allocates nothing.
public sealed partial class Player
{
    readonly List<Bite> bites = new(2);

    public void BiteEnemy(Enemy biteTarget) => StartCoroutine(BiteEnemyRoutine(biteTarget));

    /// <summary>The snake's bite: stop, strike, and the guard dies of the poison.</summary>
    public IEnumerator BiteEnemyRoutine(Enemy biteTarget) => RoutineSteps.Free(bites).For(this, biteTarget);

    sealed class Bite : RoutineSteps
    {
        Player p = null!;
        Enemy target = null!;
        float playback;

        public Bite For(Player player, Enemy biteTarget) { p = player; target = biteTarget; return this; }

        protected override bool Next()
        {
            switch (step++)
            {
                case 0:
                    // The strike plays at normal speed, so the present speed is kept here and put
                    // back in the last step.
                    playback = p.animator.speed;
                    p.animator.speed = 1f;
                    p.canMove = false;
                    if (p.agent.enabled) p.agent.velocity = Vector3.Zero;
                    p.animator.SetTrigger("Attack");
                    Current = biteWait;
                    return true;
                case 1:
                    target.Die(EnemyDeathTypes.Poison);
                    Current = biteWait;
                    return true;
                case 2:
                    p.canMove = true;
                    p.animator.speed = playback;
                    break;
            }
            // Drops the guard so that the reused object does not hold on to it between bites.
            target = null!;
            return false;
        }
    }
}
