using System.Numerics;

namespace Engine;

/// <summary>
/// Point and ray queries against the context's enabled colliders.
///
/// <para><b>Winner rule</b> — the one order used by every query here, by gesture picks and by the world ray
/// caster, so that what the finger picks is what is seen on top:</para>
/// <list type="number">
/// <item>the smaller distance (directional casts only; a point query has every hit at 0);</item>
/// <item>the collider drawn on top, judged by the <see cref="IDrawOrdered"/> on its object or, failing that, the
/// nearest ancestor that has one drawn (<see cref="DrawOrder"/>: sorting layer, order, nearer z, later renderer).
/// Where an object has several drawn ones the topmost counts. A collider with no drawn renderer on or above its
/// object ranks below every drawn one;</item>
/// <item>the later-created collider.</item>
/// </list>
/// A point on a shape's edge counts as inside. Results and hit lists come winner first.
/// </summary>
public static class Physics2D
{
    /// <summary>Every layer except "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = Layers.DefaultRaycastLayers;

    public const int AllLayers = Layers.AllLayers;

    internal static ColliderWorld WorldOf(EngineContext ctx) => ctx.GetModule(static _ => new ColliderWorld());

    private static ColliderWorld W => WorldOf(EngineContext.Current);

    /// <summary>
    /// The winning collider along a ray, or no hit. A zero direction makes it a point query at the origin.
    /// A negative distance finds only shapes the origin is in.
    /// </summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => W.Raycast(origin, direction, distance, layerMask);

    /// <summary>Every collider along the ray, winner first.</summary>
    public static RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => W.RaycastAll(origin, direction, distance, layerMask);

    /// <summary>The winning collider that contains the point, or null.</summary>
    public static Collider? OverlapPoint(Vector2 point, int layerMask = DefaultRaycastLayers) => W.Raycast(point, Vector2.Zero, 0, layerMask).Collider;

    /// <summary>Every collider that contains the point, winner first.</summary>
    public static Collider[] OverlapPointAll(Vector2 point, int layerMask = DefaultRaycastLayers)
        => W.RaycastAll(point, Vector2.Zero, 0, layerMask).Select(h => h.Collider!).ToArray();
}
