using System.Numerics;

namespace Engine.Desktop.Tests;

/// <summary>
/// The way the characters' parts are drawn, in a real window: a part of a character that faces left (mirrored) and
/// leans inside a breathing (unevenly scaled) body, and the edges of a part whose art has a dark line along one side.
/// </summary>
[Collection(WindowCollection.Name)]
public class MirroredPartWindowTests
{
    private static readonly Color32 white = new(255, 255, 255, 255), red = new(255, 0, 0, 255);

    private static bool Near(Color32 a, Color32 b, int tolerance = 12)
        => Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

    /// <summary>A 100 × 100 part, clear but for a dark strip along its bottom edge (like a neck's outline).</summary>
    private const string DarkBottomEdge = """
        <svg xmlns="http://www.w3.org/2000/svg" width="100" height="100" viewBox="0 0 100 100">
          <rect x="0" y="92" width="100" height="8" fill="#202020"/>
        </svg>
        """;

    private static void WriteArt(EngineContext ctx)
    {
        var folder = Path.Combine(ctx.Settings.assets_root!, "Art", "Test");
        Directory.CreateDirectory(folder);
        File.Copy(Path.Combine(HeadlessHost.FindRepositoryAssets(), "Art", "Test", "red-square.svg"), Path.Combine(folder, "red-square.svg"), true);
        File.WriteAllText(Path.Combine(folder, "dark-bottom.svg"), DarkBottomEdge);
    }

    /// <summary>The test art and a white 320 × 240 view of 100 px per unit, centred on the origin.</summary>
    private static void Stage(EngineContext ctx)
    {
        WriteArt(ctx);
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0, 0, -10);
        var c = cam.AddComponent<Camera>();
        c.OrthographicSize = 1.2f;
        c.ClearColor = white.ToColor();
    }

    private static SceneObject Part(EngineContext ctx, string art, Transform? parent, Vector3 at, Vector3 scale, float degrees = 0)
    {
        var o = new SceneObject(art);
        if (parent != null) o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = at;
        o.Transform.LocalScale = scale;
        o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
        o.AddComponent<SpriteRenderer>().Sprite = ctx.Assets.LoadFile<Sprite>("Art/Test/" + art);
        return o;
    }

    [WindowTheory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void A_leaning_part_in_a_stretched_body_is_drawn_whichever_way_the_character_faces(float facing)
    {
        using var w = new TestWindow(ctx =>
        {
            Stage(ctx.Engine);
            var character = new SceneObject("character");
            character.Transform.LocalScale = new Vector3(facing, 1, 1);
            var body = new SceneObject("body");
            body.Transform.SetParent(character.Transform, false);
            body.Transform.LocalScale = new Vector3(1, 1.05f, 1);
            Part(ctx.Engine, "red-square", body.Transform, Vector3.Zero, Vector3.One, degrees: 12);
        });
        w.Host.StepFrames(2);
        var f = w.Capture();
        Assert.True(Near(f.GetPixel(150, 110), red), "the part's middle: " + f.GetPixel(150, 110));
        Assert.True(Near(f.GetPixel(20, 20), white), "beside it: " + f.GetPixel(20, 20));
    }

    /// <summary>The boy of the game, standing in "Idle1" half-way through a breath (his body stretched, head and arms leaning).</summary>
    private static int PaintedPixels(float facing)
    {
        using var w = new TestWindow(ctx =>
        {
            Stage(ctx.Engine);
            var from = Path.Combine(HeadlessHost.FindRepositoryAssets(), "Characters", "dorka");
            var to = Path.Combine(ctx.Engine.Settings.assets_root!, "Characters", "dorka");
            foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            {
                var target = Path.Combine(to, Path.GetRelativePath(from, file));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target, overwrite: true);
            }
            var boy = new SceneObject("dorka");
            boy.Transform.Position = new Vector3(0, -1.15f, 0);
            boy.Transform.LocalScale = new Vector3(facing * 0.9f, 0.9f, 1);
            var skeleton = boy.AddComponent<SkeletonAnimation>();
            skeleton.Data = ctx.Engine.Assets.LoadFile<SkeletonData>("Characters/dorka/dorka");
            var entry = skeleton.AnimationState!.SetAnimation(0, "Idle1", true)!;
            entry.TrackTime = 1.0f;
            entry.TimeScale = 0;
        }, width: 320, height: 240);
        w.Host.StepFrames(2);
        var f = w.Capture();
        int painted = 0;
        for (int y = 0; y < f.Height; y++)
            for (int x = 0; x < f.Width; x++)
                if (!Near(f.GetPixel(x, y), white, 6)) painted++;
        return painted;
    }

    [WindowFact]
    public void The_boy_facing_left_is_drawn_whole_like_his_mirror_image()
    {
        int right = PaintedPixels(1f), left = PaintedPixels(-1f);
        Assert.True(right > 3000, "the boy is hardly drawn: " + right + " pixels");
        Assert.True(Math.Abs(right - left) <= right * 0.03f, "facing right " + right + " pixels, facing left " + left);
    }

    [WindowFact]
    public void A_dark_line_along_a_parts_bottom_edge_leaves_no_mark_along_its_top_edge()
    {
        using var w = new TestWindow(ctx =>
        {
            Stage(ctx.Engine);
            // Drawn twice its size and a little off the pixel grid, as a scaled character's part is.
            Part(ctx.Engine, "dark-bottom", null, new Vector3(0.013f, 0.007f, 0), new Vector3(2, 2, 1));
        });
        w.Host.StepFrames(2);
        var f = w.Capture();
        // The part spans screen x 61..261 and y 21..221; its top rows must stay as clear as the rest of it.
        int darkest = 255;
        for (int x = 70; x < 250; x++)
            for (int y = 214; y < 221; y++)
                darkest = Math.Min(darkest, f.GetPixel(x, y).R);
        Assert.True(darkest >= 240, "the top edge is marked: darkest red channel " + darkest);
        Assert.True(f.GetPixel(160, 25).R < 80, "the dark strip along the bottom: " + f.GetPixel(160, 25));
    }
}
