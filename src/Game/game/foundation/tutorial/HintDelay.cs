using Engine;
using Vumo.AnalyticsLog;

namespace Vumo_Tutorials;

/// <summary>
/// How long a scene waits before it shows a finger hint, by the difficulty of the trip
/// (<see cref="AnalyticsManager.game_mode"/>): a random whole number of seconds, 5 to 7 in Hard, 1 to 3 in Easy,
/// and 0 when no difficulty was chosen (a scene started on its own), so the hint comes at once.
/// </summary>
public static class HintDelay
{
    public const int EasyMode = 2;
    public const int HardMode = 5;

    /// <summary>The delay for the running trip's difficulty.</summary>
    public static int StartTutorialTime() => StartTutorialTime(AnalyticsManager.game_mode);

    /// <summary>
    /// The delay for a difficulty code; <paramref name="hardMax"/> is the longest Hard delay (both bounds are
    /// possible), for the hints whose Hard range reaches further.
    /// </summary>
    public static int StartTutorialTime(int gameMode, int hardMax = 7) => gameMode switch
    {
        HardMode => Rng.Range(5, Math.Max(5, hardMax) + 1),
        EasyMode => Rng.Range(1, 4),
        _ => 0,
    };
}
