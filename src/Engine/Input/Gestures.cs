using System.Numerics;

namespace Engine;

/// <summary>
/// Touch gesture events for the whole screen, raised in the input phase after the UI dispatch:
/// <see cref="TouchStart"/> in the frame a touch begins; <see cref="TouchDown"/> in every frame it is down, the
/// first included (after TouchStart), so a one-frame tap still reports one; <see cref="TouchUp"/> in the frame it
/// ends or is cancelled, picked at the release position. The UI filters nothing: handlers may read
/// <see cref="Gesture.IsOverUi"/>. Subscriptions belong to the current context.
/// </summary>
public static class Gestures
{
    private static GestureModule M => GestureModule.Of(EngineContext.Current);

    public static event Action<Gesture>? TouchStart { add => M.TouchStart += value; remove => M.TouchStart -= value; }
    public static event Action<Gesture>? TouchDown { add => M.TouchDown += value; remove => M.TouchDown -= value; }
    public static event Action<Gesture>? TouchUp { add => M.TouchUp += value; remove => M.TouchUp -= value; }

    /// <summary>Sets the test for "a UI element is under this screen point"; null for none.</summary>
    public static void SetOverUiTest(Func<Vector2, bool>? test) => M.OverUi = test;

    /// <summary>The object a touch at a screen point would pick, or null.</summary>
    public static SceneObject? PickAt(Vector2 screen) => GestureModule.Pick(EngineContext.Current, screen);
}
