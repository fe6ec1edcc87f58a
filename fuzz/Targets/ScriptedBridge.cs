using Engine;

namespace Fuzz;

/// <summary>A native bridge whose every text answer is the same given text (the input under test).</summary>
internal sealed class ScriptedBridge : INativeBridge
{
    private readonly string answer;

    public ScriptedBridge(string answer) => this.answer = answer;

    public void CallStatic(string className, string method, params object?[] args) { }

    public T? CallStatic<T>(string className, string method, params object?[] args) => answer is T t ? t : default;
}
