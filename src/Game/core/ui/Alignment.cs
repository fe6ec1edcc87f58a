using System.Numerics;
using Engine;

namespace Vumo;

/// <summary>
/// Pins its object to an edge, the centre or a relative point of the camera's view, once: when it is created, or
/// at its first frame when <see cref="awakeApply"/> is off. A <c>centerRelative</c> offset is a fraction of the
/// half-width (half-height), so −1 is the left (bottom) edge and 1 the right (top) edge on any screen.
/// </summary>
public class Alignment : Behaviour
{
    public enum hAlignment { none = 0, left = 1, center = 2, right = 3, centerRelative = 4 }

    public enum vAlignment { none = 0, top = 1, center = 2, bottom = 3, centerRelative = 4 }

    public bool awakeApply = true;
    /// <summary>Both axes relative to the centre, whatever the alignments say.</summary>
    public bool relative;
    public vAlignment vAlign = vAlignment.none;
    public hAlignment hAlign = hAlignment.none;
    public float xOffset;
    public float yOffset;

    protected override void Awake()
    {
        if (awakeApply) SetAlignment();
    }

    protected override void Start()
    {
        if (!awakeApply) SetAlignment();
    }

    /// <summary>Moves the object to its aligned place; z is kept. Nothing happens without a camera.</summary>
    public void SetAlignment()
    {
        var camera = GetScreen.FindCamera();
        if (camera == null) return;
        var h = relative ? hAlignment.centerRelative : hAlign;
        var v = relative ? vAlignment.centerRelative : vAlign;
        Transform.Position = CalculatePosition(Transform.Position, camera, h, v, xOffset, yOffset);
    }

    /// <summary>Makes the current place the relative alignment of the object.</summary>
    public void GetRelativePosition()
    {
        var camera = GetScreen.FindCamera();
        if (camera == null) return;
        var offsets = CalculateOffsetForPosition(Transform.Position, camera, hAlignment.centerRelative, vAlignment.centerRelative);
        xOffset = offsets.X;
        yOffset = offsets.Y;
        hAlign = hAlignment.centerRelative;
        vAlign = vAlignment.centerRelative;
    }

    public static Vector3 CalculatePosition(Vector3 current, Camera camera, hAlignment horizontal, vAlignment vertical, float xOffset, float yOffset)
    {
        var c = camera.Transform.Position;
        var min = GetScreen.MinWorld(camera);
        var max = GetScreen.MaxWorld(camera);
        float x = horizontal switch
        {
            hAlignment.left => min.X + xOffset,
            hAlignment.center => c.X + xOffset,
            hAlignment.right => max.X + xOffset,
            hAlignment.centerRelative => c.X + MathF.Abs(max.X - c.X) * xOffset,
            _ => current.X,
        };
        float y = vertical switch
        {
            vAlignment.top => max.Y + yOffset,
            vAlignment.center => c.Y + yOffset,
            vAlignment.bottom => min.Y + yOffset,
            vAlignment.centerRelative => c.Y + MathF.Abs(max.Y - c.Y) * yOffset,
            _ => current.Y,
        };
        return new Vector3(x, y, current.Z);
    }

    /// <summary>The offsets that <see cref="CalculatePosition"/> would need to put an object at <paramref name="position"/>.</summary>
    public static Vector2 CalculateOffsetForPosition(Vector3 position, Camera camera, hAlignment horizontal, vAlignment vertical)
    {
        var c = camera.Transform.Position;
        var min = GetScreen.MinWorld(camera);
        var max = GetScreen.MaxWorld(camera);
        float halfWidth = MathF.Abs(max.X - c.X), halfHeight = MathF.Abs(max.Y - c.Y);
        float x = horizontal switch
        {
            hAlignment.left => position.X - min.X,
            hAlignment.center => position.X - c.X,
            hAlignment.right => position.X - max.X,
            hAlignment.centerRelative => max.X - c.X == 0 ? 0f : (position.X - c.X) / halfWidth,
            _ => 0f,
        };
        float y = vertical switch
        {
            vAlignment.top => position.Y - max.Y,
            vAlignment.center => position.Y - c.Y,
            vAlignment.bottom => position.Y - min.Y,
            vAlignment.centerRelative => max.Y - c.Y == 0 ? 0f : (position.Y - c.Y) / halfHeight,
            _ => 0f,
        };
        return new Vector2(x, y);
    }
}
