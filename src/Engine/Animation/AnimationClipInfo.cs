using System.Numerics;
using System.Reflection;

namespace Engine;

/// <summary>A clip's name and length in seconds.</summary>
public readonly record struct AnimationClipInfo(string Name, float Length);
