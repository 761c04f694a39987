using System.Collections;
using Platform;
using StandardAssets;
using static GlobalSettings;

// The laser's burn as reusable steps: touching a beam in play allocates nothing.
public sealed partial class Player
{
    readonly List<LaserBurn> burns = new(1);

    /// <summary>Laser burn: half speed, one point of damage at once and every 0.25 s while the beam is touched.</summary>
    public IEnumerator DecreaseHealthToDeath() => RoutineSteps.Free(burns).For(this);

    sealed class LaserBurn : RoutineSteps
    {
        Player p = null!;

        public LaserBurn For(Player player) { p = player; return this; }

        protected override bool Next()
        {
            if (step++ == 0) p.moveSpeed *= 0.5f;
            if (!p.touchedLaser)
            {
                p.moveSpeed *= 2f;
                return false;
            }
            // Like a bullet, a beam takes nothing once the level has its outcome.
            if (!scr.isLevelCompleted && !p.walkingIn)
            {
                scr.mainCamera.CameraShake(ShakeTypes.Light);
                Sounds.Play(SoundKind.Hit, 0.6f);
                scr.playerHealth -= 1;
                if (scr.playerHealth <= 0) p.Die();
                scr.UpdateHealthBar();
            }
            Current = burnTick;
            return true;
        }
    }
}
