using Engine;

namespace Vumo;

/// <summary>
/// The persistent host of every service: the object "ServiceContainer", kept across scene loads, and under it
/// "ServiceCanvas", the overlay for service UI. Both are made on first use and made again when destroyed.
/// </summary>
public static class ServiceContainer
{
    public const string containerName = "ServiceContainer";
    public const string canvasName = "ServiceCanvas";
    /// <summary>Above every canvas a scene may carry.</summary>
    public const int canvasSortingOrder = 32766;

    private sealed class State
    {
        public SceneObject? container;
        public SceneObject? canvas_container;
    }

    private static State S => RunState<State>.Current;

    /// <summary>The host object.</summary>
    public static SceneObject gameObject => CheckContainer();

    /// <summary>The service canvas's placement; service UI goes under it.</summary>
    public static Transform canvas => CheckCanvas().Transform;

    /// <summary>Attaches a new component of type T to the host.</summary>
    public static T AddComponent<T>() where T : Component => (T)gameObject.AddComponent(typeof(T));

    /// <summary>Attaches a new component of type T to the service canvas's object.</summary>
    public static T AddComponentUI<T>() where T : Component => (T)CheckCanvas().AddComponent(typeof(T));

    /// <summary>A copy of a template (object or component) as a child of the host, keeping its local placement.</summary>
    public static T Instantiate<T>(T template) where T : class
        => SceneObject.Instantiate(template, gameObject.Transform, worldPositionStays: false);

    /// <summary>
    /// A copy of a template under the service canvas; with <paramref name="add_beginning"/> it becomes the canvas's
    /// first child, so it is drawn beneath the other service UI.
    /// </summary>
    public static T InstantiateUI<T>(T template, bool add_beginning = false) where T : class
    {
        var parent = canvas;
        var copy = SceneObject.Instantiate(template, parent, worldPositionStays: false);
        var copyTransform = copy is SceneObject so ? so.Transform : ((Component)(object)copy).Transform;
        var sourceTransform = template is SceneObject src ? src.Transform : ((Component)(object)template).Transform;
        // The copy sits where the template's author placed it on the canvas: a rectangle keeps the template's
        // anchors and anchored position by itself; anything else keeps its local position.
        if (copyTransform.Object.GetComponent<UiRect>() == null) copyTransform.LocalPosition = sourceTransform.LocalPosition;
        if (add_beginning) copyTransform.SetAsFirstSibling();
        return copy;
    }

    /// <summary>Whether the object (or its transform) is the host itself; never makes the host.</summary>
    internal static bool IsHost(object? target)
    {
        var host = S.container;
        if (!host.IsAlive()) return false;
        return target switch
        {
            SceneObject o => o == host,
            Transform t => t.Object == host,
            _ => false,
        };
    }

    private static SceneObject CheckContainer()
    {
        var s = S;
        if (!s.container.IsAlive())
        {
            var host = new SceneObject(containerName);
            SceneObject.KeepAcrossLoads(host);
            s.container = host;
        }
        return s.container!;
    }

    private static SceneObject CheckCanvas()
    {
        var s = S;
        if (!s.canvas_container.IsAlive())
        {
            var host = CheckContainer();
            var canvasObject = CanvasConstructor.CreateCanvas(canvasName, RenderMode.Overlay, canvasSortingOrder).Object;
            canvasObject.Transform.SetParent(host.Transform, worldPositionStays: false);
            s.canvas_container = canvasObject;
        }
        return s.canvas_container!;
    }
}
