using Engine;
using Vumo_Tutorials;

/// <summary>
/// The finger template "FingerTutorial/Prefabs/FingerPrefab": the hand skeleton of assets/Characters/finger/, drawn
/// over the scene (sorting layer "interface", order 100), with its <see cref="Finger"/> component.
/// </summary>
internal static class FingerPrefab
{
    /// <summary>The finger's skeleton, by its path under the asset root.</summary>
    public const string SkeletonPath = "Characters/finger/finger";
    public const string SortingLayerName = "interface";
    public const int SortingOrder = 100;

    /// <summary>Registers the template unless the run already has one under that path (a test's own finger).</summary>
    public static void Register()
    {
        var assets = EngineContext.Current.Assets;
        if (!assets.HasTemplate(FingerManager.TEMPLATE_PATH)) assets.RegisterTemplate(FingerManager.TEMPLATE_PATH, Build);
    }

    public static SceneObject Build()
    {
        var data = EngineContext.Current.Assets.LoadFile<SkeletonData>(SkeletonPath);
        if (data == null)
        {
            Log.Error("Finger skeleton \"" + SkeletonPath + "\" is missing; the finger is drawn as a placeholder.");
            data = SkeletonJson.Placeholder("finger");
        }
        return Make("FingerPrefab", data);
    }

    /// <summary>A finger with nothing to draw and no clips, for a run whose template could not be made.</summary>
    public static SceneObject BuildBare() => Make("Finger", null);

    private static SceneObject Make(string name, SkeletonData? data)
    {
        SortingLayers.Register(SortingLayerName);
        var root = new SceneObject(name);
        var skeleton = root.AddComponent<SkeletonAnimation>();
        skeleton.SortingLayer = SortingLayerName;
        skeleton.SortingOrder = SortingOrder;
        skeleton.Data = data;
        var finger = root.AddComponent<Finger>();
        finger.skeleton = skeleton;
        return root;
    }
}
