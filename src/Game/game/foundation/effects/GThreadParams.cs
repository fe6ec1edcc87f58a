using System.Numerics;
using Engine;

/// <summary>The values a sprite transition moves between.</summary>
public class GThreadParams
{
    public Vector2 position;
    public Vector2 scale;
    /// <summary>Degrees about z.</summary>
    public float rotation;
    public Color color;
}
