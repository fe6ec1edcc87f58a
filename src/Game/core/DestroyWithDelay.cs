using Engine;

namespace Vumo;

/// <summary>Destroys its object some seconds after <see cref="OnStart"/>, which scene data binds to an event.</summary>
public class DestroyWithDelay : Behaviour
{
    public float seconds = 3f;

    public void OnStart() => SceneObject.Destroy(Object, seconds);
}
