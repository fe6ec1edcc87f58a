using System.Numerics;
using Engine;
using Vumo;
using Vumo.Audio;

/// <summary>The menu's start: its music, the title logo dropping in from above, and a pop.</summary>
public class MenuController : Behaviour
{
    public const string music = "GameBackground";
    public const string popSound = "buublePop";
    public static readonly Vector3 LogoStart = new(0, 9, 0);
    public const float LogoY = 3f;
    public const float LogoDrop = 2f;

    private sealed class State
    {
        public MenuController? instance;
    }

    public static MenuController? Instance => RunState<State>.Current.instance;

    /// <summary>The language flags, in-world buttons whose colliders the language button switches on.</summary>
    public List<ButtonController> flags = new();
    public SceneObject? bimsaLogo;

    protected override void Awake() => RunState<State>.Current.instance = this;

    protected override void Start()
    {
        AudioControllerBase.PlayMusic(music, 1f, true);
        if (bimsaLogo.IsAlive())
        {
            bimsaLogo!.Transform.Position = LogoStart;
            bimsaLogo.Transform.DoMoveY(LogoY, LogoDrop);
        }
        AudioController.PlaySound(popSound, StreamGroup.FX);
    }
}
