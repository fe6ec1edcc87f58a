using System.Numerics;
using Engine;
using Vumo;

/// <summary>
/// The boy as the naughty one in the fruit-and-vegetables hall: sent out by the hall, he runs to the scales in use,
/// jumps, laughs and runs off, and a moment after he got there their plug is out. Each counter's scales have their
/// own socket. A new run is refused until the plug is back.
/// </summary>
public sealed class BadDorlekInVegatablesDepartaments : Behaviour
{
    public SkeletonAnimation? dorlek;
    public List<SocketController> sockets = new();
    /// <summary>Pulls and puts back the plug of a counter's scales (the counter's index), the hall's own plug handling.</summary>
    public Action<int>? pull, plugBack;
    /// <summary>Whether the first counter is done (the hall's hints keep it).</summary>
    public Func<bool>? activeNextScene;
    private LibraController? _activeLibra;
    private Coroutine? _cableTween;
    private int _numCableDisabled;

    /// <summary>0: nothing going on; 1 or 2: the counter whose scales he went for.</summary>
    public int NumCableDisabled { get => _numCableDisabled; set => _numCableDisabled = value; }

    public LibraController? ActiveLibra => _activeLibra;

    protected override void Start()
    {
        dorlek?.State?.SetAnimation(0, "Jump", false);
        foreach (var s in sockets)
        {
            s.skeleton?.State?.SetAnimation(0, "Idle", true);
            // The cords and plugs of these sockets are drawn by the hanging plugs themselves.
            if (s.skeleton?.Skeleton is { } sk)
                foreach (var slot in new[] { "shnyr", "vulka4" })
                    if (sk.FindSlot(slot) is { } found) found.Color = new Color(1f, 1f, 1f, 0f);
        }
    }

    /// <summary>Sends him to <paramref name="libra"/>, the scales on socket <paramref name="numSocket"/>; refused while a plug is out.</summary>
    public void Run(LibraController? libra, int numSocket)
    {
        if (_numCableDisabled != 0 || libra == null || dorlek == null || numSocket < 1) return;
        _numCableDisabled = activeNextScene?.Invoke() == true ? 2 : 1;
        _activeLibra = libra;
        var t = dorlek.Transform;
        float x = libra.Transform.Position.X;
        dorlek.State?.SetAnimation(0, "Run", true);
        Tween.KillOf(t);
        t.DoMoveX(x, 3f).SetEase(Ease.Linear).SetTarget(t).OnComplete(() =>
        {
            NaughtyKit.Jump(dorlek);
            DeliKit.Play(BadDorlikController.Laugh);
            NaughtyKit.RunOff(t, x + 5f, 1f, x - 25f);
            _cableTween = DelayedCallHandler.Invoke(this, () =>
            {
                _cableTween = null;
                pull?.Invoke(numSocket - 1);
            }, 0.2f);
        });
    }

    /// <summary>
    /// Puts the plug of socket <paramref name="numSocket"/> back; a tap just after he got there keeps it in. Before his
    /// first run there are no scales of his to mend, and the tap is ignored.
    /// </summary>
    public void TapToSocket(int numSocket)
    {
        if (numSocket == 0 || _activeLibra == null) return;
        CoroutineHandler.Stop(_cableTween);
        _cableTween = null;
        plugBack?.Invoke(numSocket - 1);
        _numCableDisabled = 0;
    }
}
