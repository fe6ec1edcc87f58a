using System.Numerics;

namespace Engine;

/// <summary>One collider met by a query. A default value (no collider) means nothing was hit.</summary>
public readonly struct RaycastHit2D
{
    public RaycastHit2D(Collider collider, Vector2 point, float distance)
    {
        Collider = collider;
        Object = collider.AttachedBody?.Object ?? collider.Object;
        Point = point;
        Distance = distance;
    }

    public Collider? Collider { get; }

    /// <summary>The object the hit reports: the attached body's object, else the collider's own.</summary>
    public SceneObject? Object { get; }

    public Transform? Transform => Object?.Transform;

    /// <summary>Where the ray entered the shape (the origin for a point query or a ray that starts inside).</summary>
    public Vector2 Point { get; }

    /// <summary>World distance from the origin to <see cref="Point"/>.</summary>
    public float Distance { get; }

    public bool IsHit => Collider != null;

    public static implicit operator bool(RaycastHit2D hit) => hit.Collider != null;

    public override string ToString() => IsHit ? Object + " at " + Point + " (" + Distance + ")" : "no hit";
}
