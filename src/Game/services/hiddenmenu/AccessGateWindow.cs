using System.Numerics;
using Engine;

namespace Vumo;

/// <summary>
/// The access gate of the hidden developer menu: a masked PIN field with "Enter" and "Cancel" on a canvas of its own.
/// The right code raises <see cref="OnSuccess"/> with the scene to return to; a wrong one does nothing at all.
/// "Cancel" loads the scene that was left (or only closes the gate when there is none). The typed text and the code
/// are never logged.
/// </summary>
public class AccessGateWindow : CanvasConstructor
{
    public const string rootName = "AccessGate";
    public static readonly Vector2 anchorMin = new(0.2f, 0.25f), anchorMax = new(0.8f, 0.65f);

    public event Action<string>? OnSuccess;
    public InputField passwordInput;
    public string targetValue;
    public bool destroyWindowOnSuccses;
    public string returnToSceneOnCancel;

    public AccessGateWindow(string password, Action<string>? OnSuccess, string sceneOnCancel, bool destroyWindowOnSuccses)
        : base(rootName, CreateSimpleCanvas().Transform)
    {
        targetValue = password ?? "";
        this.OnSuccess = OnSuccess;
        returnToSceneOnCancel = sceneOnCancel ?? "";
        this.destroyWindowOnSuccses = destroyWindowOnSuccses;
        if (targetValue.Length == 0) Log.Warning("Hidden menu: no access code is configured, the menu stays locked.");

        baseTran.AnchorMin = anchorMin;
        baseTran.AnchorMax = anchorMax;
        baseTran.SizeDelta = Vector2.Zero;
        baseTran.AnchoredPosition = Vector2.Zero;
        baseObject.AddComponent<VerticalLayout>().Spacing = 10;

        passwordInput = AddInputField(baseTran.Transform);
        passwordInput.ContentType = ContentType.Pin;
        AddButton(baseTran.Transform, "Enter", CheckValidPassword);
        AddButton(baseTran.Transform, "Cancel", CancelGate);
    }

    /// <summary>Raises <see cref="OnSuccess"/> when the typed text is the code; otherwise nothing happens.</summary>
    public void CheckValidPassword()
    {
        if (OnSuccess == null || targetValue.Length == 0 || passwordInput.Text != targetValue) return;
        if (destroyWindowOnSuccses) DestroyWindow();
        OnSuccess.Invoke(returnToSceneOnCancel);
    }

    /// <summary>Back to the scene that was left (a plain load, no transition); without one only the gate closes.</summary>
    public void CancelGate()
    {
        if (string.IsNullOrEmpty(returnToSceneOnCancel)) DestroyWindow();
        else Engine.Scenes.Load(returnToSceneOnCancel);
    }

    public void LoadFirstScene() => CancelGate();

    /// <summary>Destroys the canvas that holds the gate.</summary>
    public void DestroyWindow()
    {
        var canvas = baseObject.IsAlive() ? baseObject.Transform.Parent?.Object : null;
        if (canvas.IsAlive()) SceneObject.Destroy(canvas!);
    }
}
