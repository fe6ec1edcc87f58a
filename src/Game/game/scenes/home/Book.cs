using Engine;
using Vumo;

/// <summary>
/// The discount book's page-curl component as the home scene talks to it: the engine's <see cref="PageBook"/> on
/// the same object turns the spreads, and this component passes its moments on. <see cref="OnFlip"/> is raised
/// when a turn has ended; the static events (kept per run) when a turn starts (<see cref="GetIndexPage"/> with the
/// new spread, then <see cref="Active_Next_Page"/>) and when a page is let go (<see cref="PageFlips"/>: the player's
/// releases only while <see cref="interactable"/>, and the end of every automatic turn).
/// </summary>
public sealed class Book : Behaviour
{
    private sealed class State
    {
        public Action<int>? getIndexPage;
        public Action? activeNextPage, pageFlips;
    }

    private static State S => RunState<State>.Current;

    public static event Action<int>? GetIndexPage { add => S.getIndexPage += value; remove => S.getIndexPage -= value; }
    public static event Action? Active_Next_Page { add => S.activeNextPage += value; remove => S.activeNextPage -= value; }
    public static event Action? PageFlips { add => S.pageFlips += value; remove => S.pageFlips -= value; }

    public PageBook? pages;
    public readonly UiEvent OnFlip = new();

    private PageBook? hooked;

    /// <summary>Whether the player may turn pages by dragging.</summary>
    public bool interactable
    {
        get => Pages?.Interactable ?? false;
        set { if (Pages != null) Pages.Interactable = value; }
    }

    /// <summary>The open spread.</summary>
    public int currentPage => Pages?.CurrentSheet ?? 0;

    private PageBook? Pages => pages ??= Object.GetComponent<PageBook>();

    protected override void OnEnable()
    {
        if (Pages == null || hooked != null) return;
        hooked = Pages;
        hooked.PageReleased.AddListener(Released);
        hooked.TurnStarted.AddListener(Started);
        hooked.TurnAnimationStarted.AddListener(Animating);
        hooked.TurnEnded.AddListener(Ended);
    }

    protected override void OnDisable()
    {
        if (hooked == null) return;
        hooked.PageReleased.RemoveListener(Released);
        hooked.TurnStarted.RemoveListener(Started);
        hooked.TurnAnimationStarted.RemoveListener(Animating);
        hooked.TurnEnded.RemoveListener(Ended);
        hooked = null;
    }

    private static void Released() => S.pageFlips?.Invoke();
    private static void Started(int index) => S.getIndexPage?.Invoke(index);
    private static void Animating() => S.activeNextPage?.Invoke();
    private void Ended() => OnFlip.Invoke();
}
