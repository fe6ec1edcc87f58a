using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Engine;

/// <summary>A state: the clip it plays, its speed factor and whether the clip loops.</summary>
public sealed record AnimatorStateData(string Name, AnimationClipData? Clip, float Speed, bool Loop);
