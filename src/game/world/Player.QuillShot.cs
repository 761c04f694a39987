/*
 * Runs a quill shot as a state machine: aim, fly, land, then aim again. KillEnemy points a body
 * from quillShots at a guard; each call of Next sets Current to the wait it wants and returns
 * true, or returns false to finish. The player's hasTarget keeps the aim going, and the guard's
 * isTargeted turns away a later shot at Begin.
 */
using System.Collections;
using System.Numerics;
using Platform;
using static GlobalSettings;

// The hedgehog's quill shot as reusable steps: a kill in play allocates nothing.
public sealed partial class Player
{
    readonly List<QuillShot> quillShots = new(2);

    /// <summary>The hedgehog's quill: aim until the line of fire shows a guard first, then shoot.</summary>
    public IEnumerator KillEnemy(Enemy targetEnemy) => RoutineSteps.Free(quillShots).For(this, targetEnemy);

    sealed class QuillShot : RoutineSteps
    {
        const int Begin = 0, Aim = 1, Fly = 2, Land = 3;
        Player p = null!;
        Enemy target = null!;
        Transform? quill;
        /// <summary>
        /// Kept per shot, unlike the player's shared elapsedTime, so overlapping shots each time
        /// their own flight.
        /// </summary>
        float elapsed;

        public QuillShot For(Player player, Enemy targetEnemy) { p = player; target = targetEnemy; quill = null; return this; }

        protected override bool Next()
        {
            switch (step)
            {
                case Begin:
                    if (target.isTargeted) return End();
                    step = Aim;
                    goto case Aim;
                case Aim:
                    if (!p.hasTarget) return End();
                    Vector3 from = p.myTransform.position + MathX.Up;
                    p.dir = Vector3.Normalize(target.transform.position + MathX.Up - from);
                    p.ray = new Ray(from, p.dir);
                    // Fires only when the first thing hit within QuillReach is tagged Enemy;
                    // otherwise it waits quillRetry and aims again from the positions of that
                    // moment.
                    if (!Physics.Raycast(p.ray, out p.hit, QuillReach, p.layerMask) || !p.hit.gameObject.CompareTag(Tags.Enemy))
                    {
                        Current = quillRetry;
                        return true;
                    }
                    // Cleared before the flight, so the return to Aim after landing ends the
                    // routine unless hasTarget was set again meanwhile.
                    p.hasTarget = false;
                    target.isTargeted = true;
                    // With no quill to take, the flight time still runs and the guard still dies,
                    // only unseen.
                    quill = p.quills != null && p.quills.childCount > 0 ? p.quills.GetChild(0) : null;
                    if (quill != null)
                    {
                        quill.SetParent(null, true);
                        quill.gameObject.SetActive(true);
                    }
                    elapsed = 0f;
                    step = Fly;
                    goto case Fly;
                case Fly:
                    if (elapsed < QuillFlight)
                    {
                        if (quill != null)
                        {
                            Vector3 me = p.myTransform.position;
                            Vector3 at = target.transform.position + MathX.Up;
                            // Both ends are read anew each frame, so the quill follows a moving
                            // guard; at elapsed = QuillFlight / 4 it is a quarter of the way.
                            quill.position = me + (at - me) * Math.Clamp(elapsed / QuillFlight, 0f, 1f);
                            Vector3 look = target.transform.position - quill.position;
                            // A direction shorter than 0.0001 gives no usable heading, so the last
                            // rotation stays.
                            if (look.LengthSquared() > 1e-8f) quill.rotation = MathX.LookRotation(look, MathX.Up);
                        }
                        elapsed += Time.deltaTime;
                        Current = null;
                        return true;
                    }
                    target.Die(EnemyDeathTypes.Normal);
                    if (quill != null && p.quills != null)
                    {
                        quill.SetParent(p.quills, false);
                        quill.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
                        quill.gameObject.SetActive(false);
                    }
                    step = Land;
                    Current = quillRetry;
                    return true;
                case Land:
                    step = Aim;
                    goto case Aim;
            }
            return End();
        }

        /// <summary>
        /// Drops both references, so a finished body kept in quillShots holds on to neither guard
        /// nor quill.
        /// </summary>
        bool End()
        {
            target = null!; quill = null;
            return false;
        }
    }
}
