using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Engine;

/// <summary>The kind of an animator parameter: a bool, a trigger (a bool reset once a transition uses it), an int or a float.</summary>
public enum AnimatorParameterType { Bool, Trigger, Int, Float }
