using System.Numerics;

namespace Engine;

/// <summary>
/// One pointer's state as handlers see it. Positions are screen pixels (origin bottom-left).
/// </summary>
public sealed class PointerEventData
{
    public int PointerId { get; internal set; }
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the last frame.</summary>
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>0 for the left button (the touch).</summary>
    public int Button { get; internal set; }
    /// <summary>1 for a single click, 2 for a double click (within 0.3 s of real time on the same object) …</summary>
    public int ClickCount { get; internal set; }
    /// <summary>Unscaled time of the last click.</summary>
    public double ClickTime { get; internal set; }
    /// <summary>The object that took the press (its pointer-down or click handler); null once a drag elsewhere took over.</summary>
    public SceneObject? PressTarget { get; internal set; }
    /// <summary>The object that takes the drag, once past the threshold (or the candidate until then).</summary>
    public SceneObject? DragTarget { get; internal set; }
    /// <summary>The object the pointer is over (its enter handler).</summary>
    public SceneObject? Entered { get; internal set; }
    public bool Dragging { get; internal set; }
    /// <summary>False once a drag elsewhere cancelled the press's click.</summary>
    public bool EligibleForClick { get; internal set; }
    /// <summary>What the pointer is over this frame.</summary>
    public RaycastResult CurrentHit { get; internal set; }
    /// <summary>What was hit at the press.</summary>
    public RaycastResult PressHit { get; internal set; }
    /// <summary>Wheel movement this frame (y up is away from the user).</summary>
    public Vector2 ScrollDelta { get; internal set; }
    /// <summary>The camera to convert screen points with for what was pressed (null for overlay canvases).</summary>
    public Camera? PressEventCamera => PressHit.Camera;
    public Camera? EventCamera => CurrentHit.Camera;

    /// <summary>Set by a handler that has dealt with the event.</summary>
    public bool Used { get; private set; }
    public void Use() => Used = true;
    internal void ResetUsed() => Used = false;

    public override string ToString() => "pointer at " + Position + " over " + CurrentHit;
}
