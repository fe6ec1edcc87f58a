using Engine;
using Vumo.AnalyticsLog;

namespace Vumo_Tutorials;

/// <summary>
/// A scene's finger hints: its hint kinds (<see cref="Slots"/>), the trip's hint delay, and the handlers that follow
/// the scene's events, attached while the component is active. When it becomes inactive (its scene ends, or its
/// object is put away) the handlers come off and every hint stops, so no finger is left behind.
/// </summary>
public abstract class SceneHints : Behaviour
{
    /// <summary>Seconds between a hint's request and its finger.</summary>
    public float startTutorialTime;

    protected abstract IEnumerable<HintSlot> Slots { get; }

    /// <summary>Attaches the handlers to the events they follow, or takes them off.</summary>
    protected abstract void Wire(bool on);

    protected static bool Easy => AnalyticsManager.game_mode == HintDelay.EasyMode;

    /// <summary>The easy game's target when it has one, else the other.</summary>
    protected static Transform? EasyOr(Transform? easy, Transform? other) => Easy && easy != null ? easy : other;

    /// <summary>Draws the trip's delay (once per scene).</summary>
    protected void DrawDelay() => startTutorialTime = HintDelay.StartTutorialTime();

    protected override void OnEnable() => Wire(true);

    protected override void OnDisable()
    {
        Wire(false);
        StopAll();
    }

    protected void StopAll()
    {
        foreach (var s in Slots) s.Stop();
    }
}
