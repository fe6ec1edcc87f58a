/*
 * Checks that the order computed by BatchOrder brings draws of one texture together while
 * overlapping draws and barriers keep their sequence. Small frames written as text pin exact
 * orders, and a large random frame tests the rule itself and that texture switches become fewer.
 * The result lists original draw indices in their new order, so both tests invert it into a table
 * of positions before comparing pairs.
 */
using Engine.Desktop;

namespace Engine.Desktop.Tests;

public class BatchOrderTests
{
    // Each draw: texture key, where it lands (x, y, width, height), or a barrier written as key 0 with "|".
    private static (uint[] keys, Rect[] bounds, bool[] barrier) Frame(string draws)
    {
        var items = draws.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var keys = new uint[items.Length];
        var bounds = new Rect[items.Length];
        var barrier = new bool[items.Length];
        for (int i = 0; i < items.Length; i++)
        {
            // A barrier takes an index of its own but keeps key 0 and empty bounds, so "A@0 | A@2"
            // has draws 0 and 2 around barrier 1.
            if (items[i] == "|") { barrier[i] = true; continue; }
            // "A@3" is texture A on cell 3 of a row of 10-pixel cells; draws on one cell overlap.
            var parts = items[i].Split('@');
            // The key is the letter's character code, 65 for A, so no letter shares the barrier's
            // 0.
            keys[i] = parts[0][0];
            // Cell 3 covers x 30 to 39 and cell 4 starts at 40; the one-pixel gap keeps neighbours
            // from overlapping.
            bounds[i] = new Rect(int.Parse(parts[1]) * 10, 0, 9, 9);
        }
        return (keys, bounds, barrier);
    }

    public static TheoryData<string, string, int[]> Cases => new()
    {
        { "interleaved textures apart from each other join", "A@0 B@1 A@2 B@3 A@4", new[] { 0, 2, 4, 1, 3 } },
        { "a draw over another keeps its place above it", "A@0 B@1 A@1", new[] { 0, 1, 2 } },
        { "a draw passes only the draws it does not touch", "A@0 B@5 C@2 A@2", new[] { 0, 1, 2, 3 } },
        { "a draw moves to just after the last of its texture", "A@0 B@1 A@2 C@3 B@4", new[] { 0, 2, 1, 4, 3 } },
        { "nothing passes a barrier", "A@0 | A@2", new[] { 0, 1, 2 } },
        { "a barrier stays where it is", "A@0 B@1 | A@2 B@3", new[] { 0, 1, 2, 3, 4 } },
        { "one texture throughout stays as it is", "A@0 A@0 A@1", new[] { 0, 1, 2 } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Draws_of_one_texture_join_without_changing_what_is_on_top(string name, string draws, int[] expected)
    {
        var (keys, bounds, barrier) = Frame(draws);
        var order = new BatchOrder().Compute(keys, bounds, barrier).ToArray();
        Assert.True(expected.SequenceEqual(order), name + ": " + string.Join(",", order));
        // Whatever moved, every pair that overlaps (or meets a barrier) is drawn in its first order.
        var at = new int[order.Length];
        // Inverts the order: 0,2,4,1,3 gives at = 0,3,1,4,2, so draw 1 is found at position 3.
        for (int p = 0; p < order.Length; p++) at[order[p]] = p;
        for (int i = 0; i < keys.Length; i++)
            for (int j = i + 1; j < keys.Length; j++)
                if (barrier[i] || barrier[j] || bounds[i].Overlaps(bounds[j])) Assert.True(at[i] < at[j], name + ": " + i + " before " + j);
    }

    [Fact]
    public void A_long_frame_of_scattered_draws_keeps_every_overlapping_pair_in_order()
    {
        // The fixed seed repeats the same frame, so a failure can be reproduced.
        var random = new Random(7);
        const int n = 2_000;
        var keys = new uint[n];
        var bounds = new Rect[n];
        var barrier = new bool[n];
        for (int i = 0; i < n; i++)
        {
            keys[i] = (uint)random.Next(4);
            bounds[i] = new Rect(random.Next(1_000), random.Next(600), 20 + random.Next(60), 20 + random.Next(60));
            // About ten barriers in 2,000 draws. They have ordinary keys and bounds here, so only
            // the flag marks them.
            barrier[i] = random.Next(200) == 0;
        }
        var batches = new BatchOrder();
        batches.Compute(keys, bounds, barrier);
        var order = batches.Compute(keys, bounds, barrier).ToArray(); // a second frame reuses the arrays
        // Each index must appear exactly once; otherwise a lost or doubled draw would leave wrong
        // positions in the table below.
        Assert.Equal(Enumerable.Range(0, n), order.OrderBy(x => x));
        var at = new int[n];
        for (int p = 0; p < n; p++) at[order[p]] = p;
        for (int i = 0; i < n; i++)
            for (int j = i + 1; j < n; j++)
                if (barrier[i] || barrier[j] || bounds[i].Overlaps(bounds[j])) Assert.True(at[i] < at[j], i + " before " + j);
        // Counts neighbours whose keys differ, so keys 1, 2, 1 make two switches; barriers count
        // with their random keys.
        int Switches(IEnumerable<int> o) => o.Select(i => keys[i]).Zip(o.Skip(1).Select(i => keys[i])).Count(p => p.First != p.Second);
        Assert.True(Switches(order) < Switches(Enumerable.Range(0, n)));
    }
}
