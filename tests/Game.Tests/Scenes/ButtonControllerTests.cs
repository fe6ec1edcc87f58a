using System.Numerics;
using Engine;
using Vumo;

namespace Game.Tests.Aisle;

/// <summary>The in-world sprite buttons: pictures, the press rule, the speed limits and the checkout button.</summary>
public class ButtonControllerTests
{
    private static readonly Sprite Up = GameRun.MakeSprite("up", 1, 1), Down = GameRun.MakeSprite("down", 1, 1),
        OffUp = GameRun.MakeSprite("offUp", 1, 1), OffDown = GameRun.MakeSprite("offDown", 1, 1);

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

    private static readonly Vector2 InsideP = Vector2.Zero, OutsideP = new(5, 5);

    [Fact]
    public void Dragging_out_shows_the_up_picture_and_back_in_the_down_picture()
    {
        using var host = GameRun.StartGameInMenu();
        var b = NewButton(ButtonController.Button.Play);
        b.OnTouchDown(InsideP);
        Assert.Same(Down, b.button_renderer!.Sprite);
        b.OnTouchMove(OutsideP);
        Assert.Same(Up, b.button_renderer.Sprite);
        b.OnTouchMove(InsideP);
        Assert.Same(Down, b.button_renderer.Sprite);
        b.OnTouchUp(OutsideP);
        Assert.Same(Up, b.button_renderer.Sprite);
    }

    [Fact]
    public void A_press_is_a_release_inside_after_a_touch_that_began_on_the_button()
    {
        using var host = GameRun.StartGameInMenu();
        int presses = 0;
        var b = NewButton(ButtonController.Button.Slice);
        b.slice = () => presses++;
        // Down, out, released outside: up again and nothing happens.
        b.OnTouchDown(InsideP);
        b.OnTouchMove(OutsideP);
        b.OnTouchUp(OutsideP);
        Assert.Equal(0, presses);
        // Down, out and back in, released inside: the press happens.
        b.OnTouchDown(InsideP);
        b.OnTouchMove(OutsideP);
        b.OnTouchMove(InsideP);
        b.OnTouchUp(InsideP);
        Assert.Equal(1, presses);
        // A release without a touch that began on the button does nothing.
        b.OnTouchUp(InsideP);
        Assert.Equal(1, presses);
    }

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

    [Fact]
    public void A_fix_button_outside_the_slicing_and_produce_scenes_only_clicks()
    {
        using var host = GameRun.StartGameInMenu();
        int fixes = 0;
        var b = NewButton(ButtonController.Button.Fix);
        b.fix = () => fixes++;
        b.OnButtonPress();
        Assert.Equal(0, fixes);
    }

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
        aisle.UpdateSpeed(0);
        var good = aisle.shelves.SelectMany(s => s.goodsOnShelve).First(g => g.IsAlive() && g.parentShelve != null && aisle.task.Contains(g.Object.Name));
        good.touchAction("player");
        host.Run(2.5);
        aisle.trolley!.toggleUI();
        host.Run(0.6);
        Assert.True(aisle.trolley.isUiOpened);
        float shopX = aisle.shop!.Transform.Position.X;
        NewButton(ButtonController.Button.GoToCheckOut).OnButtonPress();
        Assert.True(aisle.isCheckOutButtonPressed);
        Assert.False(aisle.GoToCheckOutbutton!.Object.ActiveSelf);
        host.Run(0.6);
        Assert.False(aisle.trolley.isUiOpened);
        Assert.True(aisle.shop.Transform.Position.X < shopX);
    }
}
