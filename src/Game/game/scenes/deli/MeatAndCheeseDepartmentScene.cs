using System.Numerics;
using Engine;
using Vumo;
using Scenes = Vumo.Scenes;

/// <summary>
/// The "MeatAndCheeseDepartmentScene": the deli counter with two showcases of nine products each (meat on the left,
/// cheese on the right) and the task board over them. The child taps the two products of the list; each flies into
/// the trolley and is ticked on the board; then the family walks on to the slicer.
/// </summary>
public static class MeatAndCheeseDepartmentScene
{
    public const string ArtFolder = "Art/scenes/MeatAndCheeseDepartmentScene/";
    public static readonly Vector3 TrolleyPlace = new(-5.6f, -2.9f, 0);
    public const int ShowcaseColumns = 3;

    /// <summary>The art the scene's load makes ready.</summary>
    public static readonly IReadOnlyList<string> Preload = new[] { ArtFolder, SlicingScene.ArtFolder }.Concat(DeliKit.CounterPreload).ToArray();

    public static void Build(SceneBuildContext ctx)
    {
        DeliKit.CameraAndInput(new Color(0.95f, 0.91f, 0.84f));
        DeliKit.Music("Loop 21 song");
        var root = new SceneObject("MeatAndCheeseDepartment");
        var background = DeliKit.Sprite("Background", ArtFolder + "Background", new Vector3(0, 0, 10), -100, root.Transform);
        background.Transform.LocalScale = new Vector3(1.4f, 1.4f, 1);
        DeliKit.Sprite("DeliCounter", ArtFolder + "DeliCounter", new Vector3(1.5f, -3.3f, 1), -10, root.Transform);
        BackRoom(root.Transform);

        var controller = root.AddComponent<MeatAndCheeseDepartmentController>();
        var catalogue = ProductsController.Instance?.GetSpritesByDepartament(EnumsOfGame.Department.CheeseAndMeat);
        controller.shelfes.Add(Showcase(root.Transform, "ShowcaseMeat", new Vector3(-0.9f, 0.2f, 0), Group(catalogue, EnumsOfGame.TypeProduct.Meat)));
        controller.shelfes.Add(Showcase(root.Transform, "ShowcaseCheese", new Vector3(5.4f, 0.2f, 0), Group(catalogue, EnumsOfGame.TypeProduct.Cheese)));
        controller.taskTable = TaskTable.Build(root.Transform, new Vector3(2.2f, 4.1f, 0), 2);

        DeliKit.Family(root, controller, TrolleyPlace, -8.2f, -3.3f, -1.6f);
    }

    /// <summary>
    /// Right of the showcases, where the camera goes as the family leaves: the room goes on and the slicer's counter
    /// waits there, a glimpse of the next scene.
    /// </summary>
    private static void BackRoom(Transform parent)
    {
        var more = DeliKit.Sprite("BackgroundRight", ArtFolder + "Background", new Vector3(BackgroundWidth, 0, 10), -100, parent);
        more.Transform.LocalScale = new Vector3(-1.4f, 1.4f, 1);
        var counter = DeliKit.Child("SlicerCounter", parent, new Vector3(CounterGlimpseX, 0, 0)).Transform;
        DeliKit.Sprite("WorkCounter", SlicingScene.ArtFolder + "WorkCounter", new Vector3(0, SlicingScene.CounterTop - 1.3f, 1), -10, counter);
        DeliKit.Sprite("Slicer", SlicingScene.ArtFolder + "SlicerBody", new Vector3(-2.2f, SlicingScene.CounterTop + 1.3f, 0), 2, counter);
        DeliKit.Sprite("SawBlade", SlicingScene.ArtFolder + "SawBlade", new Vector3(-2.55f, SlicingScene.CounterTop + 1.6f, -0.1f), 4, counter, 0.9f);
        DeliKit.Sprite("Scales", SlicingScene.ArtFolder + "ScalesBody", new Vector3(2.4f, SlicingScene.CounterTop + 1.1f, 0), 2, counter);
        DeliKit.Sprite("Printer", SlicingScene.ArtFolder + "Printer", new Vector3(4.9f, SlicingScene.CounterTop + 0.75f, 0), 2, counter);
    }

    /// <summary>The width of the background as scaled, and where the slicer's counter stands.</summary>
    public const float BackgroundWidth = 19.2f * 1.4f, CounterGlimpseX = 20f;

    private static List<Sprite> Group(List<ProductsController.ProductsSprite>? groups, EnumsOfGame.TypeProduct type)
    {
        if (groups != null)
            foreach (var g in groups)
                if (g != null && g.type == type && g.sprites != null) return g.sprites;
        Log.Error("MeatAndCheeseDepartment: the catalogue has no " + type + " group; its showcase is empty.");
        return new List<Sprite>();
    }

    /// <summary>A showcase with its products in rows of three.</summary>
    private static ShelfesController Showcase(Transform parent, string art, Vector3 at, List<Sprite> products)
    {
        var sprite = DeliKit.Sprite(art, ArtFolder + art, at, 0, parent);
        var shelf = sprite.Object.AddComponent<ShelfesController>();
        for (int i = 0; i < products.Count; i++)
        {
            int row = i / ShowcaseColumns, column = i % ShowcaseColumns;
            var product = DeliKit.Sprite(products[i].Name, products[i], new Vector3(-1.6f + column * 1.6f, 0.6f - row * 0.95f, -0.1f), 5, sprite.Transform, 0.6f);
            var item = product.Object.AddComponent<ShelfObject>();
            item.sprite = products[i];
            DeliKit.Tappable(product.Object, () => MeatAndCheeseDepartmentController.Instance?.TapProduct(item));
            shelf.objects.Add(item);
        }
        return shelf;
    }
}
