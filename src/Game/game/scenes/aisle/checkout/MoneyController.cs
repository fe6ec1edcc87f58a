/*
 * Runs one wallet note through a payment attempt. PaymentController raises OnInit, and Init then
 * stores the controller and puts the note back in its place. A touch that MayTouch allows either
 * starts AutoMove in Easy or begins a drag that ends in OnTouchUp. Both paths set the controller's
 * SelectMoney before raising OnOverlapPoint, where PaymentController judges the value and either
 * calls MoveBack or keeps the note.
 */
using System.Numerics;
using Engine;
using Vumo;
using Vumo.Audio;

/// <summary>A note in the wallet: in Easy a touch sends it to the tray, in Hard it is dragged there.</summary>
public class MoneyController : InputBase
{
    private sealed class State { public Action<MoneyController>? overlap; }
    private static State S => RunState<State>.Current;

    public static Action<MoneyController>? OnOverlapPoint { get => S.overlap; set => S.overlap = value; }

    private PaymentController? _controller;
    public int value;
    private SpriteRenderer? _spriteRenderer;
    public SpriteRenderer? spriteRenderer => _spriteRenderer;
    private Vector3 _oldPosition;
    private bool _isActive;
    private bool dwn;
    private EnumsOfGame.GameMode gameMode;
    private bool dragging;

    public int GetValue() => value;
    public bool IsTouchable => _isActive;

    protected override void Awake() => _spriteRenderer = GetComponent<SpriteRenderer>();

    protected override void OnEnable() => PaymentController.OnInit += Init;

    protected override void OnDisable() => PaymentController.OnInit -= Init;

    /// <summary>
    /// The first call records the resting place and later calls restore it. Running tweens are
    /// killed first, as an unfinished one would go on moving the note after the reset.
    /// </summary>
    public void Init(PaymentController controller)
    {
        _controller = controller;
        gameMode = controller.GameMode;
        Tween.KillOf(Transform);
        if (_oldPosition == default) _oldPosition = Transform.Position;
        else Transform.Position = _oldPosition;
        _isActive = true;
        dragging = false;
    }

    /// <summary>
    /// SelectMoney admits one note at a time, and the payment flag shuts the wallet while a short
    /// note is being refused and once a note is accepted.
    /// </summary>
    private bool MayTouch => _controller != null && _isActive && _controller.SelectMoney == null && _controller.GetPaymentProcessIsActive;

    public override bool OnTouchDown(Vector2 point)
    {
        if (!MayTouch) return false;
        if (!dwn) { dwn = true; AudioController.PlaySound("BillCount_3", StreamGroup.FX); }
        if (gameMode == EnumsOfGame.GameMode.Easy)
        {
            _isActive = false;
            AutoMove();
            return true;
        }
        dragging = true;
        focus = true;
        InputManager.Instance?.SetFocus(this);
        Follow(point);
        return true;
    }

    public override bool OnTouchMove(Vector2 point)
    {
        if (dragging) Follow(point);
        return true;
    }

    public override bool OnTouchUp(Vector2 point)
    {
        if (!dragging) return false;
        dragging = false;
        focus = false;
        InputManager.Instance?.RemoveFocus(this);
        // The note's centre decides, not the finger: its X and Y must lie in the plate's collider,
        // otherwise it glides back.
        var plate = _controller?.GetPlate;
        if (_controller != null && plate != null && plate.OverlapPoint(new Vector2(Transform.Position.X, Transform.Position.Y)))
        {
            _isActive = false;
            dwn = false;
            _controller.SelectMoney = this;
            S.overlap?.Invoke(this);
        }
        else MoveBack();
        return true;
    }

    public override bool OnTouchExit(Vector2 point)
    {
        if (dragging) { dragging = false; focus = false; MoveBack(); }
        return true;
    }

    private void Follow(Vector2 point) => Transform.Position = new Vector3(point.X, point.Y, _oldPosition.Z - 0.5f);

    public void AutoMove()
    {
        AudioController.PlaySound("BillCount_3", StreamGroup.FX);
        if (_controller == null) return;
        _controller.SelectMoney = this;
        var to = _controller.GetPlate != null ? _controller.GetPlate.Transform.Position : Vector3.Zero;
        Transform.DoMove(new Vector3(to.X, to.Y, _oldPosition.Z - 0.5f), 0.3f).SetTarget(Transform).OnComplete(() => S.overlap?.Invoke(this));
    }

    /// <summary>
    /// SelectMoney is released only when the half-second glide ends, so no other note can be
    /// touched until a refused one is home. The check leaves the selection alone if it belongs to
    /// another note.
    /// </summary>
    public void MoveBack()
    {
        Transform.DoMove(_oldPosition, 0.5f).SetTarget(Transform).OnComplete(() =>
        {
            _isActive = true;
            if (_controller != null && _controller.SelectMoney == this) _controller.SelectMoney = null;
        });
    }
}
