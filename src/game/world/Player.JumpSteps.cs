using System.Numerics;
using Platform;
using static GlobalSettings;

// The kangaroo's jump as reusable steps: a jump in play allocates nothing.
public sealed partial class Player
{
    readonly List<JumpSteps> jumps = new(1);

    JumpSteps JumpRoutine(Vector3 jumpTarget) => RoutineSteps.Free(jumps).For(this, jumpTarget);

    /// <summary>
    /// The arc over the wall to the marker's landing point: the creature turns about a centre
    /// <see cref="GlobalSettings.jumpHeight"/> below the midpoint, in one second, facing where it lands.
    /// </summary>
    sealed class JumpSteps : RoutineSteps
    {
        const int Begin = 0, Arc = 1, Landed = 2;
        const float Duration = 1f;
        Player p = null!;
        Vector3 end, centre, a, b;

        public JumpSteps For(Player player, Vector3 jumpTarget) { p = player; end = jumpTarget; return this; }

        protected override bool Next()
        {
            var t = p.myTransform;
            switch (step)
            {
                case Begin:
                    p.jumpParticle?.Play();
                    Vector3 start = t.position;
                    centre = (start + end) * 0.5f - new Vector3(0, scr.jumpHeight, 0);
                    a = start - centre;
                    b = end - centre;
                    p.waitTime = Duration;
                    p.elapsedTime = 0f;
                    step = Arc;
                    goto case Arc;
                case Arc:
                    Current = null;
                    if (p.elapsedTime < p.waitTime)
                    {
                        t.position = centre + SlerpVector(a, b, Math.Clamp(p.elapsedTime / p.waitTime, 0f, 1f));
                        var look = scr.LookAt(t.position, end);
                        t.rotation = MathX.Lerp(t.rotation, look, 10f * Time.deltaTime);
                        p.elapsedTime += Time.deltaTime;
                        return true;
                    }
                    t.position = end;
                    step = Landed;
                    return true;
                case Landed:
                    p.agent.enabled = true;
                    p.canMove = true;
                    p.canJump = true;
                    p.jumpParticle?.Play();
                    break;
            }
            return false;
        }
    }
}
