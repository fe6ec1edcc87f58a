using System.Collections;

namespace Engine;

/// <summary>A custom wait: polled once per frame until <see cref="KeepWaiting"/> is false.</summary>
public interface IYieldInstruction
{
    bool KeepWaiting { get; }
}
