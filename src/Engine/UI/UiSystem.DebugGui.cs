namespace Engine;

internal sealed partial class UiSystem
{
    private DebugGui? gui;

    public DebugGui Gui => gui ??= new DebugGui(ctx);

    /// <summary>Runs every debug GUI drawer once, collecting what they draw for the last render pass.</summary>
    private void RunDebugGui()
    {
        var g = Gui;
        g.BeginFrame();
        ctx.Objects.RunDebugGui(g);
        g.EndFrame();
    }

    private void DrawDebugGui(DrawList list)
    {
        if (gui == null || gui.List.Commands.Count == 0) return;
        list.Commands.AddRange(gui.List.Commands);
    }
}
