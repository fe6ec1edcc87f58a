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

    /// <summary>Whether the hall hands over a gift box. It has none yet, so no trip promises one.</summary>
    public static readonly bool HasGiftBox = false;

    /// <summary>The art the scene's load makes ready: the hall and the family.</summary>
    public static readonly IReadOnlyList<string> Preload = new[] { ArtFolder }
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
            if (asset == CharacterRig.Wembo) home.wembo = c.bodySkeleton;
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
