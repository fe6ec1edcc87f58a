using System.Collections;

namespace Vumo.SceneManagement;

/// <summary>
/// Work that a scene transition must finish before it loads the target scene. Enumerating it gives its load
/// routine; disposing it drops the work.
/// </summary>
public interface ILoadable : IEnumerable, IDisposable
{
    /// <summary>Names the loadable; the queue removes by it.</summary>
    string identifier { get; }

    bool isDone { get; }

    /// <summary>0 to 1.</summary>
    float progress { get; }

    /// <summary>The byte count shown while it loads; null or empty shows nothing.</summary>
    string? GetProgressBytesString();
}
