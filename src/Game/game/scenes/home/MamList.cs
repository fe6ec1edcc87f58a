using System.Numerics;
using Engine;

namespace Vumo;

/// <summary>
/// The shopping-list card the mother holds up at home: one face per active department, refilled while it is out of
/// sight and brought back into her hand until no department is left.
/// </summary>
public class MamList : Behaviour
{
    public delegate void ListcloseDelegate(bool repeat);

    private sealed class State { public ListcloseDelegate? onClose; }

    /// <summary>Raised after every close; <c>repeat</c> is false once no department is left. Kept per run.</summary>
    public static event ListcloseDelegate? OnClose
    {
        add => RunState<State>.Current.onClose += value;
        remove => RunState<State>.Current.onClose -= value;
    }

    public Transform? armParent;
    /// <summary>The slots; each has "ico" (product), "text" (count) and "ind" (main-hall marker) in that order.</summary>
    public Transform? SetObjectsInList;
    public SceneObject? button;
    public Transform? mamParent;
    /// <summary>Where a good's picture sits in its slot, and the largest side it may have there (card units).</summary>
    public Vector2 goodCentre;
    public float goodSize = 0.82f;

    public Vector3 positionDef, rotationDef, scaleDef;
    public List<EnumsOfGame.Department> listActiveDepartments = new();
    public int numActivList;

    protected override void OnEnable()
    {
        positionDef = Transform.LocalPosition;
        rotationDef = Transform.LocalEulerAngles;
        scaleDef = Transform.LocalScale;
        button?.SetActive(false);
    }

    public void Init()
    {
        numActivList = 0;
        listActiveDepartments = GameTaskController.listActiveDepartments;
    }

    public EnumsOfGame.Department ActiveDepartmentsList =>
        numActivList <= listActiveDepartments.Count && numActivList > 0
            ? listActiveDepartments[numActivList - 1]
            : listActiveDepartments.Count > 0 ? listActiveDepartments[0] : EnumsOfGame.Department.Main;

    /// <summary>Fills the card with the next department's list; false when there is none.</summary>
    public bool InitLsit()
    {
        var slots = Slots();
        foreach (var slot in slots) slot.Object.SetActive(false);
        if (numActivList >= listActiveDepartments.Count) return false;
        var department = listActiveDepartments[numActivList];
        switch (department)
        {
            case EnumsOfGame.Department.Main:
            {
                var task = GameTaskController.GetTaskByDepartment<Sprite>(department) ?? new List<Sprite>();
                for (int i = 0; i < task.Count; i++)
                {
                    if (!SlotFor(slots, i, task.Count)) break;
                    Fill(slots[i], task[i], null, marker: true);
                }
                break;
            }
            case EnumsOfGame.Department.CheeseAndMeat:
            case EnumsOfGame.Department.FruitAndVegetable:
            {
                var task = GameTaskController.GetTaskByDepartment<GameTaskController.StructTask>(department)
                    ?? new List<GameTaskController.StructTask>();
                for (int i = 0; i < task.Count; i++)
                {
                    if (!SlotFor(slots, i, task.Count)) break;
                    Fill(slots[i], task[i].sprite, " = " + task[i].count, marker: false);
                }
                break;
            }
            default:
                return false;
        }
        numActivList++;
        return true;
    }

    public void ButtonEnable() => button?.SetActive(true);

    /// <summary>Back into the mother's hand in the pose the card had when it became active.</summary>
    public void Binding()
    {
        if (armParent != null) Transform.SetParent(armParent, true);
        Transform.LocalPosition = positionDef;
        Transform.DoLocalRotate(rotationDef, 0f);
        Transform.LocalEulerAngles = rotationDef;
    }

    /// <summary>The card is on its way into view or out of it.</summary>
    public bool IsMoving => Tween.IsTweening(Transform);

    /// <summary>
    /// Flies out to the left, is refilled out of sight and tells the listeners. Ignored while the card is moving,
    /// so a tap and the card's own timed close never send it off twice.
    /// </summary>
    public void Close()
    {
        if (IsMoving) return;
        button?.SetActive(false);
        Transform.DoMoveX(-15f, 0.5f).SetTarget(Transform).OnComplete(() =>
        {
            if (!this.IsAlive()) return;
            Transform.LocalScale = scaleDef;
            if (mamParent != null) Transform.SetParent(mamParent, true);
            bool repeat = InitLsit();
            RunState<State>.Current.onClose?.Invoke(repeat);
        });
    }

    /// <summary>
    /// Scales a good's picture so that its larger side is <see cref="goodSize"/> and centres the picture (not its
    /// pivot) on <see cref="goodCentre"/>, whatever the picture's size and pivot.
    /// </summary>
    private void FitGood(Transform ico, Sprite? sprite)
    {
        if (sprite == null) return;
        var size = sprite.WorldSize;
        float longest = MathF.Max(size.X, size.Y);
        float scale = longest > 0 ? goodSize / longest : 1f;
        var centre = sprite.Bounds.Center;
        ico.LocalScale = new Vector3(scale, scale, 1);
        ico.LocalPosition = new Vector3(goodCentre.X - centre.X * scale, goodCentre.Y - centre.Y * scale, 0);
    }

    private List<Transform> Slots()
    {
        var list = new List<Transform>();
        if (SetObjectsInList == null) return list;
        for (int i = 0; i < SetObjectsInList.ChildCount; i++) list.Add(SetObjectsInList.GetChild(i));
        return list;
    }

    private bool warnedSlots;

    private bool SlotFor(List<Transform> slots, int i, int count)
    {
        if (i < slots.Count) return true;
        if (!warnedSlots) Log.Error("List card: " + count + " goods but only " + slots.Count + " slots; the rest are left off.");
        warnedSlots = true;
        return false;
    }

    private void Fill(Transform slot, Sprite? sprite, string? count, bool marker)
    {
        slot.Object.SetActive(true);
        if (slot.ChildCount > 0 && slot.GetChild(0).Object.GetComponent<SpriteRenderer>() is { } image)
        {
            image.Sprite = sprite;
            FitGood(image.Transform, sprite);
        }
        if (slot.ChildCount > 1)
        {
            var text = slot.GetChild(1);
            text.Object.SetActive(count != null);
            if (count != null && text.Object.GetComponent<TextRenderer>() is { } label) label.Text = count;
        }
        if (slot.ChildCount > 2) slot.GetChild(2).Object.SetActive(marker);
    }
}
