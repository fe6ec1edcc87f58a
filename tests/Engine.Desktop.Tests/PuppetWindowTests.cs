/*
 * Runs a skeleton animation, a movement tween and a tween sequence together in a real window and
 * judges them by captured pixels. The setup callback copies the art, builds the scene and starts
 * the motion; the test then steps frames until the tweens end. A first capture checks the final
 * positions, a second one shows that the walk goes on, and the log must hold no warnings.
 */
using System.Numerics;

namespace Engine.Desktop.Tests;

/// <summary>The test puppet walking in and a tween sequence running, in a real window.</summary>
[Collection(WindowCollection.Name)]
public class PuppetWindowTests
{
    private static readonly Color32 grey = new(51, 51, 51, 255), torsoBlue = new(61, 123, 217, 255),
        skin = new(242, 195, 155, 255), red = new(255, 0, 0, 255);

    /// <summary>
    /// The tolerance is inclusive and applies to each channel alone; alpha is not compared.
    /// </summary>
    private static bool Near(Color32 a, Color32 b, int tolerance = 10)
        => Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

    private static void CopyTestArt(EngineContext ctx)
    {
        var from = Path.Combine(HeadlessHost.FindRepositoryAssets(), "Art", "Test");
        var to = Path.Combine(ctx.Settings.assets_root!, "Art", "Test");
        // Mirrors the whole folder tree, so files that refer to each other by relative path still
        // match. It has to run before the LoadFile calls in the setup.
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }

    [WindowFact]
    public void The_puppet_walks_in_and_a_tween_sequence_moves_a_square()
    {
        var log = new CaptureLogSink();
        SkeletonAnimation? puppet = null;
        Sequence? seq = null;
        int steps = 0;
        using var w = new TestWindow(ctx =>
        {
            // Added before the art is loaded, so warnings raised while loading also reach the
            // check at the end.
            ctx.Engine.LogSinks.Add(log);
            CopyTestArt(ctx.Engine);
            // 320×240 window, 100 px per unit; the view spans x −1.6..1.6 and y −0.1..2.3.
            var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
            cam.Transform.Position = new Vector3(0, 1.1f, -10);
            var c = cam.AddComponent<Camera>();
            c.OrthographicSize = 1.2f;
            c.ClearColor = grey.ToColor();

            var p = new SceneObject("puppet");
            p.Transform.Position = new Vector3(-1.4f, 0, 0);
            puppet = p.AddComponent<SkeletonAnimation>();
            puppet.Data = ctx.Engine.Assets.LoadFile<SkeletonData>("Art/Test/Puppet/Puppet");
            puppet.AnimationState!.SetAnimation(0, "Walk", true);
            puppet.AnimationState.Event += (_, e) => { if (e.Name == "Step") steps++; };
            // Takes 0.5 s, as long as the 0.3 s move and 0.2 s scaling of the sequence together.
            p.Transform.DoMoveX(-0.6f, 0.5f).SetEase(Ease.Linear);

            var s = new SceneObject("square");
            s.Transform.Position = new Vector3(0.4f, 0.4f, 0);
            s.Transform.LocalScale = new Vector3(0.3f, 0.3f, 1);
            s.AddComponent<SpriteRenderer>().Sprite = ctx.Engine.Assets.LoadFile<Sprite>("Art/Test/red-square");
            seq = Sequence.Create()
                .Append(s.Transform.DoMove(new Vector3(1.0f, 1.6f, 0), 0.3f).SetEase(Ease.OutBack))
                .Append(s.Transform.DoScale(0.5f, 0.2f))
                .AppendCallback(() => { });
        });
        // The small margin allows for float rounding at the end of the move; the 240 limit keeps a
        // stuck tween from hanging the test.
        Assert.True(w.StepUntil(() => seq != null && !seq.IsActive && puppet!.Transform.Position.X >= -0.6f - 1e-4f, 240),
            "the tweens did not finish");
        var f = w.Capture();

        // The square ends 0.5 units wide around (1.0, 1.6): screen (260, 170); its lower-left quarter is red.
        Assert.True(Near(f.GetPixel(250, 160), red), "square lower left: " + f.GetPixel(250, 160));
        // The square began 30 px wide around screen (200, 50), so this point was inside it and
        // must now show the background.
        Assert.True(Near(f.GetPixel(200, 60), grey), "where the square started is empty: " + f.GetPixel(200, 60));
        // The puppet stands at x −0.6 (screen x 100): blue body at hip height and above, skin-coloured head on top.
        Assert.True(Near(f.GetPixel(82, 120), torsoBlue, 14), "torso: " + f.GetPixel(82, 120));
        Assert.True(Near(f.GetPixel(100, 200), skin, 14), "head: " + f.GetPixel(100, 200));

        // The legs keep moving while it walks on the spot.
        var before = f;
        w.Host.StepFrames(15);
        var after = w.Capture();
        int changed = 0;
        // The region is 80 by 65 pixels around the legs, 5200 in all, of which more than 100 must
        // differ.
        for (int y = 5; y < 70; y++)
            for (int x = 60; x < 140; x++)
                if (!Near(before.GetPixel(x, y), after.GetPixel(x, y), 4)) changed++;
        Assert.True(changed > 100, "the legs did not move: " + changed + " pixels changed");
        Assert.True(steps >= 1, "no Step event was heard");
        Assert.DoesNotContain(log.Entries, e => e.level >= LogLevel.Warning);
    }
}
