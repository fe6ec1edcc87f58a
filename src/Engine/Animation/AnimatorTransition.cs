using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Engine;

/// <summary>
/// A switch between states. <see cref="From"/> is a state index, or -1 for any state. With an
/// <see cref="ExitTime"/> (normalised) it waits for that point of the state; its conditions must all hold.
/// </summary>
public sealed record AnimatorTransition(int From, int To, AnimatorCondition[] Conditions, float? ExitTime, float Offset, bool ToSelf);
