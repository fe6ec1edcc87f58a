using System.Numerics;
using Engine;

/// <summary>
/// The two end points of a shooter's aiming line. The engine draws no lines, so the points are kept for whoever
/// shows them.
/// </summary>
public class ShotLine : Behaviour
{
    public Vector3[] positions = { Vector3.Zero, Vector3.Zero };

    public void SetPosition(int index, Vector3 position)
    {
        if (index >= 0 && index < positions.Length) positions[index] = position;
    }
}
