using System.Numerics;
using Platform;
using Xunit;

namespace Tests.Rendering;

public class CameraTests
{
    static Camera MakeCamera(Vector3 pos, Vector3 euler, bool ortho = false, string tag = "MainCamera")
    {
        var g = new GameObject("Cam") { tag = tag };
        g.transform.SetPositionAndRotation(pos, MathX.Euler(euler));
        var c = g.AddComponent<Camera>();
        c.fieldOfView = 50f;
        c.orthographic = ortho;
        c.orthographicSize = 4f;
        return c;
    }

    [Theory]
    [InlineData(false, 0f, 0f)]
    [InlineData(false, 48f, 20f)]
    [InlineData(true, 60f, -35f)]
    public void ScreenPointAndRayRoundTrip(bool ortho, float pitch, float yaw)
    {
        Engine.Reset();
        Screen.SetSize(720, 1280);
        var cam = MakeCamera(new Vector3(1, 9, -8), new Vector3(pitch, yaw, 0), ortho);
        var points = new[] { new Vector3(0, 0, 0), new Vector3(2.5f, 0.5f, 3f), new Vector3(-1f, 2f, -2f) };
        foreach (var p in points)
        {
            var s = cam.WorldToScreenPoint(p);
            Assert.True(s.Z > 0, $"{p} should be in front");
            var ray = cam.ScreenPointToRay(new Vector2(s.X, s.Y));
            // The ray through the point's pixel passes through the point, at its depth along the view.
            float along = Vector3.Dot(p - ray.origin, ray.direction);
            Assert.True(Vector3.Distance(ray.GetPoint(along), p) < 1e-3f, $"ray misses {p}");
            var back = cam.ScreenToWorldPoint(s);
            Assert.True(Vector3.Distance(back, p) < 1e-3f, $"{p} came back as {back}");
        }
    }

    // A camera at the origin looking along +z, 50° high, on a 720 x 1280 screen: at 10 m the view
    // reaches 4.66 m up and 2.62 m to the side (orthographic: 4 m up, 2.25 m to the side).
    [Theory]
    [InlineData(false, 0f, 0f, 10f, 0.1f, true)]
    [InlineData(false, 2.5f, 0f, 10f, 0.1f, true)]       // just inside the side
    [InlineData(false, 3.2f, 0f, 10f, 0.1f, false)]      // past the side
    [InlineData(false, 3.2f, 0f, 10f, 0.8f, true)]       // past the side, but its ball reaches in
    [InlineData(false, 0f, 5.2f, 10f, 0.3f, false)]      // over the top
    [InlineData(false, 0f, 5.2f, 10f, 0.6f, true)]
    [InlineData(false, 0f, 0f, -2f, 1f, false)]          // behind the eye
    [InlineData(false, 0f, 0f, -0.5f, 1f, true)]         // behind, but reaching past the near plane
    [InlineData(false, 0f, 0f, 2000f, 1f, false)]        // beyond the far plane
    [InlineData(true, 2.2f, 0f, 10f, 0.01f, true)]
    [InlineData(true, 2.5f, 0f, 10f, 0.1f, false)]
    [InlineData(true, 2.5f, 0f, 10f, 0.3f, true)]
    [InlineData(true, 0f, -4.5f, 10f, 0.3f, false)]
    public void A_ball_shows_when_any_of_it_is_inside_the_view(bool ortho, float x, float y, float z, float radius, bool shows)
    {
        Engine.Reset();
        Screen.SetSize(720, 1280);
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero, ortho);
        Assert.Equal(shows, cam.SphereInView(new Vector3(x, y, z), radius));
        // Turned and moved with the camera, the answer is the same.
        cam.transform.SetPositionAndRotation(new Vector3(4, 7, -3), MathX.Euler(35, -60, 0));
        Assert.Equal(shows, cam.SphereInView(cam.transform.TransformPoint(new Vector3(x, y, z)), radius));
    }

    [Fact]
    public void Screen_axes_follow_the_game_convention()
    {
        Engine.Reset();
        Screen.SetSize(720, 1280);
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        Assert.Equal(360f, centre.X, 3);
        Assert.Equal(640f, centre.Y, 3);
        Assert.Equal(10f, centre.Z, 3);
        // +x is to the right, +y up (origin bottom left), z is the distance along forward.
        Assert.True(cam.WorldToScreenPoint(new Vector3(1, 0, 10)).X > 360f);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 1, 10)).Y > 640f);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, -5)).Z < 0f);
        // The top edge of the view at distance d sits d * tan(fov / 2) above the axis.
        float top = 10f * MathF.Tan(25f * MathX.Deg2Rad);
        Assert.Equal(1280f, cam.WorldToScreenPoint(new Vector3(0, top, 10)).Y, 2);
        // Aspect comes from the screen unless set.
        Assert.Equal(720f / 1280f, cam.aspect, 5);
        cam.aspect = 2f;
        Assert.Equal(2f, cam.aspect);
        cam.ResetAspect();
        Assert.Equal(720f / 1280f, cam.aspect, 5);
    }

    [Fact]
    public void Main_is_the_tagged_enabled_camera_else_the_first()
    {
        Engine.Reset();
        Assert.Null(Camera.main);
        var first = MakeCamera(Vector3.Zero, Vector3.Zero, tag: "Untagged");
        Assert.Same(first, Camera.main);
        var tagged = MakeCamera(Vector3.Zero, Vector3.Zero);
        Assert.Same(tagged, Camera.main);
        tagged.enabled = false;
        Assert.Same(first, Camera.main);
        tagged.enabled = true;
        tagged.gameObject.SetActive(false);
        Assert.Same(first, Camera.main);
        GameObject.DestroyImmediate(first.gameObject);
        Assert.Null(Camera.main);
    }
}
