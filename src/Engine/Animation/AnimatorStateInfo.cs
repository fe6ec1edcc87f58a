using System.Numerics;
using System.Reflection;

namespace Engine;

/// <summary>The state an animator is in: its name, how far through it is (1 = one pass) and the clip's length in seconds.</summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length);
