namespace Engine;

/// <summary>A video file packed with the game or a bundle, played by path.</summary>
public sealed class VideoClip
{
    public string Name { get; }
    /// <summary>The file on disk.</summary>
    public string Path { get; }

    public VideoClip(string path, string? name = null)
    {
        Path = path;
        Name = name ?? System.IO.Path.GetFileNameWithoutExtension(path);
    }

    public override string ToString() => Name;

    /// <summary>
    /// Video files under the asset root load as clips. A clip from a source that is not on disk (a bundle) is
    /// written to the temporary cache first, named by its content's SHA-256: two bundles, or two versions of one,
    /// with a video of the same name never share a file, and a copy is whole before it has its name. Safe to run
    /// off the main thread.
    /// </summary>
    internal static void Register(AssetStore store, AppPaths paths)
        => store.RegisterLoader<VideoClip>(new[] { ".mp4", ".m4v", ".webm", ".ogv", ".mkv" }, r =>
        {
            string? full = r.FullPath;
            if (full != null) return new VideoClip(full, r.Name);
            var bytes = r.Bytes();
            string dir = System.IO.Path.Combine(paths.TemporaryCache, "VideoClips");
            Directory.CreateDirectory(dir);
            string target = System.IO.Path.Combine(dir, Sha256Hex.Of(bytes) + System.IO.Path.GetExtension(r.RelativePath));
            if (!File.Exists(target)) SafeFile.WriteAllBytes(target, bytes);
            return new VideoClip(target, r.Name);
        });
}
