using System.Numerics;
using Engine;
using Vumo;

/// <summary>
/// The slicer: a power button, a size arrow (thin, middle, thick) and the carriage the child drags to and fro
/// with a product on it. With the power on, each pass of the carriage past the blade cuts one piece.
/// </summary>
public sealed class SlicerController : Behaviour
{
    private sealed class State { public Action? onAddObject, onEnable, buttonDisable, offCable, onCable; }
    private static State S => RunState<State>.Current;

    /// <summary>A product was laid on the carriage.</summary>
    public static Action? On_AddObject { get => S.onAddObject; set => S.onAddObject = value; }
    /// <summary>The slicer was switched on.</summary>
    public static Action? On_Enable { get => S.onEnable; set => S.onEnable = value; }
    /// <summary>The slicer was switched off, or starts switched off.</summary>
    public static Action? Button_Disable { get => S.buttonDisable; set => S.buttonDisable = value; }
    /// <summary>The slicer's plug was pulled.</summary>
    public static Action? Off_Cable { get => S.offCable; set => S.offCable = value; }
    /// <summary>The slicer's plug was put back.</summary>
    public static Action? On_Cable { get => S.onCable; set => S.onCable = value; }

    public const float CarriageMinX = 0.09f, CarriageMaxX = 1.5f;
    /// <summary>The carriage must come back this far from the blade before the next pass cuts again.</summary>
    public const float ReturnX = 1.1f, CutX = 0.3f;
    public static readonly float[] ArrowAngles = { 40f, 0f, -40f };

    public PowerButton power = new();
    public Transform? place, placePoint, saw, arrowe;
    public bool isOn, plugged = true;
    public int size = 2;
    public SceneObject? product;
    public Action<int>? onPiece;
    private bool armed = true;

    protected override void Start()
    {
        power.Show(isOn);
        if (!isOn) Button_Disable?.Invoke();
    }

    public bool HasProduct => product.IsAlive();

    public void TapBtn_OnOff()
    {
        if (!plugged) { DeliKit.Play("error"); return; }
        SetOn(!isOn);
        DeliKit.Play("btn_lib");
    }

    public void SetOn(bool on)
    {
        bool was = isOn;
        isOn = on && plugged;
        power.Show(isOn);
        if (isOn != was)
        {
            if (isOn) On_Enable?.Invoke();
            else Button_Disable?.Invoke();
        }
        if (saw == null) return;
        Tween.KillOf(saw);
        if (isOn) saw.DoLocalRotate(new Vector3(0, 0, -360), 0.2f, RotateMode.Beyond360).SetLoops(-1, LoopType.Restart).SetEase(Ease.Linear).SetTarget(saw);
    }

    /// <summary>The plug: out, the slicer stops and its button does nothing; back in, it can be switched on again.</summary>
    public void Plug(bool value)
    {
        if (plugged == value) return;
        plugged = value;
        if (value) { On_Cable?.Invoke(); return; }
        Off_Cable?.Invoke();
        SetOn(false);
    }

    /// <summary>The size arrow: a tap turns it to the next size.</summary>
    public void TapToArrowe()
    {
        size = size % 3 + 1;
        if (arrowe != null) arrowe.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, ArrowAngles[size - 1] * MathF.PI / 180f);
        DeliKit.Play("put");
    }

    public void PutProduct(SceneObject p)
    {
        product = p;
        On_AddObject?.Invoke();
        if (placePoint != null)
        {
            p.Transform.SetParent(placePoint, true);
            p.Transform.DoLocalMove(Vector3.Zero, 0.5f).SetTarget(p.Transform);
        }
    }

    /// <summary>Moves the carriage along its rail to the touch's x; a pass past the blade cuts a piece.</summary>
    public void MoveCarriageTo(float worldX)
    {
        if (place == null) return;
        var parent = place.Parent;
        float localX = parent != null ? parent.InverseTransformPoint(new Vector3(worldX, place.Position.Y, 0)).X : worldX;
        localX = Math.Clamp(localX, CarriageMinX, CarriageMaxX);
        var p = place.LocalPosition;
        place.LocalPosition = new Vector3(localX, p.Y, p.Z);
        if (localX >= ReturnX) armed = true;
        if (localX <= CutX && armed)
        {
            armed = false;
            Cut();
        }
    }

    /// <summary>One piece of the chosen size, when the slicer runs and holds a product.</summary>
    public bool Cut()
    {
        if (!isOn || !HasProduct) return false;
        DeliKit.Play("slicing");
        onPiece?.Invoke(size);
        return true;
    }

    /// <summary>Switches off and throws the used product off the counter.</summary>
    public void Release(Action? done)
    {
        SetOn(false);
        var p = product;
        product = null;
        if (!p.IsAlive()) { done?.Invoke(); return; }
        p!.Transform.SetParent(null, true);
        p.Transform.DoMove(new Vector3(-15, 2, 0), 0.6f).SetEase(Ease.InQuad).SetTarget(p.Transform)
            .OnComplete(() => { if (p.IsAlive()) SceneObject.Destroy(p); done?.Invoke(); });
    }
}
