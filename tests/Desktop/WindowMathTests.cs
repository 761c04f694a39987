// The window side's pure arithmetic: letterboxing at odd window sizes and the keyboard/gamepad stick.
using System.Numerics;
using Desktop.Host;
using Desktop.Window;
using Xunit;

namespace Tests.Desktop;

public class WindowMathTests
{
    [Theory]
    [InlineData(720, 1280, 0, 0, 720, 1280)]      // exact size: no bars
    [InlineData(1440, 1280, 360, 0, 720, 1280)]   // wide window: bars left and right
    [InlineData(720, 2000, 0, 360, 720, 1280)]    // tall window: bars above and below
    [InlineData(360, 640, 0, 0, 360, 640)]        // half size
    [InlineData(1, 1, 0, 0, 1, 1)]                // a 1x1 window still gets a pixel
    [InlineData(4000, 10, 1997, 0, 6, 10)]        // extreme aspect
    public void Letterbox_keeps_the_game_aspect_centred(int ww, int wh, float x, float y, float w, float h)
    {
        var box = Letterbox.Fit(ww, wh, 720, 1280);
        Assert.Equal(new LetterboxRect(x, y, w, h), box);
    }

    [Theory]
    [InlineData(0, 100)]
    [InlineData(-5, 100)]
    [InlineData(100, 0)]
    public void A_window_without_area_gives_an_empty_box_and_no_pointer(int ww, int wh)
    {
        var box = Letterbox.Fit(ww, wh, 720, 1280);
        Assert.Equal(0f, box.Width);
        Assert.False(Letterbox.Contains(box, new Vector2(0, 0)));
        var p = Letterbox.ToVirtual(new Vector2(10, 10), box, 720, 1280);
        Assert.False(float.IsNaN(p.X) || float.IsNaN(p.Y));
    }

    [Fact]
    public void Window_and_virtual_points_round_trip_through_the_bars()
    {
        var box = Letterbox.Fit(1440, 1280, 720, 1280);
        var v = new Vector2(100, 900);
        var w = Letterbox.ToWindow(v, box, 720, 1280);
        Assert.Equal(new Vector2(460, 900), w);
        Assert.Equal(v, Letterbox.ToVirtual(w, box, 720, 1280));
        Assert.False(Letterbox.Contains(box, new Vector2(100, 900))); // on the left bar
    }

    [Theory]
    [InlineData(720, 1280, 1920, 1080, 607, 1080)] // a landscape monitor shrinks the portrait window
    [InlineData(720, 1280, 2560, 1600, 720, 1280)] // fits as asked
    [InlineData(720, 1280, 0, 0, 720, 1280)]       // unknown monitor keeps the request
    public void The_window_is_scaled_down_to_fit_the_monitor(int rw, int rh, int aw, int ah, int ew, int eh)
    {
        Assert.Equal((ew, eh), Letterbox.FitWindowSize(rw, rh, aw, ah));
    }

    [Fact]
    public void Keys_and_gamepad_give_a_direction_of_length_at_most_one()
    {
        Assert.Equal(1f, DesktopInput.KeyStick(1, 1).Length(), 5); // diagonals are not faster
        Assert.Equal(new Vector2(1, 0), DesktopInput.KeyStick(1, 0));
        Assert.Equal(Vector2.Zero, DesktopInput.PadStick(0.05f, 0.05f)); // inside the dead zone
        Assert.Equal(Vector2.Zero, DesktopInput.PadStick(float.NaN, 0));
        Assert.Equal(1f, DesktopInput.PadStick(1, 1).Length(), 5);
        float half = DesktopInput.PadStick(0.6f, 0).X;
        Assert.InRange(half, 0.01f, 0.6f); // travel past the dead zone starts from zero
    }
}
