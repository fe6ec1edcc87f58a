using System.Numerics;

namespace Engine;

/// <summary>
/// Clips its object's children to its rect: drawing (a scissor over the rect's screen rectangle) and pointer hits.
/// Nested masks intersect. The object's own graphic is drawn when <see cref="ShowMaskGraphic"/> is on.
/// </summary>
public sealed class Mask : Behaviour
{
    public bool ShowMaskGraphic { get; set; } = true;

    protected override void OnEnable()
    {
        if (Object.GetComponent<UiRect>() == null) Object.AddComponent<UiRect>();
    }
}
