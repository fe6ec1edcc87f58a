/*
 * Switches a button between two states, where On and Off each set the flag and pick the matching
 * sprite through Show.
 */
using System.Numerics;
using Engine;

/// <summary>A two-state apparatus button: the first sprite while on, the second while off.</summary>
public class ApparatusBase : Behaviour
{
    public SpriteRenderer? spriteCommponenBtn;
    public Sprite?[] spritesBtn = new Sprite?[2];
    public bool _isEnabled;
    public bool _isBtnDown;

    public void On()
    {
        Show(0);
        _isEnabled = true;
    }

    public void Off()
    {
        Show(1);
        _isEnabled = false;
    }

    public void TapBtn_OnOff()
    {
        if (_isEnabled) Off();
        else On();
    }

    /// <summary>
    /// Without a renderer or a sprite slot for the index nothing is drawn, yet the caller still
    /// changes its state.
    /// </summary>
    private void Show(int index)
    {
        if (spriteCommponenBtn != null && index < spritesBtn.Length) spriteCommponenBtn.Sprite = spritesBtn[index];
    }
}
