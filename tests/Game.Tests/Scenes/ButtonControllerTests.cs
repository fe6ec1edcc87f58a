/*
 * Checks the sprite buttons that stand in the game world, both alone and against a running aisle.
 * NewButton builds one from a renderer, a collider and the controller, and the tests then send it
 * touch phases or call its press directly. The touch tests compare which sprite shows after each
 * phase and whether a press came of it. The speed and checkout tests first enter the aisle,
 * because those buttons act on the current aisle controller.
 */
using System.Numerics;
using Engine;
using Vumo;

namespace Game.Tests.Aisle;

/// <summary>The in-world sprite buttons: pictures, the press rule, the speed limits and the checkout button.</summary>
public class ButtonControllerTests
{
    /// <summary>
    /// Four separate sprites, told apart by reference, so a test can say exactly which picture a
    /// button shows.
    /// </summary>
    private static readonly Sprite Up = GameRun.MakeSprite("up", 1, 1), Down = GameRun.MakeSprite("down", 1, 1),
        OffUp = GameRun.MakeSprite("offUp", 1, 1), OffDown = GameRun.MakeSprite("offDown", 1, 1);

    /// <summary>
    /// The type, the radio flag and the sprites must be in place before Init, which picks the first
    /// picture from them: a Slice button already shows Down when this returns. A radio button takes
    /// four sprites, the enabled pair first and the disabled pair after it.
    /// </summary>
    private static ButtonController NewButton(ButtonController.Button type, bool radio = false)
    {
        var o = new SceneObject("Button");
        var r = o.AddComponent<SpriteRenderer>();
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector2(2, 2);
        var b = o.AddComponent<ButtonController>();
        b.type = type;
        b.radio = radio;
        b.sprites = radio ? new[] { Up, Down, OffUp, OffDown } : new[] { Up, Down };
        b.Init();
        return b;
    }

    /// <summary>
    /// The collider is 2 by 2 around the origin, so it reaches from -1 to 1: the zero point lies in
    /// it and (5, 5) well outside.
    /// </summary>
    private static readonly Vector2 InsideP = Vector2.Zero, OutsideP = new(5, 5);

    /// <summary>
    /// Touch phases on a button, as "phase where" steps: d(own), m(ove), u(p), x (exit); i(nside) or o(utside). The
    /// picture after each step, and whether the button was pressed (a language button, whose press folds it away and
    /// switches its own collider off).
    /// </summary>
    public static TheoryData<string, string, bool> Touches => new()
    {
        { "di ui", "D U", true },
        { "di mo uo", "D U U", false },
        { "di mo mi ui", "D U D U", true },
        { "di mi mi ui", "D D D U", true },
        { "ui", "U", false },
        { "mi ui", "U U", false },
        { "di xo ui", "D U U", false },
        { "di mo ui", "D U U", true },
    };

    /// <summary>
    /// Leaving by a move and leaving by an exit differ. After "di mo" the touch is still
    /// remembered, so a release inside presses; after "di xo" it is forgotten, and the same release
    /// does nothing. A move or release with no touch down before it does not press either.
    /// </summary>
    [Theory]
    [MemberData(nameof(Touches))]
    public void A_press_is_a_release_inside_after_a_touch_that_began_on_the_button_and_the_picture_follows_the_finger(string steps, string pictures, bool pressed)
    {
        using var host = GameRun.StartGameInMenu();
        var b = NewButton(ButtonController.Button.ChooseLanguage);
        var seen = new List<string>();
        foreach (var step in steps.Split(' '))
        {
            var at = step[1] == 'i' ? InsideP : OutsideP;
            switch (step[0])
            {
                case 'd': b.OnTouchDown(at); break;
                case 'm': b.OnTouchMove(at); break;
                case 'u': b.OnTouchUp(at); break;
                case 'x': b.OnTouchExit(at); break;
            }
            // Any other sprite is written as "?", so a wrong picture shows at its step in the
            // compared string.
            seen.Add(b.button_renderer!.Sprite == Down ? "D" : b.button_renderer.Sprite == Up ? "U" : "?");
        }
        Assert.Equal(pictures, string.Join(" ", seen));
        Assert.False(b.focus);
        // The press folds the button away over a moment; after 0.3 seconds the collider is off
        // exactly if there was a press.
        host.Run(0.3);
        Assert.Equal(!pressed, b.GetComponent<Collider>()!.Enabled);
    }

    /// <summary>
    /// A radio button set to false goes on answering touches, but with its second pair of sprites.
    /// Slice ignores the change to Up and stays on Down.
    /// </summary>
    [Fact]
    public void A_plain_button_shows_up_and_down_a_radio_button_its_disabled_pair_and_slice_keeps_down()
    {
        using var host = GameRun.StartGameInMenu();
        var plain = NewButton(ButtonController.Button.Play);
        Assert.Same(Up, plain.button_renderer!.Sprite);
        var radio = NewButton(ButtonController.Button.Sounds, radio: true);
        radio.SetButtonState(false);
        Assert.Same(OffUp, radio.button_renderer!.Sprite);
        radio.ButtonDown();
        Assert.Same(OffDown, radio.button_renderer.Sprite);
        var slice = NewButton(ButtonController.Button.Slice);
        Assert.Same(Down, slice.button_renderer!.Sprite);
        slice.ButtonUp();
        Assert.Same(Down, slice.button_renderer.Sprite);
    }

    /// <summary>
    /// In the menu there is nothing for this button to act on, so the press must neither switch the
    /// scene nor log a warning or worse.
    /// </summary>
    [Fact]
    public void A_fix_button_outside_the_slicing_and_produce_scenes_only_clicks()
    {
        using var host = GameRun.StartGameInMenu();
        var b = NewButton(ButtonController.Button.Fix);
        b.OnButtonPress();
        Assert.Equal("MainMenu", host.ActiveScene);
        Assert.DoesNotContain(host.LogCapture.Entries, e => e.level >= LogLevel.Warning);
    }

    /// <summary>
    /// At the limits the speed is held: 9 stays 9 and 1 stays 1, while 4 goes to 5 or 3. The button
    /// is not given the aisle; its press finds the current one by itself.
    /// </summary>
    [Theory]
    [InlineData(ButtonController.Button.SpeedUp, 9f, 9f)]
    [InlineData(ButtonController.Button.SpeedUp, 4f, 5f)]
    [InlineData(ButtonController.Button.SpeedDown, 1f, 1f)]
    [InlineData(ButtonController.Button.SpeedDown, 4f, 3f)]
    public void The_speed_buttons_step_within_one_to_nine(ButtonController.Button type, float from, float to)
    {
        using var host = GameRun.StartGameInMenu();
        host.SwitchAndFinish("RoadScene");
        host.SwitchAndFinish("MainDepartmentScene");
        var aisle = PlaygroundController.Instance!;
        aisle.UpdateSpeed(from);
        NewButton(type).OnButtonPress();
        Assert.Equal(to, aisle.gameSpeed);
    }

    [Fact]
    public void The_checkout_button_with_the_trolley_panel_open_closes_the_panel_first_then_the_shop_moves()
    {
        using var host = GameRun.StartGameInMenu();
        BufferManager.SetVar(BufferManagerVars.DorlekIsActive, false);
        host.SwitchAndFinish("RoadScene");
        host.SwitchAndFinish("MainDepartmentScene");
        host.StepUntil(() => PlaygroundController.Instance!.gameState == PlaygroundController.GameStates.Playing, "the walk", 600);
        var aisle = PlaygroundController.Instance!;
        // At speed 0 the walk does not move the shop, so the shift measured at the end can come
        // from the button alone.
        aisle.UpdateSpeed(0);
        var good = aisle.shelves.SelectMany(s => s.goodsOnShelve).First(g => g.IsAlive() && g.parentShelve != null && aisle.task.Contains(g.Object.Name));
        good.touchAction("player");
        host.Run(2.5);
        aisle.trolley!.toggleUI();
        host.Run(0.6);
        Assert.True(aisle.trolley.isUiOpened);
        float shopX = aisle.shop!.Transform.Position.X;
        NewButton(ButtonController.Button.GoToCheckOut).OnButtonPress();
        // The press is noted and the aisle's own button hidden at once, while closing the panel
        // and moving the shop take time and are checked 0.6 seconds later.
        Assert.True(aisle.isCheckOutButtonPressed);
        Assert.False(aisle.GoToCheckOutbutton!.Object.ActiveSelf);
        host.Run(0.6);
        Assert.False(aisle.trolley.isUiOpened);
        Assert.True(aisle.shop.Transform.Position.X < shopX);
    }
}
