/*
 * Turns lifecycle and per-frame callbacks into entries of a CallLog that several instances can
 * share, which then shows their relative order.
 */
namespace Engine.Testing;

/// <summary>A behaviour that writes every callback into a shared log as "name:Callback".</summary>
public class Recorder : Behaviour, IUpdate, IPostUpdate
{
    /// <summary>
    /// While null, callbacks are dropped, so set it before the first one that matters.
    /// </summary>
    public CallLog? Calls;
    public string Label = "";
    public bool LogUpdates;

    /// <summary>
    /// Label "A" gives "A:Awake"; an empty Label falls back to Name.
    /// </summary>
    private void Add(string what) => Calls?.Add((Label.Length > 0 ? Label : Name) + ":" + what);

    protected override void Awake() => Add("Awake");
    protected override void OnEnable() => Add("OnEnable");
    protected override void Start() => Add("Start");
    protected override void OnDisable() => Add("OnDisable");
    protected override void OnDestroy() => Add("OnDestroy");
    public void Update() { if (LogUpdates) Add("Update"); }
    public void PostUpdate() { if (LogUpdates) Add("PostUpdate"); }
}
