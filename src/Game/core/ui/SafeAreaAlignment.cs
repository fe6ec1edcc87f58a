using System.Numerics;
using Engine;

namespace Vumo.Utility;

/// <summary>
/// Pins its object to an edge or the centre of the device's safe area (or of the camera's whole view), once: when
/// it is created, or at its first frame when <see cref="awakeApply"/> is off. Offsets are world units.
/// </summary>
public class SafeAreaAlignment : Behaviour
{
    public enum hAlignment { none = 0, left = 1, center = 2, right = 3 }

    public enum vAlignment { none = 0, top = 1, center = 2, bottom = 3 }

    public bool awakeApply = true;
    /// <summary>Align to the safe area; off, to the camera's whole view.</summary>
    public bool relativeSafeArea = true;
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

    public void SetAlignment()
    {
        var camera = GetScreen.FindCamera();
        if (camera == null) return;
        Transform.Position = CalculatePosition(Transform.Position, camera, hAlign, vAlign, xOffset, yOffset, relativeSafeArea);
    }

    public static Vector3 CalculatePosition(Vector3 current, Camera camera, hAlignment horizontal, vAlignment vertical,
        float xOffset, float yOffset, bool relativeSafeArea)
    {
        Vector3 center, min, max;
        if (relativeSafeArea)
        {
            var area = SafeAreaContainer.SafeArea;
            center = camera.ScreenToWorld(new Vector3(area.Center, 0));
            min = camera.ScreenToWorld(new Vector3(area.Min, 0));
            max = camera.ScreenToWorld(new Vector3(area.Max, 0));
        }
        else
        {
            center = camera.Transform.Position;
            min = GetScreen.MinWorld(camera);
            max = GetScreen.MaxWorld(camera);
        }
        float x = horizontal switch
        {
            hAlignment.left => min.X + xOffset,
            hAlignment.center => center.X + xOffset,
            hAlignment.right => max.X + xOffset,
            _ => current.X,
        };
        float y = vertical switch
        {
            vAlignment.top => max.Y + yOffset,
            vAlignment.center => center.Y + yOffset,
            vAlignment.bottom => min.Y + yOffset,
            _ => current.Y,
        };
        return new Vector3(x, y, current.Z);
    }

    /// <summary>The offsets of a position against the camera's whole view.</summary>
    public static Vector2 CalculateOffsetForPosition(Vector3 position, Camera camera, hAlignment horizontal, vAlignment vertical)
    {
        var c = camera.Transform.Position;
        var min = GetScreen.MinWorld(camera);
        var max = GetScreen.MaxWorld(camera);
        float x = horizontal switch
        {
            hAlignment.left => position.X - min.X,
            hAlignment.center => position.X - c.X,
            hAlignment.right => position.X - max.X,
            _ => 0f,
        };
        float y = vertical switch
        {
            vAlignment.top => position.Y - max.Y,
            vAlignment.center => position.Y - c.Y,
            vAlignment.bottom => position.Y - min.Y,
            _ => 0f,
        };
        return new Vector2(x, y);
    }
}
