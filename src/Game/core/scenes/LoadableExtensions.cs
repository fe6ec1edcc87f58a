using System.Collections;
using System.Globalization;
using Engine;

namespace Vumo.SceneManagement;

/// <summary>Shortcuts that make loadables of engine operations.</summary>
public static class LoadableExtensions
{
    /// <summary>A loadable over the operation that calls back when it completes.</summary>
    public static LoadableAsyncOperation OnComplete(this AsyncOp operation, Action<AsyncOp?> callback)
        => new LoadableAsyncOperation(operation).OnComplete(callback);
}
