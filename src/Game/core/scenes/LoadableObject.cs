using System.Collections;
using System.Globalization;
using Engine;

namespace Vumo.SceneManagement;

/// <summary>
/// Base of the loadables: a load routine (<see cref="GetInstruction"/>) that a transition runs before it loads the
/// target scene, or that starts at once in the background (<see cref="LoadAsync"/>) so that the transition only
/// waits for it. It can also register itself for particular target scenes, as a scene offer that queues it.
/// </summary>
public abstract class LoadableObject : ILoadable, ISceneOffer
{
    public const byte modeNotLoad = 0;
    public const byte modeLoadAsync = 1;
    public const byte modeLoadForNextScene = 2;

    public string identifier;
    public bool isDone;
    /// <summary><see cref="modeLoadAsync"/> once started in the background, <see cref="modeLoadForNextScene"/> once a transition took it.</summary>
    public byte loadMode = modeNotLoad;
    /// <summary>The default loader has started; a subclass may clear it to load again.</summary>
    public bool loadPrepared;
    /// <summary>The target scenes it registered for as an offer; null when it did not.</summary>
    public ICollection<string>? dependent_scenes;
    /// <summary>Total size in bytes; 0 when no size is given.</summary>
    public long content_length;

    // Set when the load routine threw. Such a load has not finished: it must not read as done, and the queue
    // passes over it until it is asked to load again.
    internal bool loadFailed;

    protected LoadableObject(string identifier)
    {
        this.identifier = identifier ?? "";
    }

    string ILoadable.identifier => identifier;
    bool ILoadable.isDone => isDone;

    public abstract float progress { get; }

    /// <summary>The subclass's load routine.</summary>
    public abstract IEnumerator? GetInstruction();

    public virtual void Dispose() => isDone = true;

    /// <summary>Queues the loadable for the next transition.</summary>
    public LoadableObject LoadForNextScene()
    {
        if (isDone)
        {
            VumoDebug.SceneLoader.Error("LoadableObject already loaded, but you try call LoadForNextScene().");
            return this;
        }
        loadFailed = false;
        SceneLoaderBase.AddLoadable(this);
        return this;
    }

    public LoadableObject Preload() => LoadForNextScene();

    public LoadableObject SetNecessaryAll() => LoadForNextScene();

    /// <summary>Starts loading at once on the persistent routine host; nothing when done or already started.</summary>
    public LoadableObject LoadAsync()
    {
        if (isDone || loadPrepared) return this;
        loadFailed = false;
        loadMode = modeLoadAsync;
        CoroutineHandler.Start(new RoutineStack(DefaultLoader(), OnBackgroundFault), bindOnScene: false);
        return this;
    }

    /// <summary>
    /// In the start scene the first transition loads it; elsewhere it starts loading at once and the next
    /// transition only waits for it.
    /// </summary>
    public LoadableObject LoadOnZeroScene()
    {
        if (isDone)
        {
            VumoDebug.SceneLoader.Error("LoadableObject already loaded, but you try call LoadOnZeroScene().");
            return this;
        }
        loadFailed = false;
        if (!loadPrepared && SceneLoaderBase.GetCurrentSceneName() != SceneLoaderBase.zero_scene) LoadAsync();
        SceneLoaderBase.AddLoadable(this);
        return this;
    }

    public virtual string? GetProgressBytesString()
        => content_length == 0 ? "" : BytesToString((long)(progress * content_length), content_length);

    /// <summary>The routine a transition runs: the default loader, or a wait when it already runs in the background.</summary>
    public IEnumerator GetEnumerator()
    {
        loadMode = modeLoadForNextScene;
        return loadPrepared ? new WaitUntilDone(this) : DefaultLoader();
    }

    private IEnumerator DefaultLoader()
    {
        loadPrepared = true;
        isDone = false;
        loadFailed = false;
        var instruction = GetInstruction();
        if (instruction != null) yield return instruction;
        if (loadFailed)
        {
            // A later LoadForNextScene or LoadAsync tries again.
            loadPrepared = false;
            loadMode = modeNotLoad;
            yield break;
        }
        if (loadPrepared) isDone = true;
    }

    /// <summary>Told by the runner that the load routine threw.</summary>
    internal void NotifyLoadFailed() => loadFailed = true;

    private void OnBackgroundFault(Exception e)
    {
        VumoDebug.SceneLoader.Exception("Loadable", e);
        NotifyLoadFailed();
    }

    /// <summary>
    /// Registers for particular target scenes: queued at once when the running transition goes to one of them,
    /// otherwise listed as an offer that queues it at each transition into one of them. Empty means every scene.
    /// </summary>
    public LoadableObject SetNecessaryFor(ICollection<string> necessary_for_scenes)
    {
        if (isDone) return this;
        var handler = SceneLoaderBase.GetTransitionHandler();
        if (handler != null && (necessary_for_scenes.Count == 0 || necessary_for_scenes.Contains(handler.target_scene)))
        {
            SceneLoaderBase.AddLoadable(this);
            if (dependent_scenes != null) SceneLoaderBase.RemoveOffer(this);
        }
        else if (dependent_scenes == null)
        {
            dependent_scenes = necessary_for_scenes;
            SceneLoaderBase.AddOffer(this);
        }
        dependent_scenes = necessary_for_scenes;
        return this;
    }

    /// <summary>Takes it out of the offer list and the queue and forgets its scenes; nothing once done.</summary>
    public void ClearNecessaryAll()
    {
        if (isDone) return;
        SceneLoaderBase.RemoveOffer(this);
        SceneLoaderBase.RemoveFromQueue(this);
        dependent_scenes = null;
    }

    /// <summary>Whether the identifier is an absolute, well-formed https address.</summary>
    public bool IsValidURL()
    {
        try
        {
            return Uri.IsWellFormedUriString(identifier, UriKind.Absolute)
                && Uri.TryCreate(identifier, UriKind.Absolute, out var uri)
                && uri.Scheme == Uri.UriSchemeHttps;
        }
        catch (Exception)
        {
            return false;
        }
    }

    // ---------------- as a scene offer ----------------

    public int priority => 40;

    public bool IsEmpty() => false;

    public bool IsValid() => !isDone && dependent_scenes != null;

    public OfferReply TryShow(string current_scene, string target_scene)
    {
        if (target_scene != current_scene && (dependent_scenes == null || dependent_scenes.Count == 0 || dependent_scenes.Contains(target_scene)))
            SceneLoaderBase.AddLoadable(this);
        return OfferReply.Skipped;
    }

    public IEnumerable<string>? ScenesList() => dependent_scenes;

    public string? OfferScene() => null;

    // ---------------- byte counts ----------------

    private static readonly string[] units = { "b", "Kb", "Mb", "Gb" };

    /// <summary>
    /// "current/total unit" in the largest unit (up to "Gb") that the total reaches, each number to 2 decimals in
    /// its shortest form with the current culture's separator: 1536 of 1048576 gives "0/1 Mb".
    /// </summary>
    public static string BytesToString(long current, long total)
    {
        int exponent = 0;
        if (total > 0)
        {
            exponent = (int)MathF.Floor(MathF.Log(total) / MathF.Log(1024f));
            // Single precision can land just below a whole number at an exact power of 1024.
            if (exponent < 3 && total >= (long)Math.Pow(1024, exponent + 1)) exponent++;
        }
        // The units end at "Gb"; a negative total is written in bytes, as a total of 0 is.
        exponent = Math.Clamp(exponent, 0, units.Length - 1);
        double divisor = Math.Pow(1024, exponent);
        string Number(long bytes) => Math.Round(bytes / divisor, 2, MidpointRounding.ToEven).ToString("0.##", CultureInfo.CurrentCulture);
        return Number(current) + "/" + Number(total) + " " + units[exponent];
    }

    /// <summary>A loadable made from a routine; its progress is a sawtooth of game time, for display only.</summary>
    public class LoadableEnumerator : LoadableObject
    {
        private readonly IEnumerator? routine;

        public LoadableEnumerator(IEnumerator? routine, string identifier) : base(identifier)
        {
            this.routine = routine;
        }

        public override float progress => Engine.Time.GameTime * 0.3f % 1f;

        public override IEnumerator? GetInstruction() => routine;
    }

    /// <summary>Keeps going, yielding nothing, until the loadable is done (or its background load failed).</summary>
    public class WaitUntilDone : IEnumerator
    {
        private readonly ILoadable loadable;

        public WaitUntilDone(ILoadable loadable)
        {
            this.loadable = loadable;
        }

        public object? Current => null;

        public bool MoveNext() => !loadable.isDone && !(loadable is LoadableObject { loadFailed: true });

        public void Reset() { }
    }
}
