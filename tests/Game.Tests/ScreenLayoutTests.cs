/*
 * Checks how the view and the objects pinned to it adapt to the screen: camera size by aspect
 * ratio, alignment to edges or centre, camera lookup, and the safe area. Tests start a bare host
 * and build the camera and objects by hand, so the expected positions follow from the screen size,
 * the orthographic size and the camera position. The screen size has to be set before the
 * component under test applies itself.
 */
using System.Numerics;
using Engine;
using Vumo;
using Vumo.Utility;

namespace Game.Tests;

public class ScreenLayoutTests
{
    /// <summary>
    /// The orthographic size is half the view's height, so the default of 5 shows 10 world units
    /// from bottom to top.
    /// </summary>
    private static Camera MainCamera(float size = 5f, Vector3? at = null)
    {
        var o = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        o.Transform.Position = at ?? Vector3.Zero;
        var c = o.AddComponent<Camera>();
        c.OrthographicSize = size;
        return c;
    }

    /// <summary>
    /// The last column tells whether the component is still on the camera after one step; of these
    /// rows, only the default ratio keeps it.
    /// </summary>
    public static TheoryData<int, int, float, bool> Aspects => new()
    {
        { 2340, 1080, 4.507f, false },  // 13:6 widened half way
        { 1024, 768, 5.714f, false },   // nearly 4:3
        { 1280, 800, 5.556f, false },   // 16:10, fully to 16:9
        { 2960, 1440, 4.638f, false },  // rounds to 2.06: the 37:18 entry
        { 1920, 1080, 5f, true },       // the default ratio: nothing, and it stays
        { 1080, 1920, 5f, false },      // portrait 16:9 (type 0): nothing, removed
        { 1280, 1024, 5f, false },      // 1.25: no entry fits
    };

    [Theory]
    [MemberData(nameof(Aspects))]
    public void The_camera_is_fitted_once_from_the_aspect_table(int w, int h, float size, bool stays)
    {
        using var host = GameRun.Start();
        host.Context.Screen.SetSize(w, h);
        var camera = MainCamera();
        camera.Object.AddComponent<SmartAspectRatio>();
        // The size is read after this single step, and a component that removed itself then comes
        // back as null.
        host.Step();

        Assert.Equal(size, camera.OrthographicSize, 3);
        Assert.Equal(stays, camera.GetComponent<SmartAspectRatio>() != null);
    }

    [Fact]
    public void The_fitting_formula_matches_its_static_form()
    {
        // a / d is 1.21875. Half way to full widening is 1.109375, and 5 / 1.109375 = 4.507; a
        // factor of 0 leaves the size at 5 and a factor of 2 goes all the way.
        float d = 16f / 9f, a = 2340f / 1080f;
        Assert.Equal(4.507f, SmartAspectRatio.SizeForAspect(5f, a, 1f, d), 3);
        Assert.Equal(5f, SmartAspectRatio.SizeForAspect(5f, a, 0f, d), 3);
        // Fully widened: the view is exactly as wide as one of the default ratio.
        Assert.Equal(5f * d, SmartAspectRatio.SizeForAspect(5f, a, 2f, d) * a, 3);
    }

    /// <summary>
    /// Edge and centre offsets are in world units: left with 0.5 gives -9 + 0.5 = -8.5. Relative
    /// offsets are fractions of the half view, 10 wide and 5 high: y 0.5 gives 2 + 0.5 * 5 = 4.5.
    /// An axis set to none keeps the object's own coordinate, 20 or 30.
    /// </summary>
    public static TheoryData<Alignment.hAlignment, Alignment.vAlignment, float, float, bool, Vector2> Placements => new()
    {
        // Camera at (1, 2), size 5 on 1600×800: x from -9 to 11, y from -3 to 7.
        { Alignment.hAlignment.left, Alignment.vAlignment.top, 0.5f, -1f, false, new Vector2(-8.5f, 6f) },
        { Alignment.hAlignment.right, Alignment.vAlignment.bottom, -1f, 1f, false, new Vector2(10f, -2f) },
        { Alignment.hAlignment.center, Alignment.vAlignment.center, 2f, 0f, false, new Vector2(3f, 2f) },
        { Alignment.hAlignment.centerRelative, Alignment.vAlignment.none, -1f, 0f, false, new Vector2(-9f, 30f) },
        { Alignment.hAlignment.none, Alignment.vAlignment.centerRelative, 0f, 0.5f, false, new Vector2(20f, 4.5f) },
        // relative makes both axes relative to the centre, whatever the alignments say.
        { Alignment.hAlignment.left, Alignment.vAlignment.top, 1f, -1f, true, new Vector2(11f, -3f) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Alignment_pins_the_object_to_the_view_and_keeps_z(Alignment.hAlignment h, Alignment.vAlignment v,
        float x, float y, bool relative, Vector2 expected)
    {
        using var host = GameRun.Start();
        host.Context.Screen.SetSize(1600, 800);
        var camera = MainCamera(at: new Vector3(1, 2, -10));
        var o = new SceneObject("Thing");
        // Kept inactive while the fields are filled in, because activation applies the alignment
        // at once; no frame is stepped before the check.
        o.SetActive(false);
        o.Transform.Position = new Vector3(20, 30, 4);
        var a = o.AddComponent<Alignment>();
        a.hAlign = h;
        a.vAlign = v;
        a.xOffset = x;
        a.yOffset = y;
        a.relative = relative;
        o.SetActive(true);

        Assert.Equal(new Vector3(expected, 4), o.Transform.Position);
        if (!relative)
        {
            // The inverse calculation must give the offsets back, with 0 on an axis that is not
            // aligned. The relative row is left out, as its position does not follow from the h
            // and v passed here.
            var back = Alignment.CalculateOffsetForPosition(o.Transform.Position, camera, h, v);
            Assert.Equal(new Vector2(h == Alignment.hAlignment.none ? 0 : x, v == Alignment.vAlignment.none ? 0 : y), back);
        }
    }

    /// <summary>
    /// The offset is a fraction of the half width, so -1 reaches the edge at ratios of 2, 1.33 and
    /// 0.5 alike.
    /// </summary>
    [Theory]
    [InlineData(1600, 800)]
    [InlineData(1024, 768)]
    [InlineData(800, 1600)]
    public void A_relative_offset_of_minus_one_is_the_left_edge_on_any_screen(int w, int h)
    {
        using var host = GameRun.Start();
        host.Context.Screen.SetSize(w, h);
        MainCamera();
        Assert.Equal(GetScreen.left, Alignment.CalculatePosition(Vector3.Zero, GetScreen.FindCamera()!,
            Alignment.hAlignment.centerRelative, Alignment.vAlignment.none, -1f, 0f).X, 4);
        Assert.Equal(GetScreen.width, GetScreen.right - GetScreen.left, 4);
    }

    [Fact]
    public void An_alignment_without_awake_apply_waits_for_the_first_frame()
    {
        using var host = GameRun.Start();
        MainCamera();
        var o = new SceneObject("Late");
        o.SetActive(false);
        var a = o.AddComponent<Alignment>();
        a.awakeApply = false;
        a.hAlign = Alignment.hAlignment.right;
        o.SetActive(true);
        // Activation alone leaves the object at 0; the step after it moves the object to the right
        // edge.
        Assert.Equal(0f, o.Transform.Position.X);
        host.Step();
        Assert.Equal(GetScreen.right, o.Transform.Position.X);
    }

    [Fact]
    public void The_camera_is_found_by_tag_then_by_name_then_as_any_enabled_camera()
    {
        using var host = GameRun.Start();
        // Without a camera the lookup gives null and the width is 0 rather than an exception.
        Assert.Null(GetScreen.FindCamera());
        Assert.Equal(0f, GetScreen.width);
        // Cameras are added from the weakest match to the strongest, so each new one must displace
        // an older one; a lookup that took the first camera it met would fail. Disabling the
        // tagged camera brings the named one back.
        var any = new SceneObject("Side").AddComponent<Camera>();
        Assert.Same(any, GetScreen.FindCamera());
        var named = new SceneObject("Main Camera").AddComponent<Camera>();
        Assert.Same(named, GetScreen.FindCamera());
        var tagged = new SceneObject("Tagged") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        Assert.Same(tagged, GetScreen.FindCamera());
        tagged.Enabled = false;
        Assert.Same(named, GetScreen.FindCamera());
    }

    [Fact]
    public void Safe_area_alignment_uses_the_safe_area_corners_in_world_units()
    {
        using var host = GameRun.Start();
        host.Context.Screen.SetSize(2340, 1080);
        // The area spans pixels 88 to 2252 of 2340, leaving 88 on either side. One pixel is 10 /
        // 1080 world units, so its left edge lies at about -10.833 + 0.815 = -10.019.
        host.Context.Screen.SimulatedSafeArea = new Rect(88, 0, 2164, 1080);
        var camera = MainCamera();
        var left = SafeAreaAlignment.CalculatePosition(Vector3.Zero, camera, SafeAreaAlignment.hAlignment.left,
            SafeAreaAlignment.vAlignment.none, 0f, 0f, relativeSafeArea: true);
        Assert.Equal(camera.ScreenToWorld(new Vector2(88, 0)).X, left.X, 4);
        Assert.Equal(SafeAreaContainer.left, left.X, 4);
        // With relativeSafeArea off, the same alignment uses the corners of the whole screen and
        // ignores the margins.
        var whole = SafeAreaAlignment.CalculatePosition(Vector3.Zero, camera, SafeAreaAlignment.hAlignment.left,
            SafeAreaAlignment.vAlignment.top, 0f, 0f, relativeSafeArea: false);
        Assert.Equal(new Vector3(GetScreen.left, GetScreen.top, 0), whole);
    }
}
