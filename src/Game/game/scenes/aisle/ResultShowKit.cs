using System.Numerics;
using Engine;
using Vumo;

/// <summary>
/// The scene data of the aisle's result show: result places, ticks and crosses on the mother's paper list, the final
/// glow, the mother's card for the counters' lists, and the two result cards (the child's and the boy's). All of it
/// waits out of sight; nothing in the trip shows it.
/// </summary>
public static class ResultShowKit
{
    public const int CardPlaces = 10, CardColumns = 5;
    public const float RowStep = 0.85f, FirstRowY = 2.0f, MarkX = 1.3f, PlaceScale = 0.32f;
    public const float CardWidth = 9f, CardHeight = 3.6f, CardStep = 1.7f, CardOutX = 20f;
    public const float GoodRowScale = 0.35f, MarkRowScale = 0.7f;
    public const int Order = PlaygroundController.TaskBarGoodOrder - 2;

    public static void Build(PlaygroundController aisle, Transform paper, Transform game)
    {
        var places = MainDepartmentScene.Child("ResultPlaceholders", paper, Vector3.Zero);
        aisle.resultPapreListPlaceholderGroup = places;
        for (int i = 0; i < PlaygroundController.ResultSlots; i++)
        {
            float y = FirstRowY - i * RowStep;
            var slot = MainDepartmentScene.Child("ResultSlot" + i, places.Transform, new Vector3(-0.9f, y, -0.2f));
            slot.Transform.LocalScale = new Vector3(PlaceScale, PlaceScale, 1);
            if (i < GameTaskController.MainTaskCount) aisle.taskPapreListDashes.Add(Mark("Tick" + i, "Art/ui/TickMark", y, paper));
            aisle.taskPapreListCrosses.Add(Mark("Cross" + i, "Art/ui/CrossMark", y, paper));
        }

        var final = MainDepartmentScene.Sprite("FinalGui", "Art/ui/GiftGlow", new Vector3(0, 0.5f, -0.5f), Order - 4, game);
        final.SortingLayer = TrolleyController.InterfaceLayer;
        final.Transform.LocalScale = new Vector3(3, 3, 1);
        final.Object.SetActive(false);
        aisle.finalGui = final.Object;

        aisle.mamList = ListCard(game);
        Card("ResultCardPlayer", game, -1.2f, false);
        aisle.dorlekList = Card("ResultCardDorlek", game, -1.2f - CardHeight - 0.2f, true);
    }

    /// <summary>The marks of the cards: a tick for a listed good, a cross for another.</summary>
    public static Sprite? Tick => MainDepartmentScene.Load("Art/ui/TickMark");
    public static Sprite? Cross => MainDepartmentScene.Load("Art/ui/CrossMark");

    /// <summary>The child's result card (the boy's is <see cref="PlaygroundController.dorlekList"/>).</summary>
    public static ResulttList? PlayerCard => SceneObject.Find("ResultCardPlayer")?.GetComponent<ResulttList>();

    private static SceneObject Mark(string name, string art, float y, Transform paper)
    {
        var r = MainDepartmentScene.Sprite(name, art, new Vector3(MarkX, y, -0.3f), Order + 2, paper);
        r.SortingLayer = TrolleyController.InterfaceLayer;
        r.Transform.LocalScale = Vector3.Zero;
        return r.Object;
    }

    /// <summary>The mother's card for the counters' lists: rows with "ico", "text" and "ind", out of sight on the right.</summary>
    private static MamList ListCard(Transform game)
    {
        var card = MainDepartmentScene.Child("ResultMamList", game, new Vector3(CardOutX, 0.5f, -0.5f));
        var face = card.AddComponent<SpriteRenderer>();
        face.Sprite = MainDepartmentScene.Load("Art/ui/ListCard");
        face.SortingLayer = TrolleyController.InterfaceLayer;
        face.SortingOrder = Order;
        var rows = MainDepartmentScene.Child("SetObjectsInList", card.Transform, Vector3.Zero);
        for (int i = 0; i < HomeScene.SlotCount; i++)
        {
            var row = MainDepartmentScene.Child("Slot" + i, rows.Transform, new Vector3(0, HomeScene.FirstRowY - i * HomeScene.RowStep, -0.1f));
            var ico = MainDepartmentScene.Child("ico", row.Transform, new Vector3(HomeScene.IcoX, 0, 0));
            var icoR = ico.AddComponent<SpriteRenderer>();
            icoR.SortingLayer = TrolleyController.InterfaceLayer;
            icoR.SortingOrder = Order + 1;
            ico.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
            var text = MainDepartmentScene.Child("text", row.Transform, new Vector3(HomeScene.LabelX, 0, 0));
            var label = text.AddComponent<TextRenderer>();
            label.Size = 0.6f;
            label.Alignment = TextAnchor.MiddleLeft;
            label.Color = new Color(0.25f, 0.18f, 0.12f);
            label.SortingLayer = TrolleyController.InterfaceLayer;
            label.SortingOrder = Order + 1;
            var ind = MainDepartmentScene.Sprite("ind", "Art/ui/TickMark", new Vector3(1.2f, 0, 0), Order + 1, row.Transform);
            ind.SortingLayer = TrolleyController.InterfaceLayer;
        }
        var list = card.AddComponent<MamList>();
        list.SetObjectsInList = rows.Transform;
        return list;
    }

    /// <summary>A result card: ten places in two rows of five, each with its mark below-right; it waits off to the right.</summary>
    private static ResulttList Card(string name, Transform game, float y, bool dorlek)
    {
        var card = MainDepartmentScene.Child(name, game, new Vector3(CardOutX, y, -0.6f));
        if (dorlek) card.Tag = ResulttList.DorlekTag;
        var face = MainDepartmentScene.Sprite("Face", "Art/ui/PanelPlain", Vector3.Zero, Order, card.Transform);
        face.SortingLayer = TrolleyController.InterfaceLayer;
        if (face.Sprite is { } s && s.Bounds.Size.X > 0)
            face.Transform.LocalScale = new Vector3(CardWidth / s.Bounds.Size.X, CardHeight / s.Bounds.Size.Y, 1);
        // The show grows each good to twice and each mark to once the size of its place's row.
        var goods = MainDepartmentScene.Child("Goods", card.Transform, Vector3.Zero);
        goods.Transform.LocalScale = new Vector3(GoodRowScale, GoodRowScale, 1);
        var marks = MainDepartmentScene.Child("Marks", card.Transform, Vector3.Zero);
        marks.Transform.LocalScale = new Vector3(MarkRowScale, MarkRowScale, 1);
        for (int i = 0; i < CardPlaces; i++)
        {
            var at = PlaceAt(i);
            var g = MainDepartmentScene.Child("Good" + i, goods.Transform, new Vector3(at.X / GoodRowScale, at.Y / GoodRowScale, -0.1f));
            var gr = g.AddComponent<SpriteRenderer>();
            gr.SortingLayer = TrolleyController.InterfaceLayer;
            gr.SortingOrder = Order + 1;
            var m = MainDepartmentScene.Child("Mark" + i, marks.Transform, new Vector3((at.X + 0.5f) / MarkRowScale, (at.Y - 0.45f) / MarkRowScale, -0.2f));
            var mr = m.AddComponent<SpriteRenderer>();
            mr.SortingLayer = TrolleyController.InterfaceLayer;
            mr.SortingOrder = Order + 2;
        }
        var list = card.AddComponent<ResulttList>();
        list.posX = 0;
        list.setPointsOb = goods.Transform;
        list.setPointsVal = marks.Transform;
        list.spritesVal.Add(Cross);
        list.spritesVal.Add(Tick);
        return list;
    }

    /// <summary>Place i of a card, from its middle: five to a row, two rows.</summary>
    public static Vector2 PlaceAt(int i)
        => new((i % CardColumns - (CardColumns - 1) / 2f) * CardStep, i < CardColumns ? 0.8f : -0.8f);
}
