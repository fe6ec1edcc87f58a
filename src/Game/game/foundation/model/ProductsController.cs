using Engine;
using Vumo;

/// <summary>
/// The product catalogue: every product's sprite by department and product type. A product is its sprite
/// throughout the game (the asset store hands out one object per path, so references compare). The first
/// catalogue made in a run stays for the whole run; a copy made by a later scene gives up its component only, so
/// a scene can carry a catalogue of its own for when it is started on its own.
/// </summary>
public sealed class ProductsController : Behaviour
{
    [Serializable]
    public sealed class ProductsType
    {
        public EnumsOfGame.Department department;
        public List<ProductsSprite> productsSprite = new();
    }

    [Serializable]
    public sealed class ProductsSprite
    {
        public EnumsOfGame.TypeProduct type;
        public List<Sprite> sprites = new();
    }

    private sealed class State
    {
        public ProductsController? instance;
    }

    /// <summary>The live catalogue, or null before one exists.</summary>
    public static ProductsController? Instance
    {
        get
        {
            var i = RunState<State>.Current.instance;
            return i.IsAlive() ? i : null;
        }
    }

    /// <summary>One entry per department, in the order authored.</summary>
    public List<ProductsType> products = new();

    protected override void Awake()
    {
        var state = RunState<State>.Current;
        if (state.instance.IsAlive() && state.instance != this)
        {
            SceneObject.Destroy(this);
            return;
        }
        state.instance = this;
        SceneObject.KeepAcrossLoads(Transform.Root.Object);
    }

    /// <summary>
    /// Makes <paramref name="catalogue"/> the live catalogue at once when there is none, so the scene being built
    /// can read it before the engine wakes the scene's new components at the end of the build.
    /// </summary>
    internal static void Claim(ProductsController catalogue)
    {
        var state = RunState<State>.Current;
        if (!state.instance.IsAlive()) state.instance = catalogue;
    }

    protected override void OnDestroy()
    {
        var state = RunState<State>.Current;
        if (state.instance == this) state.instance = null;
    }

    /// <summary>The groups of the first entry of that department, or null.</summary>
    public List<ProductsSprite>? GetSpritesByDepartament(EnumsOfGame.Department department)
    {
        foreach (var p in products)
            if (p != null && p.department == department) return p.productsSprite;
        return null;
    }

    /// <summary>Over the departments and their groups in order, the sprites of the first group of that type, or null.</summary>
    public List<Sprite>? GetSpritesByType(EnumsOfGame.TypeProduct type)
    {
        foreach (var p in products)
        {
            if (p?.productsSprite == null) continue;
            foreach (var g in p.productsSprite)
                if (g != null && g.type == type) return g.sprites;
        }
        return null;
    }
}
