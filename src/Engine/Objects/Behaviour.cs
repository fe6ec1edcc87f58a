using System.Reflection;

namespace Engine;

/// <summary>A component that can be switched on and off.</summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;

    /// <summary>Switching fires OnEnable/OnDisable at once when the object is active in the hierarchy.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            if (dead) throw new DestroyedObjectException(this);
            enabled = value;
            owner?.World.SyncComponent(this);
        }
    }

    internal override bool EnabledSelf => enabled;

    /// <summary>Starts a routine hosted by this behaviour; its first step runs at once.</summary>
    public Coroutine? StartCoroutine(System.Collections.IEnumerator routine) => Object.World.Context.Coroutines.Start(this, routine);

    public void StopCoroutine(Coroutine? routine) { if (routine != null) Object.World.Context.Coroutines.Stop(this, routine); }

    public void StopCoroutine(System.Collections.IEnumerator routine) => Object.World.Context.Coroutines.Stop(this, routine);

    public void StopAllCoroutines() => Object.World.Context.Coroutines.StopAll(this);
}
