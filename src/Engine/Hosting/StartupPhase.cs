using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>When a start-up method runs: before the first scene loads, or once it has woken.</summary>
public enum StartupPhase { BeforeSceneLoad, AfterSceneLoad }
