using System.Numerics;
using System.Reflection;

namespace Engine;

/// <summary>Which clock drives an animator: game time (stops at time scale 0) or the unscaled frame time.</summary>
public enum AnimatorUpdateMode { Scaled, Unscaled }
