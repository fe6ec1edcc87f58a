using System.Numerics;
using Engine;
using Vumo;

/// <summary>
/// The "HomeScene": the living room, the family, the mother's list card, the skip button and the stay-or-go table.
/// Positions are world units of a 19.2 × 10.8 view around the origin; the room's floor runs from y −1.7 down.
/// </summary>
public static class HomeScene
{
    public const string ArtFolder = "Art/scenes/HomeScene/";
    public const float OrthographicSize = 5.4f;
    public const float FloorY = -4.0f;
    public static readonly Vector2 CanvasResolution = new(1920, 1080);

    /// <summary>The mother comes in from beyond the left edge of the widest view (21:9 shows x down to about −10.9).</summary>
    public static readonly Vector3 MamStart = new(-12.4f, FloorY, 0), PointForMam = new(-3.6f, FloorY, 0);
    public static readonly Vector3 DadAt = new(-6.6f, FloorY, 0), DorkaAt = new(2.2f, FloorY, 0), WemboAt = new(4.6f, FloorY, 0);
    public static readonly Vector3 ChairAt = new(6.9f, -3.0f, 0), ExitAt = new(-13f, FloorY, 0);
    /// <summary>The parrot starts on the side table under the window and flies up to the top of the bookshelf.</summary>
    public static readonly Vector3 ParrotStart = new(-5.1f, -0.62f, 0), PointForParrot = new(6.9f, 3.52f, 0);
    /// <summary>Where a tapped parrot may fly: the bookshelf, the lamp and the window sill.</summary>
    public static readonly Vector3[] ParrotPerches = { new(6.9f, 3.0f, 0), new(3.85f, 2.8f, 0), new(-6.4f, -0.1f, 0) };
    /// <summary>The card's pose in the mother's hand.</summary>
    public static readonly Vector3 CardInHand = new(0.1f, 0.2f, 0);
    public const float CardInHandScale = 0.16f;
    public const int SlotCount = 5;
    /// <summary>The card face's rows (card units, from its centre): the first row's middle and the step between rows.</summary>
    public const float FirstRowY = 1.814f, RowStep = 1.072f;
    /// <summary>The middle of each row's round "ico" place, and the column where the count or the marker starts.</summary>
    public const float IcoX = -1.758f, LabelX = -1.2f;

    /// <summary>
    /// The discount book's canvas (canvas units; at its full scale of 0.03 a unit is 0.03 world units, so the open
    /// book is 12.6 × 8.5 world units) and each page's half of it.
    /// </summary>
    public static readonly Vector2 JournalSize = new(420, 283), PageSize = new(196, 262);
    public const float PageX = 105, PageY = -4;
    /// <summary>The pages in book order; page 4 is the one that closes the book in Easy mode.</summary>
    public static readonly EnumsOfGame.TypeProduct[] BookPages =
    {
        EnumsOfGame.TypeProduct.Other, EnumsOfGame.TypeProduct.Fruits, EnumsOfGame.TypeProduct.Vegetables,
        EnumsOfGame.TypeProduct.Meat, EnumsOfGame.TypeProduct.Cheese,
    };

    /// <summary>Each page type's picture (its header shows the type).</summary>
    public static readonly IReadOnlyDictionary<EnumsOfGame.TypeProduct, string> BookPageArt = new Dictionary<EnumsOfGame.TypeProduct, string>
    {
        [EnumsOfGame.TypeProduct.Other] = "Art/ui/BookPage_Other",
        [EnumsOfGame.TypeProduct.Fruits] = "Art/ui/BookPage_Fruits",
        [EnumsOfGame.TypeProduct.Vegetables] = "Art/ui/BookPage_Vegetables",
        [EnumsOfGame.TypeProduct.Meat] = "Art/ui/BookPage_Meat",
        [EnumsOfGame.TypeProduct.Cheese] = "Art/ui/BookPage_Cheese",
    };
    /// <summary>The middles of a page's six product places (page units from its centre), row by row.</summary>
    public static readonly Vector2[] ProductPlaces =
    {
        new(-47, 61), new(43, 61), new(-47, -10), new(43, -10), new(-47, -81), new(43, -81),
    };
    public const float ProductSize = 54, BadgeSize = 30, TickSize = 30;
    /// <summary>The hot-price cloud, over the mother's head where she stops.</summary>
    public static readonly Vector3 HintCloudAt = new(-1.7f, 1.2f, 0);

    /// <summary>The art the scene's load makes ready: its room, the list card, its buttons, the family, the parrot and the goods the list can show.</summary>
    public static readonly IReadOnlyList<string> Preload = new[]
    {
        ArtFolder, "Art/ui/FocusGlow", "Art/ui/ListCard", "Art/ui/ListLine", "Art/ui/BtnSkip", "Art/ui/PanelPlain",
        "Art/ui/ButtonGreen", "Art/ui/ButtonRed", "Art/goods/", "Characters/parrot/", "Art/ui/BookSpread", "Art/ui/BookCover",
        "Art/ui/BookPage_Other", "Art/ui/BookPage_Fruits", "Art/ui/BookPage_Vegetables", "Art/ui/BookPage_Meat",
        "Art/ui/BookPage_Cheese", "Art/ui/TickMark", "Art/ui/DiscountBadge", "Art/ui/BtnClose", "Art/ui/HintCloud",
        "Art/ui/HotPrice", "Art/deli/",
    }.Concat(CharacterRig.PreloadPaths(CharacterRig.Family.ToArray())).ToArray();

    public static void Build(SceneBuildContext ctx)
    {
        // The shopping list needs the catalogue; a run started straight in this scene has none from the start scene.
        if (ProductsController.Instance == null) ProductCatalogue.CreateObject();
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0, 0, -10);
        var camera = cam.AddComponent<Camera>();
        camera.OrthographicSize = OrthographicSize;
        camera.ClearColor = new Color(0.80f, 0.50f, 0.35f);
        cam.AddComponent<SmartAspectRatio>();
        cam.AddComponent<AudioListener>();
        // The discount book is a canvas in the room: the camera hands the UI the taps on it.
        cam.AddComponent<WorldRaycaster>();
        new SceneObject("InputManager").AddComponent<InputManager>();

        Sprite("Background", ArtFolder + "Background", new Vector3(0, 0, 10), order: -100);
        var focus = Sprite("FocusPoint", "Art/ui/FocusGlow", new Vector3(0, 0, 5), order: -50);

        var dad = Character(CharacterRig.Dad, DadAt, false, "Idle1");
        var mam = Character(CharacterRig.Mam, MamStart, false, "Idle");
        var dorka = Character(CharacterRig.Dorka, DorkaAt, true, "Idle1");
        var wembo = Character(CharacterRig.Wembo, WemboAt, true, "Idle1");

        var mamsArm = Hand("MamsArm", mam);
        var wemboArm = Hand("WemboArm", wembo);
        var dolly = Sprite("Dolly", ArtFolder + "Doll_home", Vector3.Zero, order: 12, parent: wemboArm.Transform);
        dolly.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1);
        var chair = Sprite("Chair", ArtFolder + "Chair", ChairAt, order: 3);

        var canvas = CanvasConstructor.CreateCanvas("HomeCanvas", RenderMode.Overlay, out var canvasRect);
        canvas.GetComponent<CanvasScaler>()!.UseScaleWithScreen(CanvasResolution, ScreenMatchMode.Expand);

        var controllerObject = new SceneObject("HomePlayground");
        var home = controllerObject.AddComponent<HomePlaygroundController>();
        var list = ListCard(mamsArm.Transform, canvasRect, home);
        home.dad = dad; home.mam = mam; home.dorka = dorka; home.wembo = wembo;
        home.list = list;
        home.mamsArm = mamsArm.Transform;
        home.wemboArm = wemboArm.Transform;
        home.dolly = dolly.Transform;
        home.chair = chair.Transform;
        home.focusPoint = focus.Transform;
        home.exitPoint = new SceneObject("ExitPoint").Transform;
        home.exitPoint.Position = ExitAt;
        home.pointForMam = new SceneObject("PointForMam").Transform;
        home.pointForMam.Position = PointForMam;
        home.pointForParrot = Marker("PointForParrot", PointForParrot);
        home.parrot = Parrot();
        home.btnSkip = global::SkipButton.Create(canvasRect, home.Skip);
        home.btnSkip.SetActive(false);
        home.tableDorlekChoice = Table(canvasRect);
        Journal(home, mamsArm.Transform);
        var cloud = Sprite("HintCloud", "Art/ui/HintCloud", HintCloudAt, order: 40);
        var price = Sprite("HotPrice", "Art/ui/HotPrice", new Vector3(0.15f, 0.1f, 0), order: 41, parent: cloud.Transform);
        price.Sprite = null;
        price.Transform.LocalScale = new Vector3(0.7f, 0.7f, 1);
        home.hintCloud = cloud;
        home.hotPrice = Load("Art/ui/HotPrice");
    }

    /// <summary>
    /// The discount book: a canvas in the room whose first child is the book (the spreads, the pick counter and the
    /// close button). Each spread shows the catalogue's sale page on the left and one product page on the right.
    /// </summary>
    private static void Journal(HomePlaygroundController home, Transform hand)
    {
        var o = new SceneObject("Journal");
        var root = o.AddComponent<UiRect>();
        var canvas = o.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.World;
        canvas.SortingOrder = HomePlaygroundController.journalSortingOrder;
        o.AddComponent<GraphicRaycaster>();
        root.SizeDelta = JournalSize;
        o.Transform.SetParent(hand, false);
        o.Transform.LocalScale = new Vector3(HomePlaygroundController.journalInHandScale, HomePlaygroundController.journalInHandScale, 1);

        var content = CanvasConstructor.AddObject("BookContent", o.Transform, out var contentRect);
        contentRect.AnchorMin = Vector2.Zero;
        contentRect.AnchorMax = Vector2.One;
        contentRect.SizeDelta = Vector2.Zero;
        content.AddComponent<Image>().Sprite = Load("Art/ui/BookSpread");
        var pages = content.AddComponent<PageBook>();
        var book = content.AddComponent<Book>();
        book.pages = pages;
        content.AddComponent<AutoFlip>();
        var centre = CanvasConstructor.AddObject("BookCenter", content.Transform, out var centreRect,
            new Vector4(0.5f, 0.5f, 0.5f, 0.5f), new Rect(0, 0, 4, JournalSize.Y));
        var flip = content.AddComponent<Fllip>();
        flip.bookController = pages;
        flip.bookCenter = centreRect;
        content.AddComponent<BookDragArea>().flip = flip;
        var contents = content.AddComponent<ContentsController>();
        contents.bookController = book;

        foreach (var type in BookPages)
        {
            var left = PageImage("SalePage", content.Transform, -PageX, "Art/ui/BookCover");
            var right = PageImage("Page" + type, content.Transform, PageX, BookPageArt[type]);
            var products = new List<PageObject>();
            for (int i = 0; i < ProductPlaces.Length; i++) products.Add(Product(right.Transform, ProductPlaces[i], i));
            contents.pageObjects.Add(new ContentsController.StructPage(type, products));
            pages.Sheets.Add(new PageSheet(left, right));
        }

        var panel = CanvasConstructor.AddObject("BookPanel", content.Transform, out var panelRect,
            new Vector4(0.5f, 0.5f, 0.5f, 0.5f), new Rect(-PageX, -108, 120, 40));
        var badge = CanvasConstructor.AddObject("Badge", panel.Transform, out _, new Vector4(0, 0.5f, 0, 0.5f), new Rect(20, 0, 36, 36));
        var badgeImage = badge.AddComponent<Image>();
        badgeImage.Sprite = Load("Art/ui/DiscountBadge");
        badgeImage.RaycastTarget = false;
        var count = CanvasConstructor.AddText(panel.Transform, new Vector4(0, 0, 1, 1), new Rect(24, 0, -44, 0));
        count.Alignment = TextAnchor.MiddleCenter;
        count.FontSize = 26;
        count.Color = new Color(0.23f, 0.16f, 0.13f);
        count.RaycastTarget = false;
        count.Value = ContentsController.CountPrefix + "0";
        contents.countTxt = count;
        contents.panel = panel;

        var close = CanvasConstructor.AddObject("BtnCloseBook", content.Transform, out _,
            new Vector4(0.5f, 0.5f, 0.5f, 0.5f), new Rect(JournalSize.X / 2 - 22, JournalSize.Y / 2 - 22, 48, 48));
        ImageButton.Attach(close, Load("Art/ui/BtnClose"), home.CloseBook);
        contents.btnCloseBook = close;
        home.btnCloseBook = close;
        home.journal = canvas;
        home.contentsInBookController = contents;
        _ = centre;
    }

    private static SceneObject PageImage(string name, Transform parent, float x, string art)
    {
        var page = CanvasConstructor.AddObject(name, parent, out _, new Vector4(0.5f, 0.5f, 0.5f, 0.5f), new Rect(x, PageY, PageSize.X, PageSize.Y));
        page.AddComponent<Image>().Sprite = Load(art);
        return page;
    }

    /// <summary>One product place: its picture is the button; the discount badge and the tick lie over it.</summary>
    private static PageObject Product(Transform page, Vector2 at, int index)
    {
        var o = CanvasConstructor.AddObject("Product" + index, page, out _, new Vector4(0.5f, 0.5f, 0.5f, 0.5f),
            new Rect(at.X - 6, at.Y + 8, ProductSize, ProductSize));
        var image = o.AddComponent<Image>();
        image.PreserveAspect = true;
        var product = o.AddComponent<PageObject>();
        var button = o.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(product.PutMark);
        var badge = CanvasConstructor.AddObject("discount", o.Transform, out _, new Vector4(1, 0, 1, 0), new Rect(10, -6, BadgeSize, BadgeSize));
        var badgeImage = badge.AddComponent<Image>();
        badgeImage.Sprite = Load("Art/ui/DiscountBadge");
        badgeImage.RaycastTarget = false;
        var tick = CanvasConstructor.AddObject("mark", o.Transform, out _, new Vector4(1, 1, 1, 1), new Rect(-2, -2, TickSize, TickSize));
        var tickImage = tick.AddComponent<Image>();
        tickImage.Sprite = Load("Art/ui/TickMark");
        tickImage.RaycastTarget = false;
        product.image = image;
        product.mark = tick;
        product.discount = badge;
        return product;
    }

    private static Animal Parrot()
    {
        var o = new SceneObject("Parrot");
        o.Transform.Position = ParrotStart;
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = Load("Characters/parrot/idle_0");
        r.SortingOrder = 4;
        var animator = o.AddComponent<FrameAnimator>();
        animator.Data = EngineContext.Current.Assets.LoadFile<AnimatorData>("Animators/parrot");
        if (animator.Data == null) Log.Error("Home scene: the parrot's animator 'Animators/parrot' is missing.");
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector2(1.0f, 1.1f);
        box.Offset = new Vector2(0, 0.55f);
        var parrot = o.AddComponent<Animal>();
        for (int i = 0; i < ParrotPerches.Length; i++) parrot.points.Add(Marker("ParrotPerch" + i, ParrotPerches[i]));
        return parrot;
    }

    private static Transform Marker(string name, Vector3 at)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        return o.Transform;
    }

    private static CharactersAnimatorController Character(string asset, Vector3 at, bool faceLeft, string idle)
    {
        var c = CharacterRig.Create(asset, at, sortingOrder: 10);
        if (faceLeft) c.Transform.LocalScale = new Vector3(-1, 1, 1);
        c.bodySkeleton?.AnimationState?.SetAnimation(0, idle, true);
        return c;
    }

    /// <summary>A point that follows the character's front hand (its root when the skeleton has no such bone).</summary>
    internal static SceneObject Hand(string name, CharactersAnimatorController c)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(c.Transform, false);
        o.Transform.LocalPosition = new Vector3(0.6f, 2.2f, 0);
        if (c.bodySkeleton?.Data?.FindBone(CharacterRig.FrontHandBone) != null)
        {
            var follow = o.AddComponent<BoneFollower>();
            follow.Skeleton = c.bodySkeleton;
            follow.BoneName = CharacterRig.FrontHandBone;
            follow.FollowRotation = false;
        }
        return o;
    }

    /// <summary>The card with its slots; its own button is a screen-wide tap that sends it off early.</summary>
    private static MamList ListCard(Transform hand, UiRect canvas, HomePlaygroundController home)
    {
        var card = new SceneObject("MamList");
        card.SetActive(false);
        card.Transform.SetParent(hand, false);
        card.Transform.LocalPosition = CardInHand;
        card.Transform.LocalScale = new Vector3(CardInHandScale, CardInHandScale, 1);
        var face = card.AddComponent<SpriteRenderer>();
        face.Sprite = Load("Art/ui/ListCard");
        face.SortingOrder = 30;

        var slots = new SceneObject("SetObjectsInList");
        slots.Transform.SetParent(card.Transform, false);
        for (int i = 0; i < SlotCount; i++)
        {
            var slot = new SceneObject("Slot" + i);
            slot.Transform.SetParent(slots.Transform, false);
            slot.Transform.LocalPosition = new Vector3(0, FirstRowY - i * RowStep, 0);
            var ico = new SceneObject("ico");
            ico.Transform.SetParent(slot.Transform, false);
            ico.Transform.LocalPosition = new Vector3(IcoX, 0, 0);
            ico.AddComponent<SpriteRenderer>().SortingOrder = 31;
            var text = new SceneObject("text");
            text.Transform.SetParent(slot.Transform, false);
            text.Transform.LocalPosition = new Vector3(LabelX, 0, 0);
            var label = text.AddComponent<TextRenderer>();
            label.Size = 0.6f;
            label.Alignment = TextAnchor.MiddleLeft;
            label.Color = new Color(0.25f, 0.18f, 0.12f);
            label.SortingOrder = 31;
            var ind = new SceneObject("ind");
            ind.Transform.SetParent(slot.Transform, false);
            ind.Transform.LocalPosition = new Vector3(LabelX + 0.1f + 0.9f, -0.05f, 0);
            var mark = ind.AddComponent<SpriteRenderer>();
            mark.Sprite = Load("Art/ui/ListLine");
            mark.SortingOrder = 31;
        }

        var buttonObject = CanvasConstructor.AddObject("ListButton", canvas.Transform, out var rect);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
        var image = buttonObject.AddComponent<Image>();
        image.Color = new Color(1, 1, 1, 0);
        var button = buttonObject.AddComponent<Button>();
        button.TargetGraphic = image;

        var list = card.AddComponent<MamList>();
        list.armParent = hand;
        list.mamParent = hand;
        list.SetObjectsInList = slots.Transform;
        list.goodCentre = new Vector2(IcoX, 0);
        list.button = buttonObject;
        card.SetActive(true);
        button.OnClick.AddListener(home.TapList);
        return list;
    }

    /// <summary>The stay-or-go table: a panel with the two choices, scaled in when the family asks.</summary>
    private static Transform Table(UiRect canvas)
    {
        var panel = CanvasConstructor.AddObject("TableDorlekChoice", canvas.Transform, out var rect,
            new Vector4(0.5f, 0.5f, 0.5f, 0.5f), new Rect(0, 0, 900, 300));
        var background = panel.AddComponent<Image>();
        background.Sprite = Load("Art/ui/PanelPlain");
        var table = panel.AddComponent<TableSwitchDorlek>();
        ChoiceButton(rect, "BtnGo", "Art/ui/ButtonGreen", "choice_go", "Go", -210, table.BtnDorlekGoToTheSupermarket);
        ChoiceButton(rect, "BtnStay", "Art/ui/ButtonRed", "choice_stay", "Stay", 210, table.BtnDorlektStaysAtHome);
        return panel.Transform;
    }

    private static void ChoiceButton(UiRect parent, string name, string art, string labelKey, string label, float x, Action onClick)
    {
        var o = CanvasConstructor.AddObject(name, parent.Transform, out var rect, new Vector4(0.5f, 0.5f, 0.5f, 0.5f), new Rect(x, 0, 380, 180));
        ImageButton.Attach(o, Load(art), onClick);
        // The label keeps clear of the pill's rounded ends.
        var text = CanvasConstructor.AddText(rect.Transform, new Vector4(0, 0, 1, 1), new Rect(0, 0, -70, -30));
        LocalizedLabel.Apply(text, labelKey, label, Typography.KeepShortWordsWithNext);
        text.Wrap = true;
        text.SetBestFit(30, 60);
        text.Color = Color.White;
        text.RaycastTarget = false;
    }

    private static Sprite? Load(string path)
    {
        var sprite = EngineContext.Current.Assets.LoadFile<Sprite>(path);
        if (sprite == null) Log.Error("Home scene: sprite '" + path + "' is missing.");
        return sprite;
    }

    private static SpriteRenderer Sprite(string name, string path, Vector3 position, int order, Transform? parent = null)
    {
        var o = new SceneObject(name);
        if (parent != null) o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = position;
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = Load(path);
        r.SortingOrder = order;
        return r;
    }
}
