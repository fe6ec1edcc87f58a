using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Engine;

public enum AnimatorConditionMode { True, False, Greater, Less, Equals, NotEquals }
