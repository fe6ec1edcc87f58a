using System.Numerics;
using Engine;

namespace Vumo;

/// <summary>
/// A small non-modal line of text over everything (the download progress of a transition), placed by a nine-way
/// anchor and hidden on request or after a delay of game time. It is made once from the template "ServiceMessage"
/// under the service canvas and then only hidden and shown again. Without the template it is an invisible empty
/// one on which the setters do nothing.
/// </summary>
public class ServiceMessage : AgentObject<ServiceMessage>
{
    public const string prefabPath = "ServiceMessage";

    public Text? message;
    public bool is_empty_template;

    private sealed class State
    {
        public Coroutine? pendingHide;
    }

    private static State S => RunState<State>.Current;

    /// <summary>
    /// Shows <paramref name="message"/>, cancelling any pending hide; with a <paramref name="duration"/> above 0 it
    /// hides after that many seconds of game time (the hide survives scene changes and waits while paused).
    /// </summary>
    public static ServiceMessage Show(string message, float duration = 0)
    {
        var made = Instance;
        if (made == null && CheckUIAgent(prefabPath)) made = Instance ?? LastCopy();
        if (made == null)
        {
            made = ServiceContainer.AddComponent<ServiceMessage>();
            made.is_empty_template = true;
            SetInstance(made);
            return made;
        }
        if (made.is_empty_template) return made;
        made.Object.SetActive(true);
        made.SetMessage(message);
        CancelPendingHide();
        if (duration > 0) ScheduleHide(duration);
        return made;
    }

    /// <summary>Hides the message now, or after <paramref name="delay"/> seconds of game time.</summary>
    public static void Hide(float delay = 0)
    {
        var current = Instance;
        if (current == null || current.is_empty_template) return;
        if (delay > 0)
        {
            CancelPendingHide();
            ScheduleHide(delay);
        }
        else
        {
            current.HideMessage();
        }
    }

    private static ServiceMessage? LastCopy()
    {
        var canvas = ServiceContainer.canvas;
        if (canvas.ChildCount == 0) return null;
        var copy = canvas.GetChild(canvas.ChildCount - 1).Object.GetComponent<ServiceMessage>();
        if (copy != null) SetInstance(copy);
        return copy;
    }

    private static void ScheduleHide(float delay)
    {
        S.pendingHide = DelayedCallHandler.DelayedCallScaled(() =>
        {
            S.pendingHide = null;
            Instance?.HideMessage();
        }, delay, undestroyable: true);
    }

    private static void CancelPendingHide()
    {
        var s = S;
        if (s.pendingHide == null) return;
        DelayedCallHandler.StopDelayedCall(s.pendingHide);
        s.pendingHide = null;
    }

    /// <summary>
    /// Places the message by a text anchor, numbered row by row from the upper left (0) to the lower right (8):
    /// pivot and both anchors go to (column × 0.5, 1 − row × 0.5).
    /// </summary>
    public ServiceMessage SetPosition(int anchor)
    {
        if (is_empty_template) return this;
        var rect = GetComponent<UiRect>();
        if (rect == null) return this;
        var p = AnchorPoint(anchor);
        rect.Pivot = p;
        rect.AnchorMin = p;
        rect.AnchorMax = p;
        return this;
    }

    public ServiceMessage SetPosition(TextAnchor anchor) => SetPosition((int)anchor);

    public static Vector2 AnchorPoint(int anchor)
    {
        anchor = Math.Clamp(anchor, 0, 8);
        return new Vector2(anchor % 3 * 0.5f, 1f - anchor / 3 * 0.5f);
    }

    /// <summary>Aligns the text by a text anchor (0 upper left … 8 lower right).</summary>
    public ServiceMessage SetAlligment(int anchor)
    {
        if (is_empty_template || !message.IsAlive()) return this;
        message!.Alignment = (TextAnchor)Math.Clamp(anchor, 0, 8);
        return this;
    }

    public ServiceMessage SetAlligment(TextAnchor anchor) => SetAlligment((int)anchor);

    public ServiceMessage SetMessage(string text)
    {
        if (is_empty_template || !message.IsAlive()) return this;
        message!.Value = text ?? "";
        return this;
    }

    public void HideMessage()
    {
        if (!is_empty_template && this.IsAlive()) Object.SetActive(false);
    }
}
