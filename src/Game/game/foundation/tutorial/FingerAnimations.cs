namespace Vumo_Tutorials;

/// <summary>
/// The finger's clips. Each value's name is the name of a clip in the finger's skeleton data; <see cref="None"/>
/// stands for "no second clip".
/// </summary>
public enum FingerAnimations
{
    Tap_Down = 0,
    Tap = 1,
    Tap_Up = 2,
    Tap_Down_Idle = 3,
    Idle = 4,
    Zoom_In = 5,
    Zoom_Out = 6,
    Double_Tap = 7,
    Tap_Scaling = 8,
    Point_Up = 9,
    Point_Down = 10,
    Point_Left = 11,
    Point_Right = 12,
    Swipe_Up = 13,
    Swipe_Down = 14,
    Swipe_Left = 15,
    Swipe_Right = 16,
    Swipe_Up_Stationary = 17,
    Swipe_Down_Stationary = 18,
    Swipe_Left_Stationary = 19,
    Swipe_Right_Stationary = 20,
    Twist_ClockWise = 21,
    Twist_AntiClockWise = 22,
    Shake = 23,
    Clean = 24,
    Wipe = 25,
    Circle_ClockWise = 26,
    Circle_CounterClockWise = 27,
    None = 28,
}
