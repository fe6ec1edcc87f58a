using System.Numerics;

namespace Engine;

/// <summary>A component that draws with the immediate-mode debug GUI; called once per frame in the layout phase.</summary>
public interface IDebugGuiDrawer
{
    void OnDebugGui(DebugGui g);
}
