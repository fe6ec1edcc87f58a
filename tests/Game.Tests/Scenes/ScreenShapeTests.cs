/*
 * Checks that scene art, menu buttons and labels fit the screen, over five screen shapes and in
 * Russian. Enter starts a host, sets the language and size, and goes to the wanted scene; the
 * tests then compare world-space bounds of the art, characters and buttons with the visible
 * rectangle. Label checks compare drawn text widths with the rectangles that hold them. The last
 * test calls the rule for one-letter words directly, without a host.
 */
using System.Numerics;
using Engine;
using Vumo;
using Vumo.SceneManagement;
using Scenes = Engine.Scenes;

namespace Game.Tests.Home;

/// <summary>What a player sees on screens of other shapes and in Russian: backgrounds, the menu's buttons, labels.</summary>
public class ScreenShapeTests
{
    /// <summary>
    /// Width to height about 1.78, 1.33, 2.33, 2.17 and 1.6, so shapes both narrower and wider than
    /// 16:9 are tried.
    /// </summary>
    public static TheoryData<int, int> Shapes => new()
    {
        { 1280, 720 },
        { 1024, 768 },
        { 1680, 720 },
        { 2340, 1080 },
        { 1280, 800 },
    };

    /// <summary>The game on a screen of the given size, in the menu (or in <paramref name="scene"/>, entered from it).</summary>
    private static HeadlessHost Enter(int w, int h, string scene = "MainMenu", string? language = null)
    {
        // The language goes into the settings at configuration time, before the menu creates its
        // labels; null sets no particular language.
        var host = GameRun.StartGame(configure: s => s.system_language = language);
        host.Context.Screen.SetSize(w, h);
        Assert.True(host.RunUntil(() => Scenes.Active.Name == "MainMenu" && !SceneLoaderBase.IsLoadingLevel() && !GameRun.CoverShown, 600));
        if (scene != "MainMenu")
        {
            SceneLoaderBase.SwitchToScene(scene);
            Assert.True(host.RunUntil(() => Scenes.Active.Name == scene && !SceneLoaderBase.IsLoadingLevel(), 600));
        }
        host.StepFrames(2);
        return host;
    }

    /// <summary>
    /// Recomputed from the screen edges on each access, so it follows a camera that a test has
    /// moved. Z is flattened to 0.
    /// </summary>
    private static Bounds View => Bounds.MinMax(new Vector3(GetScreen.left, GetScreen.bottom, 0), new Vector3(GetScreen.right, GetScreen.top, 0));

    /// <summary>
    /// Passes when view lies inside art, give or take 0.001 world units. Callers swap the roles to
    /// ask the reverse: with View as the art, it checks that an object stays on the screen.
    /// </summary>
    private static void AssertCovers(Bounds art, Bounds view, string what)
    {
        const float eps = 1e-3f;
        Assert.True(art.Min.X <= view.Min.X + eps && art.Max.X >= view.Max.X - eps && art.Min.Y <= view.Min.Y + eps && art.Max.Y >= view.Max.Y - eps,
            what + " does not cover the view: art " + art.Min + ".." + art.Max + ", view " + view.Min + ".." + view.Max);
    }

    private static Bounds ArtOf(string objectName)
    {
        var r = SceneObject.Find(objectName)!.GetComponent<SpriteRenderer>()!;
        Assert.NotNull(r.Sprite);
        return r.Bounds;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_scene_with_art_fills_the_screen_without_bars(int w, int h)
    {
        // Each scene gets a host of its own, disposed at the end of its block, before the next
        // game starts.
        using (var host = Enter(w, h))
            AssertCovers(ArtOf("Background"), View, "the menu's background");
        using (var host = Enter(w, h, "HomeScene"))
            AssertCovers(ArtOf("Background"), View, "the living room");
        using (var host = Enter(w, h, "HomeBackScene"))
        {
            AssertCovers(ArtOf("Background"), View, "the evening room");
            // Where the camera looks over to the hall, the hall and the room together fill the view.
            var hall = ArtOf("BackgroundHall");
            var room = ArtOf("Background");
            // Checked first because the combined rectangle below runs from the hall's lower corner
            // to the room's upper one and would hide a gap between them.
            Assert.True(hall.Max.X >= room.Min.X, "a gap between the hall and the room");
            var cam = Camera.Main!.Transform;
            var at = cam.Position;
            // Only X moves. View then gives the edges around the new position, where neither
            // picture is expected to fill the screen alone.
            cam.Position = new Vector3(-14, at.Y, at.Z);
            AssertCovers(Bounds.MinMax(hall.Min, room.Max), View, "the hall and the room");
        }
        using (var host = Enter(w, h, "RoadScene"))
        {
            var road = SceneObject.FindFirst<RoadController>()!;
            // Both stretches are put on the same renderer in turn, so the test need not play the
            // ride to see each one at its real scale.
            foreach (var stretch in road.sprites)
            {
                road.background!.Sprite = stretch;
                AssertCovers(road.background.Bounds, View, "the road stretch " + stretch!.Name);
            }
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void At_the_top_of_their_pulse_the_play_buttons_keep_clear_of_the_family_and_of_each_other(int w, int h)
    {
        using var host = Enter(w, h);
        // Bounds are taken at this one moment of the characters' animation, while the buttons are
        // enlarged to their greatest size.
        var family = CharacterRig.Family.Select(a => SceneObject.Find(a)!.GetComponent<SkeletonAnimation>()!.Bounds).ToList();
        var buttons = new[] { "Easy", "Hard" }.Select(name => AtPulseTop(SceneObject.Find(name)!.GetComponent<UiRect>()!)).ToList();
        foreach (var b in buttons)
        {
            foreach (var member in family)
                Assert.False(Overlap(b, member), "a button at the top of its pulse " + b.Min + ".." + b.Max + " covers a character " + member.Min + ".." + member.Max);
            AssertCovers(View, b, "the screen");
        }
        Assert.False(Overlap(buttons[0], buttons[1]), "the two buttons overlap at the top of their pulse");
        foreach (var member in family) AssertCovers(View, member, "the screen (a character is cut off)");
    }

    /// <summary>The button's world rectangle grown about its pivot by the pulse's factor.</summary>
    private static Bounds AtPulseTop(UiRect rect)
    {
        // The corners already include the current scale, so growing by Grow itself would count
        // that scale twice. With pixels 100 to 200, pivot 0.5 and g = 1.2, the pivot is at 150 and
        // the result runs from 90 to 210.
        var c = rect.WorldCorners;
        float x0 = c.Min(p => p.X), x1 = c.Max(p => p.X), y0 = c.Min(p => p.Y), y1 = c.Max(p => p.Y);
        var pivot = new Vector2(x0 + (x1 - x0) * rect.Pivot.X, y0 + (y1 - y0) * rect.Pivot.Y);
        float g = PlayButtonPulsation.Grow / rect.Transform.LocalScale.X;
        Vector3 World(float x, float y) => GetScreen.ScreenToWorldPoint(new Vector3(pivot.X + (x - pivot.X) * g, pivot.Y + (y - pivot.Y) * g, 10));
        var a = World(x0, y0);
        var b = World(x1, y1);
        // Corners are sorted per axis and Z is dropped, so the result compares cleanly with the
        // flat View.
        return Bounds.MinMax(Vector3.Min(a, b) with { Z = 0 }, Vector3.Max(a, b) with { Z = 0 });
    }

    /// <summary>
    /// Strict comparisons: rectangles that merely share an edge do not overlap.
    /// </summary>
    private static bool Overlap(Bounds a, Bounds b)
        => a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    /// <summary>
    /// PreferredWidth belongs to the nominal font size, so it is scaled to the size really drawn:
    /// 300 at size 40, drawn at 30, gives 225.
    /// </summary>
    private static float DrawnWidth(Text t) => t.PreferredWidth * t.DrawnFontSize / t.FontSize;

    /// <summary>
    /// Single makes the test fail if the button has no label or more than one.
    /// </summary>
    private static Text LabelOf(string button) => SceneObject.Find(button)!.GetComponentsInChildren<Text>().Single();

    [Theory]
    [InlineData(null)]
    [InlineData("ru-RU")]
    public void The_menu_labels_fit_beside_their_stars_in_either_language(string? language)
    {
        using var host = Enter(1280, 720, language: language);
        foreach (var name in new[] { "Easy", "Hard" })
        {
            var label = LabelOf(name);
            var box = label.Object.GetComponent<UiRect>()!;
            var button = SceneObject.Find(name)!.GetComponent<UiRect>()!;
            float width = box.Rect.Width;
            Assert.True(DrawnWidth(label) <= width + 0.5f, name + ": '" + label.Value + "' is wider than its place");
            // The stars take the left third of the art (up to 0.34 of its width); the label's place begins clear of them.
            Assert.True(box.AnchorMin.X >= 0.37f && box.AnchorMax.X < 1f, name + ": the label's place overlaps the stars or the edge");
            // The label's width must come from its anchors alone: on a button 400 wide, anchors
            // 0.37 to 0.95 give 232. The tolerance is half a unit.
            Assert.Equal(button.Rect.Width * (box.AnchorMax.X - box.AnchorMin.X), width, 0.5f);
        }
    }

    [Fact]
    public void In_Russian_the_choice_labels_fit_their_buttons_and_no_line_ends_on_a_lone_preposition()
    {
        using var host = Enter(1280, 720, "HomeScene", "ru-RU");
        var table = HomePlaygroundController.Instance!.tableDorlekChoice!;
        foreach (var name in new[] { "BtnGo", "BtnStay" })
        {
            var button = table.Object.GetComponentsInChildren<UiRect>().Single(r => r.Object.Name == name);
            var label = button.Object.GetComponentsInChildren<Text>().Single();
            // Every wrapped line is also shown, so no text is cut off at the bottom.
            Assert.Equal(label.Lines.Count, label.ShownLineCount);
            foreach (var line in label.Lines)
            {
                // An empty line passes; otherwise the last word needs at least two characters,
                // since a lone letter should have moved to the next line.
                var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                Assert.True(words.Length == 0 || words[^1].Length > 1, "'" + line + "' ends on a one-letter word");
            }
            // The text may wrap, so its width is held against the room of all its lines together:
            // two lines in a box 200 wide allow 400.5.
            Assert.True(DrawnWidth(label) <= label.Object.GetComponent<UiRect>()!.Rect.Width * label.Lines.Count + 0.5f);
        }
        // Shows that the Russian text was in use, without which the checks above would prove
        // little.
        Assert.Contains("Поехать", LabelOf("BtnGo").Value);
    }

    [Theory]
    [InlineData("Поехать с нами", "Поехать с\u00A0нами")]
    [InlineData("в дом и в сад", "в\u00A0дом и\u00A0в\u00A0сад")]
    [InlineData("Stay at home", "Stay at home")]
    [InlineData("Take a bag", "Take a\u00A0bag")]
    [InlineData("a", "a")]
    [InlineData("", "")]
    [InlineData("ends with я ", "ends with я ")]
    public void One_letter_words_are_bound_to_the_next_word(string text, string expected)
        => Assert.Equal(expected, Typography.KeepShortWordsWithNext(text));
}
