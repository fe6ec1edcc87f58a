namespace Engine.Testing;

/// <summary>Records lifecycle calls with the frame they happened in.</summary>
public sealed class CallLog
{
    public readonly List<string> Entries = new();
    public void Add(string e) => Entries.Add(e);
    public override string ToString() => string.Join(", ", Entries);
}

/// <summary>A behaviour that writes every callback into a shared log as "name:Callback".</summary>
public class Recorder : Behaviour, IUpdate, IPostUpdate
{
    public CallLog? Calls;
    public string Label = "";
    public bool LogUpdates;

    private void Add(string what) => Calls?.Add((Label.Length > 0 ? Label : Name) + ":" + what);

    protected override void Awake() => Add("Awake");
    protected override void OnEnable() => Add("OnEnable");
    protected override void Start() => Add("Start");
    protected override void OnDisable() => Add("OnDisable");
    protected override void OnDestroy() => Add("OnDestroy");
    public void Update() { if (LogUpdates) Add("Update"); }
    public void PostUpdate() { if (LogUpdates) Add("PostUpdate"); }
}

/// <summary>Writes each press event it gets into a shared log as "name:Event" (and takes no drags).</summary>
public class PressRecorder : Behaviour, IPointerDown, IPointerUp, IPointerClick
{
    public List<string>? Log;

    protected void Add(string e) => Log?.Add(Name + ":" + e);
    public void OnPointerDown(PointerEventData e) => Add("Down");
    public void OnPointerUp(PointerEventData e) => Add("Up");
    public void OnPointerClick(PointerEventData e) => Add("Click");
}

/// <summary>Also records hover, drags and the wheel; moves only when asked.</summary>
public class PointerRecorder : PressRecorder, IPointerEnter, IPointerExit, IBeginDrag, IDrag, IEndDrag, IScroll
{
    public bool RecordMoves;

    public void OnPointerEnter(PointerEventData e) { if (RecordMoves) Add("Enter"); }
    public void OnPointerExit(PointerEventData e) { if (RecordMoves) Add("Exit"); }
    public void OnBeginDrag(PointerEventData e) => Add("BeginDrag");
    public void OnDrag(PointerEventData e) { if (RecordMoves) Add("Drag"); }
    public void OnEndDrag(PointerEventData e) => Add("EndDrag");
    public void OnScroll(PointerEventData e) => Add("Scroll");
}

/// <summary>Only takes clicks.</summary>
public class ClickRecorder : Behaviour, IPointerClick
{
    public List<string>? Log;
    public void OnPointerClick(PointerEventData e) => Log?.Add(Name + ":Click");
}
