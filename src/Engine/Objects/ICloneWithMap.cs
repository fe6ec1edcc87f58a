using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>A data class that knows how to copy itself for <c>Instantiate</c>, re-pointing references into the copied tree.</summary>
public interface ICloneWithMap
{
    object CloneWith(CloneMap map);
}
