using Engine;
using Vumo;

/// <summary>
/// The shopping list of one trip: the five goods to take in the aisle and the counter tasks of the
/// meat-and-cheese and fruit-and-vegetables departments, built at random from the catalogue with the goods
/// picked in the discount book taken in. The state lives for the whole run.
///
/// The lists are built on first use. That needs the catalogue; when none exists yet the lists stay empty, the
/// fact is logged once, and the next use tries again, so a caller that came too early never poisons the run.
/// </summary>
public static class GameTaskController
{
    /// <summary>One counter task: the product, its type and how much of it is asked for.</summary>
    public struct StructTask
    {
        public Sprite sprite;
        public EnumsOfGame.TypeProduct type;
        /// <summary>Pieces (2 to 9) for meat and cheese; the weight to reach for fruit and vegetables.</summary>
        public int count;

        public StructTask(Sprite sprite, EnumsOfGame.TypeProduct type, int count)
        {
            this.sprite = sprite;
            this.type = type;
            this.count = count;
        }

        public override readonly string ToString() => sprite?.Name + " (" + type + ") x" + count;
    }

    public const int MainTaskCount = 5;

    private sealed class State
    {
        public List<Sprite> mainDepartmentTask = new();
        public List<StructTask> meatAndCheeseDepartmentTask = new();
        public List<StructTask> vegetablesAndFruitsDepartmentTask = new();
        public readonly List<EnumsOfGame.Department> listActiveDepartments = new()
        {
            EnumsOfGame.Department.Main, EnumsOfGame.Department.CheeseAndMeat, EnumsOfGame.Department.FruitAndVegetable,
        };
        public bool _initialised;
        public bool warnedNoCatalogue;
        public bool settingUp;
        public readonly List<Sprite> discountedGoods = new();
        public readonly List<Sprite> goodsInCatalog = new();
    }

    private static State S
    {
        get
        {
            var s = RunState<State>.Current;
            if (!s._initialised && !s.settingUp) SetUp(s);
            return s;
        }
    }

    private static void SetUp(State s)
    {
        if (ProductsController.Instance == null)
        {
            if (!s.warnedNoCatalogue)
            {
                s.warnedNoCatalogue = true;
                Log.Error("GameTaskController: the product catalogue does not exist yet; the task lists stay empty until it does.");
            }
            return;
        }
        s.settingUp = true;
        try { Build(s); }
        finally { s.settingUp = false; }
    }

    /// <summary>The departments in play, in trip order. The home scene's list card reads it directly.</summary>
    public static List<EnumsOfGame.Department> listActiveDepartments => S.listActiveDepartments;

    public static IReadOnlyList<EnumsOfGame.Department> GetListActiveDepartments => S.listActiveDepartments;

    /// <summary>All goods picked in the discount book, in the order picked.</summary>
    public static List<Sprite> goodsInCatalog => S.goodsInCatalog;

    /// <summary>Picked goods that were the discount item of their page.</summary>
    public static List<Sprite> discountedGoods => S.discountedGoods;

    public static List<Sprite> mainDepartmentTask => S.mainDepartmentTask;
    public static List<StructTask> meatAndCheeseDepartmentTask => S.meatAndCheeseDepartmentTask;
    public static List<StructTask> vegetablesAndFruitsDepartmentTask => S.vegetablesAndFruitsDepartmentTask;

    /// <summary>Rebuilds the task list of every active department.</summary>
    public static void CreateGameTask()
    {
        var s = RunState<State>.Current;
        if (ProductsController.Instance == null)
        {
            SetUp(s);
            return;
        }
        Build(s);
    }

    public static void AddDiscountedGoods(Sprite sprite, bool isDiscount)
    {
        var s = S;
        s.goodsInCatalog.Add(sprite);
        if (isDiscount) s.discountedGoods.Add(sprite);
    }

    public static void RemoveDiscountedGoods(Sprite sprite, bool isDiscount)
    {
        var s = S;
        s.goodsInCatalog.Remove(sprite);
        if (isDiscount) s.discountedGoods.Remove(sprite);
    }

    public static bool Contains(Sprite sprite, bool isDiscount)
        => isDiscount ? S.discountedGoods.Contains(sprite) : S.goodsInCatalog.Contains(sprite);

    /// <summary>Forgets the picked goods; the task lists stay.</summary>
    public static void Release()
    {
        var s = S;
        s.goodsInCatalog.Clear();
        s.discountedGoods.Clear();
    }

    /// <summary>
    /// The live task list of a department: sprites for <c>Main</c>, <see cref="StructTask"/>s for the two
    /// counters, none for any other department or when <typeparamref name="T"/> is not the list's element type.
    /// </summary>
    public static List<T>? GetTaskByDepartment<T>(EnumsOfGame.Department department)
    {
        var s = S;
        object? list = department switch
        {
            EnumsOfGame.Department.Main => s.mainDepartmentTask,
            EnumsOfGame.Department.FruitAndVegetable => s.vegetablesAndFruitsDepartmentTask,
            EnumsOfGame.Department.CheeseAndMeat => s.meatAndCheeseDepartmentTask,
            _ => null,
        };
        return list as List<T>;
    }

    // ---------------- building ----------------

    private static void Build(State s)
    {
        s._initialised = true;
        var catalogue = ProductsController.Instance!;
        if (s.listActiveDepartments.Contains(EnumsOfGame.Department.Main)) BuildMain(s, catalogue);
        if (s.listActiveDepartments.Contains(EnumsOfGame.Department.CheeseAndMeat)) BuildMeatAndCheese(s, catalogue);
        if (s.listActiveDepartments.Contains(EnumsOfGame.Department.FruitAndVegetable)) BuildFruitAndVegetables(s, catalogue);
    }

    private static void BuildMain(State s, ProductsController catalogue)
    {
        s.mainDepartmentTask = new List<Sprite>();
        var groups = catalogue.GetSpritesByDepartament(EnumsOfGame.Department.Main);
        var g = groups is { Count: > 0 } ? groups[0]?.sprites : null;
        if (g == null || g.Count == 0)
        {
            Log.Error("GameTaskController: the catalogue has no goods for the main department; its list is empty.");
            return;
        }
        var picks = CustomUtil.GetRandomNumbersList(MainTaskCount, g.Count);
        if (picks == null)
        {
            // The catalogue must hold more goods than the list asks for; with fewer, every good is asked for.
            Log.Error("GameTaskController: the main department has only " + g.Count + " goods, fewer than the " + (MainTaskCount + 1) + " needed; all of them are asked for.");
            picks = Utils.Shuffle(Enumerable.Range(0, g.Count).ToList(), create_copy: false);
        }
        foreach (int i in picks) s.mainDepartmentTask.Add(g[i]);
        foreach (var picked in s.goodsInCatalog)
            if (g.Contains(picked) && !s.mainDepartmentTask.Contains(picked) && s.mainDepartmentTask.Count > 0)
                s.mainDepartmentTask[0] = picked;
    }

    private static void BuildMeatAndCheese(State s, ProductsController catalogue)
    {
        s.meatAndCheeseDepartmentTask.Clear();
        s.meatAndCheeseDepartmentTask = new List<StructTask>();
        var groups = catalogue.GetSpritesByDepartament(EnumsOfGame.Department.CheeseAndMeat);
        if (groups == null)
        {
            Log.Error("GameTaskController: the catalogue has no meat-and-cheese department; its list is empty.");
            return;
        }
        foreach (var group in groups)
        {
            if (group?.sprites == null || group.sprites.Count == 0)
            {
                Log.Error("GameTaskController: an empty meat-and-cheese group is left out of the list.");
                continue;
            }
            bool any = false;
            foreach (var picked in s.goodsInCatalog)
            {
                if (!group.sprites.Contains(picked)) continue;
                any = true;
                s.meatAndCheeseDepartmentTask.Add(new StructTask(picked, group.type, Rng.Range(2, 10)));
            }
            if (any) continue;
            var sprite = group.sprites[Rng.Range(0, group.sprites.Count)];
            s.meatAndCheeseDepartmentTask.Add(new StructTask(sprite, group.type, Rng.Range(2, 10)));
        }
    }

    private static void BuildFruitAndVegetables(State s, ProductsController catalogue)
    {
        s.vegetablesAndFruitsDepartmentTask.Clear();
        var list = s.vegetablesAndFruitsDepartmentTask = new List<StructTask>();
        var groups = catalogue.GetSpritesByDepartament(EnumsOfGame.Department.FruitAndVegetable);
        if (groups == null || groups.Count < 2 || groups.Take(2).Any(g => g?.sprites == null || g.sprites.Count == 0))
        {
            Log.Error("GameTaskController: the fruit-and-vegetables department needs two groups with goods (fruits, then vegetables); its list is empty.");
            return;
        }
        bool vegetablePicked = false;
        foreach (var picked in s.goodsInCatalog)
            foreach (var group in groups)
            {
                if (group?.sprites == null || !group.sprites.Contains(picked)) continue;
                if (group.type == EnumsOfGame.TypeProduct.Fruits) list.Add(new StructTask(picked, EnumsOfGame.TypeProduct.Fruits, Weight(picked)));
                else if (group.type == EnumsOfGame.TypeProduct.Vegetables) vegetablePicked = true;
            }
        for (int j = list.Count; j <= 1; j++)
        {
            var group = groups[j];
            var sprite = group.sprites[Rng.Range(0, group.sprites.Count)];
            int weight = Weight(sprite);
            if (vegetablePicked && j == 1) break;
            list.Add(new StructTask(sprite, group.type, weight));
        }
        if (!vegetablePicked) return;
        foreach (var picked in s.goodsInCatalog)
            foreach (var group in groups)
                if (group?.sprites != null && group.type == EnumsOfGame.TypeProduct.Vegetables && group.sprites.Contains(picked))
                    list.Add(new StructTask(picked, EnumsOfGame.TypeProduct.Vegetables, Weight(picked)));
    }

    /// <summary>A good's weight on the scales: the whole part of its width plus height in world units, once or twice.</summary>
    private static int Weight(Sprite sprite)
    {
        var size = sprite.Bounds.Size;
        // Sizes come from pixel counts divided by 100; the nudge keeps 1.2 + 0.8 from flooring to 1.
        return (int)MathF.Floor(size.X + size.Y + 1e-4f) * Rng.Range(1, 3);
    }
}
