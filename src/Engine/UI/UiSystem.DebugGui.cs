namespace Engine;

internal sealed partial class UiSystem
{
    private void RunDebugGui() { }

    private void DrawDebugGui(DrawList list) { }
}
