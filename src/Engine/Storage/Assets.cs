using System.Collections.Concurrent;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Engine;

/// <summary>Static view of the current context's assets.</summary>
public static class Assets
{
    private static AssetStore S => EngineContext.Current.Assets;
    public static T? Load<T>(string path) where T : class => S.Load<T>(path);
    public static T[] LoadAll<T>(string folder) where T : class => S.LoadAll<T>(folder);
    /// <summary>Starts decoding a folder's assets on workers for a <see cref="LoadAll{T}"/> soon after; returns at once.</summary>
    public static void Prefetch<T>(string folder) where T : class => S.Prefetch<T>(folder);
    public static void PrefetchFiles<T>(string what, Func<IEnumerable<string>> list) where T : class => S.PrefetchFiles<T>(what, list);
    public static T? LoadSettings<T>(string path, JsonTypeInfo<T> record) where T : class => S.LoadSettings(path, record);
    public static void RegisterTemplate(string path, Func<SceneObject> build) => S.RegisterTemplate(path, build);
}
