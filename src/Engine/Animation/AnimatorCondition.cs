using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Engine;

/// <summary>A test of one parameter; a trigger condition is met while the trigger is set.</summary>
public readonly record struct AnimatorCondition(int Parameter, AnimatorConditionMode Mode, double Threshold);
