using System.Numerics;

namespace Engine;

/// <summary>A camera's view for one frame's drawing: world → screen pixels as a scale and an offset.</summary>
public readonly struct CameraView
{
    public Camera Camera { get; }
    /// <summary>Visible world rectangle.</summary>
    public Rect WorldRect { get; }
    /// <summary>Screen pixels per world unit.</summary>
    public float PixelsPerUnit { get; }

    public CameraView(Camera camera)
    {
        Camera = camera;
        WorldRect = camera.VisibleRect;
        PixelsPerUnit = camera.PixelSize.Y / WorldRect.Height;
    }

    public Vector2 ToScreen(Vector2 world) => new((world.X - WorldRect.X) * PixelsPerUnit, (world.Y - WorldRect.Y) * PixelsPerUnit);
}
