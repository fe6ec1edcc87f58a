using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Keys for one property of the object at <see cref="Path"/> (slash-separated child names under the animator's
/// object; empty for the object itself). <see cref="Component"/> optionally names the component type to drive
/// when several could take a sprite or a colour.
/// </summary>
public sealed record AnimationTrack(string Path, AnimationProperty Property, string? Component, AnimationKey[] Keys, bool Step);
