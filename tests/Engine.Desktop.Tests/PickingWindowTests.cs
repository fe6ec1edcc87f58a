/*
 * Drives a real window through FakeX pointer events and checks which collider the touch gestures
 * report. The scene holds an orthographic camera and two box colliders on the vertical axis. The
 * test moves the pointer, waits until the engine's input has seen it, then presses and releases
 * the button, stepping frames until each gesture arrives.
 */
using System.Numerics;

namespace Engine.Desktop.Tests;

[Collection(WindowCollection.Name)]
public class PickingWindowTests
{
    [WindowTheory]
    [InlineData(160, 48, "top")]
    [InlineData(160, 192, "bottom")]
    [InlineData(20, 120, "-")]
    public void A_real_click_picks_the_collider_under_the_pointer(int x, int yFromTop, string expected)
    {
        // 240 px show 10 units: 24 px a unit, the world origin at the window's centre.
        using var w = new TestWindow(_ =>
        {
            var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
            cam.Transform.Position = new Vector3(0, 0, -10);
            cam.AddComponent<Camera>().OrthographicSize = 5;
            foreach (var (name, y) in new[] { ("top", 3f), ("bottom", -3f) })
            {
                var o = new SceneObject(name);
                o.Transform.Position = new Vector3(0, y, 0);
                o.AddComponent<BoxCollider>().Size = new Vector2(2, 2);
            }
        });
        var picks = new List<string>();
        Gestures.TouchStart += g => picks.Add("start " + (g.PickedObject?.Name ?? "-"));
        Gestures.TouchUp += g => picks.Add("up " + (g.PickedObject?.Name ?? "-"));

        using var fake = new FakeX();
        var (wx, wy, _, wh) = w.ClientRect();
        // MousePosition counts rows from the bottom while the fake pointer counts from the top,
        // hence the flip. Row 48 lies (120 - 48) / 24 = 3 units up, the centre of "top".
        var at = new Vector2(x, wh - yFromTop);
        fake.MovePointer(wx + x, wy + yFromTop);
        // The press must wait for the move, or it could be picked at the old position.
        Assert.True(w.StepUntil(() => w.Context.Input.MousePosition == at, 30), "pointer at " + w.Context.Input.MousePosition);
        fake.Button(1, down: true);
        Assert.True(w.StepUntil(() => picks.Count == 1, 30), "no touch start");
        fake.Button(1, down: false);
        Assert.True(w.StepUntil(() => picks.Count == 2, 30), "no touch up");
        Assert.Equal(new[] { "start " + expected, "up " + expected }, picks);
    }
}
