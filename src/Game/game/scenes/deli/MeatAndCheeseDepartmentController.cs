using System.Numerics;
using Engine;
using Vumo;
using Scenes = Vumo.Scenes;

/// <summary>The deli counter's play: the list on the board, the products taken, the walk on.</summary>
public sealed class MeatAndCheeseDepartmentController : CounterController, IUpdate
{
    public const float WalkOffSeconds = 3f, LeavePause = 1.2f, CameraLeaveX = 17f;
    /// <summary>Where the family walks to as the camera moves on: the father ends in the view, before the slicer's counter.</summary>
    public const float PlayersLeaveX = 17.2f;
    /// <summary>How long the child may look before a product of the list nods from its showcase.</summary>
    public const float NudgeSeconds = 4f;
    private float idle;

    private sealed class State
    {
        public MeatAndCheeseDepartmentController? instance;
    }

    public static MeatAndCheeseDepartmentController? Instance => RunState<State>.Current.instance is { } i && i.IsAlive() ? i : null;

    public List<ShelfesController> shelfes = new();
    public List<GameTaskController.StructTask> task = new();
    public readonly List<bool> taken = new();
    public bool leaving;

    protected override void Awake() => RunState<State>.Current.instance = this;

    protected override void OnDestroy()
    {
        if (RunState<State>.Current.instance == this) RunState<State>.Current.instance = null;
    }

    protected override void Start()
    {
        if (trolleyPlace != null) trolley = DeliKit.BringTrolley(trolleyPlace);
        task = DeliKit.MeatAndCheeseTask();
        taken.Clear();
        for (int i = 0; i < task.Count; i++)
        {
            taken.Add(false);
            taskTable?.Fill(i, task[i].sprite, "x" + task[i].count);
        }
        StandAll();
        // A list with nothing to take (a broken catalogue) must not hold the family at the counter.
        if (task.Count == 0) Leave();
    }

    public void Update()
    {
        if (leaving) return;
        idle += Time.DeltaTime;
        if (idle < NudgeSeconds) return;
        idle = 0;
        for (int i = 0; i < task.Count; i++)
        {
            if (taken[i]) continue;
            foreach (var shelf in shelfes)
                foreach (var item in shelf.objects)
                    if (item.sprite == task[i].sprite && !Tween.IsTweening(item.Transform))
                    {
                        item.Transform.DoPunchScale(new Vector3(0.15f, 0.15f, 0), 0.6f).SetTarget(item.Transform);
                        return;
                    }
        }
    }

    /// <summary>A tap on a product: one of the list flies into the trolley; any other shakes its head.</summary>
    public void TapProduct(ShelfObject item)
    {
        if (leaving || item.sprite == null) return;
        idle = 0;
        for (int i = 0; i < task.Count; i++)
        {
            if (taken[i] || task[i].sprite != item.sprite) continue;
            taken[i] = true;
            // The product says its name as it is taken, as the goods of the aisle do.
            DeliKit.Play(item.sprite.Name);
            var copy = new SceneObject(TrolleyControllerInMeatDepartment.ProductPrefix + item.sprite.Name);
            copy.Transform.Position = item.Transform.Position;
            copy.Transform.LocalScale = new Vector3(0.55f, 0.55f, 1);
            var r = copy.AddComponent<SpriteRenderer>();
            r.Sprite = item.sprite;
            r.SortingOrder = 14;
            trolley?.GetComponent<TrolleyControllerInMeatDepartment>()?.Put(copy);
            DeliKit.Play("Throw_1");
            taskTable?.Tick(i);
            if (taken.TrueForAll(t => t)) Leave();
            return;
        }
        DeliKit.Play("error");
        Tween.KillOf(item.Transform);
        item.Transform.DoPunchRotation(new Vector3(0, 0, 12), 0.4f).SetTarget(item.Transform);
    }

    /// <summary>
    /// Both products taken: the camera moves on to the slicer's counter while the family walks after it, then the
    /// trolley is kept and the slicing scene loads.
    /// </summary>
    private void Leave()
    {
        if (leaving) return;
        leaving = true;
        if (GetComponent<CounterViewFit>() is { } fit) fit.Enabled = false;
        Sequence.Create().AppendInterval(LeavePause).AppendCallback(() =>
        {
            dad?.Move();
            wembo?.Move();
            dorka?.Move();
            if (Camera.Main is { } cam) cam.Transform.DoMoveX(CameraLeaveX, WalkOffSeconds).SetEase(Ease.Linear).SetTarget(cam.Transform);
            if (players == null) { Arrived(); return; }
            players.DoLocalMoveX(PlayersLeaveX, WalkOffSeconds).SetEase(Ease.Linear).SetTarget(players).OnComplete(Arrived);
        }).SetTarget(Transform);
    }

    private void Arrived()
    {
        StandAll();
        DelayedCallHandler.Invoke(this, GoOn, 0.5f);
    }

    private void GoOn()
    {
        DeliKit.KeepTrolley(trolley);
        SceneLoader.SwitchToScene(Scenes.SlicingScene);
    }
}
