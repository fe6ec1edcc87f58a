using System.Numerics;
using Engine;
using Vumo;
using Vumo.Audio;

/// <summary>
/// The "RoadScene": the road landscape across the view, the red convertible with the family riding in it, the
/// bags in the boot on the way home, and a skip button in the top-right corner. The car's own clips drive it
/// across the view; the riders sit on the car's seat bone. World units of a 19.2 × 10.8 view around the origin.
/// </summary>
public static class RoadScene
{
    public const string ArtFolder = "Art/scenes/RoadScene/";
    public const string Car = "car";
    public const string SeatBone = "seat";
    public static readonly Vector3 CarStart = new(0, -3.75f, 0);
    public static readonly Vector3 CarHidden = new(-30, -3.75f, 0);
    public const float RiderScale = 0.5f;

    /// <summary>Each rider by object name (its clips are the phase name followed by it), in the seat row; the boy last.</summary>
    public static readonly (string name, string asset, float x)[] Riders =
    {
        ("Dad", CharacterRig.Dad, 0.95f),
        ("Mam", CharacterRig.Mam, 0.2f),
        ("Wembo", CharacterRig.Wembo, -0.55f),
        ("Dorka", CharacterRig.Dorka, -1.25f),
    };

    /// <summary>The art the scene's load makes ready: the road, the car and its riders.</summary>
    public static readonly IReadOnlyList<string> Preload = new[] { ArtFolder, "Art/ui/BtnSkip" }
        .Concat(CharacterRig.PreloadPaths(CharacterRig.Family.Append(Car).ToArray())).ToArray();

    public static void Build(SceneBuildContext ctx)
    {
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0, 0, -10);
        var camera = cam.AddComponent<Camera>();
        camera.OrthographicSize = 5.4f;
        camera.ClearColor = new Color(0.55f, 0.80f, 0.95f);
        cam.AddComponent<SmartAspectRatio>();
        cam.AddComponent<AudioListener>();
        new SceneObject("InputManager").AddComponent<InputManager>();

        var road = new SceneObject("Road").AddComponent<RoadController>();
        var bg = new SceneObject("Background");
        bg.Transform.Position = new Vector3(0, 0, 10);
        road.background = bg.AddComponent<SpriteRenderer>();
        road.background.SortingOrder = -100;
        road.sprites = new[] { LoadSprite("RoadStretch0"), LoadSprite("RoadStretch1") };
        road.background.Sprite = road.sprites[0];

        var car = new SceneObject("Car");
        car.Transform.Position = CarStart;
        var carSkeleton = car.AddComponent<SkeletonAnimation>();
        carSkeleton.InitialAnimation = "Idle";
        carSkeleton.Data = CharacterRig.Load(Car);
        carSkeleton.SortingOrder = 20;
        road.carAnimation = carSkeleton;
        road._car = car;
        road._carStartPosition = Marker("CarStartPosition", CarStart);
        road._carHidePosition = Marker("CarHidePosition", CarHidden);

        var seat = new SceneObject("Seat");
        seat.Transform.Position = CarStart;
        var follow = seat.AddComponent<BoneFollower>();
        follow.Skeleton = carSkeleton;
        follow.BoneName = SeatBone;
        var riders = new SceneObject("Riders");
        riders.Transform.SetParent(seat.Transform, false);
        road.animationsTr = riders.Transform;

        var skeletons = new List<SkeletonAnimation?>();
        foreach (var (name, asset, x) in Riders)
        {
            var c = CharacterRig.Create(asset, Vector3.Zero, riders.Transform, sortingOrder: 10);
            c.Object.Name = name;
            c.Transform.LocalPosition = new Vector3(x, -0.55f, 0);
            c.Transform.LocalScale = new Vector3(RiderScale, RiderScale, 1);
            skeletons.Add(c.bodySkeleton);
        }
        road.animations = skeletons.ToArray();

        var bags = new SceneObject("Packages");
        bags.Transform.SetParent(riders.Transform, false);
        bags.Transform.LocalPosition = new Vector3(-2.05f, 0.5f, 0);
        bags.Transform.LocalScale = new Vector3(0.7f, 0.7f, 1);
        var bagsRenderer = bags.AddComponent<SpriteRenderer>();
        bagsRenderer.Sprite = LoadSprite("CarBags");
        bagsRenderer.SortingOrder = 15;
        road.packages = bags;

        var canvas = CanvasConstructor.CreateCanvas("RoadCanvas", RenderMode.Overlay, out var canvasRect);
        canvas.GetComponent<CanvasScaler>()!.UseScaleWithScreen(new Vector2(1920, 1080), ScreenMatchMode.Expand);
        SkipButton.Create(canvasRect, road.Skip);
    }

    private static Transform Marker(string name, Vector3 at)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        return o.Transform;
    }

    private static Sprite? LoadSprite(string name)
    {
        var s = EngineContext.Current.Assets.LoadFile<Sprite>(ArtFolder + name);
        if (s == null) Log.Error("Road: sprite '" + ArtFolder + name + "' is missing.");
        return s;
    }
}
