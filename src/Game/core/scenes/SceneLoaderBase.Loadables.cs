using System.Collections;
using Engine;

namespace Vumo.SceneManagement;

public partial class SceneLoaderBase
{
    /// <summary>The queue of loadables, first in first out; the same loadable may stand in it more than once.</summary>
    internal static List<ILoadable> loaddable_list => S.loaddable_list;

    /// <summary>Appends the loadable unless it is null or already done.</summary>
    public static void AddLoadable(ILoadable? loadable)
    {
        if (loadable == null || loadable.isDone) return;
        S.loaddable_list.Add(loadable);
    }

    /// <summary>Removes (and disposes) every queued loadable with the same identifier; ignored for a done one.</summary>
    public static void RemoveLoadable(ILoadable? loadable)
    {
        if (loadable == null || loadable.isDone) return;
        RemoveLoadable(loadable.identifier);
    }

    /// <summary>Disposes and takes out every queued loadable with this identifier.</summary>
    public static void RemoveLoadable(string? identifier)
    {
        if (string.IsNullOrEmpty(identifier)) return;
        var list = S.loaddable_list;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var item = list[i];
            if (item == null || item.identifier != identifier) continue;
            try { item.Dispose(); }
            catch (Exception e) { VumoDebug.SceneLoader.Exception("Loadable", e); }
            list.RemoveAt(i);
        }
    }

    /// <summary>Takes the loadable out of the queue without disposing it.</summary>
    internal static void RemoveFromQueue(ILoadable loadable) => S.loaddable_list.RemoveAll(l => ReferenceEquals(l, loadable));

    public static T? FindLoadable<T>() where T : class, ILoadable
    {
        foreach (var item in S.loaddable_list)
            if (item is T t) return t;
        return null;
    }

    /// <summary>Whether some queued loadable is not done; when none is, the queue is emptied.</summary>
    public static bool IsResourcesAreWaiting()
    {
        var list = S.loaddable_list;
        foreach (var item in list)
            if (item != null && !item.isDone) return true;
        list.Clear();
        return false;
    }

    /// <summary>The run of the queue that a transition waits for, or null when nothing waits.</summary>
    public static LoadResources? LoadResourcesAction()
    {
        if (!IsResourcesAreWaiting())
        {
            VumoDebug.SceneLoader.Log("Not found waiting respurces for target scene");
            return null;
        }
        return new LoadResources();
    }

    /// <summary>
    /// One run of the loadable queue, step by step: each step takes the first queued loadable that is not done
    /// and runs its routine to its end, showing its byte count, and reports the smoothed progress of the queue.
    /// The run empties the queue when it ends.
    /// </summary>
    public sealed class LoadResources : IEnumerator
    {
        public float load_percent;
        public string loading_message;
        public ILoadingMessage? service_mes;
        public bool continueLoad = true;
        public float done_percent;

        // Loadables whose routine threw in this run: they are not done, but this run does not take them again
        // (nor one whose own load failed before, until it is asked to load again).
        private readonly HashSet<ILoadable> failed = new(ReferenceEqualityComparer.Instance);

        internal LoadResources()
        {
            VumoDebug.SceneLoader.Log("Load resources for scene count: " + loaddable_list.Count);
            loading_message = Languages.GetLanguage() == Languages.Language.Russian
                ? " Пожалуйста, подождите, скачивается обновление."
                : " Please wait, the update is downloading.";
        }

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            var queue = loaddable_list;
            if (!continueLoad)
            {
                HideMessage();
                queue.Clear();
                VumoDebug.SceneLoader.Log("Load resources for scene done!");
                Current = null;
                return false;
            }
            for (int i = 0; i < queue.Count; i++)
            {
                var item = queue[i];
                if (item == null || failed.Contains(item) || item is LoadableObject { loadFailed: true } || IsDone(item)) continue;
                done_percent = (float)i / queue.Count;
                Current = Handle(item);
                return true;
            }
            continueLoad = false;
            Current = null;
            return true;
        }

        private bool IsDone(ILoadable item)
        {
            try { return item.isDone; }
            catch (Exception e)
            {
                VumoDebug.SceneLoader.Exception("Loadable", e);
                failed.Add(item);
                return true;
            }
        }

        private IEnumerator Handle(ILoadable loadable)
        {
            VumoDebug.SceneLoader.Log("Load resources for scene: " + loadable.identifier);
            IEnumerator? routine = null;
            try { routine = loadable.GetEnumerator(); }
            catch (Exception e) { Fail(loadable, e); }
            if (routine != null)
            {
                var steps = new RoutineStack(routine, e => Fail(loadable, e), () => UpdateProgress(loadable));
                while (steps.MoveNext())
                {
                    yield return steps.Current;
                    ShowBytes(loadable);
                }
            }
            yield return Engine.Wait.EndOfFrame;
        }

        private void Fail(ILoadable loadable, Exception e)
        {
            VumoDebug.SceneLoader.Exception("Loadable", e);
            failed.Add(loadable);
            (loadable as LoadableObject)?.NotifyLoadFailed();
        }

        private void UpdateProgress(ILoadable loadable)
        {
            int count = Math.Max(1, loaddable_list.Count);
            float goal = done_percent + SafeProgress(loadable) / count;
            float step = Engine.Time.DeltaTime;
            load_percent = Math.Abs(goal - load_percent) <= step ? goal : load_percent + Math.Sign(goal - load_percent) * step;
            ChangeLoadProgress(load_percent);
        }

        private static float SafeProgress(ILoadable loadable)
        {
            try { return Math.Clamp(loadable.progress, 0f, 1f); }
            catch (Exception) { return 0f; }
        }

        private void ShowBytes(ILoadable loadable)
        {
            string? bytes;
            try { bytes = loadable.GetProgressBytesString(); }
            catch (Exception e)
            {
                VumoDebug.SceneLoader.Exception("Loadable", e);
                bytes = null;
            }
            if (string.IsNullOrEmpty(bytes))
            {
                HideMessage();
                return;
            }
            try
            {
                service_mes ??= serviceUi.OpenLoadingMessage(loading_message);
                service_mes?.SetText(bytes + loading_message);
            }
            catch (Exception e) { VumoDebug.SceneLoader.Exception("Loadable", e); }
        }

        private void HideMessage()
        {
            if (service_mes == null) return;
            try { service_mes.Hide(); }
            catch (Exception e) { VumoDebug.SceneLoader.Exception("Loadable", e); }
            service_mes = null;
        }

        public void Reset() { }
    }
}
