using System.Numerics;

namespace Engine;

/// <summary>
/// Lets a canvas take pointer events. Canvases take them by default; a disabled ray caster on the canvas object
/// turns them off for that canvas.
/// </summary>
public sealed class GraphicRaycaster : Behaviour { }
