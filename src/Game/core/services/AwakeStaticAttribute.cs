using Engine;

namespace Vumo;

/// <summary>
/// Obsolete start-up marker asking for the phase before the first scene loads. No method carries it: start-up
/// methods carry the engine's <see cref="StartupMethodAttribute"/> directly, which the engine seals.
/// </summary>
[Obsolete("Mark start-up methods with StartupMethodAttribute.")]
[AttributeUsage(AttributeTargets.Method)]
public sealed class AwakeStaticAttribute : Attribute
{
    public StartupPhase Phase => StartupPhase.BeforeSceneLoad;
}
