namespace Engine;

/// <summary>
/// An opened asset bundle. Assets are decoded from memory by the same loaders as resources (clips, sprites, texts,
/// videos), once each; loading by name gives null for a missing name or another type. <see cref="Unload"/> closes
/// the archive and, with <c>destroyAssets</c>, ends the life of every asset taken from it (clips stop, sprites stop
/// drawing).
/// </summary>
public sealed class Bundle
{
    private readonly BundleArchive archive;
    private readonly EngineContext ctx;
    private readonly ArchiveSource source;
    private readonly Dictionary<(string, Type), object?> loaded = new();

    public string Name => archive.Info.name;
    public string[] AssetNames { get; }
    /// <summary>False after <see cref="Unload"/>.</summary>
    public bool IsLoaded { get; private set; } = true;

    internal Bundle(EngineContext ctx, BundleArchive archive)
    {
        this.ctx = ctx;
        this.archive = archive;
        source = new ArchiveSource(archive);
        AssetNames = archive.Info.assets.Select(a => a.name).ToArray();
    }

    public bool Contains(string name) => archive.Find(name) != null;

    /// <summary>The asset named <paramref name="name"/> as a T, or null. Main thread.</summary>
    public T? Load<T>(string name) where T : class
    {
        ctx.CheckMainThread();
        if (!IsLoaded || archive.Find(name) is not { } asset) return null;
        return Decode<T>(asset, null);
    }

    /// <summary>
    /// The raw bytes of an asset (checked against its SHA-256 when the bundle was opened), for players that take
    /// media from memory; null for a missing name or a closed bundle.
    /// </summary>
    public byte[]? LoadBytes(string name)
    {
        if (!IsLoaded || archive.Find(name) is not { } asset) return null;
        try { return archive.Read(asset); }
        catch (Exception e) when (e is IOException or BundleFormatException or InvalidDataException or ObjectDisposedException)
        {
            Log.Error("Bundle '" + Name + "': asset '" + name + "' could not be read: " + e.Message);
            return null;
        }
    }

    /// <summary>As <see cref="Load{T}"/>, with the entry read off the main thread; completes in a later frame.</summary>
    public AssetLoadOp<T> LoadAsync<T>(string name) where T : class
    {
        ctx.CheckMainThread();
        var op = new AssetLoadOp<T>();
        var asset = IsLoaded ? archive.Find(name) : null;
        ReadThenDecode<T>(asset == null ? Array.Empty<BundleAssetInfo>() : new[] { asset }, op, decoded => op.Asset = decoded.FirstOrDefault());
        return op;
    }

    /// <summary>Every asset that loads as a T, in the bundle's order; completes in a later frame.</summary>
    public AssetsLoadOp<T> LoadAllAsync<T>() where T : class
    {
        ctx.CheckMainThread();
        var op = new AssetsLoadOp<T>();
        var wanted = IsLoaded ? archive.Info.assets.Where(a => Fits<T>(a)).ToArray() : Array.Empty<BundleAssetInfo>();
        ReadThenDecode<T>(wanted, op, decoded => op.Assets = decoded);
        return op;
    }

    /// <summary>Every asset that loads as a T, at once.</summary>
    public T[] LoadAll<T>() where T : class
    {
        ctx.CheckMainThread();
        if (!IsLoaded) return Array.Empty<T>();
        return archive.Info.assets.Where(a => Fits<T>(a)).Select(a => Decode<T>(a, null)).OfType<T>().ToArray();
    }

    /// <summary>Closes the bundle; with <paramref name="destroyAssets"/>, the assets taken from it stop being alive too.</summary>
    public void Unload(bool destroyAssets)
    {
        if (!IsLoaded) return;
        IsLoaded = false;
        archive.Dispose();
        if (destroyAssets)
            foreach (var a in loaded.Values)
            {
                switch (a)
                {
                    case AudioClip clip: clip.Unload(); break;
                    case Sprite sprite: sprite.Unload(); break;
                    case IDisposable d:
                        try { d.Dispose(); } catch (Exception e) { Report.Caught(e, "Bundle " + Name + " unload"); }
                        break;
                }
            }
        loaded.Clear();
    }

    // The asset's kind must be one a T can come from; then the loader its entry's ending picks decides.
    private static bool Fits<T>(BundleAssetInfo a)
    {
        if (a.type == BundleAssetTypes.Manifest) return typeof(T).IsAssignableFrom(typeof(BundleManifest));
        if (typeof(T) == typeof(object)) return true;
        return a.type switch
        {
            BundleAssetTypes.Audio => typeof(T).IsAssignableFrom(typeof(AudioClip)),
            BundleAssetTypes.Sprite => typeof(T).IsAssignableFrom(typeof(Sprite)),
            BundleAssetTypes.Text => typeof(T).IsAssignableFrom(typeof(TextAsset)),
            BundleAssetTypes.Video => typeof(T).IsAssignableFrom(typeof(VideoClip)),
            _ => false,
        };
    }

    private T? Decode<T>(BundleAssetInfo asset, byte[]? bytes) where T : class
    {
        if (!Fits<T>(asset)) return null;
        if (loaded.TryGetValue((asset.name, typeof(T)), out var known)) return known as T;
        var value = DecodeFresh(typeof(T), asset, bytes);
        loaded[(asset.name, typeof(T))] = value;
        return value as T;
    }

    // Sounds, texts, videos (written out for the player) and the manifest need nothing but their bytes, so a worker
    // can do it; sprites keep per-folder state and decode on the main thread.
    private static bool DecodesOffThread(BundleAssetInfo a) => a.type is not BundleAssetTypes.Sprite;

    private object? DecodeFresh(Type wanted, BundleAssetInfo asset, byte[]? bytes)
    {
        object? value = null;
        try
        {
            bytes ??= archive.Read(asset);
            source.Prime(asset.entry, bytes);
            value = asset.type == BundleAssetTypes.Manifest ? Bundles.ParseManifest(bytes, Name)
                : ctx.Assets.Decode(wanted, source, asset.entry);
        }
        catch (Exception e) when (e is IOException or BundleFormatException or InvalidDataException or ObjectDisposedException)
        {
            Log.Error("Bundle '" + Name + "': asset '" + asset.name + "' could not be read: " + e.Message);
        }
        finally
        {
            // A sprite's texture is made from its bytes at first draw, which may come after the bundle is closed.
            if (value is not Sprite) source.Forget(asset.entry);
        }
        return value;
    }

    // Entries are read (and sounds and texts decoded) on a worker; the main thread stores them and decodes the rest.
    private void ReadThenDecode<T>(BundleAssetInfo[] assets, AsyncOp op, Action<T[]> deliver) where T : class
    {
        var flow = ctx;
        flow.Background.Begin();
        _ = Task.Run(() =>
        {
            var read = new (BundleAssetInfo asset, byte[]? bytes, object? decoded, bool done)[assets.Length];
            for (int i = 0; i < assets.Length; i++)
            {
                var a = assets[i];
                byte[]? bytes = null;
                // A failed read leaves the asset to the main thread, which reads it again and logs why.
                try { bytes = archive.Read(a); }
                catch (Exception) { }
                bool here = bytes != null && DecodesOffThread(a);
                read[i] = (a, bytes, here ? DecodeFresh(typeof(T), a, bytes) : null, here);
            }
            flow.MainThreadQueue.Post(() =>
            {
                var result = new List<T>();
                foreach (var (a, bytes, decoded, done) in read)
                {
                    if (!IsLoaded) break;
                    if (done && !loaded.ContainsKey((a.name, typeof(T)))) loaded[(a.name, typeof(T))] = decoded;
                    if (Decode<T>(a, bytes) is { } t) result.Add(t);
                }
                deliver(result.ToArray());
                op.Complete();
            });
            flow.Background.End();
        });
    }

    public override string ToString() => Name;

    /// <summary>The archive as an asset source, so the resource loaders decode its entries unchanged.</summary>
    private sealed class ArchiveSource(BundleArchive archive) : IAssetSource
    {
        private readonly Dictionary<string, byte[]> primed = new(StringComparer.Ordinal);

        public void Prime(string entry, byte[] bytes) { lock (primed) primed[entry] = bytes; }
        public void Forget(string entry) { lock (primed) primed.Remove(entry); }

        public bool Exists(string rel) => archive.EntryExists(rel);

        public byte[]? Read(string rel)
        {
            lock (primed) if (primed.TryGetValue(rel, out var b)) return b;
            var asset = archive.Info.assets.FirstOrDefault(a => a.entry == rel);
            if (asset == null) return null;
            try { return archive.Read(asset); }
            catch (Exception e) when (e is IOException or BundleFormatException or InvalidDataException or ObjectDisposedException) { return null; }
        }

        public IEnumerable<string> List(string folder)
        {
            string prefix = folder.Length == 0 ? "" : folder.TrimEnd('/') + "/";
            return archive.Info.assets.Select(a => a.entry).Where(e => e.StartsWith(prefix, StringComparison.Ordinal)).ToArray();
        }

        public string? FullPath(string rel) => null;
    }
}
