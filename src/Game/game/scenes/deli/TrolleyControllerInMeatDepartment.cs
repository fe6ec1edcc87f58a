using System.Numerics;
using Engine;
using Vumo;
using Vumo.Audio;

/// <summary>
/// The counter side of the trolley: the department slots ("PlaceholdersGroup") where meat, cheese and their packs
/// ride. What lies there is found by name, so a copy of the trolley knows its load without remapped references.
/// The packs the departments put in are goods of the trolley as well: the checkout sells and bags them.
/// </summary>
public sealed class TrolleyControllerInMeatDepartment : Behaviour
{
    public const string SlotsName = "PlaceholdersGroup";
    public const string ProductPrefix = "Deli:", PackPrefix = "Pack:";

    private sealed class State
    {
        public TrolleyControllerInMeatDepartment? instance;
    }

    /// <summary>The department view of the trolley that became active last (at the checkout, the restored trolley's).</summary>
    public static TrolleyControllerInMeatDepartment? Instance
    {
        get => RunState<State>.Current.instance is { } i && i.IsAlive() ? i : null;
        private set => RunState<State>.Current.instance = value;
    }

    /// <summary>The packs put into the trolley by the departments and not yet taken out at the checkout.</summary>
    public List<SceneObject> packages = new();

    protected override void Awake() => Instance = this;

    protected override void OnEnable() => Instance = this;

    /// <summary>
    /// A department's finished pack goes into a free slot and joins the trolley's goods, so that the checkout puts
    /// it on the belt like any good.
    /// </summary>
    public void AddPackage(SceneObject package, float duration = 0.6f)
    {
        var good = package.GetComponent<GoodController>() ?? package.AddComponent<GoodController>();
        if (!packages.Contains(package)) packages.Add(package);
        Put(package, duration);
        var trolley = GetComponent<TrolleyController>();
        if (trolley != null && !trolley.goodsInTrolley.Contains(good)) trolley.AddExtraGoods(good, GoodController.PlayerOwner);
    }

    /// <summary>The checkout took the pack out of the trolley.</summary>
    public void RemovedPackage(SceneObject? package)
    {
        if (package != null) packages.Remove(package);
    }

    public int GetCountPackage() => packages.Count;

    private Transform? Slots => Transform.Find(SlotsName);

    /// <summary>The first department slot with nothing in it (the last one when all are taken).</summary>
    public Transform? FreeSlot()
    {
        var slots = Slots;
        if (slots == null) return null;
        Transform? last = null;
        foreach (var s in slots.Children)
        {
            last = s;
            if (s.Children.Count == 0) return s;
        }
        return last;
    }

    /// <summary>The whole products lying in the trolley, in the order they were put in.</summary>
    public List<SceneObject> Products() => Load(ProductPrefix);

    /// <summary>The labelled packs lying in the trolley.</summary>
    public List<SceneObject> Packs() => Load(PackPrefix);

    private List<SceneObject> Load(string prefix)
    {
        var list = new List<SceneObject>();
        if (Slots is not { } slots) return list;
        foreach (var s in slots.Children)
            foreach (var c in s.Children)
                if (c.Object.Name.StartsWith(prefix, StringComparison.Ordinal)) list.Add(c.Object);
        return list;
    }

    /// <summary>Puts an object into a free slot with a short flight.</summary>
    public void Put(SceneObject item, float duration = 0.6f)
    {
        var slot = FreeSlot();
        if (slot == null) return;
        item.Transform.SetParent(slot, true);
        Tween.KillOf(item.Transform);
        item.Transform.DoLocalMove(Vector3.Zero, duration).SetEase(Ease.OutQuad).SetTarget(item.Transform)
            .OnComplete(() => DeliKit.Play("GoodHitsTheTrolley"));
    }
}
