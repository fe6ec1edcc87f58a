/*
 * Checks the values that a DoSmoothInstruction reports while it moves from a start to a target,
 * and when it completes. Run wraps the instruction in a routine, steps a fixed number of frames
 * and hands back what was recorded. Passes supplies exact expected sequences for the number form,
 * while the vector form has its own test. With frames of 0.125 s, the change per frame is the
 * distance times 0.125 divided by the duration.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Vumo;

namespace Game.Tests;

public class DoSmoothInstructionTests
{
    /// <summary>
    /// Makes the end of the instruction visible: done runs once the yielded instruction has
    /// finished, so an instruction that goes on forever leaves it uncalled.
    /// </summary>
    private static IEnumerator Yield(IEnumerator instruction, Action done)
    {
        yield return instruction;
        done();
    }

    /// <summary>Runs the instruction from a routine at 8 frames a second; returns the reported values and completions.</summary>
    private static (List<float> values, int completes, bool routineEnded) Run(Func<Action<float>, DoSmoothInstruction> make,
        int frames, float timeScale = 1f)
    {
        using var host = GameRun.Start();
        host.FrameDt = 0.125;
        Time.Scale = timeScale;
        // One frame passes at the chosen time scale before the instruction is built, so its first
        // step already uses that scale.
        host.Step();
        var values = new List<float>();
        int completes = 0;
        bool ended = false;
        var instruction = make(values.Add).OnComplete(() => completes++);
        CoroutineHandler.Start(Yield(instruction, () => ended = true));
        host.StepFrames(frames);
        return (values, completes, ended);
    }

    /// <summary>
    /// The start value is not reported: 0 to 1 over 0.25 s takes two frames and gives 0.5 and 1. At
    /// the turn of a yoyo the end value comes once, so 1 is followed by 0.75. From swaps the
    /// direction, giving 0.5 and then 0.
    /// </summary>
    public static TheoryData<string, Func<Action<float>, DoSmoothInstruction>, float[]> Passes => new()
    {
        { "0 to 10 over 2 s", cb => new DoSmoothInstruction(0, 10, 2, cb),
            Enumerable.Range(1, 16).Select(i => i * 0.625f).ToArray() },
        { "duration 0", cb => new DoSmoothInstruction(3, 7, 0, cb), new[] { 7f } },
        { "two passes as a yoyo", cb => new DoSmoothInstruction(0, 1, 0.5f, cb).SetLoop(2, likeYoyo: true),
            new[] { 0.25f, 0.5f, 0.75f, 1f, 0.75f, 0.5f, 0.25f, 0f } },
        { "three passes", cb => new DoSmoothInstruction(0, 1, 0.25f, cb).SetLoop(3),
            new[] { 0.5f, 1f, 0.5f, 1f, 0.5f, 1f } },
        { "from the target back", cb => new DoSmoothInstruction(0, 1, 0.25f, cb).From(), new[] { 0.5f, 0f } },
    };

    [Theory]
    [MemberData(nameof(Passes))]
    public void The_number_form_moves_at_constant_speed_and_completes_once(string name, Func<Action<float>, DoSmoothInstruction> make, float[] expected)
    {
        // 40 frames are 5 s, well past the longest case of 2 s, so values or completions reported
        // after the end would break the comparison.
        var (values, completes, ended) = Run(make, frames: 40);
        Assert.True(expected.SequenceEqual(values), name + ": " + string.Join(", ", values));
        Assert.Equal(1, completes);
        Assert.True(ended);
    }

    [Fact]
    public void An_endless_loop_never_completes()
    {
        var (values, completes, ended) = Run(cb => new DoSmoothInstruction(0, 1, 0.25f, cb).SetLoop(), frames: 40);
        Assert.Equal(0, completes);
        Assert.False(ended);
        Assert.True(values.Count >= 40);
    }

    [Theory]
    [InlineData(true, 4)]
    [InlineData(false, 0)]
    public void At_time_scale_0_only_an_unscaled_instruction_moves(bool unscaled, int steps)
    {
        // Eight frames are 1 s for a 0.5 s move, so the unscaled case reaches 1 at its fourth
        // value, index 3. The scaled case may report values, but they must stay at 0.
        var (values, completes, _) = Run(cb => new DoSmoothInstruction(0, 1, 0.5f, cb).SetUnscaleTime(unscaled), frames: 8, timeScale: 0);
        Assert.Equal(unscaled ? 1 : 0, completes);
        if (unscaled) Assert.Equal(1f, values[steps - 1]);
        else Assert.All(values, v => Assert.Equal(0f, v));
    }

    [Fact]
    public void The_vector_form_moves_in_a_straight_line_to_the_target()
    {
        using var host = GameRun.Start();
        host.FrameDt = 0.125;
        host.Step();
        var values = new List<Vector3>();
        var instruction = new DoSmoothInstruction(Vector3.Zero, new Vector3(3, 4, 0), 1f, values.Add);
        CoroutineHandler.Start(Yield(instruction, () => { }));
        // The distance from the origin to (3, 4, 0) is 5, covered in 1 s or 8 frames, so the first
        // value is 0.625 away. The 4 extra frames show that no value follows the target.
        host.StepFrames(12);
        Assert.Equal(8, values.Count);
        Assert.Equal(new Vector3(3, 4, 0), values[^1]);
        Assert.Equal(0.625f, values[0].Length(), precision: 5);
    }
}
