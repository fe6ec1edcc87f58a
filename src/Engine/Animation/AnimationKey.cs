using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Engine;

/// <summary>One key of a track: a time in seconds and the value as the track's property needs it.</summary>
public readonly record struct AnimationKey(double Time, string? Text, Vector4 Value, int Components);
