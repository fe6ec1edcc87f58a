using System.Numerics;
using Engine;

/// <summary>
/// A shelf of the aisle: its own sprite, the holders its goods stand on and the goods (or heaps) it can show. It
/// puts one good on every holder when asked, the named goods on random holders. Its holders, with their goods, are
/// shown only while the shelf itself is on screen.
/// </summary>
public class ShelveController : Behaviour, IVisibilityListener
{
    /// <summary>A shelf's own description: the kind's name and its goods' sprite names.</summary>
    public sealed class ShelvesData
    {
        public string type = "";
        public string[] nameObjects = Array.Empty<string>();
    }

    public List<Sprite> goodsSpritesList = new();
    public List<Sprite> goodsHeapsSpritesList = new();
    public List<GoodController> goodsOnShelve = new();
    public SceneObject? placeholderGroup;
    public PlaygroundController.ShelveTypes type;
    public List<SceneObject> goodsPlaceHoldersList = new();
    public SpriteRenderer? spriteRederer;
    private ShelvesData? shelves;
    public GoodController? goodPrefab;
    public bool autoLocate;

    public ShelvesData? Description => shelves;

    protected override void Awake() => Setup();

    private bool setUp;

    /// <summary>Gathers the holders and takes the aisle's good template; run when the shelf is made, at most once.</summary>
    public void Setup()
    {
        if (setUp) return;
        setUp = true;
        goodsPlaceHoldersList.Clear();
        if (placeholderGroup != null)
            foreach (var child in placeholderGroup.Transform.Children) goodsPlaceHoldersList.Add(child.Object);
        if (goodPrefab == null) goodPrefab = PlaygroundController.Instance?.goodPrefab;
        if (autoLocate) locateGoods(null, false);
    }

    protected override void Start()
    {
        var names = new string[goodsSpritesList.Count];
        for (int i = 0; i < names.Length; i++) names[i] = goodsSpritesList[i].Name;
        shelves = new ShelvesData { type = type.ToString(), nameObjects = names };
        spriteRederer = GetComponent<SpriteRenderer>();
        placeholderGroup?.SetActive(spriteRederer == null || spriteRederer.IsVisible);
    }

    public void OnBecameVisible() => placeholderGroup?.SetActive(true);
    public void OnBecameInvisible() => placeholderGroup?.SetActive(false);

    /// <summary>Puts one good on every holder: the named goods on random holders, in holder order; the rest by <paramref name="randomly"/>.</summary>
    public void locateGoods(List<string>? nameCompulsoryGoods, bool randomly)
    {
        Setup();
        if (goodPrefab == null) return;
        List<int>? reserved = null;
        if (nameCompulsoryGoods != null)
        {
            reserved = CustomUtil.GetRandomNumbersList(nameCompulsoryGoods.Count, goodsPlaceHoldersList.Count);
            reserved?.Sort();
        }
        int nextName = 0;
        for (int i = 0; i < goodsPlaceHoldersList.Count; i++)
        {
            var holder = goodsPlaceHoldersList[i];
            var good = SceneObject.Instantiate(goodPrefab, Transform.Position, Transform.Rotation);
            good.Object.SetActive(true);
            goodsOnShelve.Add(good);
            good.Transform.SetParent(holder.Transform, true);
            good.parentShelve = this;
            if (reserved != null && reserved.Contains(i) && nextName < nameCompulsoryGoods!.Count)
                good.Init(nameCompulsoryGoods[nextName++], false);
            else good.Init("", randomly);
            if (good.isHeap) good.isShelvePiece = true;
            good.Transform.LocalPosition = new Vector3(0, 0, -1);
            if (good.spriteRenderer?.Sprite is { } sprite) good.Object.Name = sprite.Name;
            good.adjustColliderSize();
        }
    }

    /// <summary>Switches off the box colliders of the shelf's goods.</summary>
    public void SetColliderSwitch()
    {
        foreach (var g in goodsOnShelve)
            if (g.IsAlive() && g.boxCollder2d != null) g.boxCollder2d.Enabled = false;
    }
}
