/*
 * Runs the ending once the creature stands in the cabin, as a state machine advanced by Next. It
 * waits 0.25 s, turns the creature for about 0.3 s, closes the doors, waits 0.5 s and then sends
 * the cabin up with the creature attached. Each case sets step itself instead of counting up,
 * because Turn has to repeat every frame.
 */
using System.Collections;
using System.Numerics;
using Platform;
using static GlobalSettings;

// The finish sequence as reusable steps: the walk into the cabin allocates nothing.
public sealed partial class Player
{
    static readonly WaitForSeconds finishTurnWait = new(0.25f);
    static readonly WaitForSeconds finishCloseWait = new(0.5f);
    readonly List<FinishSteps> finishes = new(1);

    /// <summary>The finish: turn to the camera, the doors close, the cabin rises and the level is won.</summary>
    public IEnumerator ElevatorStanding() => RoutineSteps.Free(finishes).For(this);

    sealed class FinishSteps : RoutineSteps
    {
        /// <summary>
        /// Risen has no case, so the call after Rise falls out of the switch and ends the routine.
        /// </summary>
        const int Begin = 0, Turn = 1, Close = 2, Rise = 3, Risen = 4;
        Player p = null!;
        Quaternion startRot, endRot;
        float elapsed;

        public FinishSteps For(Player player) { p = player; return this; }

        protected override bool Next()
        {
            var t = p.myTransform;
            switch (step)
            {
                case Begin:
                    p.enteredElevator = true;
                    startRot = t.rotation;
                    Vector3 camPos = scr.cam != null ? scr.cam.transform.position : t.position - MathX.Forward;
                    // Levelled to the creature's own height so that it turns without tilting
                    // towards the camera.
                    camPos.Y = t.position.Y;
                    endRot = scr.LookAt(t.position, camPos);
                    p.animator.SetBool("Move", false);
                    p.agent.enabled = false;
                    scr.mainCamera.SetCamera(CameraTypes.End);
                    elapsed = 0f;
                    step = Turn;
                    Current = finishTurnWait;
                    return true;
                case Turn:
                    Current = null;
                    if (elapsed < 0.3f)
                    {
                        // Blends from the fixed startRot, so 0.15 s in gives the fraction 0.5,
                        // whatever the frame rate.
                        t.rotation = MathX.Lerp(startRot, endRot, elapsed / 0.3f);
                        elapsed += Time.deltaTime;
                        return true;
                    }
                    step = Close;
                    return true;
                case Close:
                    p.moveParticle?.Stop();
                    scr.finish!.CloseElevator();
                    step = Rise;
                    Current = finishCloseWait;
                    return true;
                case Rise:
                    scr.mainCamera.follow = false;
                    scr.finish!.GoUpElevator();
                    // Passing true keeps the world position, and as a child of the cabin the
                    // creature rises with it.
                    t.SetParent(scr.finish.inside, true);
                    step = Risen;
                    Current = null;
                    return true;
            }
            return false;
        }
    }
}
