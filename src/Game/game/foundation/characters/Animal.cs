using System.Numerics;
using Engine;
using Vumo;

/// <summary>
/// The home scene's parrot: it hops off the table, glides to one of its perches when tapped, and can fly off the
/// screen. Its frame-animation state machine has the bools "JumpFromTable", "Jump" and "ToIdle"; the flight tweens
/// its speed.
/// </summary>
public class Animal : Behaviour
{
    private sealed class State
    {
        public Action? onEndFly;
        public FrameAnimator? animator;
    }

    private static State S => RunState<State>.Current;

    /// <summary>Raised when a glide to a point begins, and when a flight off the screen ends.</summary>
    public static event Action On_EndFly
    {
        add => S.onEndFly += value;
        remove => S.onEndFly -= value;
    }

    /// <summary>The state machine of the last parrot made; every parrot operation acts on it.</summary>
    public static FrameAnimator? _animator => S.animator;

    public bool isFly;
    /// <summary>Where a tapped parrot may fly to.</summary>
    public List<Transform> points = new();

    protected override void Awake() => S.animator = GetComponent<FrameAnimator>();

    protected override void OnEnable() => Gestures.TouchDown += OnTouchDown;

    protected override void OnDisable() => Gestures.TouchDown -= OnTouchDown;

    private void OnTouchDown(Gesture g)
    {
        if (g.PickedObject == Object) FlyToRandomPoint();
    }

    public void Init() => JumpFromTable();

    public void JumpFromTable()
    {
        var a = S.animator;
        if (!a.IsAlive()) return;
        a!.SetBool("JumpFromTable", true);
        a.SetBool("Jump", false);
    }

    public void Jump()
    {
        var a = S.animator;
        if (!a.IsAlive()) return;
        a!.SetBool("JumpFromTable", false);
        a.SetBool("Jump", true);
    }

    public void Idle()
    {
        var a = S.animator;
        if (!a.IsAlive()) return;
        a!.SetBool("JumpFromTable", false);
        a.SetBool("ToIdle", true);
    }

    private static float Speed
    {
        get => S.animator.IsAlive() ? S.animator!.Speed : 1f;
        set
        {
            if (S.animator.IsAlive()) S.animator!.Speed = value;
        }
    }

    private Tween SpeedTween(float from, float to, float duration)
        => Tween.Float(from, to, duration, v => Speed = v).SetTarget(this);

    /// <summary>
    /// Hops off the table and glides to the point, slowing its flapping, after <paramref name="delay"/>; on arrival
    /// it idles at normal speed.
    /// </summary>
    public void GoTo(Vector2 point, float delay)
    {
        JumpFromTable();
        var slowing = SpeedTween(1.5f, 0.2f, 2f).SetEase(Ease.Linear).SetDelay(delay);
        Transform.DoMove(new Vector3(point.X, point.Y, 0), 1.5f).SetEase(Ease.OutCubic).SetDelay(delay).OnComplete(() =>
        {
            // The slow-down outlasts the 1.5 s move; left running it would leave the idle parrot flapping at 0.2.
            slowing.Kill();
            Speed = 1f;
            Idle();
        });
    }

    public void FlyToRandomPoint()
    {
        if (points.Count == 0)
        {
            Log.Error("FlyToRandomPoint can't proceed, points list is empty");
            return;
        }
        FlyToPoint(points[Rng.Range(0, points.Count)], 0);
    }

    public void FlyToPoint(Transform pointTo, float delay)
    {
        if (isFly || !pointTo.IsAlive()) return;
        var me = Transform;
        me.DoScale(me.Position.X > pointTo.Position.X ? new Vector3(-1, 1, 0) : new Vector3(1, 1, 0), 0f);
        float d = Vector2.Distance(new Vector2(me.Position.X, me.Position.Y), new Vector2(pointTo.Position.X, pointTo.Position.Y));
        isFly = true;
        JumpFromTable();
        DelayedCallHandler.Invoke(this, () =>
        {
            Speed = 1.5f;
            JumpFromTable();
            SpeedTween(0.4f, 1.5f, 2f).SetEase(Ease.OutCubic);
            me.DoMoveY(me.Position.Y + 0.5f, 0.3f).SetEase(Ease.InCirc).OnComplete(() =>
            {
                JumpFromTable();
                var target = pointTo.IsAlive() ? pointTo.Position + new Vector3(0, 0.52f, 0) : me.Position;
                me.DoMove(target, d / 3f).SetEase(Ease.InOutCubic).SetDelay(delay).OnComplete(() =>
                {
                    SpeedTween(1.5f, 0.5f, 0.2f).SetEase(Ease.Linear).SetDelay(delay).OnComplete(() =>
                    {
                        Idle();
                        Speed = 1f;
                    });
                    isFly = false;
                    Speed = 1f;
                });
                S.onEndFly?.Invoke();
            });
        }, 0.5f);
    }

    /// <summary>Flies off to the right; the parrot stays in flight afterwards.</summary>
    public void Fly()
    {
        if (isFly) return;
        isFly = true;
        JumpFromTable();
        var me = Transform;
        DelayedCallHandler.Invoke(this, () =>
        {
            JumpFromTable();
            SpeedTween(0.4f, 1.5f, 2f).SetEase(Ease.Linear);
            me.DoMoveY(me.Position.Y + 1.2f, 1f).SetEase(Ease.InBounce).OnComplete(() =>
                me.DoMoveX(me.Position.X + GetScreen.right, 1f).SetEase(Ease.InCubic).OnComplete(() => S.onEndFly?.Invoke()));
        }, 0.5f);
    }
}
