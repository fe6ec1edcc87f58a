using Engine;

namespace Vumo;

/// <summary>
/// Base of the single service components. The one live instance is <see cref="Instance"/>; subclasses make it on
/// demand with <see cref="CheckAgent()"/> (a component on the host), <see cref="CheckAgent(string)"/> (a template
/// copied under the host) or <see cref="CheckUIAgent"/> (a template copied under the service canvas). A second
/// instance destroys itself when it wakes.
/// </summary>
public abstract class AgentObject<T> : Behaviour where T : AgentObject<T>
{
    private sealed class Slot
    {
        public T? agent;
    }

    private static Slot S => RunState<Slot>.Current;

    /// <summary>The live instance, or null; never makes one.</summary>
    public static T? Instance
    {
        get
        {
            var a = S.agent;
            return a.IsAlive() ? a : null;
        }
    }

    /// <summary>
    /// Makes <paramref name="agent"/> the registered instance, or forgets the instance (none) without destroying it,
    /// for services that keep several objects alive and call one of them current.
    /// </summary>
    protected static void SetInstance(T? agent) => S.agent = agent;

    /// <summary>True when this component is the registered instance (false for a copy that is going away).</summary>
    protected bool IsAgent => ReferenceEquals(S.agent, this);

    /// <summary>Creation hook: the first instance registers; a later copy destroys itself and leaves it alone.</summary>
    protected override void Awake()
    {
        var s = S;
        if (s.agent.IsAlive() && !ReferenceEquals(s.agent, this))
        {
            SceneObject.Destroy(this);
            return;
        }
        s.agent = (T)this;
    }

    /// <summary>Destruction hook: only the registered instance clears the slot.</summary>
    protected override void OnDestroy()
    {
        var s = S;
        if (ReferenceEquals(s.agent, this)) s.agent = null;
    }

    /// <summary>Makes the instance on the host when there is none.</summary>
    protected static void CheckAgent()
    {
        if (Instance != null) return;
        var made = (T)ServiceContainer.gameObject.AddComponent(typeof(T));
        // While a scene is being built the engine wakes new components only when the build ends; the instance
        // counts from now on, so a second request in the same build does not make another.
        var s = S;
        if (!s.agent.IsAlive()) s.agent = made;
    }

    /// <summary>Makes the instance from the template at a resource path, copied under the host.</summary>
    protected static bool CheckAgent(string path)
    {
        if (Instance != null) return true;
        var template = LoadTemplate(path);
        if (template == null) return false;
        ServiceContainer.Instantiate(template);
        return true;
    }

    /// <summary>Makes the instance from the template at a resource path, copied under the service canvas.</summary>
    protected static bool CheckUIAgent(string path, bool add_beginning = false)
    {
        if (Instance != null) return true;
        var template = LoadTemplate(path);
        if (template == null) return false;
        ServiceContainer.InstantiateUI(template, add_beginning);
        return true;
    }

    private static SceneObject? LoadTemplate(string path)
    {
        var template = Assets.Load<SceneObject>(path);
        if (template == null)
            Engine.Log.Warning(typeof(T).Name + ": no template was found at the resource path " + path);
        return template;
    }

    /// <summary>True for an instance that is set and not destroyed.</summary>
    public static implicit operator bool(AgentObject<T>? agent) => agent.IsAlive();

    /// <summary>Destroys an object or component after a delay, but never the service host itself.</summary>
    public static void Destroy(object? target, float delay = 0f)
    {
        if (ServiceContainer.IsHost(target))
        {
            Engine.Log.Error("It is impossible to destroy a service container!");
            return;
        }
        SceneObject.Destroy(target, delay);
    }
}
