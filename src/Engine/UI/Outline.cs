using System.Numerics;

namespace Engine;

/// <summary>Draws an outline round the <see cref="Text"/> on the same object: the text again in a colour, moved by the distance each way.</summary>
public sealed class Outline : Behaviour
{
    public Color EffectColor { get; set; } = new(0, 0, 0, 0.5f);
    /// <summary>In canvas units; (1, −1) by default.</summary>
    public Vector2 EffectDistance { get; set; } = new(1, -1);
}
