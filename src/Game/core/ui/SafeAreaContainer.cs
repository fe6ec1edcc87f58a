using System.Numerics;
using Engine;

namespace Vumo.Utility;

/// <summary>
/// Keeps a UI rectangle inside the device's safe area: its anchors follow the safe area for as long as it lives,
/// also after rotations and window size changes. The safe area is read every frame; the rectangle is touched only
/// when it changed.
/// </summary>
public partial class SafeAreaContainer : Behaviour
{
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
