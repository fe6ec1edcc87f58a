using Engine;

namespace Vumo;

/// <summary>Marks an object that should no longer be in a scene: it reports itself and switches its object off.</summary>
public class ObsoletedPrefabComponent : Behaviour
{
    public string comment = "";

    protected override void Start()
    {
        Engine.Log.Error("Game object " + Name + " on scene " + Engine.Scenes.Active.Name + " are obsoleted: " + comment);
        Object.SetActive(false);
    }
}
