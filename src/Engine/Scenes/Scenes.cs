/*
 * Forwards scene queries, loads, unloads and event subscriptions to the SceneManager of the
 * current EngineContext, and keeps no state of its own.
 */
using System.Diagnostics;

namespace Engine;

/// <summary>Static view of the current context's scenes.</summary>
public static class Scenes
{
    /// <summary>
    /// Looked up again on each access, so after EngineContext.Current changes, the next call
    /// reaches the new context's manager.
    /// </summary>
    private static SceneManager M => EngineContext.Current.Scenes;
    public static Scene Active => M.Active;
    public static int Count => M.Count;
    public static Scene GetAt(int i) => M.GetAt(i);
    public static Scene? GetByName(string name) => M.GetByName(name);
    public static bool CanLoad(string? name) => M.CanLoad(name);
    public static SceneLoadOp? LoadAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) => M.LoadAsync(name, mode);
    public static SceneLoadOp? Load(string name, LoadSceneMode mode = LoadSceneMode.Single) => M.Load(name, mode);
    public static AsyncOp? UnloadAsync(string name) => M.UnloadAsync(name);
    public static AsyncOp? UnloadAsync(Scene scene) => M.UnloadAsync(scene);
    public static Scene CreateScene(string name) => M.CreateScene(name);
    public static bool SetActive(Scene scene) => M.SetActive(scene);
    public static int BuildCount => M.BuildList.Count;
    /// <summary>
    /// Indexes the build list directly, whereas GetAt asks the manager, so don't assume one index
    /// fits both.
    /// </summary>
    public static string BuildNameAt(int i) => M.BuildList.Scenes[i].Name;

    /// <summary>
    /// Handlers attach to the manager current at the time of +=; run -= under the same context, or
    /// the handler stays on the earlier manager. Loaded and Unloaded work alike.
    /// </summary>
    public static event Action<Scene?, Scene> ActiveChanged { add => M.ActiveChanged += value; remove => M.ActiveChanged -= value; }
    public static event Action<Scene, LoadSceneMode> Loaded { add => M.Loaded += value; remove => M.Loaded -= value; }
    public static event Action<Scene> Unloaded { add => M.Unloaded += value; remove => M.Unloaded -= value; }
}
