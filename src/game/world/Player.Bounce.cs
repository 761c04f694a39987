using System.Collections;
using Platform;
using static GlobalSettings;

// The turtle's bounce as reusable steps: a bullet sent back in play allocates nothing.
public sealed partial class Player
{
    readonly List<Bounce> bounces = new(4);

    /// <summary>The turtle sends a bullet back at the guard who fired it.</summary>
    public IEnumerator BounceBullet(Bullet bullet, Enemy enemy) => RoutineSteps.Free(bounces).For(this, bullet, enemy);

    sealed class Bounce : RoutineSteps
    {
        Player p = null!;
        Bullet bullet = null!;
        Enemy enemy = null!;

        public Bounce For(Player player, Bullet b, Enemy shooter) { p = player; bullet = b; enemy = shooter; return this; }

        protected override bool Next()
        {
            switch (step++)
            {
                case 0:
                    bullet.Shoot(p.myTransform.position, enemy.transform.position + MathX.Up, null);
                    Current = bounceWait;
                    return true;
                case 1:
                    enemy.Die(EnemyDeathTypes.Bullet);
                    bullet.ReturnToPool();
                    break;
            }
            bullet = null!; enemy = null!;
            return false;
        }
    }
}
