using Engine;

namespace Vumo;

/// <summary>The same queue under another name; <see cref="Enqueue"/> does what <see cref="NextFrameCall.Add"/> does.</summary>
public class MainThreadDispatcher : NextFrameCall
{
    protected MainThreadDispatcher() { }

    public static void Enqueue(Action action) => Add(action);
}
