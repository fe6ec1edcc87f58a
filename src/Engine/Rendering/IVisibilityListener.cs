using System.Numerics;

namespace Engine;

/// <summary>Told when a renderer on the same object starts or stops being seen by a camera.</summary>
public interface IVisibilityListener
{
    void OnBecameVisible();
    void OnBecameInvisible();
}
