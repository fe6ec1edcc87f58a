/*
 * Answers from a fixed flag when there is no queue, otherwise from a queue that each Next call
 * shortens.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine;

/// <summary>Whether loads fill: always, never, or one scripted answer a load.</summary>
public sealed class SimFill
{
    public static SimFill Always => new(true, null);
    public static SimFill Never => new(false, null);
    public static SimFill Queue(params bool[] answers) => new(false, new Queue<bool>(answers));

    private readonly bool always;
    private readonly Queue<bool>? answers;

    private SimFill(bool always, Queue<bool>? answers) { this.always = always; this.answers = answers; }

    internal bool Next()
    {
        if (answers == null) return always;
        // Queue(true, false) gives true, false, then false from there on; the count check comes
        // first because Dequeue throws on an empty queue.
        return answers.Count > 0 && answers.Dequeue();
    }
}
