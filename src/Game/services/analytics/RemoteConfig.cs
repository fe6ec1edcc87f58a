using System.Diagnostics.CodeAnalysis;
using System.Collections;
using Engine;
using Vumo.SceneManagement;

namespace Vumo.Services;

/// <summary>
/// Typed reads of the remote configuration and a readiness notice. The service behind it is made on the first call
/// and kept for the run: the cloud module's <c>CloudServices.ConfigService</c> on a phone, else
/// <see cref="InvalidService"/>, whose reads all give the caller's default.
/// </summary>
public static class RemoteConfig
{
    public const string config_service_type = "CloudServices.ConfigService";

    public interface IService : ILoadable
    {
        event Action OnUpdated;
        string GetString(string key);
        int GetInt(string key);
        bool GetBool(string key);
        Dictionary<string, object>? GetDictionary(string key);
    }

    /// <summary>Stands where no real service exists: done at once, every key missing.</summary>
    public sealed class InvalidService : IService
    {
        public string identifier => "RemoteConfig update";
        public bool isDone => true;
        public float progress => 1;
        public string? GetProgressBytesString() => "";
        public IEnumerator GetEnumerator() { yield break; }
        public void Dispose() { }

        public event Action OnUpdated { add { } remove { } }

        public string GetString(string key) => throw new KeyNotFoundException(key);
        public int GetInt(string key) => throw new KeyNotFoundException(key);
        public bool GetBool(string key) => throw new KeyNotFoundException(key);
        public Dictionary<string, object>? GetDictionary(string key) => throw new KeyNotFoundException(key);
    }

    private sealed class State
    {
        public IService? service;
    }

    private static State S => RunState<State>.Current;

    internal static IService? service => S.service;

    public static bool IsUpdated => S.service is { isDone: true };

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = TrimmingReasons.OwnTypeNamed)]
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = TrimmingReasons.OwnTypeNamed)]
    internal static IService GetService()
    {
        var s = S;
        if (s.service != null) return s.service;
        if (Application.IsMobile)
        {
            try
            {
                var type = typeof(RemoteConfig).Assembly.GetType(config_service_type, throwOnError: true)!;
                s.service = (IService)Activator.CreateInstance(type)!;
            }
            catch (Exception e)
            {
                Report.Caught(e is System.Reflection.TargetInvocationException { InnerException: { } inner } ? inner : e, "RemoteConfig");
            }
        }
        return s.service ??= new InvalidService();
    }

    /// <summary>Calls back once the values are ready: at once when they are, else on the main thread at a later frame.</summary>
    public static void Update(Action? callback)
    {
        var service = GetService();
        if (callback == null) return;
        if (service is ConfigServiceBase waiting)
        {
            if (waiting.AddOrRun(callback)) return;
            callback();
            return;
        }
        if (!service.isDone)
        {
            service.OnUpdated += callback;
            return;
        }
        callback();
    }

    /// <summary>Makes the next scene transition wait until the values are ready.</summary>
    public static void UpdateWhileSceneLoading()
    {
        var service = GetService();
        if (!service.isDone) SceneLoaderBase.AddLoadable(service);
    }

    public static string GetString(string key, string defaultValue = "", bool throwOnNotFound = false)
        => Read(key, defaultValue, throwOnNotFound, static (s, k) => s.GetString(k));

    public static int GetInt(string key, int defaultValue = 0, bool throwOnNotFound = false)
        => Read(key, defaultValue, throwOnNotFound, static (s, k) => s.GetInt(k));

    public static bool GetBool(string key, bool defaultValue = false, bool throwOnNotFound = false)
        => Read(key, defaultValue, throwOnNotFound, static (s, k) => s.GetBool(k));

    public static Dictionary<string, object>? GetDictionary(string key, Dictionary<string, object>? defaultValue = null, bool throwOnNotFound = false)
        => Read(key, defaultValue, throwOnNotFound, static (s, k) => s.GetDictionary(k));

    private static T Read<T>(string key, T defaultValue, bool rethrow, Func<IService, string, T> read)
    {
        try { return read(GetService(), key); }
        catch (Exception) when (!rethrow) { return defaultValue; }
    }
}
