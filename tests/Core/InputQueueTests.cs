using System.Numerics;
using Platform;
using Xunit;

namespace Tests.Core;

/// <summary>
/// Presses and releases taken from the backend's event queue: a click or key press that starts
/// and ends between two frames reaches the game as a down then an up, several in one frame one a frame.
/// </summary>
public class InputQueueTests
{
    public InputQueueTests() => Engine.Reset();

    static string Frame()
    {
        Engine.Step(1f / 60f);
        string p = Input.pointerDown ? "D" : Input.pointerUp ? "U" : Input.pointerHeld ? "h" : ".";
        string k = Input.GetKeyDown(Key.Enter) ? "D" : Input.GetKeyUp(Key.Enter) ? "U" : Input.GetKey(Key.Enter) ? "h" : ".";
        return p + k;
    }

    [Fact]
    public void AClickInsideOneFrameIsADownThenAnUpAtItsPlace()
    {
        var at = new Vector2(100, 200);
        Input.QueuePointer(true, at);
        Input.QueuePointer(false, at);
        Assert.Equal("D.", Frame());
        Assert.Equal(at, Input.pointerPosition);
        Assert.Equal("U.", Frame());
        Assert.Equal("..", Frame());
    }

    [Fact]
    public void TwoClicksAndTwoKeyPressesInOneFrameAllCount()
    {
        for (int i = 0; i < 2; i++)
        {
            Input.QueuePointer(true, new Vector2(i, 0));
            Input.QueuePointer(false, new Vector2(i, 0));
            Input.QueueKey(Key.Enter, true);
            Input.QueueKey(Key.Enter, false);
        }
        Assert.Equal("DD UU DD UU ..", string.Join(" ", Frame(), Frame(), Frame(), Frame(), Frame()));
    }

    [Fact]
    public void AQueuedPressThatIsHeldAgreesWithTheHeldState()
    {
        // The backend queues the press and reports the button held; the release comes later.
        Input.QueuePointer(true, Vector2.Zero);
        Input.SetPointer(true, Vector2.Zero);
        Input.QueueKey(Key.Enter, true);
        Input.SetKey(Key.Enter, true);
        Assert.Equal("DD", Frame());
        Assert.Equal("hh", Frame());
        Input.QueuePointer(false, Vector2.Zero);
        Input.SetPointer(false, Vector2.Zero);
        Input.QueueKey(Key.Enter, false);
        Input.SetKey(Key.Enter, false);
        Assert.Equal("UU", Frame());
        Assert.Equal("..", Frame());
    }

    [Fact]
    public void AKeyInTheQueueLeavesTheOtherKeysTheirOwnEdges()
    {
        Input.QueueKey(Key.Enter, true);
        Input.QueueKey(Key.Enter, false);
        Input.SetKey(Key.Space, true);
        Engine.Step(1f / 60f);
        Assert.True(Input.GetKeyDown(Key.Enter));
        Assert.True(Input.GetKeyDown(Key.Space));
        Engine.Step(1f / 60f);
        Assert.True(Input.GetKeyUp(Key.Enter));
        Assert.True(Input.GetKey(Key.Space));
    }
}
