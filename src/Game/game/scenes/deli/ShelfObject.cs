using System.Numerics;
using Engine;
using Vumo;
using Scenes = Vumo.Scenes;

/// <summary>A product lying in a showcase.</summary>
public sealed class ShelfObject : Behaviour
{
    public Sprite? sprite;
}
