using System.Numerics;
using Engine;
using Vumo;

/// <summary>A power button with the spot that blinks round it while the device is off, inviting a tap.</summary>
public sealed class PowerButton
{
    public SpriteRenderer? button;
    public Sprite? onSprite, offSprite;
    public Transform? spot;

    public void Show(bool on)
    {
        if (button != null) button.Sprite = on ? onSprite : offSprite;
        if (spot == null) return;
        Tween.KillOf(spot);
        spot.Object.SetActive(!on);
        if (on) return;
        spot.LocalScale = Vector3.One;
        spot.DoScale(1.25f, 0.45f).SetLoops(-1, LoopType.Yoyo).SetTarget(spot);
    }
}
