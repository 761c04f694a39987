/*
 * Checks the main camera in a booted game: views scaled to the screen's shape, shakes that end
 * where they began, and a view change that finds no view. Each test boots through GameFixture,
 * works on hub.mainCamera or hub.cameraViews, and passes frames with Engine.Run or Engine.Step.
 * SA.hapticRequests is a running count, so the tests compare it with a value taken beforehand.
 */
using System.Numerics;
using Game.Content;
using Platform;
using StandardAssets;
using Xunit;
using static GlobalSettings;

namespace Tests.Game;

public class CameraTests
{
    [Fact]
    public void Views_are_scaled_once_for_a_tall_screen()
    {
        var hub = GameFixture.Boot(width: 1080, height: 2340);
        // Loaded afresh from the content folder, so these are the authored numbers before scaling.
        var authored = ContentLoader.Load(GameFixture.ContentDir).settings.cameraViews.Find(v => v.type == CameraTypes.Following)!;
        var view = hub.cameraViews.Find(v => v.type == CameraTypes.Following)!;
        // The screen's height to width, measured against 16:9: (2340 / 1080) / (16 / 9) = 1.21875.
        Assert.Equal(1.21875f, SA.CameraScale(), 4);
        Assert.Equal(authored.position[1] * 1.21875f, view.position.Y, 3);
        Engine.Run(10);
        // A scale applied again on later frames would show here: twice gives about 1.485 times the
        // authored height.
        Assert.Equal(authored.position[1] * 1.21875f, view.position.Y, 3);
    }

    [Fact]
    public void A_shake_requested_during_another_is_dropped()
    {
        var hub = GameFixture.BootAndPlay();
        int before = SA.hapticRequests;
        var rest = hub.mainCamera.transform.localPosition;
        hub.mainCamera.follow = false;
        hub.mainCamera.CameraShake(ShakeTypes.Medium);
        hub.mainCamera.CameraShake(ShakeTypes.Heavy);
        Assert.Equal(before + 1, SA.hapticRequests);
        Assert.True(hub.mainCamera.isShaking);
        Engine.Run(5);
        Assert.False(hub.mainCamera.isShaking);
        Assert.Equal(rest, hub.mainCamera.transform.localPosition);
    }

    [Theory]
    [InlineData(true, 60, 3)]
    [InlineData(true, 30, 2)]
    [InlineData(false, 60, 0)]
    public void A_medium_shake_displaces_the_camera_on_each_frame_it_has_time_left(bool shakeOn, int fps, int displacements)
    {
        var hub = GameFixture.BootAndPlay();
        hub.cameraShake = shakeOn;
        var cam = hub.mainCamera;
        cam.follow = false;
        var rest = cam.transform.localPosition;
        int haptics = SA.hapticRequests, moved = 0;
        cam.CameraShake(ShakeTypes.Medium);
        // Each pass reads the position before it steps, so the first read sees the state right
        // after the request.
        for (int i = 0; i < 6; i++)
        {
            if (cam.transform.localPosition != rest) moved++;
            Engine.Step(1f / fps);
        }
        Assert.Equal(displacements, moved);
        Assert.Equal(rest, cam.transform.localPosition);
        Assert.Equal(haptics + (shakeOn ? 1 : 0), SA.hapticRequests);
        Assert.False(cam.isShaking);
    }

    [Fact]
    public void SetCamera_with_a_missing_type_changes_nothing()
    {
        var hub = GameFixture.Boot();
        hub.mainCamera.SetCamera(CameraTypes.Following);
        var offset = hub.mainCamera.Offset;
        hub.cameraViews.RemoveAll(v => v.type == CameraTypes.Bird);
        hub.mainCamera.SetCamera(CameraTypes.Bird);
        Assert.Equal(offset, hub.mainCamera.Offset);
    }
}
