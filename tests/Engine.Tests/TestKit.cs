namespace Engine.Tests;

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

public static class Hosts
{
    /// <summary>A started headless host with a one-scene build list.</summary>
    public static HeadlessHost Started(Action<SceneBuildContext>? init = null, Action<SceneList>? more = null)
    {
        var host = new HeadlessHost();
        var list = new SceneList().Add("InitScene", init ?? (_ => { }));
        more?.Invoke(list);
        host.Start(list);
        return host;
    }
}
