using System.Numerics;
using Engine;
using Vumo;
using Vumo.Audio;

/// <summary>
/// The child-choice panel of the aisle: the mother asks how the boy will behave today, and each button shows him in
/// one role. A click (or, after 15 s without one, the naughty boy) decides the aisle's <c>dorlekIsBadBoy</c>; the
/// panel then shrinks away and the aisle shows its task list. Nothing in the trip opens it: scene data shows it and
/// calls <see cref="Init"/>.
/// </summary>
public sealed class SwitchPersonge : Behaviour
{
    public const float AutoChoice = 15f;

    public List<DorlekButton> personageButtons = new();
    public DorlekButton? selectButton;
    public SceneObject? blocker;
    public Coroutine? autoPlay;

    protected override void Start()
    {
        foreach (var b in personageButtons) b?.Object.SetActive(true);
    }

    /// <summary>Asks the question and arms the automatic choice.</summary>
    public void Init()
    {
        AudioControllerBase.Release(true);
        AudioController.PlaySound(new[] { "kx_add_1", "kx_add_2" }, StreamGroup.FX, 0f, 1f, false);
        autoPlay = DelayedCallHandler.Invoke(this, () =>
        {
            autoPlay = null;
            var aisle = PlaygroundController.Instance;
            if (aisle == null || aisle.GetGameState == PlaygroundController.GameStates.Playing) return;
            aisle.dorlekIsBadBoy = true;
            ChoiceIsMade();
        }, AutoChoice);
    }

    public void Switch(DorlekButton selectBtn)
    {
        DelayedCallHandler.StopDelayedCall(autoPlay);
        autoPlay = null;
        selectButton = selectBtn;
        blocker?.SetActive(true);
        foreach (var b in personageButtons)
            if (b != null && b != selectBtn) b.Object.SetActive(false);
        selectBtn.ClickAnimation(this);
        selectBtn.Transform.DoLocalMoveX(0, 0.5f).SetTarget(selectBtn.Transform);
    }

    public void ChoiceIsMade()
    {
        Transform.DoScale(Vector3.Zero, 0.2f).SetDelay(1f).SetTarget(Transform).OnComplete(() =>
        {
            PlaygroundController.Instance?.ShowTaskState();
            AudioControllerBase.Release(true);
        });
        blocker?.SetActive(false);
    }
}
