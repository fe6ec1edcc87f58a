/*
 * Turns a click on the button into a call of the OnClose handlers, or into a scene switch when
 * none is attached. The handlers live in a Hub kept by RunState, not in a static field.
 */
using System.Numerics;
using Engine;
using Vumo;

namespace RateMePlugin;

/// <summary>The close button; with nobody listening it goes to the first scene.</summary>
public class CloseButton : Behaviour
{
    public delegate void Callback();

    private sealed class Hub { public Callback? onClose; }
    private static Hub H => RunState<Hub>.Current;

    public static event Callback? OnClose
    {
        add => H.onClose += value;
        remove => H.onClose -= value;
    }

    protected override void Awake()
    {
        RateMeModule.Touch();
        // Without a Button on the same object nothing is wired, and Click runs only when called
        // from code.
        Object.GetComponent<Button>()?.OnClick.AddListener(Click);
    }

    public void Click()
    {
        if (H.onClose is { } close) close();
        else Vumo.SceneManagement.SceneLoaderBase.SwitchToScene(Vumo.SceneManagement.SceneLoaderBase.first_scene);
    }
}
