using System.Numerics;
using Engine;
using Vumo;
using Scenes = Vumo.Scenes;

/// <summary>One showcase of the counter.</summary>
public sealed class ShelfesController : Behaviour
{
    public List<ShelfObject> objects = new();
}
