using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Engine;

/// <summary>A named input of the state machine with its starting value (bools and triggers: 0 or 1).</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, double Default);
