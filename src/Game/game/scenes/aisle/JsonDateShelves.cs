using System.Numerics;
using Engine;

/// <summary>A marker scene data may carry on shelf data; saving is not part of the game.</summary>
public class JsonDateShelves : Behaviour
{
    public void LevelSave() { }
}
