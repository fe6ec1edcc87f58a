using Engine;

namespace Vumo;

/// <summary>
/// The tap target of the hidden developer menu. Six taps within 8 s of game time (four in the authoring tool) leave
/// the current scene for an empty "HiddenMenu" scene that asks for the access code (<see cref="AccessGateWindow"/>);
/// the right code opens the menu window (<see cref="HiddenWindow"/>). The target itself draws nothing: it counts
/// clicks on its own UI object.
/// </summary>
public partial class HiddenInformation : Behaviour, IPointerClick
{
    public const string menuSceneName = "HiddenMenu";
    public const string cameraName = "Camera";
    /// <summary>Game seconds from the first tap of a series until the count starts again.</summary>
    public const float seriesSeconds = 8f;
    /// <summary>Taps of a series beyond which the gate opens: the sixth opens it (the fourth in the authoring tool).</summary>
    public const int tapsToOpen = 5, tapsToOpenInEditor = 3;
    public static readonly Color32 cameraColor = new(140, 57, 57, 255);

    /// <summary>Whether taps count.</summary>
    public bool active = true;
    /// <summary>Taps counted in the current series.</summary>
    public int clicksInRow;

    private Coroutine? clearRoutine;

    private sealed class State
    {
        public bool isOpened;
        public Action<Transform>? onCreateGUI;
    }

    private static State S => RunState<State>.Current;

    /// <summary>The access code, a setting of the project (<see cref="VumoSettingsData.hidden_menu_code"/>).</summary>
    public static string passValue => VumoSettings.settings.hidden_menu_code ?? "";

    /// <summary>Raised with the menu's controls group while its controls are built.</summary>
    public static event Action<Transform> onCreateGUI { add => S.onCreateGUI += value; remove => S.onCreateGUI -= value; }

    internal static Action<Transform>? onCreateGUIListeners => S.onCreateGUI;

    /// <summary>Set when a menu window is made; nothing clears it during the run.</summary>
    public static bool isOpened
    {
        get => S.isOpened;
        internal set => S.isOpened = value;
    }

    public void OnPointerClick(PointerEventData e) => Tap();

    /// <summary>One tap of a series (what a click on the target does).</summary>
    public void Tap()
    {
        if (!active) return;
        if (clicksInRow == 0) clearRoutine = StartCoroutine(ClearLater());
        clicksInRow++;
        if (clicksInRow > (Utils.isEditor ? tapsToOpenInEditor : tapsToOpen))
        {
            StopCoroutine(clearRoutine);
            clearRoutine = null;
            clicksInRow = 0;
            ShowAccessWindow();
        }
    }

    private System.Collections.IEnumerator ClearLater()
    {
        yield return Engine.Wait.Seconds(seriesSeconds);
        ClearCountClicks();
    }

    public void ClearCountClicks()
    {
        clicksInRow = 0;
        clearRoutine = null;
    }

    /// <summary>
    /// Replaces the active scene by the empty scene "HiddenMenu" with a plain camera, then asks for the access code
    /// (in the authoring tool the menu opens at once). The scene left is loaded afresh when the menu closes.
    /// </summary>
    public static void ShowAccessWindow()
    {
        var left = Engine.Scenes.Active;
        string leftName = left.Name;
        var menuScene = Engine.Scenes.CreateScene(menuSceneName);
        Engine.Scenes.SetActive(menuScene);
        Engine.Scenes.UnloadAsync(left);
        var cam = new SceneObject(cameraName);
        cam.AddComponent<AudioListener>();
        var camera = cam.AddComponent<Camera>();
        camera.ClearColor = cameraColor.ToColor();
        if (Utils.isEditor) ShowWindow(leftName);
        else new AccessGateWindow(passValue, ShowWindow, leftName, destroyWindowOnSuccses: true);
    }

    /// <summary>Opens the menu window on a canvas of its own; "Close" loads <paramref name="backToSceneName"/>.</summary>
    public static void ShowWindow(string backToSceneName) => new HiddenWindow(backToSceneName);
}
