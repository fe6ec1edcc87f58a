/*
 * Gives subclasses three virtual hooks that do nothing until they are overridden.
 */
using System.Numerics;
using Engine;

/// <summary>An empty controller base.</summary>
public class BaseController : Behaviour
{
    public SceneObject? self;

    public virtual void Init() { }

    public virtual void Process() { }

    public virtual void Release() { }
}
