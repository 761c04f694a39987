/*
 * Checks that a pointer drag becomes a per-frame delta in scaled reference pixels, and that
 * releasing the pointer zeroes it.
 */
using System.Numerics;
using Platform;
using Xunit;

namespace Tests.Game;

public class DeltaScriptTests
{
    [Fact]
    public void Drag_deltas_are_scaled_to_the_reference_screen_and_cleared_on_release()
    {
        GameFixture.Boot(width: 360, height: 640);
        var d = DeltaScript.scr!;
        // The press only sets the starting point; the next step measures 110 - 100 = 10 px, giving
        // 10 * 2 * 0.025 = 0.5.
        Input.SetPointer(true, new Vector2(100, 100));
        Engine.Step(GameFixture.Frame);
        Input.SetPointer(true, new Vector2(110, 100));
        Engine.Step(GameFixture.Frame);
        // 10 px on a half-size screen is 20 reference pixels, times the sensitivity.
        Assert.Equal(10f * 2f * 0.025f, d.deltaX, 4);
        Assert.Equal(0f, d.deltaY);
        Input.SetPointer(false, new Vector2(110, 100));
        Engine.Step(GameFixture.Frame);
        Assert.Equal(0f, d.deltaX);
    }
}
