using System.Numerics;

namespace Engine;

/// <summary>
/// Settings for everything under an object: <see cref="Alpha"/> multiplies the drawing (nested groups multiply),
/// <see cref="Interactable"/> false makes every selectable below non-interactable, and <see cref="BlocksRaycasts"/>
/// false lets pointers pass through every graphic below.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    [Serialized] private float alpha = 1f;

    /// <summary>0–1; values outside are clamped, NaN is ignored.</summary>
    public float Alpha
    {
        get => alpha;
        set { if (!float.IsNaN(value)) alpha = Math.Clamp(value, 0f, 1f); }
    }

    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
    /// <summary>When set, the groups above this one are not consulted.</summary>
    public bool IgnoreParentGroups { get; set; }
}
