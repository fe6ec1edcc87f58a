using Engine;
using Vumo;

/// <summary>A UI object made a button the game's way: its picture, the click sound and the action.</summary>
public static class ImageButton
{
    public static Button Attach(SceneObject o, Sprite? sprite, Action onClick)
    {
        var image = o.AddComponent<Image>();
        image.Sprite = sprite;
        var button = o.AddComponent<Button>();
        button.TargetGraphic = image;
        o.AddComponent<ButtonClickSound>();
        button.OnClick.AddListener(onClick);
        return button;
    }
}
