/*
 * Checks how a draggable card answers touches in the Easy and Hard game modes. Card builds the
 * scene and writes the handler's events to one list in order, so a test can compare the whole
 * history after it presses, moves and releases the pointer. A card either travels to its point by
 * itself or is dragged and goes back to its return position. The host has to be started before a
 * Card is built.
 */
using System.Numerics;
using Engine;
using Vumo;

namespace Game.Tests.Foundation;

public class CardDragTests
{
    private sealed class Card
    {
        public readonly SpriteTouchHandler Handler;
        public readonly Transform Point;
        public readonly List<string> Events = new();

        public Card(EnumsOfGame.GameMode mode, bool withPoint = true)
        {
            // The mode goes into the shared BufferManager before the handler exists, so the
            // handler sees the right mode whenever it reads it.
            BufferManager.SetVar(BufferManagerVars.GameMode, mode);
            TestScene.MainCamera();
            var point = new SceneObject("CardPoint");
            point.Transform.Position = new Vector3(3, 0, 0);
            Point = point.Transform;
            var ret = new SceneObject("Return");
            ret.Transform.Position = new Vector3(-3, -2, 0);
            var o = new SceneObject("Card");
            // The card starts on its return position, 6 units left of its point and 2 below, so
            // travelling to the point and returning end in clearly different places.
            o.Transform.Position = new Vector3(-3, -2, 0);
            o.AddComponent<BoxCollider>().Size = new Vector2(1.6f, 1f);
            Handler = o.AddComponent<SpriteTouchHandler>();
            Handler.dragOnTouch = true;
            Handler.turnBack = true;
            Handler.speed = 20;
            Handler.ReturnPosition = ret.Transform;
            if (withPoint) Handler.Init(Point);
            Handler.ObjTouchStart += _ => Events.Add("start");
            Handler.ObjTouchUp += (_, m) => Events.Add("up " + m);
            Handler.Returned += _ => Events.Add("returned");
        }
    }

    [Theory]
    [InlineData(EnumsOfGame.GameMode.Easy, -3f, -2f)]
    [InlineData(EnumsOfGame.GameMode.Hard, 5f, 4f)]
    public void A_touch_that_does_not_drag_sends_the_card_to_its_point_and_reports_once_it_is_there(EnumsOfGame.GameMode mode, float x, float y)
    {
        using var host = GameRun.Start();
        var card = new Card(mode);
        host.Step();
        host.Input.PointerDownWorld(new Vector2(x, y));
        host.Step();
        host.Input.PointerUp();
        host.StepSeconds(0.3, scaled: true);
        Assert.Equal(card.Point.Position, card.Handler.Transform.Position);
        // Arrival and report are separate: after 0.3 s the card is at its point with no event yet,
        // and the release event follows within the next 0.25 s.
        Assert.Empty(card.Events);
        host.StepSeconds(0.25);
        Assert.Equal(new[] { "up " + mode }, card.Events);

        // After moving by itself the card reports no release on it any more: in Easy a touch on it only sends it
        // to its point again, in Hard it starts a drag whose release says nothing.
        host.Input.PointerDown(card.Handler.Object);
        host.Step();
        host.Input.PointerUp();
        host.Step();
        host.StepSeconds(0.6);
        Assert.True(card.Handler.autoMove);
        var again = mode == EnumsOfGame.GameMode.Easy ? "up Easy" : "start";
        Assert.Equal(new[] { "up " + mode, again }, card.Events);
    }

    [Fact]
    public void In_hard_a_card_dragged_and_let_go_away_from_its_point_returns_and_says_so()
    {
        using var host = GameRun.Start();
        var card = new Card(EnumsOfGame.GameMode.Hard);
        host.Step();
        host.Input.PointerDownWorld(new Vector2(-3, -2));
        host.Step();
        Assert.Equal(new[] { "start" }, card.Events);
        // The press was at the card's centre, so the card must end up exactly under the pointer.
        // (0, 1) is about 3.2 away from the point at (3, 0), so the release counts as a miss.
        host.Input.PointerMoveWorld(new Vector2(0, 1));
        host.StepFrames(2);
        Assert.Equal(new Vector2(0, 1), TestScene.Round(card.Handler.Transform.Position));
        host.Input.PointerUp();
        host.Step();
        // The release is reported in the frame it happens, before the card has travelled back;
        // "returned" is added once it is home again.
        Assert.Equal(new[] { "start", "up Hard" }, card.Events);
        host.StepSeconds(1, scaled: true);
        Assert.Equal(new Vector2(-3, -2), TestScene.Round(card.Handler.Transform.Position));
        Assert.Equal(new[] { "start", "up Hard", "returned" }, card.Events);
        Assert.False(card.Handler.autoMove);
    }

    [Fact]
    public void A_touch_before_the_card_has_its_point_is_ignored_with_one_warning()
    {
        using var host = GameRun.Start();
        var card = new Card(EnumsOfGame.GameMode.Easy, withPoint: false);
        host.Step();
        // Two touches with a single expected warning show that the message is not repeated for
        // each touch.
        for (int i = 0; i < 2; i++)
        {
            host.Input.PointerDownWorld(new Vector2(0, 0));
            host.Step();
            host.Input.PointerUp();
            host.Step();
        }
        // One second is longer than the 0.55 s in which a card with a point travels and reports,
        // so a late event would be caught.
        host.StepSeconds(1);
        Assert.Empty(card.Events);
        Assert.False(card.Handler.autoMove);
        Assert.Equal(1, host.LogCapture.Count(LogLevel.Warning, "has no card point yet"));
    }

}
