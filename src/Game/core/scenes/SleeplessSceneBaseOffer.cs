using Engine;

namespace Vumo.SceneManagement;

/// <summary>
/// Keeps the screen awake in some scenes: each transition into a listed scene sets the screen never to sleep, and
/// into any other scene back to the 60-second time-out. It never steps into a transition.
/// </summary>
public abstract class SleeplessSceneBaseOffer : ISceneOffer
{
    public const int neverSleep = -1;
    public const int sleepTimeoutSeconds = 60;

    public int priority => 80;

    public string? OfferScene() => null;

    public abstract ISet<string>? ScenesList();

    IEnumerable<string>? ISceneOffer.ScenesList() => ScenesList();

    /// <summary>True: the screen never sleeps at all, whatever the scene.</summary>
    public virtual bool IsNeverSleepScreen() => false;

    public virtual bool IsNotSleep(string target_scene) => ScenesList()?.Contains(target_scene) ?? false;

    /// <summary>With the never-sleep switch the screen is set never to sleep, and the offer has no more to do.</summary>
    public bool IsEmpty()
    {
        if (IsNeverSleepScreen())
        {
            SetNeverSleep(true);
            return true;
        }
        var scenes = ScenesList();
        return scenes == null || scenes.Count == 0;
    }

    public bool IsValid()
    {
        var scenes = ScenesList();
        if (scenes != null && scenes.Count > 0) return true;
        SetSleepTimeout(false);
        return false;
    }

    public OfferReply TryShow(string current_scene, string target_scene)
    {
        if (target_scene != current_scene) SetNeverSleep(IsNotSleep(target_scene));
        return OfferReply.Skipped;
    }

    /// <summary>Never sleep when true; sleep after 60 seconds when false.</summary>
    public static void SetNeverSleep(bool never) => Screen.SleepTimeout = never ? neverSleep : sleepTimeoutSeconds;

    /// <summary>The same as <see cref="SetNeverSleep"/>.</summary>
    public static void SetSleepTimeout(bool never) => SetNeverSleep(never);
}
