using System.Numerics;
using Engine;
using Vumo;
using Vumo.Audio;

/// <summary>
/// The "HomeBackScene": the hall (left) and the living room (right) side by side, the boy waiting in the room, and
/// the family group out in the hall, from where it walks in while the camera looks over to them and back.
/// World units; the view is 19.2 × 10.8 around the camera, which starts on the room.
/// </summary>
public static class HomeBackScene
{
    public const string ArtFolder = "Art/scenes/HomeBackScene/";
    public const float GroundY = -3.9f;
    public static readonly Vector3 PlayersStart = new(-17, GroundY, 0);
    public static readonly Vector3 BoyAtHome = new(3.2f, GroundY, 0);

    /// <summary>The arriving group, each at its place in the group; the boy who came along walks last.</summary>
    public static readonly (string asset, float x)[] Group =
    {
        (CharacterRig.Wembo, 1.6f),
        (CharacterRig.Mam, 0f),
        (CharacterRig.Dad, -1.6f),
    };

    public const string PresentAsset = "Characters/present/present";
    /// <summary>The box (or the parcel) in the title character's hand: its place and size there.</summary>
    public static readonly Vector3 PresentInHand = new(0, -0.35f, 0);
    public const float PresentInHandScale = 0.45f;
    public const int PresentInHandOrder = 13, GlowOrder = 30;

    /// <summary>The art the scene's load makes ready: the hall, the family, the gift box, its glow and the parcel.</summary>
    public static readonly IReadOnlyList<string> Preload = new[] { ArtFolder, PresentAsset, "Art/ui/GiftGlow", "Art/ui/GiftPack" }
        .Concat(CharacterRig.PreloadPaths(CharacterRig.Family.ToArray())).ToArray();

    public static void Build(SceneBuildContext ctx)
    {
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0, 0, -10);
        var camera = cam.AddComponent<Camera>();
        camera.OrthographicSize = 5.4f;
        camera.ClearColor = new Color(0.93f, 0.86f, 0.74f);
        cam.AddComponent<SmartAspectRatio>();
        cam.AddComponent<AudioListener>();
        new SceneObject("InputManager").AddComponent<InputManager>();

        Sprite("BackgroundHall", new Vector3(-19.2f, 0, 10));
        Sprite("Background", new Vector3(0, 0, 10));

        var home = new SceneObject("HomeBack").AddComponent<HomeBackPlayground>();
        var players = new SceneObject("Players");
        players.Transform.Position = PlayersStart;
        home.players = players.Transform;
        foreach (var (asset, x) in Group)
        {
            var c = CharacterRig.Create(asset, Vector3.Zero, players.Transform, sortingOrder: 10);
            c.Transform.LocalPosition = new Vector3(x, 0, 0);
            c.bodySkeleton?.AnimationState?.SetAnimation(0, "Walk", true);
            if (asset == CharacterRig.Wembo)
            {
                home.wembo = c.bodySkeleton;
                home.present = Present(c);
            }
            else if (asset == CharacterRig.Mam) home.mam = c.bodySkeleton;
            else home.dad = c.bodySkeleton;
        }
        var along = CharacterRig.Create(CharacterRig.Dorka, Vector3.Zero, players.Transform, sortingOrder: 14);
        along.Object.Name = "dorkaInSupermarket";
        along.Transform.LocalPosition = new Vector3(-3.0f, 0, 0);
        along.bodySkeleton?.AnimationState?.SetAnimation(0, "Walk", true);
        home.dorkaInSupermarket = along.bodySkeleton;

        var room = new SceneObject("Room");
        var waiting = CharacterRig.Create(CharacterRig.Dorka, Vector3.Zero, room.Transform, sortingOrder: 12);
        waiting.Object.Name = "dorkaInHome";
        waiting.Transform.LocalPosition = BoyAtHome;
        home.dorkaInHome = waiting.bodySkeleton;
    }

    /// <summary>
    /// The gift box the title character carries in: its own object takes the tap (a box collider over the box and
    /// its lid); under it the box's skeleton, the glow behind it (hidden until the box is armed) and the parcel.
    /// </summary>
    private static Present Present(CharactersAnimatorController carrier)
    {
        var hand = HomeScene.Hand("WemboArm", carrier);
        var o = new SceneObject("Present");
        o.Transform.SetParent(hand.Transform, false);
        o.Transform.LocalPosition = PresentInHand;
        o.Transform.LocalScale = new Vector3(PresentInHandScale, PresentInHandScale, 1);
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector2(2.3f, 2.1f);
        box.Offset = new Vector2(0, 1.05f);

        var glow = PartOfPresent("GiftGlow", o.Transform, 1.0f, GlowOrder);
        glow.SetActive(false);

        var skeletonObject = new SceneObject("present");
        skeletonObject.Transform.SetParent(o.Transform, false);
        var skeleton = skeletonObject.AddComponent<SkeletonAnimation>();
        skeleton.Data = EngineContext.Current.Assets.LoadFile<SkeletonData>(PresentAsset);
        if (skeleton.Data == null) Log.Error("Home-coming: the gift box '" + PresentAsset + "' is missing.");
        skeleton.SortingOrder = PresentInHandOrder;

        var pack = PartOfPresent("GiftPack", o.Transform, 0.8f, PresentInHandOrder);

        var present = o.AddComponent<Present>();
        present.skeleton = skeleton;
        present.fx = glow;
        present.pack = pack;
        return present;
    }

    /// <summary>A picture of the gift box (its glow, the parcel) over the box's foot, named as its art.</summary>
    private static SceneObject PartOfPresent(string art, Transform box, float y, int order)
    {
        var o = new SceneObject(art);
        o.Transform.SetParent(box, false);
        o.Transform.LocalPosition = new Vector3(0, y, 0);
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = Load("Art/ui/" + art);
        r.SortingOrder = order;
        return o;
    }

    private static Sprite? Load(string path)
    {
        var sprite = EngineContext.Current.Assets.LoadFile<Sprite>(path);
        if (sprite == null) Log.Error("Home-coming: sprite '" + path + "' is missing.");
        return sprite;
    }

    private static void Sprite(string name, Vector3 at)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = EngineContext.Current.Assets.LoadFile<Sprite>(ArtFolder + name);
        if (r.Sprite == null) Log.Error("Home-coming: sprite '" + ArtFolder + name + "' is missing.");
        r.SortingOrder = -100;
    }
}
