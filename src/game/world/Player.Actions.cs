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

    /// <summary>Laser burn: half speed, one point of damage at once and every 0.25 s while the beam is touched.</summary>
    public IEnumerator DecreaseHealthToDeath()
    {
        moveSpeed *= 0.5f;
        while (true)
        {
            if (!touchedLaser)
            {
                moveSpeed *= 2f;
                yield break;
            }
            // Like a bullet, a beam takes nothing once the level has its outcome.
            if (!scr.isLevelCompleted && !walkingIn)
            {
                scr.mainCamera.CameraShake(ShakeTypes.Light);
                Sounds.Play(SoundKind.Hit, 0.6f);
                scr.playerHealth -= 1;
                if (scr.playerHealth <= 0) Die();
                scr.UpdateHealthBar();
            }
            yield return burnTick;
        }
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

    IEnumerator JumpRoutine(Vector3 jumpTarget)
    {
        jumpParticle?.Play();
        var glide = ArcGlide(jumpTarget, scr.jumpHeight, 1f, turn: true);
        while (glide.MoveNext()) yield return glide.Current;
        myTransform.position = jumpTarget;
        yield return null;
        agent.enabled = true;
        canMove = true;
        canJump = true;
        jumpParticle?.Play();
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

    /// <summary>The finish: turn to the camera, the doors close, the cabin rises and the level is won.</summary>
    public IEnumerator ElevatorStanding()
    {
        enteredElevator = true;
        Quaternion startRot = myTransform.rotation;
        Vector3 camPos = scr.cam != null ? scr.cam.transform.position : myTransform.position - MathX.Forward;
        camPos.Y = myTransform.position.Y;
        Quaternion endRot = scr.LookAt(myTransform.position, camPos);
        animator.SetBool("Move", false);
        agent.enabled = false;
        scr.mainCamera.SetCamera(CameraTypes.End);
        yield return new WaitForSeconds(0.25f);
        float elapsed = 0f;
        while (elapsed < 0.3f)
        {
            myTransform.rotation = MathX.Lerp(startRot, endRot, elapsed / 0.3f);
            elapsed += Time.deltaTime;
            yield return null;
        }
        yield return null;
        moveParticle?.Stop();
        scr.finish!.CloseElevator();
        yield return new WaitForSeconds(0.5f);
        scr.mainCamera.follow = false;
        scr.finish.GoUpElevator();
        myTransform.SetParent(scr.finish.inside, true);
        yield return null;
    }
}
