using System.Numerics;
using Engine;
using Vumo;

/// <summary>
/// The discount book's content: it fills every page with six different products of the page's type, one of them
/// with the discount badge, counts the discount products picked, and shows the close button (pulsing) once three
/// are picked. In Easy mode the pages cannot be dragged; a correct pick turns them (see <see cref="PageObject"/>).
/// </summary>
public sealed class ContentsController : Behaviour
{
    /// <summary>One page: its product type and its products (at most six).</summary>
    [Serializable]
    public struct StructPage
    {
        public EnumsOfGame.TypeProduct type;
        public List<PageObject> pageObjects;

        public StructPage(EnumsOfGame.TypeProduct type, List<PageObject> pageObjects)
        {
            this.type = type;
            this.pageObjects = pageObjects;
        }
    }

    public const int ProductsPerPage = 6;
    public const int PicksToClose = 3;
    public const string CountPrefix = "x  ";

    private sealed class State
    {
        public ContentsController? instance;
        public bool isTapAllow;
    }

    private static State S => RunState<State>.Current;

    public static ContentsController? Instance { get => S.instance; private set => S.instance = value; }

    /// <summary>Whether a tap on a product is taken now.</summary>
    public static bool isTapAllow { get => S.isTapAllow; set => S.isTapAllow = value; }

    public List<StructPage> pageObjects = new();
    public List<PageObject> pageIsDiscountObjects = new();
    public SceneObject? btnCloseBook;
    public int countSelectedProducts;
    public Text? countTxt;
    public SceneObject? panel;
    public Book? bookController;

    /// <summary>A wrong product is shown picked until the title character has said so; the book must not close then.</summary>
    public bool WrongPickPending { get; internal set; }

    private Tween? closePulse, countPulse;

    protected override void Awake() => Instance = this;

    protected override void OnEnable()
    {
        HomePlaygroundController.On_OpenBook += OpenBook;
        HomePlaygroundController.On_CloseBook += CloseBook;
    }

    protected override void OnDisable()
    {
        HomePlaygroundController.On_OpenBook -= OpenBook;
        HomePlaygroundController.On_CloseBook -= CloseBook;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        closePulse?.Kill();
        countPulse?.Kill();
    }

    protected override void Start()
    {
        panel?.SetActive(false);
        countSelectedProducts = 0;
        btnCloseBook?.SetActive(false);
        InitContent();
        if (BufferManager.GetVar(BufferManagerVars.GameMode, EnumsOfGame.GameMode.Easy) == EnumsOfGame.GameMode.Easy && bookController != null)
            bookController.interactable = false;
        bookController?.OnFlip.AddListener(FlippingPageEnd);
    }

    /// <summary>Fills each page with six different products of its type and marks one of them as the discount.</summary>
    private void InitContent()
    {
        pageIsDiscountObjects.Clear();
        var catalogue = ProductsController.Instance;
        for (int p = 0; p < pageObjects.Count; p++)
        {
            var page = pageObjects[p];
            VumoDebug.Game.Log("Book page " + p + ": " + page.type);
            var products = page.pageObjects ?? new List<PageObject>();
            var sprites = catalogue?.GetSpritesByType(page.type);
            var picks = sprites == null ? null : CustomUtil.GetRandomNumbersList(ProductsPerPage, sprites.Count);
            if (sprites == null || picks == null || products.Count == 0 || products.Count > picks.Count)
            {
                // A page the catalogue cannot fill shows no products rather than failing the whole book.
                Log.Error("Discount book: page " + p + " (" + page.type + ") needs more than " + ProductsPerPage + " products of its type in the catalogue and 1 to " + ProductsPerPage + " product places; it stays empty.");
                foreach (var o in products) o?.Object.SetActive(false);
                continue;
            }
            int discount = Rng.Range(0, products.Count);
            for (int j = 0; j < products.Count; j++)
            {
                products[j].Init(this, sprites[picks[j]], j == discount, page.type, p, bookController);
                if (j == discount) pageIsDiscountObjects.Add(products[j]);
            }
        }
    }

    /// <summary>Adds a pick (1) or takes one back (-1).</summary>
    public void ClickOfPageObject(int num)
    {
        if (num > 0 && countTxt != null)
        {
            countPulse?.Kill();
            var t = countTxt.Transform;
            t.LocalScale = Vector3.One;
            countPulse = t.DoScale(new Vector3(0.5f, 0.5f, 0), 0.5f).SetLoops(2, LoopType.Yoyo).SetTarget(t);
        }
        countSelectedProducts += num;
        if (countTxt != null) countTxt.Value = CountPrefix + countSelectedProducts.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // One pulse at a time: a new pick at three or more restarts it rather than piling another on top.
        closePulse?.Kill();
        closePulse = null;
        if (btnCloseBook == null) return;
        btnCloseBook.Transform.LocalScale = Vector3.One;
        if (countSelectedProducts < PicksToClose)
        {
            btnCloseBook.SetActive(false);
            return;
        }
        btnCloseBook.SetActive(true);
        closePulse = btnCloseBook.Transform.DoScale(new Vector3(1.15f, 1.15f, 1), 0.3f).SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Yoyo).SetTarget(btnCloseBook.Transform);
    }

    /// <summary>Blocks (or frees) every product of that type on every page.</summary>
    public void BlockObjectsByType(EnumsOfGame.TypeProduct type, bool block)
    {
        foreach (var page in pageObjects)
        {
            if (page.pageObjects == null) continue;
            foreach (var o in page.pageObjects)
                if (o != null && o._type == type) o.Block = block;
        }
    }

    public void FlippingPage() => isTapAllow = false;

    public void FlippingPageEnd() => isTapAllow = true;

    public void OpenBook()
    {
        isTapAllow = true;
        panel?.SetActive(true);
    }

    public void CloseBook() => panel?.SetActive(false);
}
