/*
 * Holds the start, target, clock and callbacks of one transition; GTransitions creates it and
 * advances it.
 */
using System.Numerics;
using Engine;

/// <summary>One running sprite transition.</summary>
public class GThread
{
    public SceneObject? obj;
    public Transform? transform;
    public SpriteRenderer? renderer;
    public GThreadParams from = new();
    public GThreadParams to = new();
    public int id;
    public float duration, delay, time;
    public bool pause;
    public TRANSITION_TYPE type;
    public GTransitions.Callback? onStart;
    public GTransitions.Callback? onEnd;

    /// <summary>
    /// The clock includes the delay: delay 0.5 and duration 1 finish at 1.5.
    /// </summary>
    public bool Finished => time >= delay + duration;
}
