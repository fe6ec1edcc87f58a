using System.Collections;

namespace Vumo.SceneManagement;

/// <summary>
/// Runs a routine and the routines it yields as a stack of its own, so that a throwing routine ends only itself:
/// the failure goes to <c>onFault</c> and its parent goes on. Yielded routines are entered at once, in the same
/// frame; any other yielded value is handed to the routine host to wait for.
/// </summary>
internal sealed class RoutineStack : IEnumerator
{
    private readonly Stack<IEnumerator> stack = new(5);
    private readonly Action<Exception> onFault;
    private readonly Action? onYield;

    public RoutineStack(IEnumerator root, Action<Exception> onFault, Action? onYield = null)
    {
        stack.Push(root);
        this.onFault = onFault;
        this.onYield = onYield;
    }

    public object? Current { get; private set; }

    public bool MoveNext()
    {
        while (stack.Count > 0)
        {
            var top = stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                stack.Pop();
                Dispose(top);
                onFault(e);
                continue;
            }
            if (!moved)
            {
                stack.Pop();
                Dispose(top);
                continue;
            }
            onYield?.Invoke();
            if (top.Current is IEnumerator nested)
            {
                stack.Push(nested);
                continue;
            }
            Current = top.Current;
            return true;
        }
        Current = null;
        return false;
    }

    private void Dispose(IEnumerator routine)
    {
        try { (routine as IDisposable)?.Dispose(); }
        catch (Exception e) { onFault(e); }
    }

    public void Reset() { }
}
