namespace Engine;

/// <summary>
/// Which platform's rules a run follows, read from the engine settings. Every mobile-only rule branches on
/// <see cref="IsMobile"/>; anything that must never run in a shipped build follows <see cref="EditorLike"/> only.
/// </summary>
public readonly record struct RuntimeProfile(RuntimePlatform Platform, bool EditorLike, bool DebugBuild)
{
    public bool IsMobile => Platform is RuntimePlatform.Android or RuntimePlatform.iOS;

    /// <summary>Analytics reach their back-ends on mobile platforms only; elsewhere they are recorded.</summary>
    public bool DeliversAnalytics => IsMobile;
}
