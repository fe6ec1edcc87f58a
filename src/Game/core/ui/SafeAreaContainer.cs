using System.Numerics;
using Engine;

namespace Vumo.Utility;

/// <summary>
/// Keeps a UI rectangle inside the device's safe area: its anchors follow the safe area for as long as it lives,
/// also after rotations and window size changes. The safe area is read every frame; the rectangle is touched only
/// when it changed. Its offsets are left alone, so a rectangle authored with zero offsets fills the safe area.
/// </summary>
public class SafeAreaContainer : Behaviour, IUpdate
{
    public bool ignoreX;
    public bool ignoreY;
    public UiRect? container;
    /// <summary>The safe area last applied, in pixels; all zeros at first.</summary>
    public Rect lastSafeArea;

    protected override void Awake()
    {
        container = GetComponent<UiRect>();
        if (container == null)
        {
            Engine.Log.Error("SafeAreaContainer: the safe area cannot be applied to '" + Name + "', which has no UI rectangle.");
            return;
        }
        Refresh();
    }

    public void Update() => Refresh();

    /// <summary>Applies the safe area when it differs from the one last applied.</summary>
    public void Refresh()
    {
        if (!container.IsAlive()) return;
        var area = SafeArea;
        if (area == lastSafeArea) return;
        lastSafeArea = area;
        Apply(container!, area, ignoreX, ignoreY);
    }

    /// <summary>Applies the current safe area to any rectangle once.</summary>
    public static void Refresh(UiRect rect, bool IgnoreX = false, bool IgnoreY = false) => Apply(rect, SafeArea, IgnoreX, IgnoreY);

    private static void Apply(UiRect rect, Rect area, bool ignoreX, bool ignoreY)
    {
        if (!rect.IsAlive()) return;
        float w = Screen.Width, h = Screen.Height;
        float x = area.X, y = area.Y, width = area.Width, height = area.Height;
        if (ignoreX)
        {
            x = 0;
            width = w;
        }
        if (ignoreY)
        {
            y = 0;
            height = h;
        }
        if (w <= 0 || h <= 0)
        {
            // No screen yet: try again with a fresh reading at the next frame.
            NextFrameCall.Add(() => Refresh(rect, ignoreX, ignoreY));
            return;
        }
        rect.AnchorMin = new Vector2(x / w, y / h);
        rect.AnchorMax = new Vector2((x + width) / w, (y + height) / h);
    }

    /// <summary>The device's safe area in pixels (lower-left origin).</summary>
    public static Rect SafeArea => Screen.SafeArea;

    /// <summary>The world point of the safe area's lower-left corner, on the found camera's plane.</summary>
    public static Vector3 MinSafeAreaWorld => ToWorld(SafeArea.Min);

    /// <summary>The world point of the safe area's upper-right corner.</summary>
    public static Vector3 MaxSafeAreaWorld => ToWorld(SafeArea.Max);

    public static Vector3 CenterSafeAreaWorld => ToWorld(SafeArea.Center);

    public static float left => MinSafeAreaWorld.X;
    public static float bottom => MinSafeAreaWorld.Y;
    public static float right => MaxSafeAreaWorld.X;
    public static float top => MaxSafeAreaWorld.Y;

    private static Vector3 ToWorld(Vector2 screenPoint) => GetScreen.ScreenToWorldPoint(new Vector3(screenPoint, 0));
}
