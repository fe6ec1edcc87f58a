using System.Numerics;

namespace Engine;

/// <summary>What a pointer ray cast found: the object, where on the screen and where in its world.</summary>
public readonly record struct RaycastResult(SceneObject? Object, Vector2 ScreenPoint, Vector3 WorldPoint)
{
    /// <summary>The graphic hit, when it was one.</summary>
    public Graphic? Graphic { get; init; }
    /// <summary>The collider hit, when it was one (through a <see cref="WorldRaycaster"/>).</summary>
    public Collider? Collider { get; init; }
    /// <summary>The canvas of the graphic hit.</summary>
    public Canvas? Canvas { get; init; }
    /// <summary>The camera that sees the hit (null for overlay canvases).</summary>
    public Camera? Camera { get; init; }

    public bool IsValid => Object != null;

    public override string ToString() => Object == null ? "nothing" : Object.Name + " at " + ScreenPoint;
}
