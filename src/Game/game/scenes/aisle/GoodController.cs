/*
 * Runs a product from its shelf to the trolley and back. Init records the holder and picks the
 * sprite, and OnTouchDown decides from scene, game state and panel whether a tap counts.
 * touchAction then hands the good, or a fresh copy from a heap, to moveToFreePlacHolder, whose
 * chained tweens end in moveBackOnShelve when the slot was the extra one. The aisle's allGoodsList
 * and animatedObjects are updated along the way, and each flight tween has the moving transform as
 * its target, so it can be paused or killed by transform.
 */
using System.Numerics;
using Engine;
using Vumo;
using Scenes = Vumo.Scenes;
using Vumo.Audio;

/// <summary>
/// One product figure on a shelf: a sprite with a box collider on the touch layer. A tap in the aisle says the
/// good's name and sends it (for a heap, a single copy of it) in an arc into a trolley slot; a good whose name the
/// trolley already holds lands in the extra slot and flies back to its shelf. The good's object name is its sprite's
/// name, by which the list, the sounds and the trolley know it.
/// </summary>
public class GoodController : InputBase
{
    public const string HeapTag = "heap";
    public const string PlayerOwner = "player", DorlekOwner = "Dorlek";
    public const int FlyingOrder = 14, RestingOrder = 2;

    private sealed class State
    {
        public Action? clickGood;
    }

    /// <summary>Raised when a good that is not in the trolley is tapped while the aisle is playing.</summary>
    public static Action? ClickGood
    {
        get => RunState<State>.Current.clickGood;
        set => RunState<State>.Current.clickGood = value;
    }

    private bool _isHeap;
    public bool isHeap => _isHeap;
    /// <summary>
    /// Must be set before Init for a sprite to be chosen; with no shelf, Init only records the
    /// holder and sets up the colliders.
    /// </summary>
    public ShelveController? parentShelve { get; set; }
    /// <summary>
    /// The parent at the time of Init, and the place moveBackOnShelve returns to. For a copy taken
    /// from a heap this is the heap itself.
    /// </summary>
    private Transform? _originPlaceHolder;
    public Transform? originPlaceHolder => _originPlaceHolder;
    private SpriteRenderer? _spriteRenderer;
    public SpriteRenderer? spriteRenderer => _spriteRenderer ??= GetComponent<SpriteRenderer>();
    private BoxCollider? _boxCollider;
    public BoxCollider? boxCollder2d => _boxCollider ??= GetComponent<BoxCollider>();
    public bool isShelvePiece;
    public EnumsOfGame.Department departament;
    public PlaygroundController.ShelveTypes itemType;
    public bool inBag;
    public bool use_polygon_collider;

    protected override void Awake() => _spriteRenderer = GetComponent<SpriteRenderer>();

    /// <summary>Chooses the good's sprite from its shelf: by name, at random, or at random steered off the list.</summary>
    public void Init(string nameObj, bool randomly)
    {
        _spriteRenderer = GetComponent<SpriteRenderer>();
        _boxCollider = GetComponent<BoxCollider>();
        if (use_polygon_collider && GetComponent<PolygonCollider>() is { } polygon)
        {
            polygon.Enabled = true;
            if (_boxCollider != null) _boxCollider.Enabled = false;
        }
        _originPlaceHolder = Transform.Parent;
        var shelf = parentShelve;
        // Shelf types numbered above Vegetable get no sprite here and leave the heap flag as it
        // was.
        if (shelf == null || (int)shelf.type > (int)PlaygroundController.ShelveTypes.Vegetable) return;
        _isHeap = PlaygroundController.IsHeapKind(shelf.type);
        var list = _isHeap ? shelf.goodsHeapsSpritesList : shelf.goodsSpritesList;
        // A sprite that is already set is kept, so calling Init again does not change the product.
        if (_spriteRenderer == null || _spriteRenderer.Sprite != null || list.Count == 0) return;
        if (randomly)
        {
            _spriteRenderer.Sprite = list[Rng.Range(0, list.Count)];
            return;
        }
        if (string.IsNullOrEmpty(nameObj))
        {
            int c = Rng.Range(0, list.Count);
            var task = PlaygroundController.Instance?.task;
            // Steers a random draw away from the task: if item 2 is drawn and is on the list while
            // item 0 is not, item 0 is used. When item 0 is on the list too, the draw stands.
            if (task != null && task.Contains(list[c].Name) && !task.Contains(list[0].Name)) c = 0;
            _spriteRenderer.Sprite = list[c];
            return;
        }
        // A name that matches no sprite leaves the renderer empty.
        foreach (var s in list)
            if (s.Name == nameObj) { _spriteRenderer.Sprite = s; return; }
    }

    /// <summary>The box collider takes the size of the sprite.</summary>
    public void adjustColliderSize()
    {
        var box = boxCollder2d;
        var sprite = spriteRenderer?.Sprite;
        if (box == null || sprite == null) return;
        box.Size = sprite.WorldSize;
        box.Offset = Vector2.Zero;
    }

    public override bool OnTouchDown(Vector2 point)
    {
        if (SceneLoader.GetCurrentScene() == Scenes.VegetablesAndFruitsScene)
            return VegetablesAndFruitsSceneController.Instance?.TapGood(this) ?? false;
        if (SceneLoader.GetCurrentScene() != Scenes.MainDepartmentScene) return false;
        var aisle = PlaygroundController.Instance;
        if (aisle == null) return false;
        var trolley = aisle.trolley;
        bool panelOpen = trolley != null && trolley.isUiOpened;
        // An open panel lets the touch through even when picking is off, so goods can still be
        // taken out.
        if (!aisle.canPickUpGoods && !panelOpen) return false;
        bool inTrolley = trolley != null && trolley.goodsInTrolley.Contains(this);
        if (inTrolley) departament = EnumsOfGame.Department.Main;
        else if (aisle.gameState == PlaygroundController.GameStates.Playing) ClickGood?.Invoke();
        // Only two pairings act: a shelf good with the panel closed is picked, and a trolley good
        // with the panel open is taken out. The other pairings fall through to the task check, and
        // the touch still counts as handled.
        if (aisle.gameState is PlaygroundController.GameStates.Playing or PlaygroundController.GameStates.PlayingOpenUi)
        {
            if (!inTrolley && !panelOpen && aisle.isTouchEnabled)
            {
                AudioControllerBase.Release(true);
                AudioController.PlaySound(Object.Name, StreamGroup.FX, 1f, false);
                touchAction(PlayerOwner);
            }
            else if (inTrolley && panelOpen && aisle.isTouchEnabled) touchAction(PlayerOwner);
        }
        aisle.CheckIfTaskComplete();
        return true;
    }

    /// <summary>Picks the good: sends it, or for a heap a copy of it, towards the trolley; or takes it out of the open panel.</summary>
    public void touchAction(string owner)
    {
        var aisle = PlaygroundController.Instance;
        var trolley = aisle?.trolley;
        if (aisle == null || trolley == null) return;
        if (!trolley.isHasRoom() && !trolley.isUiOpened) aisle.ShowTrolleyFull();
        if (trolley.isUiOpened)
        {
            trolley.freePlaceHolder(this);
            AudioController.PlaySound("Throw_1", StreamGroup.FX, 1f, false);
            return;
        }
        if (trolley.goodsInTrolley.Count == 0)
            DelayedCallHandler.Invoke(trolley, () => { if (trolley.boxCollider != null) trolley.boxCollider.Enabled = true; }, 0.4f, true);
        if (_isHeap)
        {
            var template = aisle.goodPrefab;
            var shelf = parentShelve;
            if (template == null || shelf == null || spriteRenderer?.Sprite == null) return;
            // The copy is made as a child of the heap, so its Init stores the heap as the holder
            // to return to. The sprite chosen by Init is replaced below.
            var copy = SceneObject.Instantiate(template, Transform.Position, Transform.Rotation, Transform);
            copy.Object.SetActive(true);
            copy.Init("", false);
            Sprite? single = null;
            // A heap sprite and its single-item sprite are paired by having the same name in the
            // shelf's two lists.
            foreach (var s in shelf.goodsSpritesList)
                if (s.Name == spriteRenderer.Sprite.Name) { single = s; break; }
            if (single == null || copy.spriteRenderer == null)
            {
                SceneObject.Destroy(copy.Object);
                return;
            }
            copy.spriteRenderer.Sprite = single;
            copy.adjustColliderSize();
            // The name must be set before the pick is counted and a slot is asked for, as the good
            // is known by it. The tag makes moveBackOnShelve destroy the copy instead of shelving
            // it.
            copy.Object.Name = single.Name;
            copy.Object.Tag = HeapTag;
            aisle.CountPick(copy.Object.Name);
            moveToFreePlacHolder(copy, owner);
            return;
        }
        aisle.CountPick(Object.Name);
        // A single good leaves the list of shelf goods, and moveBackOnShelve adds it again. A heap
        // stays listed because only its copy leaves.
        PlaygroundController.RemoveObjectFromList(this, aisle.allGoodsList);
        moveToFreePlacHolder(this, owner);
    }

    /// <summary>Flies <paramref name="obj"/> in an arc into the slot the trolley gives.</summary>
    public void moveToFreePlacHolder(GoodController obj, string owner)
    {
        var aisle = PlaygroundController.Instance;
        var trolley = aisle?.trolley;
        if (aisle == null || trolley == null) return;
        if (obj.boxCollder2d != null) obj.boxCollder2d.Enabled = false;
        var slot = trolley.getFreePlaceHolder(obj);
        if (slot == null) return;
        // Parenting keeps the world position, so the flight starts where the good stood. The
        // parent's name is also what tells the last callback whether to send it back.
        obj.Transform.SetParent(slot.Transform, true);
        if (slot.Name != TrolleyController.ExtraName)
        {
            trolley.addToTrolley(obj, owner);
            aisle.TryShowHint();
        }
        aisle.animatedObjects.Add(obj);
        var t = obj.Transform;
        t.DoRotate(new Vector3(0, 0, Rng.Range(-180, 180)), 1f).SetTarget(t);
        var p = t.Position;
        t.Position = new Vector3(p.X, p.Y, slot.Transform.Position.Z);
        t.DoMoveX(slot.Transform.Position.X, 1f).SetTarget(t);
        if (obj.spriteRenderer != null) obj.spriteRenderer.SortingOrder = FlyingOrder;
        // Two half-length vertical moves against one full-length horizontal move make the arc.
        // From y 2 to a slot at y -1, the good rises to 3 in the first 0.5 and drops to -1 in the
        // second.
        t.DoMoveY(Transform.Position.Y + 1f, 0.5f).SetTarget(t).OnComplete(() =>
        {
            // The good or slot may have been destroyed during the rise, so each stage checks again
            // before using them.
            if (!obj.IsAlive() || !slot.IsAlive()) return;
            t.DoMoveY(slot.Transform.Position.Y, 0.5f).SetEase(Ease.InBack).SetTarget(t).OnComplete(() =>
            {
                if (!trolley.IsAlive()) return;
                var tt = trolley.Transform;
                // The landing dips the trolley to local y -0.1 and then to 0, so its resting local
                // y has to be 0.
                tt.DoLocalMoveY(-0.1f, 0.04f).SetTarget(tt).OnComplete(() =>
                {
                    AudioController.PlaySound("GoodHitsTheTrolley", StreamGroup.FX, 1f, false);
                    tt.DoLocalMoveY(0f, 0.04f).SetTarget(tt).OnComplete(() =>
                    {
                        if (obj.IsAlive() && obj.Transform.Parent?.Object.Name == TrolleyController.ExtraName) moveBackOnShelve(obj);
                    });
                });
            });
        });
    }

    /// <summary>Flies <paramref name="obj"/> back to its holder; a heap's copy hops back into its heap and goes.</summary>
    public void moveBackOnShelve(GoodController? obj)
    {
        if (obj == null || !obj.IsAlive()) return;
        var aisle = PlaygroundController.Instance;
        var t = obj.Transform;
        t.SetParent(obj.originPlaceHolder, true);
        t.DoLocalRotate(Vector3.Zero, 0.5f).SetTarget(t);
        if (obj.Object.Tag == HeapTag)
        {
            t.DoLocalMoveY(t.Position.Y + 3f, 0.5f).SetTarget(t).OnComplete(() =>
            {
                if (!obj.IsAlive()) return;
                if (obj.spriteRenderer != null) obj.spriteRenderer.SortingOrder = 0;
                // The copy shrinks to nothing in the bookkeeping only: it lands at the heap's
                // origin, leaves animatedObjects and is destroyed, while the heap itself was there
                // throughout.
                t.DoLocalMove(Vector3.Zero, 0.5f).SetTarget(t).OnComplete(() =>
                {
                    if (aisle != null) aisle.animatedObjects.Remove(obj);
                    if (obj.IsAlive()) SceneObject.Destroy(obj.Object);
                });
            });
            return;
        }
        aisle?.allGoodsList.Add(obj);
        t.DoLocalMove(Vector3.Zero, 0.5f).SetTarget(t).OnComplete(() =>
        {
            if (aisle != null && aisle.animatedObjects.Count > 0) aisle.animatedObjects.RemoveAt(0);
            if (!obj.IsAlive()) return;
            // Sorting order and box collider are restored only on landing, so the box takes no
            // taps during the flight back.
            if (obj.spriteRenderer != null) obj.spriteRenderer.SortingOrder = RestingOrder;
            if (obj.boxCollder2d != null) obj.boxCollder2d.Enabled = true;
        });
    }

    /// <summary>
    /// Reaches the good's own tweens through their target; the trolley's dip has the trolley as
    /// target and is not affected.
    /// </summary>
    public void freeze() => Tween.PauseOf(Transform);
    public void defrost() => Tween.PlayOf(Transform);
    public void killTweens() => Tween.KillOf(Transform);
    public void desrtoy() => SceneObject.Destroy(Object);

    /// <summary>
    /// Ends tweens that would otherwise go on moving a destroyed transform.
    /// </summary>
    protected override void OnDestroy() => Tween.KillOf(Transform);
}
