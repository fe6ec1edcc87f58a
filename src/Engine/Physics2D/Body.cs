using System.Numerics;

namespace Engine;

/// <summary>
/// Marks an object as one body made of the colliders on it and below it: hits on any of them report the body's
/// object, so a touch anywhere on a composite thing picks the thing itself. There are no dynamics.
/// </summary>
public sealed class Body : Component { }
