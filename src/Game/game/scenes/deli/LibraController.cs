using System.Numerics;
using Engine;
using Vumo;

/// <summary>
/// The scales: a power button, a screen that shows the weight while on, and the pan the pieces land on. The
/// label printer beside them prints only while they are on.
/// </summary>
public sealed class LibraController : Behaviour
{
    private sealed class State { public Action? onEnable, buttonDisable, offCable, onCable; }
    private static State S => RunState<State>.Current;

    /// <summary>Some scales were switched on.</summary>
    public static Action? On_Enable { get => S.onEnable; set => S.onEnable = value; }
    /// <summary>Some scales were switched off, or start switched off.</summary>
    public static Action? Button_Disable { get => S.buttonDisable; set => S.buttonDisable = value; }
    /// <summary>The plug of some scales was pulled.</summary>
    public static Action? Off_Cable { get => S.offCable; set => S.offCable = value; }
    /// <summary>The plug of some scales was put back.</summary>
    public static Action? On_Cable { get => S.onCable; set => S.onCable = value; }

    public PowerButton power = new();
    public TextRenderer? textOfScreen;
    public SpriteRenderer? backgroundScreen;
    public Transform? place;
    /// <summary>The lowest and highest landing height of a piece on the pan.</summary>
    public Vector2[] limits = { new(-0.9f, 0.1f), new(0.9f, 0.5f) };
    public Color[] colors = { new(0.55f, 0.58f, 0.6f), new(0.55f, 0.85f, 0.45f) };
    public PrinterCheck? printerCheck;
    public bool isOn, plugged = true;
    public int weight;
    public readonly List<SceneObject> pieces = new();

    protected override void Start()
    {
        Show();
        if (!isOn) Button_Disable?.Invoke();
    }

    public void TapBtn_OnOff()
    {
        if (!plugged) { DeliKit.Play("error"); return; }
        isOn = !isOn;
        DeliKit.Play("btn_lib");
        Show();
        Switched(!isOn);
        PrintOwed();
    }

    public void SetOn(bool on)
    {
        bool was = isOn;
        isOn = on && plugged;
        Show();
        Switched(was);
        PrintOwed();
    }

    private void Switched(bool was)
    {
        if (isOn == was) return;
        if (isOn) On_Enable?.Invoke();
        else Button_Disable?.Invoke();
    }

    /// <summary>A label refused while the scales were off is printed as soon as they are on again.</summary>
    private void PrintOwed()
    {
        if (isOn && plugged && printerCheck != null && printerCheck.owed) printerCheck.PrintCheck();
    }

    public void Plug(bool value)
    {
        if (plugged == value) return;
        plugged = value;
        if (value) { On_Cable?.Invoke(); return; }
        Off_Cable?.Invoke();
        SetOn(false);
    }

    private void Show()
    {
        power.Show(isOn);
        if (backgroundScreen != null) backgroundScreen.Color = colors[isOn ? 1 : 0];
        if (textOfScreen != null) textOfScreen.Text = isOn ? weight.ToString() : "";
    }

    /// <summary>What a new piece of <paramref name="size"/> does against the weight asked for.</summary>
    public static PieceFate Judge(int weight, int size, int target)
        => weight + size > target ? PieceFate.Bucket : weight + size == target ? PieceFate.Complete : PieceFate.Stays;

    /// <summary>Lays a piece on the pan and counts it.</summary>
    public void AddPiece(SceneObject piece, int size)
    {
        weight += size;
        pieces.Add(piece);
        if (place != null)
        {
            float t = pieces.Count / 9f;
            var at = new Vector3(limits[0].X + (limits[1].X - limits[0].X) * ((pieces.Count * 0.37f) % 1f), limits[0].Y + (limits[1].Y - limits[0].Y) * t, -0.1f * pieces.Count);
            piece.Transform.SetParent(place, true);
            piece.Transform.DoLocalMove(at, 0.4f).SetEase(Ease.OutQuad).SetTarget(piece.Transform);
            place.DoPunchPosition(new Vector3(0, -0.05f, 0), 0.3f).SetTarget(place);
        }
        Show();
    }

    /// <summary>Empties the pan.</summary>
    public void Release()
    {
        foreach (var p in pieces) if (p.IsAlive()) SceneObject.Destroy(p);
        pieces.Clear();
        weight = 0;
        Show();
    }
}
