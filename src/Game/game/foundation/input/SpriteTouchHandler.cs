using System.Numerics;
using Engine;
using Vumo;

/// <summary>
/// A sprite the child moves with a finger: the payment card of the checkout. In Easy every touch sends it to its
/// card point by itself; in Hard a touch on the card drags it and a touch anywhere else sends it by itself. It hears
/// every touch of the screen through the gesture events, with the object picked under the finger.
/// </summary>
public class SpriteTouchHandler : Behaviour, IUpdate
{
    public const float AutoMoveDuration = 0.3f;
    public const float AutoMoveReportDelay = 0.2f;

    public EnumsOfGame.GameMode gameMode = EnumsOfGame.GameMode.Easy;
    public Camera? cameraMain;
    /// <summary>Where a released card returns; its start position when unset.</summary>
    public Transform? ReturnPosition;
    public bool dragOnTouch;
    public bool turnBack;
    /// <summary>Touch start and touch up are ignored while set.</summary>
    public bool turn_off;
    /// <summary>World units per second of the return and of <see cref="MoveTo"/>.</summary>
    public float speed = 10f;
    public Vector3 startPosition;
    public Tween? tween;
    public bool follow;
    /// <summary>Set once the card went to its point by itself; from then on its touch-ups raise nothing.</summary>
    public bool autoMove;
    public SpriteRenderer? _renderer;
    public Transform? _cardPoint;
    public float positionZ;

    public event Action<SpriteTouchHandler>? ObjTouchStart;
    public event Action<SpriteTouchHandler, EnumsOfGame.GameMode>? ObjTouchUp;
    public event Action<SpriteTouchHandler>? Returned;
    public event Action? OnPosition;

    private bool warnedNoPoint;

    protected override void Start()
    {
        _renderer = GetComponent<SpriteRenderer>();
        startPosition = Transform.Position;
        gameMode = BufferManager.GetVar(BufferManagerVars.GameMode, EnumsOfGame.GameMode.Easy);
        if (cameraMain == null) cameraMain = Camera.Main;
    }

    protected override void OnEnable()
    {
        Gestures.TouchStart += TouchStart;
        Gestures.TouchUp += TouchUp;
    }

    protected override void OnDisable()
    {
        Gestures.TouchStart -= TouchStart;
        Gestures.TouchUp -= TouchUp;
    }

    public void Init(Transform cardPoint) => _cardPoint = cardPoint;

    public void TurnOff(bool state) => turn_off = state;

    public void SwitchTurnBack(bool state) => turnBack = state;

    public void SwitchDrag(bool state)
    {
        dragOnTouch = state;
        if (state) return;
        turnBack = false;
        follow = false;
    }

    public void Update()
    {
        if (!follow || cameraMain == null) return;
        var p = cameraMain.ScreenToWorld(new Vector3(Engine.Input.MousePosition, 0));
        Transform.Position = new Vector3(p.X, p.Y, positionZ);
    }

    public virtual void TouchStart(Gesture gesture)
    {
        if (turn_off) return;
        if (gesture.PickedObject != Object || gameMode != EnumsOfGame.GameMode.Hard)
        {
            AutoMove();
            return;
        }
        ObjTouchStart?.Invoke(this);
        if (turnBack && tween != null && tween.IsActive)
        {
            tween.Kill(false);
            tween = null;
        }
        if (dragOnTouch) follow = true;
    }

    public virtual void TouchUp(Gesture gesture)
    {
        if (turn_off || autoMove || gesture.PickedObject != Object) return;
        ObjTouchUp?.Invoke(this, gameMode);
        if (dragOnTouch) follow = false;
        if (turnBack) TurnBack();
    }

    public virtual void TurnBack()
    {
        var target = ReturnPosition != null
            ? new Vector3(ReturnPosition.Position.X, ReturnPosition.Position.Y, positionZ)
            : startPosition;
        // The target is a world point, so the card moves in world units whatever its parent.
        tween = Transform.DoMove(target, speed).SetSpeedBased().OnComplete(() => Returned?.Invoke(this));
    }

    public void MoveTo(Vector3 position)
    {
        turnBack = false;
        follow = false;
        Transform.DoMove(position, speed).SetSpeedBased().OnComplete(() => OnPosition?.Invoke());
    }

    public void SetOrderInLayer(int order)
    {
        if (_renderer != null) _renderer.SortingOrder = order;
    }

    private void AutoMove()
    {
        // The terminal gives the card its point when it opens; a touch that comes earlier has nowhere to send it.
        if (_cardPoint == null)
        {
            if (!warnedNoPoint)
            {
                warnedNoPoint = true;
                Log.Warning("SpriteTouchHandler on '" + Name + "' has no card point yet; the touch is ignored.");
            }
            return;
        }
        autoMove = true;
        Transform.DoMove(_cardPoint.Position, AutoMoveDuration).OnComplete(() =>
            Tween.DelayedCall(AutoMoveReportDelay, () => ObjTouchUp?.Invoke(this, gameMode), ignoreTimeScale: true));
    }
}
