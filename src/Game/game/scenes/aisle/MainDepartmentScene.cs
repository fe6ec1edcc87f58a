/*
 * Builds the aisle scene entirely from code. Build creates the camera, the moving shop, the
 * templates, the family, the trolley, the top bar and the buttons in turn, and hands references to
 * them to one PlaygroundController, which runs the scene from there. Nearly everything goes
 * through the small factories at the end: Child places an object under its parent, Sprite adds a
 * picture, and the loaders log missing art and return null, so a gap in the assets leaves a hole
 * instead of stopping the build. Positions are local, so an object's place in the view is the sum
 * of the offsets above it. The order of steps matters where a later one reads what an earlier one
 * made.
 */
using System.Numerics;
using Engine;
using Vumo;
using Scenes = Vumo.Scenes;

/// <summary>
/// The "MainDepartmentScene": the supermarket aisle. The shop (shelves, the two department fronts, the checkout and
/// the end marker) moves under one object while the family, the trolley and the walking controls stay in place.
/// World units of a 19.2 × 10.8 view around the origin; the shop's floor line is at y −4.7.
/// </summary>
public static class MainDepartmentScene
{
    /// <summary>
    /// Joined directly to file names, so the closing slash is part of the value.
    /// </summary>
    public const string ArtFolder = "Art/scenes/MainDepartmentScene/";
    public const string ShelfDataFolder = "Layout/shelves/main/";
    /// <summary>
    /// The number goes on objects and the name goes into the input mask; they meet only through the
    /// registration at the start of Build, so change them together.
    /// </summary>
    public const int TouchLayer = 8;
    public const string TouchLayerName = "Touch";
    public const float FloorY = -4.7f;
    public static readonly Vector2 CanvasResolution = new(1920, 1080);

    /// <summary>The aisle's shelf templates: object name (the "type" of its description), kind and shelf sprite.</summary>
    public static readonly (string name, PlaygroundController.ShelveTypes type, string art)[] ShelfTemplates =
    {
        ("ShelfGarden", PlaygroundController.ShelveTypes.Garden, "Shelf_Garden"),
        ("ShelfBottles", PlaygroundController.ShelveTypes.Bottles, "Shelf_Bottles"),
        ("ShelfToys", PlaygroundController.ShelveTypes.Toys, "Shelf_Toys"),
        ("ShelfShoes", PlaygroundController.ShelveTypes.Shoes, "Shelf_Shoes"),
        ("ShelfGrocery", PlaygroundController.ShelveTypes.Other, "Shelf_Grocery"),
    };

    /// <summary>The descriptions, in the order the aisle reads them.</summary>
    public static readonly string[] ShelfDescriptions = { "ShelfGarden", "ShelfToys", "ShelfBottles", "ShelfGrocery", "ShelfShoes" };

    /// <summary>Holders of a shelf: two boards (their tops at y 0.05 and −2.1 of the 7.2 × 5 shelf), four goods each.</summary>
    public static readonly float[] HolderRows = { 0.7f, -1.45f };
    /// <summary>
    /// Steps of 1.388 placed evenly about the shelf's middle; with the two rows they give eight
    /// holders a shelf.
    /// </summary>
    public static readonly float[] HolderColumns = { -2.082f, -0.694f, 0.694f, 2.082f };

    /// <summary>The trolley's six slots and the extra one above the basket (trolley units).</summary>
    public static readonly Vector3[] TrolleySlots =
    {
        new(-1.0f, 1.0f, 0), new(0.15f, 1.0f, 0), new(1.3f, 1.0f, 0),
        new(-0.5f, 0.7f, 0), new(0.65f, 0.7f, 0), new(-1.2f, 0.6f, 0),
    };
    public static readonly Vector3 ExtraSlot = new(0.1f, 1.6f, 0);

    /// <summary>
    /// PanelAt cancels this offset and the trolley's: −5 + 2.3 + 2.7 = 0 puts the panel at the
    /// middle of the view. Move the family or the trolley and PanelAt has to follow.
    /// </summary>
    public static readonly Vector3 PlayersAt = new(-5f, 0, 0);
    /// <summary>
    /// Local to the players group. With the floor at −4.7 the trolley's origin lies at y −3.1, and
    /// its wheels hang 1.32 below that.
    /// </summary>
    public static readonly Vector3 TrolleyAt = new(2.3f, FloorY + 1.6f, 0);
    /// <summary>The panel over the middle of the view, in trolley units from the trolley.</summary>
    public static readonly Vector3 PanelAt = new(-2.3f + 5f, 4.6f, 0);
    /// <summary>
    /// Six slots run from x −3.6 to −3.6 + 5 × 1.22 = 2.5, which leaves the panel's right end free
    /// for the close button at 4.55.
    /// </summary>
    public const float PanelFirstSlot = -3.6f, PanelSlotStep = 1.22f;
    /// <summary>The panel lies under the goods shown on it (they keep their flight's order on the "interface" layer).</summary>
    public const int PanelOrder = 8;

    public static void Build(SceneBuildContext ctx)
    {
        // Must come first: the input mask below is looked up by layer name, and the trolley and
        // buttons are created on this layer.
        Layers.Register(TouchLayer, TouchLayerName);
        SortingLayers.Register(TrolleyController.InterfaceLayer);

        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0, 0, -10);
        var camera = cam.AddComponent<Camera>();
        // Half the view's height: 2 × 5.4 = 10.8 units.
        camera.OrthographicSize = 5.4f;
        camera.ClearColor = new Color(0.93f, 0.90f, 0.82f);
        cam.AddComponent<SmartAspectRatio>();
        cam.AddComponent<AudioListener>();
        var input = new SceneObject("InputManager").AddComponent<InputManager>();
        // Touches are tested against this layer alone, so a new touchable object needs both a
        // collider and TouchLayer.
        input.touchInputMask = Layers.GetMask(TouchLayerName);

        var controllerObject = new SceneObject("PlaygroundController");
        var aisle = controllerObject.AddComponent<PlaygroundController>();
        aisle.TrolleyControl = PlaygroundController.fullTrolleyAction.PutBack;

        var game = new SceneObject("ShoppingGame");
        aisle.ShoppingGame = game;
        // Hangs under the game object and not under the shop, so it stays put while the shelves
        // pass; order −100 draws it behind them.
        var background = Sprite("Background", ArtFolder + "Background", new Vector3(0, 0, 10), -100, game.Transform);
        background.Transform.LocalScale = new Vector3(1.4f, 1.4f, 1);

        // The moving shop.
        var shop = Child("Shop", game.Transform, Vector3.Zero);
        aisle.shop = shop;
        aisle.shelvesGroup = Child("Shelves", shop.Transform, Vector3.Zero);
        var checkout = Child("Checkout", shop.Transform, new Vector3(0, FloorY + 1.2f, 0));
        aisle.checkoutTranasform = checkout.Transform;
        aisle.gameBounds = Child("GameBounds", shop.Transform, Vector3.Zero).Transform;

        // Templates, kept inactive.
        var templates = Child("Templates", controllerObject.Transform, Vector3.Zero);
        // Switched off before it is filled. The template factories parent their object here before
        // adding components, so those are attached under an inactive parent; keep that order when
        // adding a template.
        templates.SetActive(false);
        aisle.goodPrefab = GoodTemplate(templates.Transform);
        var catalogue = ProductsController.Instance?.GetSpritesByDepartament(EnumsOfGame.Department.Main);
        // Only the first catalogue entry is used. With no catalogue the list is empty, and the
        // shelf templates are still built but offer no goods.
        var mainGoods = catalogue != null && catalogue.Count > 0 ? catalogue[0].sprites : new List<Sprite>();
        // Read once and used twice: as the controller's shelf data and to choose each template's
        // goods. A missing text shortens the list, so an index here need not match one in
        // ShelfDescriptions.
        var descriptions = ReadDescriptions(ShelfDataFolder, ShelfDescriptions, "Aisle");
        aisle.jsonDataShelves = descriptions.ToArray();
        // This order becomes the order of shelvesPrefabs. It differs from the order of the
        // descriptions, which are matched to templates by name and not by position.
        foreach (var (name, type, art) in ShelfTemplates)
            aisle.shelvesPrefabs.Add(ShelfTemplate(templates.Transform, name, type, art, mainGoods, descriptions));
        aisle.meatDepartamenPrefab = Department(templates.Transform, "DeptMeatCheese");
        aisle.fruitDepartamenPrefab = Department(templates.Transform, "DeptFruitVeg");

        // The family and the trolley, standing still.
        var players = Child("Players", game.Transform, PlayersAt);
        aisle.playersGroup = players;
        var wembo = Character(CharacterRig.Wembo, new Vector3(-2.5f, FloorY, 0), players.Transform, 0.62f, 22);
        var dad = Character(CharacterRig.Dad, new Vector3(-0.8f, FloorY, 0), players.Transform, 0.62f, 20);
        aisle.bimsaController = wembo;
        aisle.bimsaTranasform = wembo.Transform;
        aisle.dadController = dad;
        aisle.dadTranasform = dad.Transform;
        // The order of additions to playersAnimators is a contract: 0 is Dad's dust, 1 Wembo's, 2
        // Dorlek's and 3 the trolley wheels. InitResult stops the wheels by index 3, so add new
        // animators after them.
        aisle.playersAnimators.Add(Dust("DustDad", dad.Transform, new Vector3(0.3f, 0.15f, 0)));
        aisle.playersAnimators.Add(Dust("DustWembo", wembo.Transform, new Vector3(0.3f, 0.15f, 0)));

        var trolleyParent = Child("TrolleyParent", players.Transform, TrolleyAt);
        aisle.trolleyParent = trolleyParent.Transform;
        var boyAnchor = Child("DorlekPlace", trolleyParent.Transform, Vector3.Zero);
        // Order 13 seats the boy inside the trolley: its back is drawn at 12, its front at 16 and
        // its wheels at 17. Dust follows at 19, Dad at 20 and Wembo at 22.
        var boy = Character(CharacterRig.Dorka, new Vector3(0.1f, -0.35f, 0), boyAnchor.Transform, 0.5f, 13);
        aisle.dorlekController = boy;
        // The controller gets the anchor, not the figure, so moving the anchor to zero keeps the
        // boy's own seat offset of (0.1, −0.35).
        aisle.dorlekTranasform = boyAnchor.Transform;
        aisle.dorlekInTrolley = boy.Object.AddComponent<Dorlek>();
        aisle.playersAnimators.Add(Dust("DustDorlek", trolleyParent.Transform, new Vector3(-0.3f, -1.55f, 0)));

        var trolley = BuildTrolley(trolleyParent.Transform);
        aisle.trolley = trolley;
        aisle.trolleyUIBackground = trolley.trolleyUiBackground;
        // Has to be the fourth entry, since InitResult switches off playersAnimators[3] to still
        // the wheels.
        aisle.playersAnimators.Add(trolley.GetComponent<FrameAnimator>()!);

        var full = Sprite("TrolleyFull", "Art/ui/TrolleyFull", new Vector3(TrolleyAt.X, TrolleyAt.Y + 3.2f, -2), 40, players.Transform);
        full.SortingLayer = TrolleyController.InterfaceLayer;
        // Zero scale hides the sign until its scale is raised; the object itself stays active.
        full.Transform.LocalScale = Vector3.Zero;
        aisle.fullGui = full.Object;

        // The task bar and the progress scale, over the shelves' tops.
        // Both hang from one anchor that follows the view's top edge; the task bar leaves it upwards on the later passes.
        var topBar = Child("TopBar", game.Transform, new Vector3(0, 4.55f, -3));
        var taskGui = Child("TaskGUI", topBar.Transform, new Vector3(-4.6f, 0, 0));
        aisle.taskGUI = taskGui;
        var bar = Sprite("TaskBar", "Art/ui/TaskBar", Vector3.Zero, 30, taskGui.Transform);
        bar.SortingLayer = TrolleyController.InterfaceLayer;
        // Scales the bar's picture alone. The slots and ticks are its siblings, so their spacing
        // is in unscaled units.
        bar.Transform.LocalScale = new Vector3(0.85f, 0.85f, 1);
        var slots = Child("TaskPlaceholders", taskGui.Transform, Vector3.Zero);
        aisle.taskPlaceholderGroup = slots;
        for (int i = 0; i < GameTaskController.MainTaskCount; i++)
        {
            // Centres five slots on the bar: i = 0, 2 and 4 give x −2.55, 0 and 2.55. Another task
            // count would need a new start or step.
            var slot = Child("TaskSlot" + i, slots.Transform, new Vector3(-2.55f + i * 1.275f, 0, 0));
            // Parented to the task bar and not to the slots' group, so that group's children are
            // slots only. The group sits at zero, so the same x formula fits both.
            var tick = Sprite("Tick" + i, "Art/ui/TickMark", new Vector3(-2.55f + i * 1.275f + 0.38f, -0.3f, -0.5f), 33, taskGui.Transform);
            tick.SortingLayer = TrolleyController.InterfaceLayer;
            aisle.taskDashesList.Add(tick.Object);
            _ = slot;
        }

        var scale = Child("ProgressScale", topBar.Transform, new Vector3(1.2f, 0.05f, 0));
        scale.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var scaleArt = Sprite("ScaleArt", "Art/ui/ProgressScale", Vector3.Zero, 30, scale.Transform);
        scaleArt.SortingLayer = TrolleyController.InterfaceLayer;
        aisle.scaleUIGameObject = scale;
        // An empty carrier at the scale's origin; the controller moves it, while the art below
        // keeps its own 0.6 lift.
        var marker = Child("Marker", scale.Transform, Vector3.Zero);
        var markerArt = Sprite("MarkerArt", "Art/ui/ProgressMarker", new Vector3(0, 0.6f, 0), 32, marker.Transform);
        markerArt.SortingLayer = TrolleyController.InterfaceLayer;
        aisle.scaleBimsa = marker;
        // The scale is drawn at half size, so local x 12.7 is 6.35 units from its origin, at world
        // x 1.2 + 6.35 = 7.55.
        var flag = Sprite("Flag", "Art/ui/ProgressFlag_0", new Vector3(12.7f, 0.8f, 0), 31, scale.Transform);
        flag.SortingLayer = TrolleyController.InterfaceLayer;
        var flagAnimator = flag.Object.AddComponent<FrameAnimator>();
        flagAnimator.Data = LoadAnimator("ProgressFlag");
        aisle.GameScaleAnimator = flagAnimator;

        // The mother's paper list of the first pass, over the middle of the view, and the mother beside it.
        var taskScene = Child("TaskScene", game.Transform, new Vector3(1.5f, 0, -4));
        var mom = Child("TaskMom", taskScene.Transform, Vector3.Zero);
        aisle.taskMomGameobject = mom;
        aisle.momController = Character(CharacterRig.Mam, new Vector3(0, FloorY, 0), mom.Transform, 0.62f, 40);
        // The holder carries the offset so that the paper's local zero is its place on show: world
        // x 1.5 − 1.5 = 0, y 0.6. InitResult brings the paper back by moving it to local zero, so
        // put any new offset here and not on the paper.
        var paperHolder = Child("PaperListHolder", taskScene.Transform, new Vector3(-1.5f, 0.6f, 0));
        var paper = Child("PaperList", paperHolder.Transform, Vector3.Zero);
        aisle.taskPaperListGameobject = paper;
        // Counted down from TaskBarGoodOrder: the paper lies four below and the written lines
        // three below, so both stay under whatever is drawn at that order.
        var paperArt = Sprite("Paper", "Art/ui/PaperList", Vector3.Zero, PlaygroundController.TaskBarGoodOrder - 4, paper.Transform);
        paperArt.SortingLayer = TrolleyController.InterfaceLayer;
        var listSlots = Child("ListPlaceholders", paper.Transform, Vector3.Zero);
        aisle.taskPapreListPlaceholderGroup = listSlots;
        for (int i = 0; i < GameTaskController.MainTaskCount; i++)
        {
            // Centres five rows on the paper: 1.9, 0.95, 0, −0.95 and −1.9.
            float y = 1.9f - i * 0.95f;
            Child("ListSlot" + i, listSlots.Transform, new Vector3(-0.9f, y, -0.1f));
            var line = Sprite("ListLine" + i, "Art/ui/ListLine", new Vector3(0.75f, y - 0.15f, -0.1f), PlaygroundController.TaskBarGoodOrder - 3, paper.Transform);
            line.SortingLayer = TrolleyController.InterfaceLayer;
            // Added in row order. InitResult shrinks these lines to nothing before the tally,
            // leaving the paper free for goods and marks.
            aisle.taskPapreListWritings.Add(line.Object);
        }

        var fit = controllerObject.AddComponent<AisleViewFit>();
        // The third transform, controls, is set further down, once the Controls object exists.
        fit.top = topBar.Transform;
        fit.players = players.Transform;

        // Walking controls on the canvas.
        var canvas = CanvasConstructor.CreateCanvas("AisleCanvas", RenderMode.Overlay, out var canvasRect);
        canvas.GetComponent<CanvasScaler>()!.UseScaleWithScreen(CanvasResolution, ScreenMatchMode.Expand);
        var playerGui = CanvasConstructor.AddObject("PlayerGUI", canvasRect.Transform, out var guiRect);
        guiRect.AnchorMin = Vector2.Zero;
        guiRect.AnchorMax = Vector2.One;
        // With the anchors at the canvas's corners, a zero size difference makes the rectangle as
        // large as the canvas.
        guiRect.SizeDelta = Vector2.Zero;
        _ = playerGui;
        // The speed buttons are sprite buttons in the world, held at the view's bottom-right corner.
        var controls = Child("Controls", game.Transform, new Vector3(0, 0, -3));
        // The controller's playerGUI is this world object with the sprite buttons, not the canvas
        // object named PlayerGUI above.
        aisle.playerGUI = controls;
        fit.controls = controls.Transform;
        // Offsets run left and up from the corner that Controls is held at. At 1.5 units wide,
        // buttons centred at −4.5 and −2.8 leave a gap of 0.2.
        aisle.speedDownButton = SpriteButton("SpeedDown", "Art/ui/SpeedDown_up", "Art/ui/SpeedDown_down", ButtonController.Button.SpeedDown, new Vector3(-4.5f, 1.6f, 0), controls.Transform);
        aisle.speedUpButton = SpriteButton("SpeedUp", "Art/ui/SpeedUp_up", "Art/ui/SpeedUp_down", ButtonController.Button.SpeedUp, new Vector3(-2.8f, 1.6f, 0), controls.Transform);
        // The go-to-checkout button waits just beyond the view's right edge and slides in once the list is done.
        var checkoutSlide = Child("GoToCheckOutSlide", controls.Transform, new Vector3(0, CheckOutButtonY, 0));
        // Shifted right by half its width, so its left edge sits on the slide's origin. At slide x
        // 0 the button is wholly past the view's edge, and at −2 it would be wholly inside.
        var checkoutButton = SpriteButton("GoToCheckOut", "Art/ui/GoToCheckOut_up", "Art/ui/GoToCheckOut_down", ButtonController.Button.GoToCheckOut,
            new Vector3(CheckOutButtonWidth / 2, 0, 0), checkoutSlide.Transform, CheckOutButtonWidth);
        _ = checkoutButton;
        aisle.GoToCheckOutbutton = checkoutSlide.Transform;

        // Comes after the canvas and the checkout object, since it is given both.
        CheckoutScene.Build(aisle, checkout.Transform, canvasRect);
        ResultShowKit.Build(aisle, paper.Transform, game.Transform);
        // Read after the two builders, because nothing earlier in this method sets
        // momControllerOfKasa. If it is null, MomTransform stays null and InitResult skips hiding
        // her.
        aisle.MomTransform = aisle.momControllerOfKasa?.Transform;
    }

    /// <summary>
    /// A department front: the template stands where the aisle puts it, drawn at half size, and its sprite hangs below
    /// that point so the front stands on the shop's floor line like the shelves.
    /// </summary>
    private static SceneObject Department(Transform parent, string art)
    {
        var o = Child(art, parent, Vector3.Zero);
        // The distance from the front's origin down to the shelves' floor, divided by the drawing
        // scale to give local units. A gap of 2 units at scale 0.5 becomes 4.
        float drop = (PlaygroundController.DepartmentY - ShelfFloorY) / PlaygroundController.DepartmentScale;
        var sprite = Sprite("Front", ArtFolder + art, Vector3.Zero, 0, o.Transform);
        float half = sprite.Sprite != null ? sprite.Sprite.WorldSize.Y / 2 : 0;
        // Sprites are placed by their middle, so adding half the height puts the bottom edge at
        // −drop. With a drop of 4 and a picture 6 high, the middle goes to −1 and the bottom to
        // −4.
        sprite.Transform.LocalPosition = new Vector3(0, half - drop, 0);
        return o;
    }

    /// <summary>Where the shelves' bottoms stand (a 5-unit shelf centred at y 0.75).</summary>
    public const float ShelfFloorY = PlaygroundController.ShelfY - 2.5f;

    private static GoodController GoodTemplate(Transform parent)
    {
        // The template has no sprite and its collider keeps its default size; whoever places a
        // copy must supply the picture.
        var o = new SceneObject("Good") { Layer = TouchLayer };
        o.Transform.SetParent(parent, false);
        var r = o.AddComponent<SpriteRenderer>();
        r.SortingOrder = GoodController.RestingOrder;
        o.AddComponent<BoxCollider>();
        return o.AddComponent<GoodController>();
    }

    private static ShelveController ShelfTemplate(Transform parent, string name, PlaygroundController.ShelveTypes type, string art,
        List<Sprite> mainGoods, List<string> descriptions)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = Load("Art/shelves/" + art);
        r.SortingOrder = 0;
        var holders = Child("Placeholders", o.Transform, Vector3.Zero);
        // Holders are made row by row, upper board first and left to right, so child index = row ×
        // 4 + column; index 5 is the second place on the lower board.
        foreach (var y in HolderRows)
            foreach (var x in HolderColumns)
                Child("Holder", holders.Transform, new Vector3(x, y, 0));
        var shelf = o.AddComponent<ShelveController>();
        shelf.type = type;
        shelf.placeholderGroup = holders;
        // Matched on the template's object name, so renaming a template without changing the
        // "type" in its description leaves the shelf without goods.
        var names = NamesOf(name, descriptions);
        foreach (var s in mainGoods)
        {
            // An exact, case-sensitive match. Goods keep the catalogue's order, not the
            // description's, and listed names with no sprite are dropped silently.
            if (!names.Contains(s.Name)) continue;
            shelf.goodsSpritesList.Add(s);
            // Heap pictures are optional and a missing one is not logged. The heap list can be
            // shorter than the goods list, so pair the two by name and not by index.
            if (PlaygroundController.IsHeapKind(type) && EngineContext.Current.Assets.LoadFile<Sprite>("Art/heaps/" + s.Name) is { } heap)
                shelf.goodsHeapsSpritesList.Add(heap);
        }
        return shelf;
    }

    /// <summary>The texts of the shelf descriptions <paramref name="names"/> under <paramref name="folder"/>; a missing one is logged and left out.</summary>
    internal static List<string> ReadDescriptions(string folder, IEnumerable<string> names, string who)
    {
        var descriptions = new List<string>();
        foreach (var name in names)
        {
            var text = EngineContext.Current.Assets.LoadFile<TextAsset>(folder + name)?.Text;
            if (text == null) Log.Error(who + ": shelf description '" + folder + name + "' is missing.");
            else descriptions.Add(text);
        }
        return descriptions;
    }

    /// <summary>The goods a description of this template lists.</summary>
    public static HashSet<string> NamesOf(string template, IEnumerable<string> descriptions)
    {
        // Descriptions of the same type are merged into one set, so a good listed twice counts
        // once.
        var names = new HashSet<string>();
        foreach (var text in descriptions)
        {
            try
            {
                using var doc = System.Text.Json.JsonDocument.Parse(text);
                var root = doc.RootElement;
                // A description without a type, or with another template's type, is passed over.
                if (!root.TryGetProperty("type", out var t) || t.GetString() != template) continue;
                // A JSON null in the list is skipped, but a number makes GetString throw: for
                // ["a", 5, "b"] the set keeps "a", the catch below ends this description, and
                // reading goes on with the next.
                if (root.TryGetProperty("nameObjects", out var list))
                    foreach (var e in list.EnumerateArray()) if (e.GetString() is { } n) names.Add(n);
            }
            catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException) { }
        }
        return names;
    }

    /// <summary>The trolley with its slots and panel; the counters build it too when they start without a kept one.</summary>
    internal static TrolleyController BuildTrolley(Transform parent)
    {
        // Takes nothing from the aisle but the parent, so the caller must store the returned
        // controller and register its animator and panel itself.
        var o = new SceneObject("Trolley") { Layer = TouchLayer };
        o.Transform.SetParent(parent, false);
        var back = o.AddComponent<SpriteRenderer>();
        back.Sprite = Load(ArtFolder + "TrolleyBack");
        back.SortingOrder = 12;
        Sprite("Front", ArtFolder + "TrolleyFront", Vector3.Zero, 16, o.Transform);
        Sprite("WheelL", ArtFolder + "TrolleyWheel", new Vector3(-1.0f, -1.32f, 0), 17, o.Transform);
        Sprite("WheelR", ArtFolder + "TrolleyWheel", new Vector3(1.1f, -1.32f, 0), 17, o.Transform);
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector2(3.4f, 2.0f);
        box.Offset = new Vector2(0.1f, 0.1f);
        // The trolley takes no touches until this box is enabled.
        box.Enabled = false;
        var wheels = o.AddComponent<FrameAnimator>();
        wheels.Data = LoadAnimator("TrolleyWheels");
        var t = o.AddComponent<TrolleyController>();

        var slots = Child("Placeholders", o.Transform, Vector3.Zero);
        foreach (var p in TrolleySlots)
        {
            var s = Child("Slot", slots.Transform, p);
            // The tag marks the six basket slots; the extra slot and the two other slot groups are
            // left without it.
            s.Tag = TrolleyController.PlaceholderTag;
        }
        t.placeholdersGroup = slots;
        t.extraPlaceholder = Child(TrolleyController.ExtraName, o.Transform, ExtraSlot).Transform;
        var deptSlots = Child("PlaceholdersGroup", o.Transform, Vector3.Zero);
        for (int i = 0; i < 4; i++) Child("Slot", deptSlots.Transform, new Vector3(-1.0f + i * 0.75f, 0.8f, 0));

        // The panel, its slots and the close zone are siblings at the same point, so hiding the
        // panel does not hide the goods in the slots.
        var panel = Sprite("TrolleyPanel", "Art/ui/TrolleyPanel", PanelAt, PanelOrder, o.Transform);
        panel.SortingLayer = TrolleyController.InterfaceLayer;
        t.trolleyUiBackground = panel.Object;
        var panelSlots = Child("PanelSlots", o.Transform, PanelAt);
        for (int i = 0; i < 6; i++) Child("PanelSlot", panelSlots.Transform, new Vector3(PanelFirstSlot + i * PanelSlotStep, 0, 0));
        t.trolleyUIPlaceholdersGroup = panelSlots;
        var zone = Child("CloseUIZone", o.Transform, PanelAt);
        // The box spans the panel, so on the touch layer it could take touches meant for the goods
        // and the close button. The controller receives the collider itself instead.
        zone.Layer = Layers.IgnoreRaycast;
        var zoneBox = zone.AddComponent<BoxCollider>();
        zoneBox.Size = new Vector2(10.4f, 2.4f);
        t.closeUIZone = zoneBox;
        // A child of the panel, so it appears and goes with it; one order higher and nearer in z,
        // it stays on top.
        var close = Sprite("CloseTrolleyUI", "Art/ui/CloseTrolleyUI_up", new Vector3(4.55f, 0.55f, -1), PanelOrder + 1, panel.Transform);
        close.SortingLayer = TrolleyController.InterfaceLayer;
        close.Object.Layer = TouchLayer;
        close.Transform.LocalScale = new Vector3(0.6f, 0.6f, 1);
        var closeBox = close.Object.AddComponent<BoxCollider>();
        // In the button's own units; at scale 0.6 the touch area is 0.72 units square.
        closeBox.Size = new Vector2(1.2f, 1.2f);
        var closeButton = close.Object.AddComponent<ButtonController>();
        closeButton.type = ButtonController.Button.CloseTrolleyUI;
        // The up picture comes first and the pressed one second, as in SpriteButton.
        closeButton.sprites = new[] { close.Sprite, Load("Art/ui/CloseTrolleyUI_down") };
        return t;
    }

    private static FrameAnimator Dust(string name, Transform parent, Vector3 at)
    {
        var r = Sprite(name, ArtFolder + "Dust_0", at, 19, parent);
        var a = r.Object.AddComponent<FrameAnimator>();
        a.Data = LoadAnimator("Dust");
        return a;
    }

    internal static CharactersAnimatorController Character(string asset, Vector3 at, Transform parent, float scale, int order)
    {
        var c = CharacterRig.Create(asset, Vector3.Zero, parent, sortingOrder: order);
        // Set after creation and in the parent's units, so the figure follows its group wherever
        // that stands.
        c.Transform.LocalPosition = at;
        c.Transform.LocalScale = new Vector3(scale, scale, 1);
        return c;
    }

    /// <summary>The go-to-checkout button's height over the view's bottom edge, and its width (world units).</summary>
    public const float CheckOutButtonY = 3.7f, CheckOutButtonWidth = 2f;

    /// <summary>A sprite button in the world with its up and down pictures, <paramref name="width"/> units wide.</summary>
    internal static SceneObject SpriteButton(string name, string up, string down, ButtonController.Button type, Vector3 local, Transform parent, float width = 1.5f)
    {
        var r = Sprite(name, up, local, 45, parent);
        r.SortingLayer = TrolleyController.InterfaceLayer;
        r.Object.Layer = TouchLayer;
        // Scales the picture to the wanted width and keeps its proportions: 3 units wide with a
        // wanted width of 1.5 gives 0.5. A missing sprite gives 1, and the floor of 0.01 prevents
        // division by zero.
        float f = width / MathF.Max(0.01f, r.Sprite?.WorldSize.X ?? width);
        r.Transform.LocalScale = new Vector3(f, f, 1);
        var box = r.Object.AddComponent<BoxCollider>();
        // The unscaled size is right here, because the object's scale shrinks the box along with
        // the picture.
        if (r.Sprite != null) box.Size = r.Sprite.WorldSize;
        var b = r.Object.AddComponent<ButtonController>();
        b.type = type;
        b.sprites = new[] { r.Sprite, Load(down) };
        return r.Object;
    }

    internal static SceneObject UiButton(UiRect parent, string name, string art, Vector4 anchors, Rect rect, Action onClick)
    {
        var o = CanvasConstructor.AddObject(name, parent.Transform, out _, anchors, rect);
        ImageButton.Attach(o, Load(art), onClick);
        return o;
    }

    internal static SceneObject Child(string name, Transform parent, Vector3 local)
    {
        var o = new SceneObject(name);
        // Parented without keeping the world pose, then placed, so local is read in the parent's
        // units and is scaled with it.
        o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = local;
        return o;
    }

    internal static SpriteRenderer Sprite(string name, string path, Vector3 local, int order, Transform parent)
    {
        var o = Child(name, parent, local);
        var r = o.AddComponent<SpriteRenderer>();
        // May be null when the art is missing; the renderer is returned all the same, so callers
        // that need the picture's size must test for it.
        r.Sprite = Load(path);
        r.SortingOrder = order;
        return r;
    }

    private static AnimatorData? LoadAnimator(string name)
    {
        var data = EngineContext.Current.Assets.LoadFile<AnimatorData>("Animators/" + name);
        if (data == null) Log.Error("Aisle: animator 'Animators/" + name + "' is missing.");
        return data;
    }

    /// <summary>
    /// Logs the missing path and returns null instead of throwing, so one absent picture does not
    /// stop the scene from being built.
    /// </summary>
    internal static Sprite? Load(string path)
    {
        var sprite = EngineContext.Current.Assets.LoadFile<Sprite>(path);
        if (sprite == null) Log.Error("Aisle: sprite '" + path + "' is missing.");
        return sprite;
    }
}
