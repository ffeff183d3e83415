/*
 * Checks that CameraController moves the CameraView object after the object tagged "Player":
 * vertically only, at a configured offset above it, and only while that target height is below
 * zero. Rig wires a hook, a camera and a controller into a fixture's scene and activates it; the
 * tests then move the hook, step the host and read the camera's position. Each test disposes its
 * fixture, which puts back the global state the fixture replaced.
 */
using System.Numerics;
using Fathom.Game.Configs;
using Fathom.Game.Foundation;
using Fathom.Game.Gameplay;

namespace Fathom.Game.Tests.Gameplay;

[Collection("Scene")]
public class CameraTests
{
    /// <summary>
    /// The offset is added to the hook's Y, so with 3 a hook at -40 puts the camera at -37. The
    /// caller owns the returned fixture and must dispose it.
    /// </summary>
    private static (GameplayFixture f, Transform hook, Transform camera) Rig(float offset = 3f)
    {
        var f = new GameplayFixture();
        var hook = f.Scene.CreateObject("Hook");
        hook.Tag = "Player";
        var cameraObject = f.Scene.CreateObject("Camera");
        cameraObject.Transform.Position = CameraView.OriginalPosition;
        var view = cameraObject.AddComponent<CameraView>();
        var config = new CameraMovementConfig { MovementProperties = new CameraMovementProperties { FollowOffsetY = offset } };
        f.Scene.CreateObject("CameraController").AddComponent(new CameraController { _cameraMovementConfig = config, _cameraView = view });
        f.Scene.Activate();
        return (f, hook.Transform, cameraObject.Transform);
    }

    [Fact]
    public void The_camera_follows_the_depth_only_below_the_surface_and_never_sideways()
    {
        var (f, hook, camera) = Rig(offset: 3f);
        using var _ = f;
        hook.Position = new Vector3(1.7f, -40f, 0f);
        f.Host.Step();
        Assert.Equal(new Vector3(0f, -37f, -10f), camera.Position);

        // With an offset of 3 these heights give targets of 0.001, 1, 3 and 7. None is below zero,
        // so the camera must keep its last -37 rather than jump to the surface.
        foreach (var y in new[] { -2.999f, -2f, 0f, 4f })
        {
            hook.Position = new Vector3(-1f, y, 0f);
            f.Host.Step();
            Assert.Equal(new Vector3(0f, -37f, -10f), camera.Position);
        }

        hook.Position = new Vector3(0f, -3.5f, 0f);
        f.Host.Step();
        Assert.Equal(new Vector3(0f, -0.5f, -10f), camera.Position);
    }

    [Fact]
    public void Rising_past_the_line_the_camera_stops_short_of_zero_until_the_menu_sends_it_home()
    {
        var (f, hook, camera) = Rig(offset: 3f);
        using var _ = f;
        for (var y = -12f; y < 2f; y += 0.07f)
        {
            hook.Position = new Vector3(0f, y, 0f);
            f.Host.Step();
        }
        // The hook climbs 0.07 a step, so the last target below zero is about -0.04 and the camera
        // rests there.
        Assert.InRange(camera.Position.Y, -0.07f, -0.0001f);

        EventService.UI.OnBackToMenu.Raise(camera.SceneObject.GetComponent<CameraView>()!);
        Assert.Equal(CameraView.OriginalPosition, camera.Position);
    }

    [Fact]
    public void The_camera_sees_the_hook_where_it_moved_in_the_same_frame()
    {
        using var f = new GameplayFixture();
        var hook = f.Hook(new Vector2(0, -20), GameplayFixture.Movement(acceleration: 0f, verticalSpeed: 6f, outOfLevelY: 100));
        var cameraObject = f.Scene.CreateObject("Camera");
        var view = cameraObject.AddComponent<CameraView>();
        var config = new CameraMovementConfig { MovementProperties = new CameraMovementProperties { FollowOffsetY = 2f } };
        f.Scene.CreateObject("CameraController").AddComponent(new CameraController { _cameraMovementConfig = config, _cameraView = view });
        f.Scene.Activate();
        hook.StartTravel();
        f.Host.StepFrames(10);
        // At 6 units a second one frame is 0.1 units. A camera that read the hook's position
        // before the hook moved would lag by that much and fail at five decimals.
        Assert.Equal(hook.Transform.Position.Y + 2f, cameraObject.Transform.Position.Y, 5);
    }
}
