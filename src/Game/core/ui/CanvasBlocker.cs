using System.Numerics;
using Engine;

namespace Vumo;

/// <summary>
/// The full-screen click catcher behind a panel. Every enabling and disabling of any blocker is announced, without a
/// count of how many are up; a click on any blocker is announced too. Listeners hear every blocker.
/// </summary>
public class CanvasBlocker : Behaviour, IPointerClick
{
    public delegate void Callback(bool locked);

    public delegate void ActionCallback();

    private sealed class State
    {
        public Callback? locked;
        public ActionCallback? clicked;
    }

    private static State S => RunState<State>.Current;

    public static event Callback OnCanvasLocked
    {
        add => S.locked += value;
        remove => S.locked -= value;
    }

    public static event ActionCallback OnClick
    {
        add => S.clicked += value;
        remove => S.clicked -= value;
    }

    protected override void OnEnable() => S.locked?.Invoke(true);

    protected override void OnDisable() => S.locked?.Invoke(false);

    public virtual void OnPointerClick(PointerEventData e) => S.clicked?.Invoke();
}
