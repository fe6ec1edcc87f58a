using System.Numerics;
using Engine;
using Vumo;
using Vumo.Audio;

/// <summary>Building blocks shared by the two counter scenes: objects, sprites, the camera and the touch router.</summary>
public static class DeliKit
{
    public const string DeliArt = "Art/deli/";

    /// <summary>The art both counters show: the deli products, the trolley, the board's tick and the family.</summary>
    public static readonly IReadOnlyList<string> CounterPreload = new[]
    {
        DeliArt, "Art/scenes/MeatAndCheeseDepartmentScene/TaskBoard", "Art/ui/TickMark", "Art/ui/TrolleyPanel", "Art/ui/CloseTrolleyUI_up",
        MainDepartmentScene.ArtFolder + "TrolleyBack", MainDepartmentScene.ArtFolder + "TrolleyFront", MainDepartmentScene.ArtFolder + "TrolleyWheel",
    }.Concat(CharacterRig.PreloadPaths(CharacterRig.Family.ToArray())).ToArray();

    public static void CameraAndInput(Color background)
    {
        Layers.Register(MainDepartmentScene.TouchLayer, MainDepartmentScene.TouchLayerName);
        SortingLayers.Register(TrolleyController.InterfaceLayer);
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0, 0, -10);
        var camera = cam.AddComponent<Camera>();
        camera.OrthographicSize = 5.4f;
        camera.ClearColor = background;
        cam.AddComponent<SmartAspectRatio>();
        cam.AddComponent<AudioListener>();
        var input = new SceneObject("InputManager").AddComponent<InputManager>();
        input.touchInputMask = Layers.GetMask(MainDepartmentScene.TouchLayerName);
    }

    public static void Music(string name) => new SceneObject("Music").AddComponent<SceneMusic>().music = name;

    public static SceneObject Child(string name, Transform parent, Vector3 local)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = local;
        return o;
    }

    public static SpriteRenderer Sprite(string name, string path, Vector3 local, int order, Transform parent, float scale = 1f)
    {
        var o = Child(name, parent, local);
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = Load(path);
        r.SortingOrder = order;
        if (scale != 1f) o.Transform.LocalScale = new Vector3(scale, scale, 1);
        return r;
    }

    public static SpriteRenderer Sprite(string name, Sprite? sprite, Vector3 local, int order, Transform parent, float scale = 1f)
    {
        var o = Child(name, parent, local);
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingOrder = order;
        if (scale != 1f) o.Transform.LocalScale = new Vector3(scale, scale, 1);
        return r;
    }

    /// <summary>A tap target on the touch layer: a box the size of its sprite (or <paramref name="size"/>).</summary>
    public static TapTarget Tappable(SceneObject o, Action onTap, Vector2? size = null)
    {
        o.Layer = MainDepartmentScene.TouchLayer;
        var box = o.AddComponent<BoxCollider>();
        if (size is { } s) box.Size = s;
        else if (o.GetComponent<SpriteRenderer>()?.Sprite is { } sprite) box.Size = new Vector2(sprite.WorldSize.X, sprite.WorldSize.Y);
        var t = o.AddComponent<TapTarget>();
        t.onTap = onTap;
        return t;
    }

    public static Sprite? Load(string path)
    {
        var sprite = EngineContext.Current.Assets.LoadFile<Sprite>(path);
        if (sprite == null) Log.Error("Counter: sprite '" + path + "' is missing.");
        return sprite;
    }

    public static CharactersAnimatorController Character(string asset, Vector3 at, Transform parent, float scale, int order)
        => MainDepartmentScene.Character(asset, at, parent, scale, order);

    /// <summary>
    /// The family at the counter's left (father, bear, the boy when he came along) with the trolley's place, under an
    /// object the view fit moves in on narrow screens; the board is kept under the view's top. Returns that object.
    /// </summary>
    public static Transform Family(SceneObject root, CounterController c, Vector3 trolleyAt, float dadX, float wemboX, float dorkaX)
    {
        var fit = root.AddComponent<CounterViewFit>();
        fit.board = c.taskTable?.Transform;
        var family = Child("Family", root.Transform, Vector3.Zero);
        fit.family = family.Transform;
        var players = Child("Players", family.Transform, Vector3.Zero);
        c.players = players.Transform;
        c.dad = Character(CharacterRig.Dad, new Vector3(dadX, MainDepartmentScene.FloorY, 0), players.Transform, 0.62f, 20);
        c.wembo = Character(CharacterRig.Wembo, new Vector3(wemboX, MainDepartmentScene.FloorY, 0), players.Transform, 0.62f, 22);
        c.trolleyPlace = Child("TrolleyPlace", players.Transform, trolleyAt).Transform;
        if (BufferManager.GetVar(BufferManagerVars.DorlekIsActive, true))
            c.dorka = Character(CharacterRig.Dorka, new Vector3(dorkaX, MainDepartmentScene.FloorY, 0), players.Transform, 0.5f, 21);
        return family.Transform;
    }

    /// <summary>After a pause the family walks off to the right, then <paramref name="then"/> runs.</summary>
    public static void WalkOff(Transform owner, float pause, Transform? players, float distance, float seconds, Action then,
        params CharactersAnimatorController?[] walkers)
    {
        Sequence.Create().AppendInterval(pause).AppendCallback(() =>
        {
            if (players == null) { then(); return; }
            foreach (var w in walkers) w?.Move();
            players.DoMoveX(players.Position.X + distance, seconds).SetEase(Ease.Linear).SetTarget(players).OnComplete(then);
        }).SetTarget(owner);
    }

    public static void Play(string sound) => AudioController.PlaySound(sound, StreamGroup.FX, 1f, false);

    /// <summary>
    /// The trolley the family brought (a fresh copy of the kept one), or, when the scene started on its own, the
    /// scene's own trolley; either way placed at <paramref name="place"/> with its panel folded away.
    /// </summary>
    public static TrolleyController BringTrolley(Transform place)
    {
        TrolleyController? trolley = null;
        if (BufferGameObjects.Existing?.GetObject(BufferGameObjects.SaveObjects.trolley) is { } kept)
        {
            var copy = SceneObject.Instantiate(kept, place.Position, Quaternion.Identity, place, inactive: true);
            copy.Transform.LocalScale = Vector3.One;
            copy.Transform.LocalPosition = Vector3.Zero;
            trolley = copy.GetComponent<TrolleyController>();
            copy.SetActive(true);
        }
        if (trolley == null)
        {
            trolley = MainDepartmentScene.BuildTrolley(place);
            trolley.init();
        }
        if (trolley.trolleyUiBackground != null) trolley.trolleyUiBackground.Transform.LocalScale = Vector3.Zero;
        // The counters take the trolley's taps through their own touch zone; the aisle's tap would swallow them.
        if (trolley.boxCollider != null) trolley.boxCollider.Enabled = false;
        if (trolley.GetComponent<TrolleyControllerInMeatDepartment>() == null) trolley.Object.AddComponent<TrolleyControllerInMeatDepartment>();
        return trolley;
    }

    /// <summary>Keeps the trolley for the next scene.</summary>
    public static void KeepTrolley(TrolleyController? trolley)
    {
        if (trolley != null) BufferGameObjects.Instance.SaveObject(BufferGameObjects.SaveObjects.trolley, trolley.Object);
    }

    /// <summary>The products of the list for the meat-and-cheese counter, meat first.</summary>
    public static List<GameTaskController.StructTask> MeatAndCheeseTask()
        => GameTaskController.GetTaskByDepartment<GameTaskController.StructTask>(EnumsOfGame.Department.CheeseAndMeat)
           ?? new List<GameTaskController.StructTask>();
}
