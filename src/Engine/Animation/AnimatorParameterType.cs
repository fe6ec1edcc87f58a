using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Engine;

public enum AnimatorParameterType { Bool, Trigger, Int, Float }
