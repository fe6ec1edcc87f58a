using Engine;

/// <summary>The boy in the trolley, who can put on his naughty look.</summary>
public class Dorlek : Behaviour, IAnimationEventReceiver
{
    public SpriteRenderer[] skinsElements = Array.Empty<SpriteRenderer>();
    public Sprite[] skins = Array.Empty<Sprite>();

    /// <summary>The first two parts take the first two naughty sprites.</summary>
    public void BadSkin()
    {
        for (int i = 0; i < 2 && i < skinsElements.Length && i < skins.Length; i++)
            if (skinsElements[i].IsAlive()) skinsElements[i].Sprite = skins[i];
    }

    public void OnAnimationEvent(string name, string arg)
    {
        if (name == nameof(BadSkin)) BadSkin();
    }
}
