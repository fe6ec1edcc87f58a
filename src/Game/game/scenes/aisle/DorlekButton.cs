using Engine;
using Vumo;
using Vumo.Audio;

/// <summary>One choice of the child-choice panel: the boy in one role; a click chooses it, once.</summary>
public sealed class DorlekButton : Behaviour
{
    public SwitchPersonge? controller;
    public int numAnimation;
    public SkeletonAnimation? dorlek;
    public bool badDorlek;
    public bool isEnable { get; set; }

    private string Clip => numAnimation.ToString(System.Globalization.CultureInfo.InvariantCulture);

    protected override void Start() => isEnable = true;

    /// <summary>The button's click.</summary>
    public void BtnClick()
    {
        if (!isEnable) return;
        controller?.Switch(this);
        isEnable = false;
        if (PlaygroundController.Instance is { } aisle) aisle.dorlekIsBadBoy = badDorlek;
    }

    /// <summary>The boy's click clip, then his idle clip; the panel closes when the click clip ends.</summary>
    public void ClickAnimation(SwitchPersonge switchController)
    {
        AudioControllerBase.Release(true);
        var state = dorlek?.AnimationState;
        if (state == null)
        {
            switchController.ChoiceIsMade();
            return;
        }
        var entry = state.SetAnimation(0, Clip + "_click", false);
        bool closed = false;
        void Close(TrackEntry _)
        {
            if (closed) return;
            closed = true;
            switchController.ChoiceIsMade();
        }
        if (entry != null)
        {
            entry.Completed += Close;
            entry.Ended += Close;
        }
        else switchController.ChoiceIsMade();
        state.AddAnimation(0, Clip, true, 0);
    }
}
