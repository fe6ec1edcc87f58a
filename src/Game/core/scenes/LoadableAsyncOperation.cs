using System.Collections;
using System.Globalization;
using Engine;

namespace Vumo.SceneManagement;

/// <summary>
/// An engine asynchronous operation as a loadable, so that a transition can wait for it. Its routine is itself and
/// runs until the operation finishes or the loadable is disposed.
/// </summary>
public class LoadableAsyncOperation : ILoadable, IEnumerator
{
    public readonly AsyncOp? operation;
    public bool disposed;
    public bool started;
    public readonly string hashCode;

    public LoadableAsyncOperation(AsyncOp? operation)
    {
        this.operation = operation;
        if (operation == null)
        {
            disposed = true;
            hashCode = "";
        }
        else
        {
            hashCode = operation.GetHashCode().ToString(CultureInfo.InvariantCulture);
        }
    }

    public string identifier => hashCode;

    public bool isDone => disposed || (operation?.IsDone ?? true);

    public float progress => operation?.Progress ?? 1f;

    public string? GetProgressBytesString() => null;

    /// <summary>Calls back with the operation when it completes; at once when already disposed.</summary>
    public LoadableAsyncOperation OnComplete(Action<AsyncOp?> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        if (disposed || operation == null)
        {
            onComplete(operation);
            return this;
        }
        operation.Completed += op => onComplete(op);
        return this;
    }

    /// <summary>Queues it for the next transition.</summary>
    public LoadableAsyncOperation LoadForNextScene()
    {
        SceneLoaderBase.AddLoadable(this);
        return this;
    }

    public IEnumerator GetEnumerator() => this;

    public object? Current => null;

    public bool MoveNext() => !disposed && operation != null && !operation.IsDone;

    public void Reset() => disposed = false;

    public void Dispose() => disposed = true;
}
