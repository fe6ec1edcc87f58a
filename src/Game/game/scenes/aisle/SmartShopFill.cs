/*
 * Lays out a row of shelf copies and stocks them in one pass through RegenerateGoods, which Awake
 * runs when autoInitialize is set and which can also be called directly. The pass first makes the
 * shelves, then creates the needed products in neededProductsPool, and last walks the shelves,
 * moving products from the pool to holders and filling what is left at random. A product leaves
 * the pool when it is seated, so the pool holds those still waiting for a place. The filling
 * relies on the first child of a shelf object being the parent of its holders.
 */
using System.Numerics;
using Engine;

/// <summary>
/// Builds a row of shelves and fills it by itself: the products the score asks for first, spread over the row by a
/// running budget, then every holder with a random product of the shelf's kind. Scene data may use it instead of the
/// aisle's own layout.
/// </summary>
public class SmartShopFill : Behaviour
{
    /// <summary>A product placed by the generator, with the shelf and the catalogue id it stands for.</summary>
    public class ShopItem : Behaviour
    {
        public Shelf? shelf;
        public int id;
    }

    public const float ShelfStep = 15.6f;
    public const int Tries = 11;
    /// <summary>
    /// Catalogue ids, one for each kind in KindOf: 0 is Garden, 15 Toys, 22 Bottles, 33 Other and
    /// 44 Shoes.
    /// </summary>
    public static readonly int[] DefaultRequired = { 0, 15, 22, 33, 44 };

    private sealed class State
    {
        public SmartShopFill? instance;
    }

    /// <summary>The generator made last.</summary>
    public static SmartShopFill? Instance => Vumo.RunState<State>.Current.instance;

    public Transform? wembo;
    public List<SceneObject> shelfObjects = new();
    public SceneObject[] shelfPrefabs = Array.Empty<SceneObject>();
    public ShelveController[] shelves = Array.Empty<ShelveController>();
    public Sprite[] shelveSprites = Array.Empty<Sprite>();
    public GoodController? productPrefab;
    private readonly List<GoodController> neededProductsPool = new();
    private readonly List<SceneObject> otherObjectsPool = new();
    public bool autoInitialize;
    public int amountOfShelvesToGenerate = 10;

    /// <summary>How many products the score asked for in the last run.</summary>
    public int NeededCreated { get; private set; }

    protected override void Awake()
    {
        // Set before the goods are generated, so code reached from RegenerateGoods already finds
        // this generator through Instance.
        Vumo.RunState<State>.Current.instance = this;
        if (autoInitialize) RegenerateGoods(DefaultRequired);
    }

    /// <summary>The kind of a main good by its catalogue id.</summary>
    public static PlaygroundController.ShelveTypes KindOf(int id) => id switch
    {
        <= 7 => PlaygroundController.ShelveTypes.Garden,
        <= 18 => PlaygroundController.ShelveTypes.Toys,
        <= 30 => PlaygroundController.ShelveTypes.Bottles,
        <= 37 => PlaygroundController.ShelveTypes.Other,
        _ => PlaygroundController.ShelveTypes.Shoes,
    };

    /// <summary>
    /// True while a live product of this kind still waits in the pool; seated products have been
    /// removed from it and no longer count.
    /// </summary>
    public bool HasType(PlaygroundController.ShelveTypes type)
    {
        foreach (var p in neededProductsPool) if (p.IsAlive() && p.itemType == type) return true;
        return false;
    }

    public void RegenerateShelf(SceneObject shelfObj, Shelf shelf) { }

    public void RegenerateGoods(int[] requiredObjects)
    {
        // A missing score counts as 0, which asks for the largest number of needed products.
        float s = Prefs.HasKey(PlaygroundController.AvarageSuccessPref) ? Prefs.GetFloat(PlaygroundController.AvarageSuccessPref, 0f) : 0f;
        shelfObjects.Clear();
        var made = new List<ShelveController>();
        int previous1 = 0, previous2 = 0;
        var origin = Transform.Position;
        // Fewer than five prefabs give no shelves at all, because the draw below indexes the first
        // five.
        for (int i = 0; i < amountOfShelvesToGenerate && shelfPrefabs.Length >= 5; i++)
        {
            // Draws again while the result equals both shelves before it, so no prefab stands
            // three times in a row: after 2, 2 another 2 is rejected. Both memories start at 0, so
            // the first shelf is never prefab 0.
            int f = Rng.Range(0, 5);
            while (f == previous1 && f == previous2) f = Rng.Range(0, 5);
            previous2 = previous1;
            previous1 = f;
            var copy = SceneObject.Instantiate(shelfPrefabs[f], new Vector3(origin.X + ShelfStep * i, origin.Y, 0), Quaternion.Identity);
            copy.SetActive(true);
            shelfObjects.Add(copy);
            // A copy without a ShelveController is left out of shelves but stays in shelfObjects;
            // the filling below then treats its kind as Other.
            if (copy.GetComponent<ShelveController>() is { } c) made.Add(c);
        }
        shelves = made.ToArray();

        // The position of a sprite in the first Main entry is its catalogue id. Without that entry
        // the list is empty, and neither needed products nor fillers are made.
        var main = ProductsController.Instance?.GetSpritesByDepartament(EnumsOfGame.Department.Main);
        var sprites = main != null && main.Count > 0 ? main[0].sprites : new List<Sprite>();
        float d = 5 * MathF.Min(s, 5);
        NeededCreated = 0;
        if (productPrefab != null)
            foreach (int id in requiredObjects)
            {
                // The integer draw gives 6 or 7, and a higher score lowers it. Score 0 keeps 6 or
                // 7; score 0.5 takes off 2.5 and truncates to 3 or 4; from 1.4 upwards nothing is
                // left and the loop does not run.
                int n = (int)(Rng.Range(6, 8) - d);
                for (int k = 0; k < n && id >= 0 && id < sprites.Count; k++)
                {
                    var p = Product(sprites[id]);
                    p.itemType = KindOf(id);
                    neededProductsPool.Add(p);
                    NeededCreated++;
                }
            }
        if (shelfObjects.Count == 0 || productPrefab == null) return;

        // The average number of needed products per shelf. Thirty products over ten shelves give
        // 3; what one shelf cannot spend stays in the budget for the next ones.
        float share = NeededCreated / (float)amountOfShelvesToGenerate, budget = 0;
        for (int j = 0; j < shelfObjects.Count; j++)
        {
            var shelfObject = shelfObjects[j];
            var shelfType = shelfObject.GetComponent<ShelveController>()?.type ?? PlaygroundController.ShelveTypes.Other;
            if (shelfObject.Transform.ChildCount == 0) continue;
            var holders = shelfObject.Transform.GetChild(0);
            budget += share;
            for (int h = 0; h < holders.ChildCount; h++)
            {
                // Each sweep seats at most one needed product and costs 1 of the budget. Every
                // candidate draws its own random place, and an occupied place only passes the turn
                // to the next candidate.
                if (HasType(shelfType))
                    for (int sweep = 0; sweep < Tries && budget >= 1 && neededProductsPool.Count > 0; sweep++)
                        for (int q = 0; q < neededProductsPool.Count; q++)
                        {
                            var p = neededProductsPool[q];
                            var place = holders.GetChild(Rng.Range(0, holders.ChildCount));
                            if (p.isShelvePiece || p.itemType != shelfType || place.ChildCount != 0) continue;
                            Seat(p, place);
                            budget -= 1;
                            neededProductsPool.RemoveAt(q);
                            // Leaves the scan because RemoveAt has just shifted the list; the next
                            // sweep starts again from its head.
                            break;
                        }
                var holder = holders.GetChild(h);
                // A filler stays only if its kind matches the shelf and the holder is still empty;
                // otherwise it is destroyed and another is drawn. After eleven misses the holder
                // keeps what it had, if anything.
                for (int t = 0; t < Tries && sprites.Count > 0; t++)
                {
                    var filler = Product(sprites[Rng.Range(0, sprites.Count)]);
                    if (!filler.isShelvePiece && filler.itemType == shelfType && holder.ChildCount == 0)
                    {
                        Seat(filler, holder);
                        filler.isShelvePiece = true;
                        break;
                    }
                    SceneObject.Destroy(filler.Object);
                }
            }
        }
    }

    /// <summary>
    /// Names the object after its sprite, since the trolley compares goods by object name. Needs
    /// productPrefab, which RegenerateGoods checks before calling.
    /// </summary>
    private GoodController Product(Sprite sprite)
    {
        var p = SceneObject.Instantiate(productPrefab!);
        p.Object.SetActive(true);
        if (p.spriteRenderer != null) p.spriteRenderer.Sprite = sprite;
        p.Object.Name = sprite.Name;
        return p;
    }

    private static void Seat(GoodController p, Transform holder)
    {
        p.Transform.SetParent(holder, false);
        p.Transform.LocalPosition = Vector3.Zero;
        // Comes after the sprite has been set and the good has its new parent, so the collider is
        // sized for the final state.
        p.adjustColliderSize();
    }
}
