/*
 * Keeps the goods of the trolley in step with its slots and runs the panel that shows them
 * enlarged. A new good asks getFreePlaceHolder for a slot and is then entered by addToTrolley or
 * AddExtraGoods. Touches arrive through OnTouchDown, which opens the panel during play or hands
 * goods to the register at checkout, while Update closes the panel on a touch outside it. toggleUI
 * drives both directions with delayed calls, and on closing it seats the goods by list index and
 * repairs the slot lists. init has to fill the slot lists before free slots can be handed out.
 */
using System.Numerics;
using Engine;
using Vumo;
using Scenes = Vumo.Scenes;
using Vumo.Audio;

/// <summary>
/// The trolley the father pushes: six slots for goods and an extra one, what a full trolley does with one more
/// good, and the panel, an enlarged view of the goods in which a tap takes a good out again. The trolley travels
/// between scenes as a copy kept by <see cref="BufferGameObjects"/>; its lists point at the copy's own slots and goods.
/// </summary>
public class TrolleyController : InputBase, IUpdate
{
    public const string ExtraName = "EXTRA";
    public const string PlaceholderTag = "placeholder";
    public const string InterfaceLayer = "interface";

    private sealed class State
    {
        public TrolleyController? instance;
    }

    /// <summary>The trolley that became active last.</summary>
    public static TrolleyController? Instance
    {
        // Gives null once the stored trolley is no longer alive, so callers need only a null
        // check.
        get => RunState<State>.Current.instance is { } i && i.IsAlive() ? i : null;
        private set => RunState<State>.Current.instance = value;
    }

    public int maxCapacity = 6;
    /// <summary>
    /// Kept in order of arrival: a full trolley throws out index 0, the register takes the last
    /// one, and the index also picks the place in the panel and the slot on closing.
    /// </summary>
    public List<GoodController> goodsInTrolley = new();
    public SceneObject? placeholdersGroup;
    public SceneObject? trolleyUIPlaceholdersGroup;
    public List<SceneObject> trolleyUIPlaceholders = new();
    /// <summary>
    /// Takes goods that get no slot of their own: a second good of the same name, or one that comes
    /// when no slot can be given.
    /// </summary>
    public Transform? extraPlaceholder;
    public SceneObject? trolleyUiBackground;
    public bool isNoRoomInTrolley { get; set; }
    public BoxCollider? closeUIZone;
    public List<SceneObject> freePlaceHolders = new();
    /// <summary>
    /// Slots handed out by getFreePlaceHolder. On closing the panel, good i is seated in filled
    /// slot i.
    /// </summary>
    public List<SceneObject> filledPlaceHolders = new();
    /// <summary>
    /// The full set of slots in scene order, from which ReseatCheck rebuilds the free and filled
    /// lists.
    /// </summary>
    public List<SceneObject> TrolleyPlaceHolders = new();
    private Dictionary<GoodController, string> goodsAndOwner = new();

    /// <summary>Who put each good in ("player" or "Dorlek"); the result cards read it.</summary>
    public Dictionary<GoodController, string> GoodsAndOwner => goodsAndOwner;
    /// <summary>
    /// False from Awake until Start; toggleUI does nothing with the panel while it is false.
    /// </summary>
    [NonSerialized] private bool _isActive;
    public bool isActive { get => _isActive; set => _isActive = value; }
    /// <summary>
    /// Becomes true only 0.4 s after opening begins but false as soon as closing begins, so the
    /// touch that opens the panel does not close it again through Update.
    /// </summary>
    [NonSerialized] private bool _isUiOpened;
    public bool isUiOpened => _isUiOpened;

    private BoxCollider? _collider;
    public BoxCollider? boxCollider => _collider ??= GetComponent<BoxCollider>();

    protected override void Awake()
    {
        _isActive = false;
        _isUiOpened = false;
        Instance = this;
    }

    /// <summary>
    /// A trolley that is switched on again takes over Instance, even though Awake does not run a
    /// second time.
    /// </summary>
    protected override void OnEnable() => Instance = this;

    protected override void Start() => _isActive = true;

    /// <summary>First-pass set-up of the scene's own trolley.</summary>
    public void init()
    {
        goodsAndOwner = new Dictionary<GoodController, string>();
        trolleyUIPlaceholders.Clear();
        if (trolleyUIPlaceholdersGroup != null)
            foreach (var c in trolleyUIPlaceholdersGroup.Transform.Children) trolleyUIPlaceholders.Add(c.Object);
        freePlaceHolders.Clear();
        TrolleyPlaceHolders.Clear();
        if (placeholdersGroup != null)
            foreach (var c in placeholdersGroup.Transform.Children)
            {
                freePlaceHolders.Add(c.Object);
                TrolleyPlaceHolders.Add(c.Object);
            }
        isNoRoomInTrolley = false;
        _isUiOpened = false;
        if (PlaygroundController.Instance is { } aisle) aisle.isTouchEnabled = true;
    }

    /// <summary>
    /// Counts goods, not slots, so goods in the extra place use up capacity too.
    /// </summary>
    public bool isHasRoom() => goodsInTrolley.Count < maxCapacity;

    /// <summary>The slot a new good flies into: a free one, the extra one, or the slot of the good a full trolley throws out.</summary>
    public SceneObject? getFreePlaceHolder(GoodController similar)
    {
        // Call this before the good is added to the list: once inside, it would match its own name
        // below and be sent to the extra place.
        if (isHasRoom())
        {
            foreach (var g in goodsInTrolley)
                if (g.IsAlive() && g.Object.Name == similar.Object.Name) return extraPlaceholder?.Object;
            if (freePlaceHolders.Count == 0) return extraPlaceholder?.Object;
            int i = Rng.Range(0, freePlaceHolders.Count);
            var slot = freePlaceHolders[i];
            // The slot changes lists at once, before the good arrives, so a second good in flight
            // cannot draw the same one.
            freePlaceHolders.RemoveAt(i);
            filledPlaceHolders.Add(slot);
            return slot;
        }
        // Reached only when full. Without an aisle the rule is PutBack, and the newcomer is sent
        // to the extra place.
        var action = PlaygroundController.Instance?.TrolleyControl ?? PlaygroundController.fullTrolleyAction.PutBack;
        if (action != PlaygroundController.fullTrolleyAction.PopOutFirst || goodsInTrolley.Count == 0) return extraPlaceholder?.Object;
        var first = goodsInTrolley[0];
        goodsInTrolley.RemoveAt(0);
        // Read before the old good gets a new parent, or the trolley itself would be returned. The
        // slot stays in the filled list because the newcomer takes it over.
        var freed = first.IsAlive() ? first.Transform.Parent?.Object : null;
        if (first.IsAlive())
        {
            first.Transform.SetParent(Transform, true);
            first.Transform.DoMove(new Vector3(-5, 10, first.Transform.Position.Z), 0.5f).SetTarget(first.Transform)
                .OnComplete(() => { if (first.IsAlive()) SceneObject.Destroy(first.Object); });
        }
        return freed ?? extraPlaceholder?.Object;
    }

    /// <summary>
    /// Does nothing when the trolley is full; AddExtraGoods is the way past the capacity.
    /// </summary>
    public void addToTrolley(GoodController obj, string owner)
    {
        if (isHasRoom()) goodsInTrolley.Add(obj);
    }

    public void AddExtraGoods(GoodController obj, string owner) => goodsInTrolley.Add(obj);

    /// <summary>Takes a good out while the panel is open.</summary>
    public void freePlaceHolder(GoodController? item)
    {
        if (item == null) return;
        var aisle = PlaygroundController.Instance;
        // Removed from the list at once, while the object itself lives on until its flight ends,
        // so counts and checks below already leave it out.
        goodsInTrolley.Remove(item);
        if (aisle != null) item.Transform.SetParent(aisle.Transform, true);
        // Only the number of filled slots matters here, since closing seats goods by index. With
        // A, B and C in s1, s2 and s3, taking out B leaves A and C for s2 and s3, and s1 is free.
        if (filledPlaceHolders.Count > 0)
        {
            freePlaceHolders.Add(filledPlaceHolders[0]);
            filledPlaceHolders.RemoveAt(0);
        }
        var t = item.Transform;
        Tween.KillOf(t);
        t.DoLocalMoveX(-10, 0.1f).SetTarget(t);
        t.DoLocalMoveY(10, 0.1f).SetTarget(t).OnComplete(() => { if (item.IsAlive()) SceneObject.Destroy(item.Object); });
        if (aisle != null)
        {
            // Undoes one task entry of the same name: its tick is hidden, the count drops by one
            // and completion is checked again. Stopping at the first match keeps one good from
            // undoing two entries.
            for (int i = 0; i < aisle.taskGoodsList.Count; i++)
            {
                if (aisle.taskGoodsList[i].IsAlive() && aisle.taskGoodsList[i].Object.Name == item.Object.Name)
                {
                    if (i < aisle.taskDashesList.Count) aisle.taskDashesList[i].Transform.LocalScale = Vector3.Zero;
                    aisle.TaskGoodsInTrolleyCount--;
                    aisle.CheckIfTaskComplete();
                    break;
                }
            }
        }
        // Closes the panel when the last good has gone. This is a toggle, so the method expects
        // the panel to be open.
        if (GetCountObjectInTrolley() == 0) toggleUI();
    }

    /// <summary>Opens or closes the panel.</summary>
    public void toggleUI()
    {
        var aisle = PlaygroundController.Instance;
        aisle?.StopTrolleyHint();
        if (aisle == null || SceneLoader.GetCurrentScene() != Scenes.MainDepartmentScene || !_isActive) return;
        // The trolley takes no touches during the change; the delayed calls below switch its
        // collider on again.
        if (boxCollider != null) boxCollider.Enabled = false;
        if (aisle.fullGui != null) aisle.fullGui.Transform.LocalScale = Vector3.Zero;
        // Dead goods go first, because panel places and slots are matched by list index and a dead
        // entry would hold one.
        goodsInTrolley.RemoveAll(g => !g.IsAlive());
        if (_isUiOpened)
        {
            aisle.TryShowHint();
            _isUiOpened = false;
            aisle.isTouchEnabled = false;
            DelayedCallHandler.Invoke(this, () =>
            {
                // An emptied trolley keeps its collider off after closing.
                if (boxCollider != null && goodsInTrolley.Count > 0) boxCollider.Enabled = true;
                aisle.isTouchEnabled = true;
            }, 0.4f, true);
            // Drops dead goods and those now in the trolley from the animated list, shortly before
            // touches return at 0.4 s.
            DelayedCallHandler.Invoke(this, () => aisle.animatedObjects.RemoveAll(g => !g.IsAlive() || goodsInTrolley.Contains(g)), 0.35f, true);
            setTouchGoodsInTrolley(false);
            aisle.DefrostWorld();
            moveGoodsFromUIToTrolley();
            // Must follow the seating above, which sets the parents at once; the check tells empty
            // slots by their child count.
            ReseatCheck();
            ClearTicksWhenEmpty();
            aisle.CheckIfTaskComplete();
            if (aisle.trolleyUIBackground != null)
            {
                var bt = aisle.trolleyUIBackground.Transform;
                bt.DoScale(Vector3.Zero, 0.3f).SetTarget(bt).OnComplete(() =>
                {
                    aisle.fullGui?.SetActive(false);
                    setTouchAllGoods(true);
                });
            }
            if (aisle.dadTranasform != null) aisle.dadTranasform.DoLocalMoveY(0, 0.2f).SetTarget(aisle.dadTranasform);
            if (aisle.dorlekTranasform != null) aisle.dorlekTranasform.DoLocalMoveY(0, 0.2f).SetTarget(aisle.dorlekTranasform);
            aisle.SetGameState(PlaygroundController.GameStates.Playing);
            return;
        }
        aisle.isTouchEnabled = false;
        DelayedCallHandler.Invoke(this, () =>
        {
            // Looked at after the delay, since the goods may have left the trolley in the
            // meantime.
            if (goodsInTrolley.Count > 0)
            {
                _isUiOpened = true;
                if (boxCollider != null) boxCollider.Enabled = true;
                aisle.isTouchEnabled = true;
            }
            else
            {
                // Nothing to show: the panel closes again, so the aisle is never left without touches.
                aisle.isTouchEnabled = true;
                if (boxCollider != null) boxCollider.Enabled = true;
            }
            setTouchGoodsInTrolley(true);
        }, 0.4f, true);
        aisle.fullGui?.SetActive(false);
        setTouchAllGoods(false);
        ClearTicksWhenEmpty();
        moveGoodsFromTrolleyToUI();
        AudioController.PlaySound("buublePop", StreamGroup.FX, 1f, false);
        if (aisle.trolleyUIBackground != null)
        {
            var bt = aisle.trolleyUIBackground.Transform;
            bt.DoScale(new Vector3(1, 0.9f, 0), 0.3f).SetEase(Ease.OutBack).SetTarget(bt).OnComplete(() => setTouchGoodsInTrolley(true));
        }
        aisle.SetGameState(PlaygroundController.GameStates.PlayingOpenUi);
        aisle.FreezeWorld();
        aisle.HideGoToChekOutButton();
    }

    public void moveGoodsFromTrolleyToUI()
    {
        // Moves goods only by position; each keeps its slot as parent while the panel is open.
        // Goods beyond the number of panel places stay where they are.
        for (int i = 0; i < goodsInTrolley.Count; i++)
        {
            var g = goodsInTrolley[i];
            if (!g.IsAlive() || i >= trolleyUIPlaceholders.Count) continue;
            Tween.KillOf(g.Transform);
            if (g.spriteRenderer != null) g.spriteRenderer.SortingLayer = InterfaceLayer;
            g.Transform.DoRotate(Vector3.Zero, 0.3f).SetTarget(g.Transform);
            var at = trolleyUIPlaceholders[i].Transform.Position;
            g.Transform.DoMove(new Vector3(at.X, at.Y, -5), 0.3f).SetTarget(g.Transform);
        }
    }

    public void moveGoodsFromUIToTrolley()
    {
        // Seats good i in filled slot i. Goods without a matching slot are passed over here, and
        // ReseatCheck deals with them when the panel closes.
        for (int i = 0; i < goodsInTrolley.Count; i++)
        {
            var g = goodsInTrolley[i];
            if (!g.IsAlive() || i >= filledPlaceHolders.Count) continue;
            Seat(g, filledPlaceHolders[i]);
        }
    }

    private static void Seat(GoodController g, SceneObject slot)
    {
        // Ends any flight to the panel first, or two tweens would pull the good to different
        // places.
        Tween.KillOf(g.Transform);
        g.Transform.SetParent(slot.Transform, true);
        g.Transform.DoLocalMove(Vector3.Zero, 0.3f).SetTarget(g.Transform);
        // A random tilt of 0 to 69 degrees, replacing the upright pose the good had in the panel.
        g.Transform.DoLocalRotate(new Vector3(0, 0, Rng.Range(0, 70)), 0.3f).SetTarget(g.Transform);
        if (g.spriteRenderer != null) g.spriteRenderer.SortingLayer = "Default";
    }

    /// <summary>Empty filled slots go back to the free ones; when goods and filled slots disagree the seats are rebuilt.</summary>
    private void ReseatCheck()
    {
        // Runs from the end so that RemoveAt does not shift slots still to be looked at.
        for (int i = filledPlaceHolders.Count - 1; i >= 0; i--)
        {
            var s = filledPlaceHolders[i];
            if (s.Transform.ChildCount == 0)
            {
                filledPlaceHolders.RemoveAt(i);
                freePlaceHolders.Add(s);
            }
        }
        // Counts differ when a good sits in the extra place. Two goods of one name take one slot
        // and the extra place, so 2 is compared with 1 and both are seated anew in the first two
        // slots.
        if (goodsInTrolley.Count == filledPlaceHolders.Count) return;
        // A copy, because the loop below removes entries from the free list and the full set must
        // stay whole.
        freePlaceHolders = new List<SceneObject>(TrolleyPlaceHolders);
        filledPlaceHolders.Clear();
        for (int i = 0; i < goodsInTrolley.Count && i < TrolleyPlaceHolders.Count; i++)
        {
            Seat(goodsInTrolley[i], TrolleyPlaceHolders[i]);
            filledPlaceHolders.Add(TrolleyPlaceHolders[i]);
            freePlaceHolders.Remove(TrolleyPlaceHolders[i]);
        }
    }

    private void ClearTicksWhenEmpty()
    {
        if (GetCountObjectInTrolley() != 0 || PlaygroundController.Instance is not { } aisle) return;
        // With no goods left no task entry can be fulfilled, so all ticks are hidden whatever
        // their state.
        foreach (var tick in aisle.taskDashesList) tick.Transform.LocalScale = Vector3.Zero;
    }

    public void setTouchGoodsInTrolley(bool state)
    {
        foreach (var g in goodsInTrolley)
            if (g.IsAlive() && g.boxCollder2d != null) g.boxCollder2d.Enabled = state;
    }

    public void setTouchAllGoods(bool state)
    {
        if (PlaygroundController.Instance is not { } aisle) return;
        foreach (var g in aisle.allGoodsList)
            if (g.IsAlive() && g.boxCollder2d != null) g.boxCollder2d.Enabled = state;
    }

    /// <summary>
    /// One touch serves either the panel or the register: opening needs the Playing state, the
    /// register CheckOutAnimatoin.
    /// </summary>
    public override bool OnTouchDown(Vector2 point)
    {
        CheckIfAllGoodsPacked();
        var aisle = PlaygroundController.Instance;
        if (aisle != null && goodsInTrolley.Count > 0 && aisle.gameState == PlaygroundController.GameStates.CheckOutAnimatoin)
        {
            var last = goodsInTrolley[^1];
            // The last good leaves the list only if the register accepts it, one per touch; a
            // refused good can be offered again on the next touch.
            if (aisle.GoodGoToRegister(last, goodsInTrolley.Count)) goodsInTrolley.RemoveAt(goodsInTrolley.Count - 1);
        }
        aisle?.CheckIfTaskComplete();
        return true;
    }

    /// <summary>Opens the panel on the first pass while the aisle plays and the trolley holds goods.</summary>
    public void CheckIfAllGoodsPacked()
    {
        var aisle = PlaygroundController.Instance;
        if (aisle == null || GetCountObjectInTrolley() == 0) return;
        if (aisle.pastDepartament == EnumsOfGame.Department.Road && aisle.gameState == PlaygroundController.GameStates.Playing) toggleUI();
    }

    public int GetCountObjectInTrolley() => goodsInTrolley?.Count ?? 0;

    public Dictionary<GoodController, string> GetOwners => goodsAndOwner;

    public void freeze()
    {
        foreach (var g in goodsInTrolley) if (g.IsAlive()) Tween.PauseOf(g.Transform);
    }

    /// <summary>
    /// Ends the paused tweens instead of resuming them and sends the goods to their slots with new
    /// ones, wherever freeze stopped them.
    /// </summary>
    public void defrost()
    {
        foreach (var g in goodsInTrolley) if (g.IsAlive()) Tween.KillOf(g.Transform);
        moveGoodsFromUIToTrolley();
        if (boxCollider != null) boxCollider.Enabled = true;
    }

    public void release()
    {
        foreach (var g in goodsInTrolley) if (g.IsAlive()) SceneObject.Destroy(g.Object);
        // Walks a copy of the children, so destroying them cannot disturb the loop.
        if (extraPlaceholder != null)
            foreach (var c in extraPlaceholder.Children.ToArray()) SceneObject.Destroy(c.Object);
        goodsInTrolley.Clear();
        freePlaceHolders.Clear();
        filledPlaceHolders.Clear();
        // With the slot lists empty, getFreePlaceHolder can offer only the extra place until init
        // gathers the slots again.
        TrolleyPlaceHolders.Clear();
    }

    /// <summary>A touch outside the open panel closes it.</summary>
    public void Update()
    {
        if (!_isUiOpened) return;
        // Any touch or a fresh press of either mouse button counts; a frame with none of these
        // ends here.
        if (Input.TouchCount == 0 && !Input.GetMouseButtonDown(0) && !Input.GetMouseButtonDown(1)) return;
        if (SceneLoader.GetCurrentScene() != Scenes.MainDepartmentScene || Camera.Main is not { } cam || closeUIZone == null) return;
        var w = cam.ScreenToWorld(Input.MousePosition);
        if (!closeUIZone.Bounds.ToRect().Contains(new Vector2(w.X, w.Y))) toggleUI();
    }
}
