/*
 * Turns pointer movement into a per-frame drag, scaled by the screen multipliers and the
 * sensitivity, which other code reads through scr from deltaX and deltaY.
 */
using Platform;
using StandardAssets;

/// <summary>Finger drag distance per frame, normalised to the 720 x 1280 reference screen.</summary>
public sealed class DeltaScript : Component
{
    // Name kept as spelled: other parts and data files use it exactly.
    public static DeltaScript? scr;

    static DeltaScript() => Engine.RegisterReset(static () => scr = null);
    float lastPositionX;
    public float deltaX;
    float lastPositionY;
    public float deltaY;

    protected override void Awake()
    {
        if (scr != null && scr != this && !scr.isDestroyed) { enabled = false; return; }
        scr = this;
    }

    protected override void OnDestroy()
    {
        // A disabled duplicate never owned scr, so destroying it leaves the live instance
        // registered.
        if (scr == this) scr = null;
    }

    protected override void Update()
    {
        var p = Input.pointerPosition;
        if (Input.pointerDown)
        {
            // Rebasing on press keeps the jump from the last touch's end out of the drag.
            lastPositionX = p.X;
            lastPositionY = p.Y;
        }
        if (Input.pointerHeld)
        {
            // A finger held still yields 0, not the previous frame's value.
            deltaX = p.X != lastPositionX ? (p.X - lastPositionX) * Settings.mulX * Settings.sens : 0f;
            lastPositionX = p.X;
            deltaY = p.Y != lastPositionY ? (p.Y - lastPositionY) * Settings.mulY * Settings.sens : 0f;
            lastPositionY = p.Y;
        }
        if (Input.pointerUp)
        {
            deltaX = 0f;
            deltaY = 0f;
        }
    }
}
