/*
 * Checks how an orthographic Camera maps between screen, viewport and world, how it follows a
 * resize, how Camera.Main and Camera.All choose and order cameras, and which sizes it refuses.
 * Each test builds its cameras in the init callback of a started host and reads them directly
 * afterwards; no frame is stepped, so the values must be right at once.
 */
using System.Numerics;
using static Engine.Testing.TestScene;

namespace Engine.Tests.Rendering;

public class CameraTests
{
    public static TheoryData<int, int, float, float, float> Screens => new()
    {
        // width, height, orthographic size, camera x, camera y
        { 1280, 720, 5f, 0f, 0f },
        { 1280, 720, 5f, 12.5f, -3.25f },
        { 1024, 768, 3.2f, -7f, 2f },
        { 720, 1280, 5f, 4f, 9f },
        { 1080, 2340, 4.507f, -1.5f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Screen_and_world_round_trip_with_the_origin_at_the_bottom_left(int w, int h, float size, float x, float y)
    {
        Camera cam = null!;
        using var host = Host(new MemoryAssetSource(), _ => cam = MainCamera(size, new Vector3(x, y, -10)), w, h);
        // The cast keeps the fraction; whole-number division would make 1280 / 720 equal 1. With
        // size 5 the aspect of 1.778 gives a half width of about 8.89 units.
        float aspect = w / (float)h;
        Assert.Equal(aspect, cam.Aspect, 5);

        // The visible rectangle as the camera rules give it: (x − s·a, y − s) to (x + s·a, y + s).
        var r = cam.VisibleRect;
        Assert.Equal(x - size * aspect, r.XMin, 4);
        Assert.Equal(x + size * aspect, r.XMax, 4);
        Assert.Equal(y - size, r.YMin, 4);
        Assert.Equal(y + size, r.YMax, 4);

        // The z of a screen or viewport point is its distance in front of the camera, which stands
        // at z = −10: 0 gives world z −10, and 1 gives −9.
        AssertNear(new Vector3(r.XMin, r.YMin, -10), cam.ScreenToWorld(Vector3.Zero), 1e-3f, "bottom-left pixel");
        AssertNear(new Vector3(r.XMax, r.YMax, -10), cam.ScreenToWorld(new Vector3(w, h, 0)), 1e-3f, "top-right pixel");
        AssertNear(new Vector3(x, y, -9), cam.ViewportToWorld(new Vector3(0.5f, 0.5f, 1)), 1e-4f, "viewport centre, 1 in front");

        // A fixed seed repeats the same 20 points in every run, so a failure can be reproduced.
        var rng = new Random(7);
        for (int i = 0; i < 20; i++)
        {
            var screen = new Vector3((float)rng.NextDouble() * w, (float)rng.NextDouble() * h, (float)rng.NextDouble() * 20);
            var world = cam.ScreenToWorld(screen);
            Assert.Equal(-10 + screen.Z, world.Z, 4);
            // Looser than the world check because the unit is a pixel: at size 5 on a 720-pixel
            // screen one world unit is 72 pixels.
            AssertNear(screen, cam.WorldToScreen(world), 1e-2f, "screen → world → screen");
            var back = cam.ViewportToWorld(cam.WorldToViewport(world));
            AssertNear(world, back, 1e-3f, "world → viewport → world");
        }
    }

    [Fact]
    public void A_resize_changes_the_aspect_and_the_view_at_once()
    {
        Camera cam = null!;
        using var host = Host(new MemoryAssetSource(), _ => cam = MainCamera(5));
        Assert.Equal(10 * 16 / 9f, cam.VisibleRect.Width, 3);
        // The size is half the visible height, so the height stays 10 units while the width goes
        // from 17.78 to 10 · 0.75 = 7.5.
        host.Context.Screen.SetSize(600, 800);
        Assert.Equal(0.75f, cam.Aspect, 5);
        Assert.Equal(7.5f, cam.VisibleRect.Width, 4);
        AssertNear(new Vector3(3.75f, 5, -10), cam.ScreenToWorld(new Vector3(600, 800, 0)));
    }

    [Fact]
    public void Main_is_the_first_enabled_tagged_camera_and_All_lists_enabled_ones_by_depth()
    {
        Camera untagged = null!, first = null!, second = null!;
        using var host = Host(new MemoryAssetSource(), _ =>
        {
            untagged = new SceneObject("UI Camera").AddComponent<Camera>();
            untagged.Depth = -1;
            first = MainCamera();
            second = MainCamera();
            // The lowest depth puts this camera first in All, yet Main must still be the one
            // created earlier: depth does not decide Main.
            second.Depth = -5;
        });
        Assert.Same(first, Camera.Main);
        Assert.Equal(new[] { second, untagged, first }, Camera.All);
        first.Enabled = false;
        Assert.Same(second, Camera.Main);
        Assert.Equal(new[] { second, untagged }, Camera.All);
        // An inactive object takes its camera out just as Enabled = false does. The untagged
        // camera is still enabled, but Main does not fall back to it and is null.
        second.Object.SetActive(false);
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void A_size_that_is_not_above_zero_is_refused_with_a_log_line()
    {
        Camera cam = null!;
        using var host = Host(new MemoryAssetSource(), _ => cam = MainCamera(4));
        host.ExpectLogged(LogLevel.Error, "orthographic size must be above 0", times: 2);
        cam.OrthographicSize = 0;
        // NaN fails every comparison, so a check written as "size <= 0" would let it through; it
        // has to be refused like 0 and leave the size at 4.
        cam.OrthographicSize = float.NaN;
        Assert.Equal(4, cam.OrthographicSize);
        Assert.Equal(2, host.LogCapture.Entries.Count(e => e.level == LogLevel.Error && e.line.Contains("orthographic size")));
    }
}
