using System.Numerics;

namespace Engine;

/// <summary>
/// What a layout group is told about a child instead of measuring it. Values below 0 are unset: the child's text, or
/// else its rect, gives the preferred size; min and flexible are then 0.
/// </summary>
public sealed class LayoutElement : Behaviour
{
    public float MinWidth { get; set; } = -1;
    public float MinHeight { get; set; } = -1;
    public float PreferredWidth { get; set; } = -1;
    public float PreferredHeight { get; set; } = -1;
    public float FlexibleWidth { get; set; } = -1;
    public float FlexibleHeight { get; set; } = -1;
    /// <summary>The group leaves this child where it is.</summary>
    public bool IgnoreLayout { get; set; }
}
