using Engine;
using Vumo;
using Vumo.Audio;

/// <summary>
/// The boy as the naughty one at the slicing counter: sent out by the scene, he runs to the wall socket, pulls the
/// plug of the slicer (1) or of the scales (2) and runs off laughing; the machine is dead until the child puts the
/// plug back. One plug at most is out at a time: a new run is refused until the pulled one is back.
/// </summary>
public sealed class BadDorlikController : Behaviour
{
    /// <summary>The laughter as he runs off.</summary>
    public const string Laugh = "Zuko smex 1";

    public SkeletonAnimation? dorlek;
    public SocketController? socket;
    /// <summary>Pulls a plug (its machine stops) and puts it back; the scene's own plug handling.</summary>
    public Action<int>? pull, plugBack;
    /// <summary>[0] where he stands to pull plug 1, [1] plug 2.</summary>
    public Transform?[] socketPoints = new Transform?[2];
    private Coroutine? _cableTween;
    /// <summary>0: nothing going on; 1 or 2: the plug he runs for or has pulled.</summary>
    public int _numCableDisabled;
    /// <summary>The pulled plug can be put back.</summary>
    public bool tapActive;
    /// <summary>Runs after a plug went back (the fix button's look).</summary>
    public Action? plugged;

    protected override void Start()
    {
        Animate("Jump", false);
    }

    private void Animate(string clip, bool loop) => dorlek?.State?.SetAnimation(0, clip, loop);

    /// <summary>Sends him for plug <paramref name="numSocket"/>; refused while a run is under way or a plug is out.</summary>
    public void Run(int numSocket)
    {
        if (_numCableDisabled != 0 || tapActive || numSocket is not (1 or 2) || dorlek == null) return;
        _numCableDisabled = numSocket;
        var point = socketPoints[numSocket - 1];
        var t = dorlek.Transform;
        Animate("Run", true);
        Tween.KillOf(t);
        t.DoMoveX(point?.Position.X ?? t.Position.X, numSocket + 1).SetEase(Ease.Linear).SetTarget(t).OnComplete(() =>
        {
            pull?.Invoke(numSocket);
            NaughtyKit.RunOff(t, NaughtyKit.OffRight(), 2 - numSocket / 2, NaughtyKit.OffLeft());
            NaughtyKit.Jump(dorlek);
            DeliKit.Play(Laugh);
            // The plug swings on its cord a moment before it can be caught.
            _cableTween = DelayedCallHandler.Invoke(this, () =>
            {
                pull?.Invoke(numSocket);
                tapActive = true;
            }, numSocket == 1 ? 1f : 1.3f);
        });
    }

    /// <summary>Puts plug <paramref name="numSocket"/> back when it is the pulled one and can be caught; else nothing.</summary>
    public void TapToSocket(int numSocket)
    {
        if (numSocket == 0 || _numCableDisabled == 0 || numSocket != _numCableDisabled || !tapActive) return;
        tapActive = false;
        CoroutineHandler.Stop(_cableTween);
        _cableTween = null;
        plugBack?.Invoke(numSocket);
        _numCableDisabled = 0;
        plugged?.Invoke();
    }

    public void Jump() => NaughtyKit.Jump(dorlek);
}
