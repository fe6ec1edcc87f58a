using System.Numerics;
using Engine;
using Vumo;
using Vumo.Audio;

/// <summary>
/// One result card of the aisle: it slides in and shows, one after the other, the goods one member of the family put
/// into the trolley, each with its mark (a tick for a listed good, a cross for another), while the mother counts
/// the listed ones. The first card raises <see cref="EndResultShow"/> when it has finished; the boy's card (tagged
/// "dorlek") leads to the mother's closing remark. A card shows no more goods than it has places.
/// </summary>
public sealed class ResulttList : Behaviour
{
    public const string DorlekTag = "dorlek";
    public const float Delay = 1.5f, TimeProcess = 0.3f, Pause = 2f;

    private sealed class State { public Action? endResultShow; }

    /// <summary>Raised when a first card has finished (kept per run).</summary>
    public static event Action? EndResultShow
    {
        add => RunState<State>.Current.endResultShow += value;
        remove => RunState<State>.Current.endResultShow -= value;
    }

    public float posX;
    public Transform? setPointsOb;
    public Transform? setPointsVal;
    /// <summary>The marks: 0 for a good not on the list, 1 for a listed good.</summary>
    public List<Sprite?> spritesVal = new();
    private readonly List<SpriteRenderer> setOb = new();
    private readonly List<SpriteRenderer> setVal = new();

    public IReadOnlyList<SpriteRenderer> Goods => setOb;
    public IReadOnlyList<SpriteRenderer> Marks => setVal;

    private bool IsDorlek => Object.Tag == DorlekTag;

    protected override void Start() => Init();

    /// <summary>Gathers the renderers of the two slot rows, shrunk to nothing.</summary>
    public void Init()
    {
        setOb.Clear();
        setVal.Clear();
        Gather(setPointsOb, setOb);
        Gather(setPointsVal, setVal);
    }

    private static void Gather(Transform? parent, List<SpriteRenderer> into)
    {
        if (parent == null) return;
        foreach (var c in parent.Children)
        {
            if (c.Object.GetComponent<SpriteRenderer>() is not { } r) continue;
            c.LocalScale = Vector3.Zero;
            into.Add(r);
        }
    }

    public void ShowList() { }

    /// <summary>Shows the goods with their marks (1 listed, 0 not).</summary>
    public void ShowResult(List<Sprite> goods, List<int> val, bool first)
    {
        if (setOb.Count == 0 && setVal.Count == 0) Init();
        if (goods.Count == 0)
        {
            if (first)
            {
                DelayedCallHandler.Invoke(this, () =>
                {
                    float left = AudioController.PlaySound("kx_add_16", StreamGroup.FX).TimeLeft();
                    DelayedCallHandler.Invoke(this, () => RunState<State>.Current.endResultShow?.Invoke(), left);
                }, Pause);
            }
            else if (IsDorlek) AudioController.PlaySound("kx_add_17", StreamGroup.FX);
            return;
        }
        int n = Math.Min(goods.Count, Math.Min(setOb.Count, setVal.Count));
        if (n < goods.Count) Log.Warning("Result card '" + Name + "' has " + n + " places for " + goods.Count + " goods; the rest are not shown.");
        Transform.DoMoveX(posX, 0.5f).SetTarget(Transform).OnComplete(() =>
        {
            AudioControllerBase.Release(true);
            float delay = Delay;
            string remark;
            if (val.Contains(1)) remark = IsDorlek ? "kx_add_10" : "kx_add_9";
            else
            {
                delay = 0.3f;
                remark = IsDorlek ? "kx_add_17" : "kx_add_16";
            }
            AudioController.PlaySound(remark, StreamGroup.FX);
            int listed = 0;
            for (int i = 0; i < n; i++)
            {
                int k = i;
                setOb[k].Sprite = goods[k];
                int mark = Math.Clamp(val[k], 0, 1);
                setVal[k].Sprite = mark < spritesVal.Count ? spritesVal[mark] : null;
                var markT = setVal[k].Transform;
                var goodT = setOb[k].Transform;
                float at = delay + (delay + TimeProcess) * k;
                goodT.DoScale(new Vector3(2, 2, 1), TimeProcess).SetDelay(at).SetTarget(goodT);
                markT.DoScale(new Vector3(1, 1, 1), TimeProcess).SetDelay(at).SetTarget(markT).OnComplete(() =>
                {
                    if (mark == 1) AudioController.PlaySound("kx_add_1" + (++listed).ToString(System.Globalization.CultureInfo.InvariantCulture), StreamGroup.FX);
                    else AudioController.PlaySound("buublePop", StreamGroup.FX);
                    if (k != n - 1) return;
                    DelayedCallHandler.Invoke(this, () =>
                    {
                        if (first) RunState<State>.Current.endResultShow?.Invoke();
                        else PlaygroundController.Instance?.MomEndSays();
                    }, Pause);
                });
            }
        });
    }
}
