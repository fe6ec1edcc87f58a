using System.Collections;
using Engine;
using Vumo;
using Vumo.Audio;

/// <summary>
/// One product on a page of the discount book. A tap picks it: the discount product stays picked (and joins the
/// trip's list when the book closes) until it is tapped again; any other product is shown picked while the title
/// character says it has no discount, and is then taken back. Once one product of a type is picked, the others of
/// that type take no pick.
/// </summary>
public sealed class PageObject : Behaviour
{
    public const string rightLine = "tq-6", wrongLine = "tq-7", hintLine = "tq-8";
    public const int LastPage = 4;

    private sealed class State { public Action? onCorectClick; }

    /// <summary>Raised each time a discount product is picked (kept per run).</summary>
    public static event Action? OnCorectClick
    {
        add => RunState<State>.Current.onCorectClick += value;
        remove => RunState<State>.Current.onCorectClick -= value;
    }

    public Image? image;
    public SceneObject? mark;
    public SceneObject? discount;
    /// <summary>Set once the discount product has been picked; taking the pick back does not clear it.</summary>
    public bool selectObject;
    public Book? book;

    internal bool _block;
    internal bool _isDiscount;
    internal int _numPage;
    internal ContentsController? _controller;
    internal EnumsOfGame.TypeProduct _type;

    public bool Block { get => _block; set => _block = value; }
    public bool IsDiscount => _isDiscount;
    public int NumPage => _numPage;
    public bool Marked => mark != null && mark.ActiveSelf;

    protected override void Start()
    {
        _block = false;
        mark?.SetActive(false);
    }

    public void Init(ContentsController controller, Sprite sprite, bool isDiscount, EnumsOfGame.TypeProduct type, int numPage, Book? book)
    {
        _controller = controller;
        _numPage = numPage;
        if (image != null) image.Sprite = sprite;
        _isDiscount = isDiscount;
        discount?.SetActive(isDiscount);
        this.book = book;
        _type = type;
    }

    /// <summary>The product's button.</summary>
    public void PutMark()
    {
        if (ContentsController.isTapAllow) StartCoroutine(Put());
    }

    private IEnumerator Put()
    {
        var home = HomePlaygroundController.Instance;
        if (home == null || !home.JournalActive) yield break;
        if (_block)
        {
            DeactieMark();
            yield break;
        }
        var sprite = image?.Sprite;
        if (sprite == null) yield break;
        AudioControllerBase.Release(true);
        mark?.SetActive(true);
        _block = true;
        GameTaskController.AddDiscountedGoods(sprite, _isDiscount);
        _controller?.BlockObjectsByType(_type, true);
        if (_isDiscount)
        {
            RunState<State>.Current.onCorectClick?.Invoke();
            selectObject = true;
            float said = home.WemboSays(rightLine);
            _controller?.ClickOfPageObject(1);
            if (BufferManager.GetVar(BufferManagerVars.GameMode, EnumsOfGame.GameMode.Easy) != EnumsOfGame.GameMode.Easy) yield break;
            ContentsController.isTapAllow = false;
            if (_numPage != LastPage)
            {
                book?.Object.GetComponent<AutoFlip>()?.FlipRightPage();
                _controller?.FlippingPage();
                yield break;
            }
            home.btnCloseBook?.SetActive(false);
            yield return Wait.Seconds(said);
            home.CloseBook();
            yield break;
        }
        ContentsController.isTapAllow = false;
        if (_controller != null) _controller.WrongPickPending = true;
        yield return Wait.Seconds(home.WemboSays(wrongLine));
        ContentsController.isTapAllow = true;
        home.WemboSays(hintLine);
        DeactieMark();
        if (_controller != null) _controller.WrongPickPending = false;
    }

    /// <summary>Takes the pick back, when this product is the one picked.</summary>
    public void DeactieMark()
    {
        var sprite = image?.Sprite;
        if (sprite == null || !GameTaskController.Contains(sprite, _isDiscount)) return;
        _block = false;
        mark?.SetActive(false);
        GameTaskController.RemoveDiscountedGoods(sprite, _isDiscount);
        _controller?.BlockObjectsByType(_type, false);
        if (_isDiscount) _controller?.ClickOfPageObject(-1);
    }
}
