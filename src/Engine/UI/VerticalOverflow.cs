using System.Numerics;

namespace Engine;

/// <summary>What a text does with lines that do not fit its rect's height.</summary>
public enum VerticalOverflow
{
    /// <summary>Only the lines that fit whole are shown.</summary>
    Truncate,
    /// <summary>Every line is shown, past the rect if need be.</summary>
    Overflow,
}
