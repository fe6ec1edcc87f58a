/*
 * Checks the general helpers: stored time stamps, enum parsing, array copies, random choice, text
 * clean-up, hashing, the unique id, camera aspect, clip lengths and fades. Tests that touch stored
 * preferences, random numbers, the screen or time start a host first, while the pure functions are
 * called directly. Random results are checked by what must hold for any draw, or by reseeding the
 * generator to replay one.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Engine;
using Vumo;

namespace Game.Tests;

public class UtilsTests
{
    /// <summary>
    /// Runs through one stamp's life by moving the host's wall clock: equal, one tick later, then a
    /// day later.
    /// </summary>
    [Fact]
    public void A_time_stamp_is_the_packed_local_time_in_invariant_decimal_and_has_passed_only_once_later()
    {
        // Kept so that the finally block can restore it; a changed culture would otherwise leak
        // into code run afterwards.
        var culture = CultureInfo.CurrentCulture;
        try
        {
            // A culture with its own minus sign and digit grouping must not change the stored text.
            CultureInfo.CurrentCulture = new CultureInfo("fa-IR");
            using var host = GameRun.Start();
            Utils.SetCurrentTimeToPref("stamp");
            string text = Prefs.GetString("stamp");
            // The packed form of a local DateTime has its top bit set, so as a signed number it is
            // negative, and the minus sign must be the plain ASCII one.
            Assert.Matches("^-[0-9]+$", text);
            Assert.Equal(host.WallClock.Now, DateTime.FromBinary(long.Parse(text, CultureInfo.InvariantCulture)));

            Assert.False(Utils.HasTimePassed("stamp", 0), "equal is not later");
            host.WallClock.Advance(TimeSpan.FromTicks(1));
            // The comparison is strict: zero days have passed only once the clock is at least one
            // tick beyond the stamp.
            Assert.True(Utils.HasTimePassed("stamp", 0));

            Assert.False(Utils.HasTimePassed("stamp", 1));
            host.WallClock.Advance(TimeSpan.FromDays(1));
            // The clock is now one day and one tick past the stamp, just beyond the limit of one
            // day.
            Assert.True(Utils.HasTimePassed("stamp", 1));
            // Adding this span to a date would overflow, so the helper has to answer false without
            // throwing.
            Assert.False(Utils.HasTimePassed("stamp", TimeSpan.MaxValue));

            host.Step();
            // The save is put off to a following frame, so it is counted only after a step.
            Assert.Equal(1, NextFrameCall.SavesDone);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    /// <summary>
    /// A null leaves the key unset. The row of 23 digits is numeric but too large for a long, so it
    /// must end in the default like plain text does.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(null, false)]
    [InlineData("", true)]
    [InlineData("yesterday", true)]
    [InlineData("yesterday", false)]
    [InlineData("99999999999999999999999", false)]
    public void A_missing_or_unreadable_time_stamp_gives_the_default(string? stored, bool defVal)
    {
        using var host = GameRun.Start();
        if (stored != null) Prefs.SetString("stamp", stored);
        Assert.Equal(defVal, Utils.HasTimePassed("stamp", 0, defVal));
    }

    /// <summary>
    /// Without Flags only 0, 1 and 2 are valid, which the number and list inputs rely on.
    /// </summary>
    private enum Scene { None, MainMenu, HomeScene }

    [Flags]
    private enum Bits { None = 0, A = 1, B = 2 }

    [Fact]
    public void Enum_parsing_ignores_case_takes_numbers_and_never_makes_up_a_value()
    {
        Assert.Equal(Scene.MainMenu, Utils.ToEnum("mainmenu", Scene.None));
        Assert.Equal(Scene.HomeScene, Utils.ToEnum(" HomeScene ", Scene.None));
        Assert.Equal(Scene.HomeScene, Utils.ToEnum("2", Scene.None));
        Assert.Equal(Scene.None, Utils.ToEnum("RoadScene", Scene.None));
        Assert.Equal(Scene.MainMenu, Utils.ToEnum("", Scene.MainMenu));
        Assert.Equal(Scene.MainMenu, Utils.ToEnum(null, Scene.MainMenu));
        // Enum parsing in .NET accepts any number that fits, so an undefined 7 has to be turned
        // away separately.
        Assert.Equal(Scene.None, Utils.ToEnum("7", Scene.None));
        // The names combine to 1 | 2 = 3, which Scene does not define. For the Flags enum the same
        // 3 is a valid A | B.
        Assert.Equal(Scene.None, Utils.ToEnum("MainMenu,HomeScene", Scene.None));
        Assert.Equal(Bits.A | Bits.B, Utils.ToEnum("a, b", Bits.None));
        Assert.Equal(Bits.A | Bits.B, Utils.ToEnum("3", Bits.None));
    }

    /// <summary>
    /// An index outside the array removes nothing but still yields a new array, and a null source
    /// counts as empty when adding.
    /// </summary>
    [Fact]
    public void Array_copies_add_and_remove_without_failing_on_odd_input()
    {
        int[] three = { 1, 2, 3 };
        var copy = Utils.CopyAndRemoveAt(three, 5);
        Assert.Equal(three, copy);
        Assert.NotSame(three, copy);
        Assert.Equal(new[] { 1, 3 }, Utils.CopyAndRemoveAt(three, 1));
        Assert.Equal(three, Utils.CopyAndRemoveAt(three, -1));
        Assert.Equal(new[] { 9 }, Utils.CopyAndAddToEnd(null, 9));
        Assert.Equal(new[] { 1, 2, 3, 9 }, Utils.CopyAndAddToEnd(three, 9));
        Assert.Equal("Length = 2\n0:\ta\n1:\tb\n", Utils.ConvertToString(new[] { "a", "b" }));
    }

    [Fact]
    public void A_random_index_walks_forward_to_a_match_and_falls_back_to_its_start()
    {
        using var host = GameRun.Start();
        var list = new[] { 10, 11, 12, 13, 14 };
        host.Context.Random.Reseed(7);
        int start = Rng.Range(0, list.Length);
        // The same seed replays the draw made above, so the start index is known. With no match,
        // that start is what comes back.
        host.Context.Random.Reseed(7);
        Assert.Equal(start, Utils.GetRandomIndex(list, _ => false));
        // Repeated to vary the start: from index 4 a forward walk must wrap round to reach the
        // match at 3.
        for (int i = 0; i < 20; i++) Assert.Equal(3, Utils.GetRandomIndex(list, x => x == 13));
        var e = Assert.Throws<ArgumentException>(() => Utils.GetRandomIndex(Array.Empty<int>(), _ => true));
        Assert.Equal("Get Random Element from empty list", e.Message);
    }

    /// <summary>
    /// References are dropped, not decoded: the one for an ampersand leaves nothing behind. An
    /// opening without a closing semicolon stays as it is, as do a lone ampersand and a lone
    /// semicolon.
    /// </summary>
    [Theory]
    [InlineData("A&#38;B&#x27;C", "ABC")]
    [InlineData("&#1;&#2;x", "x")]
    [InlineData("a&#b", "a&#b")]
    [InlineData("x&#1;y&#", "xy&#")]
    [InlineData("plain & simple;", "plain & simple;")]
    public void Html_character_references_are_removed(string text, string expected)
        => Assert.Equal(expected, Utils.UnencodeHtml(text));

    /// <summary>
    /// The Cyrillic letter takes two bytes in UTF-8, so its row would fail with another encoding.
    /// </summary>
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("\u0436", "d82d7ca255082e2ca8720d69da507ee1")]
    public void Md5_is_the_published_digest_of_the_utf8_bytes(string text, string digest)
        => Assert.Equal(digest, Utils.Md5Sum(text));

    [Fact]
    public void Shuffles_are_permutations_and_copy_unless_told_otherwise()
    {
        using var host = GameRun.Start();
        var list = Enumerable.Range(0, 20).ToList();
        var shuffled = Utils.Shuffle(list);
        Assert.Equal(Enumerable.Range(0, 20), list);
        // Sorting back to 0 to 19 proves that no element was lost or doubled.
        Assert.Equal(Enumerable.Range(0, 20), shuffled.OrderBy(x => x));
        Assert.NotEqual(list, shuffled);
        var array = Enumerable.Range(0, 20).ToArray();
        // Without a copy the caller's own array is reordered and returned.
        Assert.Same(array, Utils.Shuffle(array, create_copy: false));
        Assert.Equal(Enumerable.Range(0, 20), array.OrderBy(x => x));
    }

    /// <summary>
    /// The order is random but fixed for the list, so the second cycle repeats the first. An empty
    /// list gives null.
    /// </summary>
    [Fact]
    public void A_random_list_hands_out_each_element_once_per_cycle_in_one_order()
    {
        using var host = GameRun.Start();
        var list = new RandomList<string>(new[] { "a", "b", "c", "d" });
        var first = Enumerable.Range(0, 4).Select(_ => list.Get()).ToArray();
        var second = Enumerable.Range(0, 4).Select(_ => list.Get()).ToArray();
        Assert.Equal(new[] { "a", "b", "c", "d" }, first.OrderBy(x => x));
        Assert.Equal(first, second);
        Assert.Null(new RandomList<string>().Get());
    }

    [Fact]
    public void A_weighted_draw_of_1_never_passes_the_last_index()
    {
        // Rounding can leave the last lookup just under 1, so a draw of 1 lies beyond both entries
        // and must fall back to the last index.
        Assert.Equal(1, WeightedRandom.Pick(new[] { 0.5f, 0.99999994f }, 1f));
        Assert.Equal(0, WeightedRandom.Pick(new[] { 0.5f, 1f }, 0.25f));
        Assert.Equal(-1, WeightedRandom.Pick(Array.Empty<float>(), 0.5f));
        // Lookups are running sums over the total: 1 / 4 = 0.25 and (1 + 3) / 4 = 1.
        Assert.Equal(new[] { 0.25f, 1f }, WeightedRandom.CalcLookups(new[] { 1f, 3f }));
    }

    [Fact]
    public void The_unique_id_is_made_once_and_kept()
    {
        using var host = GameRun.Start();
        string uid = Utils.GetUID();
        Assert.Matches(new Regex("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$"), uid);
        Assert.Equal(uid, Utils.GetUID());
        Assert.Equal(uid, Prefs.GetString(Utils.uidPref));
    }

    /// <summary>
    /// The value is (aspect - 4/3) / (16/9 - 4/3), held between 0 and 1. For 1500 by 1000 that is
    /// 0.1667 / 0.4444 = 0.375; 2400 by 1080 is wider than 16:9 and stops at 1.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1f)]
    [InlineData(1024, 768, 0f)]
    [InlineData(1500, 1000, 0.375f)]
    [InlineData(2400, 1080, 1f)]
    [InlineData(1080, 1920, 0f)]
    public void The_aspect_delta_places_the_main_camera_between_4_3_and_16_9(int width, int height, float expected)
    {
        using var host = GameRun.Start(configure: s => { s.window_width = width; s.window_height = height; });
        // Without a main camera the answer is 0, whatever the window size.
        Assert.Equal(0f, Utils.GetAspectDelta());
        new SceneObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        Assert.Equal(expected, Utils.GetAspectDelta(), precision: 5);
        // Equal limits leave a range of zero width, which must give 0 instead of a division by
        // zero.
        Assert.Equal(0f, Utils.GetAspectDelta(1.5f, 1.5f));
    }

    [Fact]
    public void A_clip_length_is_read_by_name_and_an_unknown_name_is_an_error_and_zero()
    {
        using var host = GameRun.Start();
        var animator = new SceneObject("Bear").AddComponent<FrameAnimator>();
        animator.Data = AnimatorData.Parse("""
            { "states": [ { "name": "Idle", "clip": "Idle" } ],
              "clips": [ { "name": "Idle", "length": 1.5, "tracks": [] }, { "name": "Jump", "length": 0.75, "tracks": [] } ] }
            """);
        // Jump has a clip but no state, so the length must come from the clip list. The lookup is
        // case-sensitive, as the next check shows.
        Assert.Equal(0.75f, Utils.GetClipLength(animator, "Jump"));
        Assert.Equal(0f, Utils.GetClipLength(animator, "jump"));
        Assert.True(host.LogCapture.Contains(LogLevel.Error, "Animator [Bear] have no clip with name: jump"));
    }

    [Fact]
    public void A_fade_to_zero_without_duration_hides_at_once_and_a_fade_in_runs_on_unscaled_time()
    {
        using var host = GameRun.Start();
        var group = new SceneObject("Panel").AddComponent<CanvasGroup>();
        int calls = 0;
        CoroutineHandler.Start(Utils.FadeAction(group, 0, 0, () => calls++), bindOnScene: false);
        // No frame has been stepped, so a fade without duration must finish inside Start, callback
        // included.
        Assert.Equal((0f, false, 1), (group.Alpha, group.Object.ActiveSelf, calls));

        Engine.Time.Scale = 0;
        double start = Engine.Time.UnscaledTime;
        double? reached = null;
        // The target of 2 is beyond the alpha range, and the fade must end at 1.
        CoroutineHandler.Start(Utils.FadeAction(group, 2, 0.5f, () => reached = Engine.Time.UnscaledTime), bindOnScene: false);
        Assert.True(group.Object.ActiveSelf, "a fade to 1 shows the object first");
        Assert.True(host.RunUntil(() => reached != null, 120));
        Assert.Equal(1f, group.Alpha);
        // May overrun the half second only slightly, since the end is noticed on a frame.
        Assert.InRange(reached!.Value - start, 0.5, 0.55);
        Assert.True(group.Object.ActiveSelf);
    }
}
