using System.Numerics;

namespace Engine;

/// <summary>
/// Placement of an object: local position, rotation and scale relative to its parent, and the tree itself
/// (parent, children in sibling order). World values are derived by walking the parents.
/// Euler angles are degrees, applied z first, then x, then y.
/// </summary>
public sealed class Transform : Component
{
    internal Transform? parent;
    internal readonly List<Transform> children = new();
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    /// <summary>Bumped whenever this transform or an ancestor changes placement (used to cache derived values).</summary>
    internal int version;

    public Transform? Parent
    {
        get => parent;
        set => SetParent(value, true);
    }

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public IReadOnlyList<Transform> Children => children;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent != null) t = t.parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { Guard(); localPosition = value; Touch(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { Guard(); localRotation = Quaternion.Normalize(value); Touch(); }
    }

    /// <summary>Negative and zero components are allowed.</summary>
    public Vector3 LocalScale
    {
        get => localScale;
        set { Guard(); localScale = value; Touch(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => ToEuler(localRotation);
        set => LocalRotation = FromEuler(value);
    }

    public Vector3 Position
    {
        get => parent == null ? localPosition : parent.TransformPoint(localPosition);
        set => LocalPosition = parent == null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => parent == null ? localRotation : parent.Rotation * localRotation;
        set => LocalRotation = parent == null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => ToEuler(Rotation);
        set => Rotation = FromEuler(value);
    }

    /// <summary>The product of the scales up the tree (exact without rotation between levels).</summary>
    public Vector3 LossyScale => parent == null ? localScale : parent.LossyScale * localScale;

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <summary>Local point → world point.</summary>
    public Vector3 TransformPoint(Vector3 p)
    {
        var local = localPosition + Vector3.Transform(localScale * p, localRotation);
        return parent == null ? local : parent.TransformPoint(local);
    }

    /// <summary>Local direction → world direction (rotation only).</summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);

    /// <summary>Local vector → world vector (rotation and scale, no translation).</summary>
    public Vector3 TransformVector(Vector3 v)
    {
        var local = Vector3.Transform(localScale * v, localRotation);
        return parent == null ? local : parent.TransformVector(local);
    }

    /// <summary>World point → local point. A zero scale axis maps to 0 instead of infinity.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var inParent = parent == null ? world : parent.InverseTransformPoint(world);
        var unrotated = Vector3.Transform(inParent - localPosition, Quaternion.Inverse(localRotation));
        return SafeDivide(unrotated, localScale);
    }

    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));

    public void Translate(Vector3 delta, Space space = Space.Self)
    {
        if (space == Space.World) Position += delta;
        else Position += Vector3.Transform(delta, Rotation);
    }

    /// <summary>Rotates by Euler angles (degrees) about local or world axes.</summary>
    public void Rotate(Vector3 eulers, Space space = Space.Self)
    {
        var q = FromEuler(eulers);
        if (space == Space.Self) LocalRotation = localRotation * q;
        else Rotation = q * Rotation;
    }

    /// <summary>
    /// Re-parents this transform (null makes it a root of its current scene). With <paramref name="worldPositionStays"/>
    /// the world placement is kept; otherwise the local values are kept.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        Guard();
        if (newParent == parent) return;
        for (var t = newParent; t != null; t = t.parent)
            if (t == this) throw new InvalidOperationException("Cannot parent a transform under its own descendant.");
        Vector3 wp = default, ws = default;
        Quaternion wr = default;
        if (worldPositionStays) { wp = Position; wr = Rotation; ws = LossyScale; }
        var obj = Object;
        bool wasActive = obj.ActiveInHierarchy;
        var oldScene = obj.Scene;
        if (parent != null) parent.children.Remove(this);
        else oldScene?.RemoveRoot(obj);
        parent = newParent;
        if (newParent != null)
        {
            newParent.children.Add(this);
            obj.scene = null;
        }
        else
        {
            var target = oldScene ?? obj.world.Context.Scenes.CreationTarget;
            obj.scene = target;
            target?.AddRoot(obj);
        }
        if (worldPositionStays)
        {
            localPosition = newParent == null ? wp : newParent.InverseTransformPoint(wp);
            localRotation = newParent == null ? wr : Quaternion.Normalize(Quaternion.Inverse(newParent.Rotation) * wr);
            localScale = newParent == null ? ws : SafeDivide(ws, newParent.LossyScale);
        }
        Touch();
        if (wasActive != obj.ActiveInHierarchy) obj.world.SyncSubtree(obj);
    }

    public int GetSiblingIndex()
    {
        if (parent != null) return parent.children.IndexOf(this);
        return Object.Scene?.Roots.IndexOf(Object) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        Guard();
        if (parent != null)
        {
            parent.children.Remove(this);
            parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
        }
        else
        {
            var roots = Object.Scene?.Roots;
            if (roots == null) return;
            roots.Remove(Object);
            roots.Insert(Math.Clamp(index, 0, roots.Count), Object);
        }
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a descendant by a slash-separated path of child names ("a/b/c").</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0) continue;
            Transform? next = null;
            foreach (var c in t.children)
                if (c.Object.Name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parent) if (t == other) return true;
        return false;
    }

    private void Guard()
    {
        if (owner != null && owner.dead) throw new DestroyedObjectException(owner.Name);
    }

    private void Touch()
    {
        version++;
        foreach (var c in children) c.Touch();
    }

    private static Vector3 SafeDivide(Vector3 a, Vector3 b)
        => new(b.X == 0 ? 0 : a.X / b.X, b.Y == 0 ? 0 : a.Y / b.Y, b.Z == 0 ? 0 : a.Z / b.Z);

    /// <summary>Degrees, applied z, then x, then y.</summary>
    public static Quaternion FromEuler(Vector3 deg)
    {
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, deg.X * MathX.Deg2Rad);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, deg.Y * MathX.Deg2Rad);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, deg.Z * MathX.Deg2Rad);
        return qy * qx * qz;
    }

    /// <summary>Euler angles in [0, 360) for the z-x-y order of <see cref="FromEuler"/>.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        float m02 = 2 * (x * z + y * w), m12 = 2 * (y * z - x * w), m22 = 1 - 2 * (x * x + y * y);
        float m10 = 2 * (x * y + z * w), m11 = 1 - 2 * (x * x + z * z);
        float m00 = 1 - 2 * (y * y + z * z), m20 = 2 * (x * z - y * w);
        float sx = Math.Clamp(-m12, -1f, 1f);
        float ex = MathF.Asin(sx), ey, ez;
        if (MathF.Abs(sx) < 0.99999f)
        {
            ey = MathF.Atan2(m02, m22);
            ez = MathF.Atan2(m10, m11);
        }
        else
        {
            ey = MathF.Atan2(-m20, m00);
            ez = 0;
        }
        return new Vector3(Norm(ex * MathX.Rad2Deg), Norm(ey * MathX.Rad2Deg), Norm(ez * MathX.Rad2Deg));
    }

    private static float Norm(float a)
    {
        a %= 360f;
        if (a < 0) a += 360f;
        if (a >= 359.9999f) a = 0;
        return MathF.Abs(a) < 1e-4f ? 0 : a;
    }
}
