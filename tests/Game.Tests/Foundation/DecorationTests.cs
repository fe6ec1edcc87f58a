/*
 * Checks two small scene decorations by stepping a headless host and reading transforms: a button
 * that pulses in a fixed rhythm, and objects that move to the left or right edge of the camera's
 * view.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Foundation;

public class DecorationTests
{
    [Fact]
    public void A_pulsing_button_pulses_twice_then_rests_two_seconds()
    {
        using var host = GameRun.Start();
        var o = new SceneObject("Play");
        o.Transform.LocalScale = new Vector3(2, 2, 1);
        // The scale of 2 is set before the component is added, as the pulses are measured against
        // it.
        o.AddComponent<PlayButtonPulsation>();
        float Sx() => o.Transform.LocalScale.X;
        var samples = new List<(double t, float s)>();
        for (int i = 0; i < 60 * 4; i++)
        {
            host.Step();
            samples.Add((host.Context.Time.Time, Sx()));
        }
        float Max(double from, double to) => samples.Where(p => p.t >= from && p.t < to).Max(p => p.s);
        // One cycle is two pulses of 0.5 s and 2 s of rest, so the third pulse starts at 3.0 s.
        // The rest window is trimmed by 0.05 s at both ends to keep frames of a pulse out.
        Assert.InRange(Max(0, 0.5), 2.7f, 2.8f);
        Assert.InRange(Max(0.5, 1.0), 2.7f, 2.8f);
        Assert.InRange(Max(1.05, 2.95), 2f, 2.01f);
        Assert.InRange(Max(3.0, 3.5), 2.7f, 2.8f);
    }

    [Fact]
    public void Borders_go_to_the_screen_edges()
    {
        using var host = GameRun.Start();
        TestScene.MainCamera();
        var left = new SceneObject("L");
        left.Transform.Position = new Vector3(0, 1, 2);
        left.AddComponent<Autoborder>().me_autoborder = Autoborder.Autoborber.Left;
        var right = new SceneObject("R");
        right.AddComponent<Autoborder>().me_autoborder = Autoborder.Autoborber.Right;
        host.Step();
        float edge = Camera.Main!.VisibleRect.X;
        // Only x may change; y and z keep their 1 and 2.
        Assert.Equal(new Vector3(edge, 1, 2), left.Transform.Position);
        Assert.Equal(-edge, right.Transform.Position.X, 3);
    }
}
