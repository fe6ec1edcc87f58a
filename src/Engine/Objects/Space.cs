using System.Numerics;

namespace Engine;

/// <summary>Whether a translation or rotation is given in local or world axes.</summary>
public enum Space { World, Self }
