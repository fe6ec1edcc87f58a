using System.Numerics;
using Engine;
using Vumo;

/// <summary>
/// The "VegetablesAndFruitsScene": a market hall with two weighing counters, 30 units apart. The fruit stand and the
/// first counter are in the first view, the vegetable stand and the second counter in the view the camera moves to;
/// the greens stand (none of it on the list) stands between them. World units of the 19.2 × 10.8 view.
/// </summary>
public static class VegetablesAndFruitsScene
{
    public const string ArtFolder = "Art/scenes/VegetablesAndFruitsScene/";
    public const string ShelfDataFolder = "Layout/shelves/fruitveg/";
    public static readonly string[] ShelfDescriptions = { "FruitShelf", "VegetableShelf" };
    public const float SecondCounterX = 30f, CounterTop = -1.4f;
    public static readonly Vector3 TrolleyPlace = new(-5.6f, -2.9f, 0);
    /// <summary>Where the stands' holders are, three to a row.</summary>
    public static readonly float[] HolderRows = { 1.05f, -0.55f };
    public static readonly float[] HolderColumns = { -2.05f, 0, 2.05f };
    /// <summary>The goods no list asks for, on the greens stand.</summary>
    public static readonly string[] Greens = { "Lettuce", "Dill", "Parsley", "GreenOnion" };

    /// <summary>The art the scene's load makes ready.</summary>
    public static readonly IReadOnlyList<string> Preload = new[] { ArtFolder, SlicingScene.ArtFolder, "Art/heaps/", "Art/ui/Fix_up", "Art/ui/Fix_down" }
        .Concat(DeliKit.CounterPreload).Concat(CharacterRig.PreloadPaths(SocketController.FruitAsset)).ToArray();

    public static void Build(SceneBuildContext ctx)
    {
        DeliKit.CameraAndInput(new Color(0.92f, 0.95f, 0.88f));
        DeliKit.Music(VegetablesAndFruitsSceneController.Music);
        var root = new SceneObject("VegetablesAndFruits");
        for (int i = 0; i < 3; i++)
        {
            var bg = DeliKit.Sprite("Background" + i, ArtFolder + "Background", new Vector3(i * 19.2f * 1.4f, 0, 10), -100, root.Transform);
            bg.Transform.LocalScale = new Vector3(i % 2 == 0 ? 1.4f : -1.4f, 1.4f, 1);
        }
        var controller = root.AddComponent<VegetablesAndFruitsSceneController>();
        var templates = DeliKit.Child("Templates", root.Transform, Vector3.Zero);
        templates.SetActive(false);
        controller.goodPrefab = GoodTemplate(templates.Transform);

        var descriptions = MainDepartmentScene.ReadDescriptions(ShelfDataFolder, ShelfDescriptions, "VegetablesAndFruits");
        controller.jsonDataShelves = descriptions.ToArray();
        var groups = ProductsController.Instance?.GetSpritesByDepartament(EnumsOfGame.Department.FruitAndVegetable);
        var produce = groups?.Where(g => g?.sprites != null).SelectMany(g => g.sprites).ToList() ?? new List<Sprite>();
        if (produce.Count == 0) Log.Error("VegetablesAndFruits: the catalogue has no fruit or vegetables; the stands are empty.");
        var greens = Greens.Select(n => DeliKit.Load("Art/goods/" + n)).OfType<Sprite>().ToList();
        controller.shelves.Add(Stand(root.Transform, "FruitShelf", "StandFruit", new Vector3(-1.8f, 0.6f, 0), PlaygroundController.ShelveTypes.Fruits,
            Listed("FruitShelf", produce, descriptions), controller.goodPrefab));
        controller.shelves.Add(Stand(root.Transform, "GreensShelf", "StandGreens", new Vector3(15f, 0.6f, 0), PlaygroundController.ShelveTypes.Vegetable,
            greens, controller.goodPrefab));
        controller.shelves.Add(Stand(root.Transform, "VegetableShelf", "StandVegetable", new Vector3(SecondCounterX - 1.8f, 0.6f, 0), PlaygroundController.ShelveTypes.Vegetable,
            Listed("VegetableShelf", produce, descriptions), controller.goodPrefab));

        // The first counter's scales and printer are made first: they are the ones in use when the scene starts.
        for (int i = 0; i < 2; i++)
        {
            float x = i * SecondCounterX;
            DeliKit.Sprite("ScalesCounter" + (i + 1), ArtFolder + "ScalesCounter", new Vector3(x + 4.4f, CounterTop - 1.2f, 1), -10, root.Transform);
            var libra = CounterMachines.Scales(root.Transform, new Vector3(x + 3.8f, CounterTop + 1.1f, 0), new Vector3(x + 6.1f, CounterTop + 0.75f, 0), (i + 1).ToString());
            controller.libras.Add(libra);
            controller.sockets.Add(SocketController.Build(SocketController.FruitAsset, root.Transform, new Vector3(x + 4.4f, CounterTop - 2.3f, 0), 0.8f, 1,
                new Vector2(0.95f, -0.2f)));
        }

        // The task board hangs from the view, so both counters show it.
        var cam = SceneObject.FindWithTag(Camera.MainCameraTag)!.Transform;
        controller.taskTable = TaskTable.Build(cam, new Vector3(2.6f, 4.1f, 10), 2);
        DeliKit.Family(root, controller, TrolleyPlace, -8.2f, -3.3f, -1.6f);
        controller.fixButton = FixButton(cam, controller);
        controller.hints = Hints(root, controller);
        if (controller.dorka != null) controller.badDorlik = Naughty(root, controller);
    }

    /// <summary>The finger hints, on the controller's object, pointing at each counter's scales and socket.</summary>
    private static VegetablesAndFruitsHints Hints(SceneObject root, VegetablesAndFruitsSceneController c)
    {
        var hints = root.AddComponent<VegetablesAndFruitsHints>();
        hints.vegetablesAndFruitsController = c;
        hints.fixButton = c.fixButton;
        hints.buttonOnFirstLibra = c.libras[0].power.button?.Transform;
        hints.buttonOnSecondLibra = c.libras[1].power.button?.Transform;
        hints.socketFirstLibra = c.sockets[0].plugTargets[0].Transform;
        hints.socketSecondLibra = c.sockets[1].plugTargets[0].Transform;
        return hints;
    }

    private static BadDorlekInVegatablesDepartaments Naughty(SceneObject root, VegetablesAndFruitsSceneController c)
    {
        var boy = root.AddComponent<BadDorlekInVegatablesDepartaments>();
        boy.dorlek = c.dorka!.bodySkeleton;
        boy.sockets.AddRange(c.sockets);
        return boy;
    }

    /// <summary>The fix button at the view's lower right: in the easy game it mends the current counter's scales.</summary>
    private static Transform FixButton(Transform cam, VegetablesAndFruitsSceneController controller)
    {
        var o = MainDepartmentScene.SpriteButton("FixButton", "Art/ui/Fix_up", "Art/ui/Fix_down", ButtonController.Button.Fix, new Vector3(8.2f, -4.1f, 10), cam);
        o.AddComponent<ViewCornerAnchor>();
        return o.Transform;
    }

    /// <summary>The catalogue's goods that the description of <paramref name="type"/> lists, in catalogue order.</summary>
    private static List<Sprite> Listed(string type, List<Sprite> produce, List<string> descriptions)
    {
        var names = MainDepartmentScene.NamesOf(type, descriptions);
        return produce.Where(s => names.Contains(s.Name)).ToList();
    }

    private static GoodController GoodTemplate(Transform parent)
    {
        var o = new SceneObject("Good") { Layer = MainDepartmentScene.TouchLayer };
        o.Transform.SetParent(parent, false);
        o.AddComponent<SpriteRenderer>().SortingOrder = GoodController.RestingOrder + 4;
        o.AddComponent<BoxCollider>();
        return o.AddComponent<GoodController>();
    }

    /// <summary>A market stand named by its description's "type", with six holders and its goods as heaps.</summary>
    private static ShelveController Stand(Transform parent, string name, string art, Vector3 at, PlaygroundController.ShelveTypes type,
        List<Sprite> goods, GoodController template)
    {
        var r = DeliKit.Sprite(name, ArtFolder + art, at, 0, parent);
        var holders = DeliKit.Child("Placeholders", r.Transform, Vector3.Zero);
        foreach (var y in HolderRows)
            foreach (var x in HolderColumns)
            {
                var h = DeliKit.Child("Holder", holders.Transform, new Vector3(x, y, -0.1f));
                h.Transform.LocalScale = new Vector3(0.95f, 0.95f, 1);
            }
        var shelf = r.Object.AddComponent<ShelveController>();
        shelf.type = type;
        shelf.placeholderGroup = holders;
        shelf.goodPrefab = template;
        foreach (var s in goods)
        {
            shelf.goodsSpritesList.Add(s);
            if (EngineContext.Current.Assets.LoadFile<Sprite>("Art/heaps/" + s.Name) is { } heap) shelf.goodsHeapsSpritesList.Add(heap);
            else Log.Error("VegetablesAndFruits: the heap of '" + s.Name + "' is missing.");
        }
        return shelf;
    }
}
