/*
 * Checks how the game adapts to the device: viewport, canvas scaling, camera distance, performance
 * readings, quality level and tilt. The pure calculations are called directly with numbers, while
 * the components run in a SpineFixture and are judged by the camera, scaler or transform they
 * change. Components that need configuration are added to an inactive object, given their fields
 * and only then activated. Screen size, memory source and gravity source are static, so tests that
 * replace them restore them in a finally block.
 */
using System.Numerics;
using Murkhollow.Engine;
using Murkhollow.Engine.UI;
using Murkhollow.Tests.Core;

namespace Murkhollow.Tests.Shell;

[Collection("Log")]
public class DeviceTests
{
    /// <summary>
    /// Returns a camera with its fitting component; setForScene is set before activation so that
    /// the component already starts with it.
    /// </summary>
    private static (CameraResolution, Camera) SceneCamera(bool setForScene)
    {
        var go = new GameObject("camera");
        go.SetActive(false);
        var cam = go.AddComponent<Camera>();
        var fit = go.AddComponent<CameraResolution>();
        fit.setForScene = setForScene;
        go.SetActive(true);
        return (fit, cam);
    }

    [Fact]
    public void Wide_screens_get_a_centred_16_by_9_viewport_and_narrow_ones_are_left_alone()
    {
        using var f = new SpineFixture(withLog: false);
        var size = Camera.ScreenSize;
        try
        {
            Camera.ScreenSize = new Vector2(2520, 1080);
            var (_, cam) = SceneCamera(true);
            f.Host.RunFrame();
            // 2520/1080 is 2.333 and 16:9 is 1.778, so the picture takes 1.778 / 2.333 = 0.762 of
            // the width, leaving about 0.119 free on each side.
            Assert.Equal(0.762f, cam.Rect.Z, 3);
            Assert.Equal((1f - cam.Rect.Z) / 2f, cam.Rect.X, 5);
            Assert.Equal((0f, 1f), (cam.Rect.Y, cam.Rect.W));
            Assert.Equal(42.85f, cam.FieldOfView, 2);

            // Rotating the device: recomputed on the next frame.
            Camera.ScreenSize = new Vector2(1920, 1080);
            f.Host.RunFrame();
            Assert.Equal(1f, cam.Rect.Z, 5);

            Camera.ScreenSize = new Vector2(1024, 768);
            var (fit43, cam43) = SceneCamera(true);
            // Read before the frame, as the reference that shows the narrow screen's field of view
            // stays unchanged.
            float fov = cam43.FieldOfView;
            f.Host.RunFrame();
            Assert.Equal(new Vector4(0, 0, 1, 1), cam43.Rect);
            Assert.Equal(fov, cam43.FieldOfView);
            // The 4:3 screen gets no new viewport, but its size is recorded all the same.
            Assert.Equal((1024, 768), (fit43.ScreenSizeX, fit43.ScreenSizeY));
        }
        finally
        {
            Camera.ScreenSize = size;
        }
    }

    /// <summary>
    /// The match runs linearly from 4:3 to 16:9: 1.5 gives (1.5 - 1.333) / (1.778 - 1.333) = 0.375.
    /// Wider screens stop at 1, where 21:9 would otherwise give 2.25.
    /// </summary>
    [Theory]
    [InlineData(4f / 3f, 0f)]
    [InlineData(1.5f, 0.375f)]
    [InlineData(16f / 9f, 1f)]
    [InlineData(21f / 9f, 1f)]
    public void Canvas_follows_the_height_from_16_by_9_and_the_width_at_4_by_3(float aspect, float match) =>
        Assert.Equal(match, DeviceAspect.CanvasMatch(aspect), 4);

    [Fact]
    public void Canvas_reset_sets_its_scaler_when_it_starts()
    {
        using var f = new SpineFixture(withLog: false);
        var size = Camera.ScreenSize;
        try
        {
            Camera.ScreenSize = new Vector2(1024, 768);
            var go = new GameObject("canvas");
            var scaler = go.AddComponent<CanvasScaler>();
            // Starting at 0.5 makes the final 0 proof that the component wrote it.
            scaler.MatchWidthOrHeight = 0.5f;
            go.AddComponent<CanvasReset>();
            f.Host.RunFrame();
            Assert.Equal(0f, scaler.MatchWidthOrHeight, 4);
        }
        finally
        {
            Camera.ScreenSize = size;
        }
    }

    [Fact]
    public void Camera_distance_follows_the_aspect_through_its_curves()
    {
        using var f = new SpineFixture(withLog: false);
        var camObj = new GameObject("cam");
        var go = new GameObject("adapter");
        go.SetActive(false);
        var a = go.AddComponent<CameraDistanceAdapter>();
        a.cameraTransform = camObj.Transform;
        // Two simple curves with different factors show which one drives which axis. The position
        // is expected right after activation, with no frame run.
        a.xOffset = r => r;
        a.zOffset = r => -10f * r;
        go.SetActive(true);
        float aspect = DeviceAspect.Current;
        Assert.Equal(new Vector3(aspect, 0f, -10f * aspect), camObj.Transform.LocalPosition);
    }

    [Fact]
    public void Frame_rate_and_memory_refresh_on_their_own_periods_and_large_memory_does_not_wrap()
    {
        var previous = GamePlatform.ProcessMemoryBytes;
        // 3 GiB is more bytes than an int can hold, so the division to MiB has to happen in 64
        // bits to give 3072.
        GamePlatform.ProcessMemoryBytes = () => 3L * 1024 * 1024 * 1024;
        try
        {
            var c = new FPSMemChecker();
            // Thirty steps of 1/30 second make one second: the frame count is published, the
            // memory reading not yet.
            for (int i = 0; i < 30; i++)
            {
                c.Update(1f / 30f);
            }

            Assert.Equal(30, c.FpsRecord);
            Assert.Equal(0, c.MemRecord);
            // The total is now 151 steps, about 5.03 seconds; the step beyond 150 keeps float
            // rounding from ending just short of 5.
            for (int i = 0; i < 121; i++)
            {
                c.Update(1f / 30f);
            }

            Assert.Equal(3072, c.MemRecord);
            // Even as MiB this value exceeds an int, so the result is capped rather than wrapped.
            Assert.Equal(int.MaxValue, FPSMemChecker.ToMiB(long.MaxValue));
        }
        finally
        {
            GamePlatform.ProcessMemoryBytes = previous;
        }
    }

    [Fact]
    public void Quality_level_is_the_device_entry_else_the_platform_default_and_a_later_platform_entry_wins()
    {
        var lod = new DeviceLODSettings();
        Assert.Null(lod.Choose(PlatformKind.Linux, "any"));

        lod.LODSettings.Add(new DeviceLODSettings.Platform
        {
            platform = PlatformKind.Linux,
            defaultLOD = new DeviceLODSettings.LODInfo { level = 1 },
            lodSettings = { new DeviceLODSettings.Platform.DeviceLOD { deviceModel = "fast", deviceNames = { "Box A" }, lod = new DeviceLODSettings.LODInfo { level = 3, fps = 60 } } },
        });
        Assert.Equal((3, 60), (lod.Choose(PlatformKind.Linux, "Box A").level, lod.Choose(PlatformKind.Linux, "Box A").fps));
        // Device names are compared with case, so "box a" falls to the platform default, whose
        // unset fps reads 30.
        Assert.Equal((1, 30), (lod.Choose(PlatformKind.Linux, "box a").level, lod.Choose(PlatformKind.Linux, "box a").fps));
        Assert.Null(lod.Choose(PlatformKind.Windows, "Box A"));

        lod.LODSettings.Add(new DeviceLODSettings.Platform { platform = PlatformKind.Linux, defaultLOD = new DeviceLODSettings.LODInfo { level = 2 } });
        // The later Linux entry replaces the earlier one entirely: "Box A" now gets its default 2,
        // not the 3 listed for that device before.
        Assert.Equal(2, lod.Choose(PlatformKind.Linux, "Box A").level);

        var chosen = lod.Choose(PlatformKind.Linux, "x");
        // Changing the returned object must not reach the settings, so the next call still gives
        // 2.
        chosen.level = 9;
        Assert.Equal(2, lod.Choose(PlatformKind.Linux, "x").level);
    }

    [Fact]
    public void Pointer_stands_in_for_gravity_and_tilts_the_target_gently()
    {
        using var f = new SpineFixture(withLog: false);
        Assert.Equal(new Vector3(0, -1, 0), GravityStabler.GravityFromPointer(new Vector2(640, 360), new Vector2(1280, 720)));
        var edge = GravityStabler.GravityFromPointer(new Vector2(5000, 0), new Vector2(1280, 720));
        // The pointer lies far outside the window, so X is held at 0.5. Y makes up the rest of a
        // unit vector, about -0.707.
        Assert.Equal((0.5f, -0.5f), (edge.X, edge.Z));
        Assert.Equal(1f, edge.Length(), 4);

        var target = new GameObject("view");
        var go = new GameObject("tilt");
        go.SetActive(false);
        var g = go.AddComponent<GravityStabler>();
        g._target = target.Transform;
        go.SetActive(true);

        var source = GravityStabler.GravitySource;
        try
        {
            GravityStabler.GravitySource = () => new Vector3(0, -1, 0);
            f.Host.RunFrames(2);
            // Gravity straight down is the rest position, so no rotation builds up over several
            // frames.
            Assert.Equal(Quaternion.Identity, target.Transform.LocalRotation);

            GravityStabler.GravitySource = () => new Vector3(0.5f, -0.7f, -0.5f);
            f.Host.RunFrame();
            var euler = target.Transform.LocalEulerAngles;
            Assert.Equal(4f, euler.X, 3);
            // The expected -4 relies on signed angles; a getter that returned 356 would fail here.
            Assert.Equal(-4f, euler.Y, 3);
        }
        finally
        {
            GravityStabler.GravitySource = source;
        }
    }
}
