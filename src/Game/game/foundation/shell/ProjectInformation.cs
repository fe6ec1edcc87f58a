using Engine;
using Vumo;

/// <summary>Counters of the run: launches of the game (kept in the preferences) and aisle starts in this run.</summary>
public static class ProjectInformation
{
    public const string countOfOpenGamePref = "countOfOpenGame";

    private sealed class State
    {
        public int countOfOpenGame;
        public int countOfGameProcesses;
    }

    private static State S => RunState<State>.Current;

    /// <summary>Launches of the game, this one included.</summary>
    public static int countOfOpenGame => S.countOfOpenGame;

    /// <summary>Aisle starts in this run.</summary>
    public static int countOfGameProcesses => S.countOfGameProcesses;

    [StartupMethod(StartupPhase.AfterSceneLoad)]
    public static void StaticAwake()
    {
        AwakeStatic.Done(typeof(ProjectInformation));
        var s = S;
        // A count below 0 or at the largest whole number (a damaged file) starts again rather than going negative.
        s.countOfOpenGame = Prefs.GetInt(countOfOpenGamePref, 0, 0, int.MaxValue - 1) + 1;
        Prefs.SetInt(countOfOpenGamePref, s.countOfOpenGame);
    }

    public static int GetCountOfOpenGame() => S.countOfOpenGame;

    public static int GetCountOfGameProcesses() => S.countOfGameProcesses;

    public static void SetCountOfGameProcesses(int value) => S.countOfGameProcesses = value;
}
