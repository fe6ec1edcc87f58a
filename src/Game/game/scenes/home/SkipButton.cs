using Engine;
using Vumo;

/// <summary>
/// The round skip button in the top-right corner of the home and road scenes: the game's own button art, a click
/// sound, and the scene's skip action.
/// </summary>
public static class SkipButton
{
    public const string Art = "Art/ui/BtnSkip";
    public const float Margin = 40;

    public static SceneObject Create(UiRect canvas, Action onClick)
    {
        var sprite = EngineContext.Current.Assets.LoadFile<Sprite>(Art);
        if (sprite == null) Log.Error("Skip button: sprite '" + Art + "' is missing.");
        var size = sprite != null ? sprite.WorldSize * 100f : new System.Numerics.Vector2(100, 100);
        var o = CanvasConstructor.AddObject("BtnSkip", canvas.Transform, out _, new System.Numerics.Vector4(1, 1, 1, 1),
            new Rect(-Margin - size.X / 2, -Margin - size.Y / 2, size.X, size.Y));
        ImageButton.Attach(o, sprite, onClick);
        return o;
    }
}
