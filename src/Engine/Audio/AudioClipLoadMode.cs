namespace Engine;

/// <summary>How a clip's samples are held.</summary>
public enum AudioClipLoadMode
{
    /// <summary>
    /// Decoded once into 16-bit PCM in memory: at load, or (for the short OGG files a folder of voice lines holds)
    /// when first played, so loading many of them costs only their headers until they are heard.
    /// </summary>
    DecompressOnLoad,
    /// <summary>Kept compressed in memory and decoded while it plays, by each source on its own.</summary>
    Streaming,
}
