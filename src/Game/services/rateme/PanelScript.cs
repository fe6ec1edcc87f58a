/*
 * Runs the panel's entrance and exit: enabling it starts the fade, registers it with
 * OrderedViewsManager and starts the sound, and disabling it undoes the last two.
 */
using System.Numerics;
using Engine;
using Vumo;

namespace RateMePlugin;

/// <summary>The dialog's panel: its background fades in, it takes its place among the overlays and speaks the prompt.</summary>
public class PanelScript : Behaviour, IOrderedView
{
    /// <summary>
    /// About 0.39 on the 0 to 1 alpha scale.
    /// </summary>
    public const float shownAlpha = 100f / 255f;

    public int order = 100;
    public Image? background;

    protected override void Awake()
    {
        RateMeModule.Touch();
        background ??= Object.GetComponent<Image>();
    }

    protected override void OnEnable()
    {
        if (background != null)
        {
            var image = background;
            StartCoroutine(new DoSmoothInstruction(0f, shownAlpha, 1f, a =>
            {
                // The image can be destroyed while the fade is still running.
                if (!image.IsAlive()) return;
                var c = image.Color;
                image.Color = new Color(c.R, c.G, c.B, a);
            }));
        }
        OrderedViewsManager.AddView(this, order);
        RateMeModule.PlaySound(true);
    }

    protected override void OnDisable()
    {
        RateMeModule.PlaySound(false);
        OrderedViewsManager.RemoveView(this);
    }

    /// <summary>
    /// Scaling to zero hides the panel without disabling it, so OnDisable does not run and the view
    /// stays registered.
    /// </summary>
    public void OnVisibilityChanged(bool visible) => Transform.LocalScale = visible ? Vector3.One : Vector3.Zero;
}
