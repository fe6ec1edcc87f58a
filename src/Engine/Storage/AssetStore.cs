using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine;

/// <summary>A text resource: UTF-8 text (BOM removed) and the raw bytes.</summary>
public sealed class TextAsset
{
    public string Name { get; }
    public byte[] Bytes { get; }
    public string Text { get; }

    public TextAsset(string name, byte[] bytes)
    {
        Name = name;
        Bytes = bytes;
        var span = bytes.AsSpan();
        if (span.Length >= 3 && span[0] == 0xEF && span[1] == 0xBB && span[2] == 0xBF) span = span[3..];
        Text = Encoding.UTF8.GetString(span);
    }

    public override string ToString() => Text;
}

/// <summary>Where asset files come from: a folder on disk, or files in memory for tests.</summary>
public interface IAssetSource
{
    bool Exists(string relativePath);
    byte[]? Read(string relativePath);
    /// <summary>Relative paths of the files under a folder, recursively.</summary>
    IEnumerable<string> List(string relativeFolder);
    /// <summary>A real file path when the asset lives on disk (backends load textures and sounds from it).</summary>
    string? FullPath(string relativePath);
}

/// <summary>Assets in a folder on disk; paths are relative with '/' separators and compared case-sensitively.</summary>
public sealed class FolderAssetSource : IAssetSource
{
    public string Root { get; }
    public FolderAssetSource(string root) { Root = root; }

    private string Full(string rel) => Path.Combine(Root, rel.Replace('/', Path.DirectorySeparatorChar));

    public bool Exists(string rel) => !rel.Contains("..") && File.Exists(Full(rel));

    public byte[]? Read(string rel)
    {
        if (rel.Contains("..")) return null;
        try { return File.ReadAllBytes(Full(rel)); }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    public IEnumerable<string> List(string folder)
    {
        var dir = Full(folder);
        if (folder.Contains("..") || !Directory.Exists(dir)) return Array.Empty<string>();
        return Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(Root, f).Replace(Path.DirectorySeparatorChar, '/'));
    }

    public string? FullPath(string rel) => Exists(rel) ? Full(rel) : null;
}

/// <summary>Assets held in memory (tests, generated content).</summary>
public sealed class MemoryAssetSource : IAssetSource
{
    private readonly Dictionary<string, byte[]> files = new(StringComparer.Ordinal);

    public MemoryAssetSource Add(string rel, string text) { files[rel] = Encoding.UTF8.GetBytes(text); return this; }
    public MemoryAssetSource Add(string rel, byte[] bytes) { files[rel] = bytes; return this; }
    public bool Exists(string rel) => files.ContainsKey(rel);
    public byte[]? Read(string rel) => files.TryGetValue(rel, out var b) ? b : null;
    public IEnumerable<string> List(string folder)
    {
        string prefix = folder.Length == 0 ? "" : folder.TrimEnd('/') + "/";
        return files.Keys.Where(k => k.StartsWith(prefix, StringComparison.Ordinal));
    }
    public string? FullPath(string rel) => null;
}

/// <summary>
/// Loads assets by resource path ("Sounds/x" = Resources/Sounds/x.&lt;ext&gt;), caching them so one path always gives
/// the same object. The extension and the requested type decide the loader; modules register loaders for their
/// types (sprites, clips …). Templates are registered in code under their paths and built lazily.
/// A missing asset or one of another type gives null.
/// </summary>
public sealed class AssetStore
{
    private readonly EngineContext ctx;
    private readonly Dictionary<string, object?> cache = new(StringComparer.Ordinal);
    private readonly List<(Type type, string[] exts, Func<AssetLoadRequest, object?> load)> loaders = new();
    private readonly Dictionary<string, Func<SceneObject>> templateBuilders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneObject> templates = new(StringComparer.Ordinal);

    public IAssetSource Source { get; set; }

    /// <summary>Called after each Single scene activation so backends can free what nothing uses.</summary>
    public event Action? UnusedUnloadRequested;

    internal AssetStore(EngineContext ctx, EngineSettings settings)
    {
        this.ctx = ctx;
        string root = settings.assets_root ?? Path.Combine(AppContext.BaseDirectory, "assets");
        Source = new FolderAssetSource(root);
        RegisterLoader<TextAsset>(new[] { ".txt", ".json", ".xml", ".bytes", ".csv" }, r => new TextAsset(r.Name, r.Bytes()));
    }

    /// <summary>Adds a loader for a type and its file extensions (tried in registration order).</summary>
    public void RegisterLoader<T>(string[] extensions, Func<AssetLoadRequest, T?> load) where T : class
        => loaders.Add((typeof(T), extensions, r => load(r)));

    public void RegisterTemplate(string path, Func<SceneObject> build) => templateBuilders[path] = build;

    public bool HasTemplate(string path) => templateBuilders.ContainsKey(path);

    /// <summary>Loads the asset at a resource path (relative to Resources/, no extension).</summary>
    public T? Load<T>(string path) where T : class => LoadFile<T>("Resources/" + path);

    /// <summary>Loads an asset by its path under the asset root, without the extension (e.g. "Art/Products/apple").</summary>
    public T? LoadFile<T>(string pathNoExt) where T : class
    {
        if (string.IsNullOrEmpty(pathNoExt)) return null;
        if (typeof(T) == typeof(SceneObject) || typeof(Component).IsAssignableFrom(typeof(T)))
            return LoadTemplate<T>(pathNoExt.StartsWith("Resources/", StringComparison.Ordinal) ? pathNoExt["Resources/".Length..] : pathNoExt);
        foreach (var (type, exts, load) in loaders)
        {
            if (!typeof(T).IsAssignableFrom(type) && type != typeof(T)) continue;
            foreach (var ext in exts)
            {
                string rel = pathNoExt + ext;
                string key = type.FullName + "|" + rel;
                if (cache.TryGetValue(key, out var hit)) { if (hit is T th) return th; continue; }
                if (!Source.Exists(rel)) continue;
                object? value;
                try { value = load(new AssetLoadRequest(this, rel)); }
                catch (Exception e)
                {
                    Log.Error("Asset '" + rel + "' could not be loaded: " + e.GetType().Name + " - " + e.Message);
                    value = null;
                }
                cache[key] = value;
                if (value is T t) return t;
            }
        }
        return null;
    }

    private T? LoadTemplate<T>(string path) where T : class
    {
        if (!templates.TryGetValue(path, out var root))
        {
            if (!templateBuilders.TryGetValue(path, out var build)) return null;
            using (ctx.Scenes.BuildTemplateScope())
            {
                try { root = build(); }
                catch (Exception e)
                {
                    Log.Exception(e, "Template " + path);
                    return null;
                }
            }
            root.isTemplate = true;
            templates[path] = root;
        }
        if (root is T t) return t;
        return root.GetComponent<T>();
    }

    /// <summary>Every asset of type T under a resource folder, recursively, in ordinal path order.</summary>
    public T[] LoadAll<T>(string folder) where T : class
    {
        string baseFolder = ("Resources/" + folder).TrimEnd('/');
        var result = new List<T>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var rel in Source.List(baseFolder).OrderBy(p => p, StringComparer.Ordinal))
        {
            if (rel.EndsWith(".meta.json", StringComparison.Ordinal)) continue;
            string noExt = StripExtension(rel);
            if (!seen.Add(noExt)) continue;
            var a = LoadFile<T>(noExt);
            if (a != null) result.Add(a);
        }
        return result.ToArray();
    }

    private static string StripExtension(string rel)
    {
        string file = rel[(rel.LastIndexOf('/') + 1)..];
        int dot = file.IndexOf('.');
        return dot < 0 ? rel : rel[..(rel.Length - file.Length + dot)];
    }

    private static readonly JsonSerializerOptions settingsOptions = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        IncludeFields = true,
        MaxDepth = 64,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
        Converters = { new JsonStringEnumConverter() },
    };

    /// <summary>
    /// Reads a typed settings record (JSON at a resource path). Field names are matched exactly; unknown members are
    /// ignored; enums as names or numbers. Missing gives null (the caller applies defaults); malformed is logged.
    /// </summary>
    public T? LoadSettings<T>(string path) where T : class
    {
        var text = Load<TextAsset>(path);
        if (text == null) return null;
        try { return JsonSerializer.Deserialize<T>(text.Text, settingsOptions); }
        catch (Exception e)
        {
            Log.Error("Settings '" + path + "' are malformed: " + e.Message);
            return null;
        }
    }

    /// <summary>Loads whatever the path names, for a scene's preload list.</summary>
    internal void Preload(string path)
    {
        foreach (var (type, exts, _) in loaders)
            foreach (var ext in exts)
            {
                if (!Source.Exists(path + ext)) continue;
                var m = typeof(AssetStore).GetMethod(nameof(LoadFile))!.MakeGenericMethod(type);
                m.Invoke(this, new object[] { path });
                return;
            }
    }

    internal void UnloadUnused()
    {
        try { UnusedUnloadRequested?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "UnloadUnused"); }
    }
}

/// <summary>What a loader gets: the file's relative path, its bytes and (on disk) its full path.</summary>
public readonly struct AssetLoadRequest
{
    private readonly AssetStore store;
    public string RelativePath { get; }
    public string Name => Path.GetFileNameWithoutExtension(RelativePath.Replace(".meta", ""));

    internal AssetLoadRequest(AssetStore store, string rel)
    {
        this.store = store;
        RelativePath = rel;
    }

    public byte[] Bytes() => store.Source.Read(RelativePath) ?? throw new FileNotFoundException(RelativePath);
    public string? FullPath => store.Source.FullPath(RelativePath);
    public IAssetSource Source => store.Source;
}

/// <summary>Static view of the current context's assets.</summary>
public static class Assets
{
    private static AssetStore S => EngineContext.Current.Assets;
    public static T? Load<T>(string path) where T : class => S.Load<T>(path);
    public static T[] LoadAll<T>(string folder) where T : class => S.LoadAll<T>(folder);
    public static T? LoadSettings<T>(string path) where T : class => S.LoadSettings<T>(path);
    public static void RegisterTemplate(string path, Func<SceneObject> build) => S.RegisterTemplate(path, build);
}
