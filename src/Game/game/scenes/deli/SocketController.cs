using System.Numerics;
using Engine;
using Vumo;

/// <summary>
/// A wall socket the counter machines are plugged into: a small skeleton ("Idle", "Run n" when plug n is pulled
/// out, "OnTap n" when it is pushed back). A pulled plug hangs on its cord and can be tapped to plug it in again.
/// </summary>
public sealed class SocketController : Behaviour
{
    public const string SlicingAsset = "socketSlicing", FruitAsset = "socketFruit";

    public SkeletonAnimation? skeleton;
    /// <summary>Tap targets of the hanging plugs, plug 1 first; each is shown only while its plug is out.</summary>
    public readonly List<SceneObject> plugTargets = new();
    /// <summary>Runs with the plug's number when the child taps a hanging plug.</summary>
    public Action<int>? onPlugTapped;
    private readonly bool[] pulled = new bool[3];

    public bool IsPulled(int plug) => plug is 1 or 2 && pulled[plug];

    protected override void Start()
    {
        for (int i = 0; i < plugTargets.Count; i++) plugTargets[i].SetActive(pulled[i + 1]);
    }

    /// <summary>Pulls plug <paramref name="plug"/> out; it hangs on its cord.</summary>
    public void Pull(int plug)
    {
        if (plug is not (1 or 2) || pulled[plug]) return;
        pulled[plug] = true;
        // Each plug plays on its own track over the socket's idle on track 0, so both may hang at once.
        skeleton?.State?.SetAnimation(plug, "Run" + plug, false);
        if (plug - 1 < plugTargets.Count) plugTargets[plug - 1].SetActive(true);
    }

    /// <summary>Pushes plug <paramref name="plug"/> back into the socket.</summary>
    public void PlugIn(int plug)
    {
        if (plug is not (1 or 2) || !pulled[plug]) return;
        pulled[plug] = false;
        skeleton?.State?.SetAnimation(plug, "OnTap" + plug, false);
        if (plug - 1 < plugTargets.Count) plugTargets[plug - 1].SetActive(false);
    }

    private void Tapped(int plug)
    {
        if (!IsPulled(plug)) return;
        DeliKit.Play("btn_lib");
        onPlugTapped?.Invoke(plug);
    }

    /// <summary>
    /// A socket of <paramref name="asset"/> at <paramref name="at"/>; <paramref name="hanging"/> are the places of its
    /// pulled plugs (skeleton space, world units), one per plug.
    /// </summary>
    public static SocketController Build(string asset, Transform parent, Vector3 at, float scale, int order, params Vector2[] hanging)
    {
        var o = DeliKit.Child(asset, parent, at);
        o.Transform.LocalScale = new Vector3(scale, scale, 1);
        var socket = o.AddComponent<SocketController>();
        if (CharacterRig.Load(asset) is { } data)
        {
            var body = o.AddComponent<SkeletonAnimation>();
            body.InitialAnimation = "Idle";
            body.Data = data;
            body.SortingOrder = order;
            socket.skeleton = body;
        }
        for (int i = 0; i < hanging.Length; i++)
        {
            int plug = i + 1;
            var target = DeliKit.Child("Plug" + plug, o.Transform, new Vector3(hanging[i], -0.1f));
            DeliKit.Tappable(target, () => socket.Tapped(plug), new Vector2(0.9f, 0.9f));
            socket.plugTargets.Add(target);
        }
        return socket;
    }
}
