using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Engine;

/// <summary>How a transition condition tests its parameter: a bool true or false, a number greater or less than the threshold, an int equal or not.</summary>
public enum AnimatorConditionMode { True, False, Greater, Less, Equals, NotEquals }
