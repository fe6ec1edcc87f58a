using System.Numerics;
using Engine;

/// <summary>
/// Aims at the pointer and, on a press, casts a ray from itself toward it; where the ray hits, a copy of the
/// splat template lands.
/// </summary>
public class Shooter : Behaviour, IUpdate
{
    public Splatter? splatter;
    public ShotLine? lineRenderer;

    protected override void Awake() => lineRenderer = GetComponent<ShotLine>();

    public void Update()
    {
        var camera = Camera.Main;
        if (camera == null) return;
        var world = camera.ScreenToWorld(Input.MousePosition);
        var point = new Vector3(world.X, world.Y, 0);
        lineRenderer?.SetPosition(1, point);
        if (!Input.GetMouseButtonDown(0)) return;
        var from = new Vector2(Transform.Position.X, Transform.Position.Y);
        var direction = new Vector2(point.X, point.Y) - from;
        if (direction == Vector2.Zero) return;
        var hit = Physics2D.Raycast(from, Vector2.Normalize(direction));
        if (!hit || splatter == null) return;
        SceneObject.Instantiate(splatter.Object, new Vector3(hit.Point, 0), Quaternion.Identity);
    }
}
