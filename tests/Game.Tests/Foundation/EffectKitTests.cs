/*
 * Tests the visual effects: paint splats and the shooter that places them, a two-sprite button,
 * and the timed sprite transitions. GEffects queues a transition and GTransitions runs it from a
 * static thread list, so a test calls Init before the first effect and then Update after each host
 * step. Sprites are made without image data, because only references, colours and transforms are
 * compared.
 */
using System.Numerics;
using Engine;

namespace Game.Tests;

public class EffectKitTests
{
    private static Sprite Square(string name) => Sprite.Create(name, new SpriteTexture("Art/" + name + ".png", SpriteImageKind.Png, 10, 10, () => null));

    [Fact]
    public void A_splat_with_one_sprite_shows_it_in_an_opaque_random_colour_at_a_whole_angle()
    {
        using var host = GameRun.Start();
        var sprite = Square("splat");
        var angles = new HashSet<float>();
        for (int i = 0; i < 8; i++)
        {
            var o = new SceneObject("Splat");
            // The object stays inactive while it is put together, so Splatter has its sprite list
            // by the time it becomes active.
            o.SetActive(false);
            var r = o.AddComponent<SpriteRenderer>();
            o.AddComponent<Splatter>().sprites = new List<Sprite> { sprite };
            o.SetActive(true);
            host.Step();
            Assert.Same(sprite, r.Sprite);
            Assert.Equal(1f, r.Color.A);
            float z = o.Transform.LocalEulerAngles.Z;
            // The angle must be a whole number of degrees within rounding. Eight splats that all
            // shared one angle would mean it is not random.
            Assert.Equal(MathF.Round(z), z, 3);
            angles.Add(z);
        }
        Assert.True(angles.Count > 1);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_press_splats_where_the_ray_hits_and_nowhere_when_it_misses(bool target, int splats)
    {
        using var host = GameRun.Start();
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>().OrthographicSize = 5;
        if (target)
        {
            var wall = new SceneObject("Wall");
            wall.Transform.Position = new Vector3(3, 0, 0);
            wall.AddComponent<BoxCollider>().Size = new Vector2(1, 4);
        }
        var template = new SceneObject("SplatTemplate");
        // The template is itself a Splatter, so it is parked far below the line of fire and left
        // out of the count by reference later.
        template.Transform.Position = new Vector3(0, -20, 0);
        template.AddComponent<SpriteRenderer>();
        var splat = template.AddComponent<Splatter>();
        var shooter = new SceneObject("Shooter").AddComponent<Shooter>();
        shooter.splatter = splat;
        host.Step();

        // The press aims at x = 4, beyond the wall. The wall is 1 wide around x = 3, so a ray from
        // the shooter at the origin meets its near face at 3 - 0.5 = 2.5, where the splat must
        // sit.
        var right = Camera.Main!.WorldToScreen(new Vector3(4, 0, 0));
        host.Input.PointerDown(new Vector2(right.X, right.Y));
        host.Step();
        host.Input.PointerUp();
        host.Step();
        var made = SceneObject.FindAll<Splatter>().Where(s => !ReferenceEquals(s, splat)).ToList();
        Assert.Equal(splats, made.Count);
        if (splats == 1) Assert.Equal(2.5f, made[0].Transform.Position.X, 3);
    }

    [Fact]
    public void The_apparatus_button_toggles_between_its_two_sprites()
    {
        using var host = GameRun.Start();
        var on = Square("on");
        var off = Square("off");
        var o = new SceneObject("Apparatus");
        var r = o.AddComponent<SpriteRenderer>();
        var apparatus = o.AddComponent<ApparatusBase>();
        apparatus.spriteCommponenBtn = r;
        // Index 0 is shown when enabled and index 1 when disabled. The button starts disabled, so
        // the first tap turns it on.
        apparatus.spritesBtn = new Sprite?[] { on, off };
        apparatus.TapBtn_OnOff();
        Assert.True(apparatus._isEnabled);
        Assert.Same(on, r.Sprite);
        apparatus.TapBtn_OnOff();
        Assert.False(apparatus._isEnabled);
        Assert.Same(off, r.Sprite);
    }

    [Fact]
    public void Sprite_transitions_move_after_their_delay_end_exactly_and_call_back_and_a_lost_object_is_dropped_with_a_warning()
    {
        using var host = GameRun.Start();
        // Steps of 0.25 s are exact in binary, which lets the positions below be compared without
        // a tolerance.
        host.FrameDt = 0.25;
        GTransitions.Init();
        var a = new SceneObject("A");
        a.AddComponent<SpriteRenderer>();
        var events = new List<string>();
        GEffects.MoveTo(a, 1f, 4, 2, delay: 0.5f, onStart: () => events.Add("start"), onEnd: () => events.Add("end"));
        GEffects.FadeOut(a, 0.5f);
        int spin = GEffects.Rotate(a, 1f, 90);
        // Passing false leaves the object's transitions running, as the move and the fade still
        // finish. Cancel takes the id that Rotate returned and gives true when it removed that
        // transition.
        GTransitions.PauseThread(a, false);
        Assert.True(GTransitions.Cancel(spin));

        var seen = new List<float>();
        for (int i = 0; i < 7; i++)
        {
            host.Step();
            GTransitions.Update();
            seen.Add(a.Transform.Position.X);
        }
        // The 0.5 s delay takes two steps, then x grows by 4 × 0.25 = 1 per step up to exactly 4,
        // and the seventh step shows that it stays there.
        Assert.Equal(new[] { 0f, 0f, 1f, 2f, 3f, 4f, 4f }, seen);
        Assert.Equal(new[] { "start", "end" }, events);
        Assert.Equal(0f, a.GetComponent<SpriteRenderer>()!.Color.A);
        Assert.Empty(GTransitions.threads!);

        var b = new SceneObject("B");
        GEffects.Scale(b, 1f, 2, 2);
        // The target disappears while its transition is queued. The next Update must drop the
        // entry with a warning instead of failing on the dead object.
        SceneObject.DestroyImmediate(b);
        host.ExpectLogged(LogLevel.Warning, "does not exist");
        GTransitions.Update();
        Assert.Empty(GTransitions.threads!);
        GTransitions.Release();
    }

    [Fact]
    public void Showing_a_hierarchy_at_once_sets_every_sprite_and_calls_back_once()
    {
        using var host = GameRun.Start();
        GTransitions.Init();
        var root = new SceneObject("Root");
        var kids = Enumerable.Range(0, 3).Select(i =>
        {
            var k = new SceneObject("K" + i);
            k.Transform.SetParent(root.Transform, false);
            var r = k.AddComponent<SpriteRenderer>();
            r.Color = new Color(1, 0, 0, 0);
            return r;
        }).ToList();
        int calls = 0;
        // A duration of 0 takes effect inside the call, with no Update. Only alpha changes, so the
        // red stays, and the callback comes once for the whole hierarchy, not once per child.
        GEffects.ShowItem(root, 0, () => calls++, hierarchy: true);
        Assert.All(kids, r => Assert.Equal(new Color(1, 0, 0, 1), r.Color));
        Assert.Equal(1, calls);

        GEffects.HideItem(root, 0.5f, () => calls++, hierarchy: true);
        for (int i = 0; i < 60; i++)
        {
            host.Step();
            GTransitions.Update();
        }
        Assert.All(kids, r => Assert.Equal(0f, r.Color.A));
        // One call came from showing and one from hiding; the timed fade also reports once for all
        // three children.
        Assert.Equal(2, calls);
    }
}
