using System.Numerics;

namespace Engine;

/// <summary>A line of text placed in screen pixels from the top-left, for simple screens and diagnostics.</summary>
public sealed class ScreenLabel : Behaviour, IScreenDrawable
{
    public string Text = "";
    public Vector2 TopLeft = new(20, 20);
    public float FontSize = 24;
    public Color Color = Color.White;
    public int Order;

    public int DrawOrder => Order;

    protected override void OnEnable() => Object.World.Context.Render.AddScreenDrawable(this);
    protected override void OnDisable() => Object.World.Context.Render.RemoveScreenDrawable(this);

    public void Draw(DrawList list, ScreenState screen)
        => list.DrawText(Text, new Vector2(TopLeft.X, screen.Height - TopLeft.Y - FontSize), FontSize, Color);
}
