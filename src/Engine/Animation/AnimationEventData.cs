using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Engine;

/// <summary>A named call a clip makes at a time (seconds into the clip).</summary>
public readonly record struct AnimationEventData(double Time, string Name, string Arg);
