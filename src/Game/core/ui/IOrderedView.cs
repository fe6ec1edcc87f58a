using Engine;
using Vumo.ADS;

namespace Vumo;

/// <summary>An overlay that <see cref="OrderedViewsManager"/> shows and hides.</summary>
public interface IOrderedView
{
    /// <summary>The view must show (true) or hide (false).</summary>
    void OnVisibilityChanged(bool visible);
}
