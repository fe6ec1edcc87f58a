/*
 * Checks when sprites are reported entering and leaving a camera's view, and what IsVisible says
 * meanwhile. Shelf builds a headless scene with a row of sprites, each carrying a VisibilityProbe
 * that appends to one log shared by the row. The tests move, mask or switch off the camera or a
 * renderer, step the host and compare the log, whose entries join object name, + or -, and frame
 * number, such as g2+48. Changes made between two steps show up under the frame of the later step.
 */
using System.Numerics;
using static Engine.Testing.TestScene;

namespace Engine.Tests.Rendering;

/// <summary>Writes visibility changes into a shared log with the frame they happened in.</summary>
public sealed class VisibilityProbe : Behaviour, IVisibilityListener
{
    public List<string> Log = null!;
    /// <summary>
    /// Stays null until Start has run, so a Start that never ran can be told from one that read
    /// false.
    /// </summary>
    public bool? SeenAtStart;

    protected override void Start() => SeenAtStart = GetComponent<SpriteRenderer>()!.IsVisible;
    public void OnBecameVisible() => Log.Add(Name + "+" + Time.FrameCount);
    public void OnBecameInvisible() => Log.Add(Name + "-" + Time.FrameCount);
}

public class VisibilityTests
{
    // A shelf of ten 1-unit sprites, 2 units apart from x = 0, watched by a camera 2·(1·16/9) = 3.56 units wide.
    private static (HeadlessHost host, Camera cam, List<string> log, VisibilityProbe[] probes) Shelf(int disabledIndex = -1)
    {
        var log = new List<string>();
        Camera cam = null!;
        var probes = new VisibilityProbe[10];
        var assets = new MemoryAssetSource().Add("Resources/Art/good.svg", SvgBox(100, 100));
        var host = Host(assets, _ =>
        {
            // The view starts centred on x = -10 and ends near -8.22, short of g0's left edge at
            // -0.5, so nothing is in view until a test moves the camera.
            cam = MainCamera(1, new Vector3(-10, 0, -10));
            var sprite = Assets.Load<Sprite>("Art/good");
            for (int i = 0; i < 10; i++)
            {
                var r = SpriteAt("g" + i, sprite, new Vector3(i * 2, 0, 0));
                probes[i] = r.Object.AddComponent<VisibilityProbe>();
                probes[i].Log = log;
                if (i == disabledIndex) r.Enabled = false;
            }
        });
        return (host, cam, log, probes);
    }

    [Fact]
    public void Scrolling_past_a_row_reports_each_sprite_in_and_out_once()
    {
        var (host, cam, log, _) = Shelf();
        using var _h = host;
        host.Step();
        Assert.Empty(log);
        // 140 moves of 0.25 carry the camera from -10 to 25. Its left edge is then near 23.2, past
        // g9's right edge at 18.5, so the last sprite has left too.
        for (int f = 0; f < 140; f++)
        {
            cam.Transform.Position += new Vector3(0.25f, 0, 0);
            host.Step();
        }
        for (int i = 0; i < 10; i++)
        {
            var mine = log.Where(e => e.StartsWith("g" + i + "+") || e.StartsWith("g" + i + "-")).ToArray();
            Assert.Equal(2, mine.Length);
            Assert.StartsWith("g" + i + "+", mine[0]);
            Assert.StartsWith("g" + i + "-", mine[1]);
        }
        // The sprite at x = 4 (edges 3.5–4.5) comes in when the view's right edge (x + 1.78) reaches 3.5.
        int frameIn = int.Parse(log.Single(e => e.StartsWith("g2+"))[3..]);
        // Frame 1 ran with the camera still at -10 and each later frame moved it first, hence
        // frameIn - 1 moves. 47 moves give x = 1.75 and a right edge of 3.53, so g2 enters in
        // frame 48. The range below is one move wide.
        float camXThen = -10 + 0.25f * (frameIn - 1);
        Assert.InRange(camXThen + 16 / 9f, 3.5f, 3.75f);
        // The order of reports follows the row.
        var ins = log.Where(e => e.Contains('+')).Select(e => e.Split('+')[0]).ToArray();
        Assert.Equal(Enumerable.Range(0, 10).Select(i => "g" + i), ins);
    }

    [Fact]
    public void The_first_evaluation_reports_what_is_in_view_and_Start_can_already_read_it()
    {
        var (host, cam, log, probes) = Shelf();
        using var _h = host;
        cam.Transform.Position = new Vector3(2, 0, -10); // sees x from 0.22 to 3.78: g0 (−0.5–0.5), g1, g2 (3.5–4.5)
        host.Step();
        Assert.Equal(new[] { "g0+1", "g1+1", "g2+1" }, log);
        // g3 spans 5.5 to 6.5, beyond the right edge at 3.78. Start reads true for the first
        // three, so visibility has to be worked out before Start runs in the first frame.
        Assert.Equal(new bool?[] { true, true, true, false }, probes.Take(4).Select(p => p.SeenAtStart));
        host.StepFrames(3);
        Assert.Equal(3, log.Count);
    }

    [Fact]
    public void A_disabled_renderer_is_never_visible_and_disabling_a_visible_one_reports_it_gone()
    {
        var (host, cam, log, probes) = Shelf(disabledIndex: 3);
        using var _h = host;
        for (int f = 0; f < 120; f++)
        {
            cam.Transform.Position += new Vector3(0.25f, 0, 0);
            host.Step();
        }
        Assert.DoesNotContain(log, e => e.StartsWith("g3"));
        Assert.False(probes[3].GetComponent<SpriteRenderer>()!.IsVisible);

        log.Clear();
        cam.Transform.Position = new Vector3(0, 0, -10);
        host.Step();
        Assert.Equal(new[] { "g0+" + Time.FrameCount }, log.Where(e => e.StartsWith("g0")));
        var g0 = probes[0].GetComponent<SpriteRenderer>()!;
        g0.Enabled = false;
        host.Step();
        Assert.False(g0.IsVisible);
        g0.Enabled = true;
        // Enabled again but on a layer the mask leaves out, both before the same step, so g0 stays
        // unseen and logs no second +.
        g0.Object.Layer = 7;
        cam.CullingMask = ~(1 << 7);
        host.Step();
        cam.Enabled = false;
        host.Step();
        // Four steps were taken since the clear. g0 came in on the first and went on the second,
        // now FrameCount - 3 and FrameCount - 2; the mask and the disabled camera added nothing.
        Assert.Equal(new[] { "g0+" + (Time.FrameCount - 3), "g0-" + (Time.FrameCount - 2) }, log.Where(e => e.StartsWith("g0")));
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_others_still_hear()
    {
        var assets = new MemoryAssetSource().Add("Resources/Art/good.svg", SvgBox(100, 100));
        var log = new List<string>();
        using var host = Host(assets, _ =>
        {
            MainCamera();
            var r = SpriteAt("a", Assets.Load<Sprite>("Art/good"), Vector3.Zero);
            r.Object.AddComponent<Thrower>();
            r.Object.AddComponent<VisibilityProbe>().Log = log;
        });
        host.Step();
        Assert.Equal(new[] { "a+1" }, log);
        Assert.True(host.LogCapture.Contains(LogLevel.Exception, "OnBecameVisible"));
    }

    private sealed class Thrower : Behaviour, IVisibilityListener
    {
        public void OnBecameVisible() => throw new InvalidOperationException("boom");
        public void OnBecameInvisible() { }
    }
}
