using System.Numerics;
using System.Reflection;

namespace Engine;

/// <summary>Receives a clip's events; implemented by behaviours on the animator's object.</summary>
public interface IAnimationEventReceiver
{
    void OnAnimationEvent(string name, string arg);
}
