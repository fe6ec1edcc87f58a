/*
 * A note takes taps only between Init, which arms it with picture and value, and its first tap,
 * which announces Change_Banknote and hands the note to the PaymentController instance.
 */
using System.Numerics;
using Engine;
using Vumo;
using Vumo.Audio;

/// <summary>One note of change on the counter; a tap puts it into the wallet.</summary>
public class ChangeBanknote : InputBase
{
    private sealed class State { public Action? changeBanknote; }
    private static State S => RunState<State>.Current;

    public static Action? Change_Banknote { get => S.changeBanknote; set => S.changeBanknote = value; }

    private SpriteRenderer? _spriteRenderer;
    public bool isActive;
    private int _value;
    private PaymentController? _controller;

    public int GetValue => _value;

    protected override void Awake() => _spriteRenderer = GetComponent<SpriteRenderer>();

    public void Init(Sprite? sprite, int value, PaymentController controller)
    {
        // Needs Awake to have found the renderer; without one the picture is skipped silently, yet
        // the note still gets its value and becomes tappable.
        if (_spriteRenderer != null) _spriteRenderer.Sprite = sprite;
        _value = value;
        _controller = controller;
        isActive = true;
    }

    public override bool OnTouchDown(Vector2 point)
    {
        if (!isActive) return false;
        S.changeBanknote?.Invoke();
        AudioController.PlaySound("BillCount_2", StreamGroup.FX);
        // Cleared before the hand-over, so a second tap returns false and cannot send the same
        // note twice.
        isActive = false;
        PaymentController.Instance?.GoToWallet(this);
        return true;
    }
}
