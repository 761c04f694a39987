/*
 * Drives a FloatingJoystick through whole engine frames and checks when it starts, what Direction
 * it reports and where its graphics land. Input is scripted through static state: Ui.Down, Ui.Move
 * and Ui.Up set the pointer and step one frame, while Input.SetStick is followed by a step before
 * Direction is read. Pointer positions are screen pixels but the radius is in canvas units, so the
 * canvas scale sits between them.
 */
using System.Numerics;
using Platform;
using Xunit;

namespace Tests.UI;

public sealed class JoystickTests
{
    /// <summary>
    /// xUnit builds a new instance for each test, so this resets the shared engine state before
    /// every one.
    /// </summary>
    public JoystickTests() => Engine.Reset();
    static Vector2 ScreenCentre(RectTransform rt) => rt.GetScreenRect().center;

    [Fact]
    public void Appears_at_the_press_follows_the_drag_clamps_and_hides_on_release()
    {
        var c = Ui.NewCanvas(1440, 2560); // scale 2: radius 100 units = 200 px
        var j = FloatingJoystick.Create(c.transform, radius: 100f, topInset: 200f);
        Engine.Step(1f / 60f);
        Assert.False(j.background!.gameObject.activeSelf);

        var press = new Vector2(500, 700);
        Ui.Down(press);
        Assert.True(j.isSteering);
        Assert.True(j.background.gameObject.activeInHierarchy);
        Assert.True(Vector2.Distance(press, ScreenCentre(j.background)) < 0.01f);
        Assert.Equal(Vector2.Zero, j.Direction);

        Ui.Move(press + new Vector2(100, 0)); // 50 units
        Assert.Equal(0.5f, j.Horizontal, 4);
        Assert.Equal(0f, j.Vertical, 4);
        Assert.True(Vector2.Distance(press + new Vector2(100, 0), ScreenCentre(j.handle!)) < 0.01f);

        // The offset is 1000 px against a 200 px radius, so the direction becomes (-0.6, 0.8) and
        // the handle stops 200 px out, at (-120, 160) from the press.
        Ui.Move(press + new Vector2(-600, 800)); // far outside: clamped to length 1
        Assert.Equal(1f, j.Direction.Length(), 4);
        Assert.Equal(-0.6f, j.Horizontal, 4);
        Assert.Equal(0.8f, j.Vertical, 4);
        Assert.True(Vector2.Distance(press + new Vector2(-120, 160), ScreenCentre(j.handle!)) < 0.01f);

        Ui.Up(press);
        Assert.Equal(Vector2.Zero, j.Direction);
        Assert.False(j.isSteering);
        Assert.False(j.background.gameObject.activeSelf);
    }

    [Fact]
    public void Does_not_start_over_a_button_or_outside_the_play_area_or_while_hidden()
    {
        var c = Ui.NewCanvas();
        var j = FloatingJoystick.Create(c.transform, topInset: 150f);
        var button = Ui.Button(c.transform, "Button", new Vector2(0, -300), new Vector2(200, 100));

        Ui.Down(Ui.Px(0, -300));
        // A press that began on the button must not turn into steering once the pointer moves.
        Ui.Move(Ui.Px(100, -300));
        Assert.False(j.isSteering);
        Assert.Equal(Vector2.Zero, j.Direction);
        Ui.Up(Ui.Px(100, -300));
        Assert.Equal(1, button.downs);

        // The canvas is 1280 high, so the 150 inset begins at 1130; this press lands at 1240.
        Ui.Down(Ui.Px(0, 600)); // in the top bar strip
        Assert.False(j.isSteering);
        Ui.Up(Ui.Px(0, 600));

        j.gameObject.SetActive(false);
        Ui.Down(Ui.Px(0, 0));
        Assert.Equal(Vector2.Zero, j.Direction);
        Ui.Up(Ui.Px(0, 0));
    }

    [Fact]
    public void Keys_give_the_same_direction_the_longer_one_wins()
    {
        var c = Ui.NewCanvas();
        var j = FloatingJoystick.Create(c.transform, radius: 100f);
        Input.SetStick(new Vector2(0, 1));
        Engine.Step(1f / 60f);
        Assert.Equal(new Vector2(0, 1), j.Direction);
        Assert.False(j.background!.gameObject.activeSelf); // keys don't show the stick

        Ui.Down(Ui.Px(0, 0));
        Ui.Move(Ui.Px(30, 0)); // pointer 0.3 right, keys 1 up
        Assert.Equal(new Vector2(0, 1), j.Direction);
        // The pointer is still held, so with the keys released its shorter 0.3 takes over.
        Input.SetStick(Vector2.Zero);
        Ui.Move(Ui.Px(30, 0));
        Assert.Equal(0.3f, j.Horizontal, 4);
        Ui.Up(Ui.Px(30, 0));

        Input.SetStick(new Vector2(3, 4)); // the input state clamps to length 1
        Engine.Step(1f / 60f);
        Assert.Equal(1f, j.Direction.Length(), 4);
    }
}
