using System.Collections;
using System.Numerics;
using Platform;
using StandardAssets;
using static GlobalSettings;

// Timed actions: damage, death and the finish sequence.
public sealed partial class Player
{
    static readonly WaitForSeconds burnTick = new(0.25f);

    public void DecreaseHealth()
    {
        // A level that has ended, won or lost, takes no more damage; nor does a creature walking into the finish.
        if (scr.isLevelCompleted || walkingIn) return;
        scr.mainCamera.CameraShake(ShakeTypes.Medium);
        hurtParticle?.Play();
        Sounds.Play(SoundKind.Hit);
        scr.playerHealth -= 1;
        hitsTaken++;
        if (scr.playerHealth <= 0) Die();
        scr.UpdateHealthBar();
    }

    /// <summary>The kangaroo's jump: an arc over the wall to the marker's landing point.</summary>
    public void Jump(Vector3 jumpTarget)
    {
        if (!canJump) return;
        canJump = false;
        animator.SetTrigger("Jump");
        canMove = false;
        agent.enabled = false;
        scr.ContinueWandering();
        StartCoroutine(JumpRoutine(jumpTarget));
    }

    public void Die()
    {
        // Once the elevator has won the level, a late bullet cannot lose it.
        if (dead || scr.isLevelCompleted) return;
        dead = true;
        Log.Info($"death: creature ({currentLimbs})");
        animator.speed = 1f;
        animator.SetTrigger("Die");
        scr.Lose();
        scr.IgnoreAttackingEnemies();
        scr.StopEnemies();
        StopAllCoroutines();
        if (currentLimbs == Animals.Bird)
        {
            birdParticle?.Stop();
            birdDieParticle?.Play();
        }
    }
}
