using System.Numerics;
using Engine;

/// <summary>Marks a paper bag.</summary>
public class PaperBag : Behaviour, IUpdate
{
    protected override void Start() { }

    public void Update() { }
}
