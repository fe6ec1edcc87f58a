using System.Collections.Concurrent;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Engine;

/// <summary>One asset of a scene's preload list: a path as the list gives it, or a file (with its extension) of a folder it names.</summary>
internal readonly record struct PreloadStep(string Path, bool IsFile);

/// <summary>The shape every asset path must have, whatever the source.</summary>
internal static class AssetPath
{
    /// <summary>
    /// Relative, '/'-separated, with no empty, "." or ".." segment: a path from content or a download can never
    /// reach outside the asset folder. Backslashes and colons are refused because Windows reads them as
    /// separators and drive or stream names, which would make one path mean different files on different systems.
    /// </summary>
    public static bool IsValid(string? path)
    {
        if (string.IsNullOrEmpty(path) || path.AsSpan().IndexOfAny('\\', ':', '\0') >= 0) return false;
        foreach (var segment in path.Split('/'))
            if (segment.Length == 0 || segment == "." || segment == "..") return false;
        return true;
    }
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
    // Loaders whose work splits into a main-thread read and a decode any thread may run, so a folder's files can
    // decode side by side; keyed by the loader's entry in the list above.
    private readonly Dictionary<Func<AssetLoadRequest, object?>, Func<AssetLoadRequest, Func<object?>>> splitLoaders = new();
    private readonly Dictionary<string, Decoded> decoded = new(StringComparer.Ordinal);
    private readonly List<Task<List<(string key, Decoded into)>>> prefetching = new();
    private readonly List<(IAssetSource source, Task<(List<(string key, Decoded into)> done, string? failure)> task)> prefetchingFiles = new();
    private readonly Dictionary<string, Func<SceneObject>> templateBuilders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneObject> templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SpriteTexture[]> texturesOf = new(StringComparer.Ordinal);
    private readonly List<List<SpriteTexture>> collecting = new();
    private int earlyRastersHeld;

    public IAssetSource Source { get; set; }

    /// <summary>Called after each Single scene activation so backends can free what nothing uses.</summary>
    public event Action? UnusedUnloadRequested;

    internal AssetStore(EngineContext ctx, EngineSettings settings)
    {
        this.ctx = ctx;
        string root = settings.assets_root ?? Path.Combine(AppContext.BaseDirectory, "assets");
        Source = new FolderAssetSource(root);
        RegisterLoader<TextAsset>(new[] { ".txt", ".json", ".xml", ".bytes", ".csv" }, r => new TextAsset(r.Name, r.Bytes()));
        ClipDecoders.Register(this);
    }

    /// <summary>Adds a loader for a type and its file extensions (tried in registration order).</summary>
    public void RegisterLoader<T>(string[] extensions, Func<AssetLoadRequest, T?> load) where T : class
        => loaders.Add((typeof(T), extensions, r => load(r)));

    /// <summary>
    /// Adds a loader whose work splits in two: <paramref name="read"/> runs on the main thread and gives the decode,
    /// which may run on a worker. <see cref="LoadAll{T}"/> decodes a folder's files side by side; each file still
    /// gives the same object and the same log lines, in the same order, as when loaded on its own.
    /// </summary>
    public void RegisterLoader<T>(string[] extensions, Func<AssetLoadRequest, Func<T?>> read) where T : class
    {
        Func<AssetLoadRequest, object?> load = r => read(r)();
        loaders.Add((typeof(T), extensions, load));
        splitLoaders[load] = r => { var decode = read(r); return () => decode(); };
    }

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
        if (!AssetPath.IsValid(pathNoExt))
        {
            Log.Warning("Asset path refused: '" + pathNoExt + "'.");
            return null;
        }
        foreach (var (type, exts, load) in loaders)
        {
            if (!typeof(T).IsAssignableFrom(type)) continue;
            foreach (var ext in exts)
            {
                if (TryLoad(type, ext, load, pathNoExt + ext) is T t) return t;
            }
        }
        return null;
    }

    // One cache entry per loader type and file, so a path gives the same object however often it is asked for.
    private object? TryLoad(Type type, string ext, Func<AssetLoadRequest, object?> load, string rel)
    {
        string key = type.FullName + "|" + rel;
        if (cache.TryGetValue(key, out var hit))
        {
            NoteTextures(key);
            return hit;
        }
        if (!Source.Exists(rel)) return null;
        TakePrefetchedFiles();
        object? value;
        var collector = new List<SpriteTexture>();
        collecting.Add(collector);
        try { value = decoded.Remove(key, out var done) ? done.Deliver() : load(new AssetLoadRequest(Source, rel, ext)); }
        catch (Exception e)
        {
            Log.Error("Asset '" + rel + "' could not be loaded: " + e.GetType().Name + " - " + e.Message);
            value = null;
        }
        finally { collecting.RemoveAt(collecting.Count - 1); }
        if (value is Sprite sprite && !collector.Contains(sprite.Texture)) collector.Add(sprite.Texture);
        if (value is TextAsset text) ctx.Render.Glyphs.Add(text.Text);
        cache[key] = value;
        if (collector.Count > 0)
        {
            texturesOf[key] = collector.ToArray();
            PrepareEarly(collector);
        }
        NoteTextures(key);
        return value;
    }

    /// <summary>
    /// Decodes one file of another source (a bundle) with the loader its ending and <paramref name="wanted"/> pick,
    /// uncached; null when no loader fits. A loader's failure is logged once and gives null.
    /// </summary>
    internal object? Decode(Type wanted, IAssetSource source, string rel)
    {
        foreach (var (type, exts, load) in loaders)
        {
            if (!wanted.IsAssignableFrom(type)) continue;
            foreach (var ext in exts)
            {
                if (!rel.EndsWith(ext, StringComparison.Ordinal)) continue;
                try { return load(new AssetLoadRequest(source, rel, ext)); }
                catch (Exception e)
                {
                    Log.Error("Asset '" + rel + "' could not be loaded: " + e.GetType().Name + " - " + e.Message);
                    return null;
                }
            }
        }
        return null;
    }

    /// <summary>
    /// Until the scope is disposed, images that load are not handed to the backend to be made at once: for art a
    /// long-lived object loads as data (a catalogue's product pictures, read for their sizes), which no scene draws
    /// soon and the scenes that do draw it have made in their own preload.
    /// </summary>
    public IDisposable WithoutEarlyRasters()
    {
        earlyRastersHeld++;
        return new EarlyRastersScope(this);
    }

    private sealed class EarlyRastersScope(AssetStore store) : IDisposable
    {
        private bool done;

        public void Dispose()
        {
            if (done) return;
            done = true;
            store.earlyRastersHeld--;
        }
    }

    // A freshly loaded image is handed to the backend at once, so its raster is made on a worker between the load
    // and the first draw instead of in the frame that first shows it (art loaded by a scene's code, not its preload).
    private void PrepareEarly(List<SpriteTexture> textures)
    {
        if (earlyRastersHeld > 0 || !ctx.IsMainThread || ctx.Render.Backend is not ITexturePreparer preparer) return;
        foreach (var t in textures)
        {
            try { preparer.Loaded(t); }
            catch (Exception e) { Report.Caught(e, "Preparing " + t.Path); }
        }
    }

    // Every load in progress learns the images its asset (and the assets it loads in turn) draws with, so a
    // preload can have them made before the scene that needs them is shown.
    private void NoteTextures(string key)
    {
        if (collecting.Count == 0 || !texturesOf.TryGetValue(key, out var textures)) return;
        foreach (var list in collecting)
            foreach (var t in textures)
                if (!list.Contains(t)) list.Add(t);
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
                    Report.Caught(e, "Template " + path);
                    return null;
                }
            }
            root.isTemplate = true;
            templates[path] = root;
        }
        if (root is T t) return t;
        return root.GetComponent<T>();
    }

    /// <summary>
    /// Every asset of type T under a resource folder, recursively, in ordinal order of their resource paths.
    /// Files that share a path and differ only in extension count once, as <see cref="Load{T}"/> would pick.
    /// </summary>
    public T[] LoadAll<T>(string folder) where T : class
    {
        if (FolderPaths<T>(folder) is not { } paths) return Array.Empty<T>();
        TakePrefetched();
        DecodeSideBySide<T>(paths);
        var result = new List<T>();
        foreach (var noExt in paths)
            if (LoadFile<T>(noExt) is { } a) result.Add(a);
        return result.ToArray();
    }

    /// <summary>
    /// Starts decoding on workers what <see cref="LoadAll{T}"/> of the folder will load, and returns at once: the
    /// folder is listed and read on a worker too. A later LoadAll takes the results (waiting for any still running)
    /// and says what each decode said then, as if it had decoded there; whatever was loaded meanwhile by other
    /// means keeps its own load. For start-up, so a folder needed soon decodes while the main thread does other work;
    /// for assets whose decoders need nothing of the main thread (sounds, text).
    /// </summary>
    public void Prefetch<T>(string folder) where T : class
    {
        if (splitLoaders.Count == 0) return;
        string trimmed = folder.Trim('/');
        if (trimmed.Length > 0 && !AssetPath.IsValid(trimmed))
        {
            Log.Warning("Asset folder refused: '" + trimmed + "'.");
            return;
        }
        prefetching.Add(Task.Run(() =>
        {
            try
            {
                var work = DecodeWork<T>(FolderPaths<T>(trimmed)!, skip: null);
                Parallel.For(0, work.Count, i => work[i].into.Run(work[i].decode));
                return work.ConvertAll(w => (w.key, w.into));
            }
            catch (Exception)
            {
                // Nothing is taken over: the loads then read and decode themselves, and say what goes wrong.
                return new List<(string, Decoded)>();
            }
        }));
    }

    /// <summary>
    /// Starts loading on a worker the files <paramref name="list"/> names (paths under the asset root without the
    /// extension, as <see cref="LoadFile{T}"/> takes them), and returns at once; the list itself is made on the worker
    /// too (from a file it reads, say). They load one after another in the list's order, each as LoadFile would load
    /// it, and the next LoadFile that has to load something takes the results (waiting for any still running): each
    /// file then gives what it would have given and says what it would have said, as it is loaded. Whatever was loaded
    /// meanwhile by other means keeps its own load. When the worker fails, every file loads by itself, after one
    /// warning. For start-up, so the first scene's files load while the window opens; for loaders that need nothing
    /// of the main thread.
    /// </summary>
    public void PrefetchFiles<T>(string what, Func<IEnumerable<string>> list) where T : class
    {
        var source = Source;
        prefetchingFiles.Add((source, Task.Run(() =>
        {
            var done = new List<(string key, Decoded into)>();
            try
            {
                var seen = new HashSet<string>(StringComparer.Ordinal);
                foreach (var noExt in list())
                {
                    if (!AssetPath.IsValid(noExt) || !seen.Add(noExt)) continue;
                    if (LoaderFor<T>(source, noExt) is not { } found) continue;
                    var into = new Decoded();
                    into.Run(() => found.load(new AssetLoadRequest(source, found.rel, found.ext)));
                    done.Add((found.key, into));
                }
                return (done, (string?)null);
            }
            catch (Exception e)
            {
                return (new List<(string, Decoded)>(), what + " could not be loaded ahead (" + e.GetType().Name + " - " + e.Message + "); its files load one by one");
            }
        })));
    }

    // The loader and file LoadFile would pick for a path, with its cache key; null when no file fits.
    private (string key, string rel, string ext, Func<AssetLoadRequest, object?> load)? LoaderFor<T>(IAssetSource source, string noExt) where T : class
    {
        foreach (var (type, exts, load) in loaders)
        {
            if (!typeof(T).IsAssignableFrom(type)) continue;
            foreach (var ext in exts)
                if (source.Exists(noExt + ext)) return (type.FullName + "|" + noExt + ext, noExt + ext, ext, load);
        }
        return null;
    }

    private void TakePrefetchedFiles()
    {
        if (prefetchingFiles.Count == 0) return;
        foreach (var (source, task) in prefetchingFiles)
        {
            var (done, failure) = task.Result;
            if (failure != null) Log.Warning(failure + ".");
            // Files of a source that has been replaced since are not this source's files.
            if (source != Source) continue;
            Adopt(done);
        }
        prefetchingFiles.Clear();
    }

    // Prefetched decodes join the ones LoadFile takes, except for assets loaded (or decoded) since.
    private void TakePrefetched()
    {
        if (prefetching.Count == 0) return;
        foreach (var task in prefetching) Adopt(task.Result);
        prefetching.Clear();
    }

    // Loads run ahead join the ones LoadFile takes, except for assets loaded (or decoded) since.
    private void Adopt(List<(string key, Decoded into)> done)
    {
        foreach (var (key, into) in done)
            if (!cache.ContainsKey(key)) decoded.TryAdd(key, into);
    }

    // The resource paths (without extension) LoadAll gives for a folder, in its order; null for a refused folder.
    private SortedSet<string>? FolderPaths<T>(string folder) where T : class
    {
        folder = folder.Trim('/');
        if (folder.Length > 0 && !AssetPath.IsValid(folder))
        {
            Log.Warning("Asset folder refused: '" + folder + "'.");
            return null;
        }
        var paths = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var rel in Source.List(folder.Length == 0 ? "Resources" : "Resources/" + folder))
        {
            if (rel.EndsWith(".meta.json", StringComparison.Ordinal)) continue;
            if (PathWithoutExtension<T>(rel) is { } noExt) paths.Add(noExt);
        }
        return paths;
    }

    /// <summary>A decode run ahead of its load: the value or the exception, and the log lines it wrote.</summary>
    private sealed class Decoded
    {
        public object? Value;
        public Exception? Error;
        public List<Log.Held>? Lines;

        /// <summary>Runs the decode, holding its log lines.</summary>
        public void Run(Func<object?> decode)
        {
            var lines = Log.Hold();
            try { Value = decode(); }
            catch (Exception e) { Error = e; }
            finally { Lines = Log.StopHolding(lines); }
        }

        /// <summary>Writes the held lines, then gives the value or throws what the decode threw.</summary>
        public object? Deliver()
        {
            Log.Release(Lines);
            if (Error != null) throw Error;
            return Value;
        }
    }

    // The files LoadFile would pick for these paths, where the loader splits and nothing is cached yet, are read
    // here and decoded on workers; LoadFile then finds each one's result and finishes it in order.
    private void DecodeSideBySide<T>(IEnumerable<string> paths) where T : class
    {
        if (splitLoaders.Count == 0) return;
        var work = DecodeWork<T>(paths, key => cache.ContainsKey(key) || decoded.ContainsKey(key));
        if (work.Count < 2) return;
        Parallel.For(0, work.Count, i => work[i].into.Run(work[i].decode));
        foreach (var (key, _, into) in work) decoded[key] = into;
    }

    // The split decodes for these paths, each file read now; skip names the keys that need none.
    private List<(string key, Func<object?> decode, Decoded into)> DecodeWork<T>(IEnumerable<string> paths, Func<string, bool>? skip) where T : class
    {
        var work = new List<(string key, Func<object?> decode, Decoded into)>();
        foreach (var noExt in paths)
        {
            foreach (var (type, exts, load) in loaders)
            {
                if (!typeof(T).IsAssignableFrom(type)) continue;
                string? rel = null;
                foreach (var ext in exts)
                    if (Source.Exists(noExt + ext)) { rel = noExt + ext; break; }
                if (rel == null) continue;
                string key = type.FullName + "|" + rel;
                if (skip?.Invoke(key) != true && splitLoaders.TryGetValue(load, out var split))
                {
                    string ext = exts.First(e => rel.EndsWith(e, StringComparison.Ordinal));
                    try { work.Add((key, split(new AssetLoadRequest(Source, rel, ext)), new Decoded())); }
                    catch (Exception) { /* the load itself reports it */ }
                }
                break;
            }
        }
        return work;
    }

    // The extension is whichever one a loader of T claims: "Idle.skel.json" is "Idle" to the skeleton loader
    // and "Idle.skel" to the text loader, and "v1.2.txt" keeps its inner dot.
    private string? PathWithoutExtension<T>(string rel)
    {
        int nameLength = rel.Length - rel.LastIndexOf('/') - 1;
        foreach (var (type, exts, _) in loaders)
        {
            if (!typeof(T).IsAssignableFrom(type)) continue;
            foreach (var ext in exts)
                if (nameLength > ext.Length && rel.EndsWith(ext, StringComparison.Ordinal)) return rel[..^ext.Length];
        }
        return null;
    }

    /// <summary>
    /// Reads a typed settings record from "Resources/&lt;path&gt;.json". Field names are matched exactly (the records
    /// spell them in snake_case); unknown members are ignored; enums as names or numbers. Missing gives null (the
    /// caller applies defaults); malformed gives null and an error log line. Each call reads a fresh record, so a
    /// caller that fills in defaults never changes what the next caller sees. The record's reader is generated
    /// (a <see cref="JsonSerializerContext"/> of the caller's, whose options should skip comments, allow trailing
    /// commas, include fields and read enums as names), so nothing is built by reflection at run time.
    /// </summary>
    public T? LoadSettings<T>(string path, JsonTypeInfo<T> record) where T : class
    {
        if (!AssetPath.IsValid(path))
        {
            Log.Warning("Settings path refused: '" + path + "'.");
            return null;
        }
        string rel = "Resources/" + path + ".json";
        var bytes = Source.Exists(rel) ? Source.Read(rel) : null;
        if (bytes == null) return null;
        try { return JsonSerializer.Deserialize(new TextAsset(path, bytes).Text, record); }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            Log.Error("Settings '" + path + "' are malformed: " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// Loads whatever the path names, for a scene's preload list, and adds the images it draws with to
    /// <paramref name="textures"/>. A path ending in '/' names a folder under the asset root: every asset in it and
    /// below, in ordinal order.
    /// </summary>
    internal void Preload(string path, List<SpriteTexture>? textures = null)
    {
        if (path.EndsWith('/'))
        {
            foreach (var rel in FolderFiles(path)) PreloadFile(rel, textures);
            return;
        }
        if (!AssetPath.IsValid(path)) return;
        foreach (var (_, exts, _) in loaders)
            foreach (var ext in exts)
            {
                if (!Source.Exists(path + ext)) continue;
                PreloadFile(path + ext, textures);
                return;
            }
    }

    /// <summary>
    /// A preload list as steps of one asset each: a folder ("Art/deli/") becomes its files, in the order
    /// <see cref="Preload(string, List{SpriteTexture}?)"/> would load them, so a scene load can spread a large folder
    /// over several frames instead of loading it all in one.
    /// </summary>
    internal List<PreloadStep> PreloadSteps(IReadOnlyList<string> paths)
    {
        var steps = new List<PreloadStep>(paths.Count);
        foreach (var path in paths)
        {
            if (!path.EndsWith('/'))
            {
                steps.Add(new PreloadStep(path, IsFile: false));
                continue;
            }
            foreach (var rel in FolderFiles(path)) steps.Add(new PreloadStep(rel, IsFile: true));
        }
        return steps;
    }

    // The files a preload of a folder ("Art/deli/") loads, in ordinal order; none for a refused folder.
    private IEnumerable<string> FolderFiles(string path)
    {
        var folder = path.TrimEnd('/');
        if (!AssetPath.IsValid(folder)) return Array.Empty<string>();
        return Source.List(folder).Where(f => !f.EndsWith(".meta.json", StringComparison.Ordinal)).OrderBy(f => f, StringComparer.Ordinal);
    }

    /// <summary>Loads one step of <see cref="PreloadSteps"/>, adding the images it draws with to <paramref name="textures"/>.</summary>
    internal void Preload(PreloadStep step, List<SpriteTexture> textures)
    {
        if (step.IsFile) PreloadFile(step.Path, textures);
        else Preload(step.Path, textures);
    }

    // The loader whose extension matches longest decides ("Idle.skel.json" is a skeleton, not a text).
    private void PreloadFile(string rel, List<SpriteTexture>? textures)
    {
        (Type type, string ext, Func<AssetLoadRequest, object?> load)? best = null;
        foreach (var (type, exts, load) in loaders)
            foreach (var ext in exts)
                if (rel.Length > ext.Length && rel.EndsWith(ext, StringComparison.Ordinal) && (best == null || ext.Length > best.Value.ext.Length))
                    best = (type, ext, load);
        if (best is not { } b) return;
        var collector = new List<SpriteTexture>();
        collecting.Add(collector);
        try { TryLoad(b.type, b.ext, b.load, rel); }
        finally { collecting.RemoveAt(collecting.Count - 1); }
        if (textures == null) return;
        foreach (var t in collector)
            if (!textures.Contains(t)) textures.Add(t);
    }

    internal void UnloadUnused()
    {
        try { UnusedUnloadRequested?.Invoke(); }
        catch (Exception e) { Report.Caught(e, "UnloadUnused"); }
    }
}
