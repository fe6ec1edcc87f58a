using Engine;

namespace Vumo;

/// <summary>
/// An overlay view that shows and hides its own object. It registers on top when the scene enables it and leaves
/// when the scene disables or destroys it; the activity changes it makes itself (when pushed down or shown again)
/// are not taken for the scene's.
/// </summary>
public class OrderedSceneObject : Behaviour, IOrderedView
{
    /// <summary>Kept with the object, but registration always asks for the top (order 0).</summary>
    public int order;
    /// <summary>Set while the object changes its own activity.</summary>
    public bool ignoreNext;
    public UiEvent OnShown = new();
    public UiEvent OnHide = new();

    public void OnVisibilityChanged(bool visible)
    {
        // Only a change that will reach this component's enable or disable may be ignored there; otherwise the
        // mark would swallow the scene's next real request.
        var parent = Transform.Parent;
        ignoreNext = Object.ActiveSelf != visible && (parent == null || parent.Object.ActiveInHierarchy) && Enabled;
        Object.SetActive(visible);
        if (visible) OnShown.Invoke();
        else OnHide.Invoke();
    }

    protected override void OnEnable()
    {
        if (ignoreNext)
        {
            ignoreNext = false;
            return;
        }
        OrderedViewsManager.AddView(this, 0);
        ignoreNext = false;
    }

    protected override void OnDisable()
    {
        if (ignoreNext)
        {
            ignoreNext = false;
            return;
        }
        OrderedViewsManager.RemoveView(this);
        ignoreNext = false;
    }

    protected override void OnDestroy() => OrderedViewsManager.RemoveView(this);
}
