using System.Numerics;

namespace Engine;

/// <summary>What a draw command draws.</summary>
public enum DrawKind
{
    /// <summary>A filled rectangle (<see cref="DrawCommand.Bounds"/>).</summary>
    Rect,
    /// <summary>A text run; see <see cref="DrawCommand"/> for its placement.</summary>
    Text,
    /// <summary>A textured quad (<see cref="DrawCommand.Corners"/>).</summary>
    Texture,
    /// <summary>From here on, drawing is clipped to <see cref="DrawCommand.Bounds"/> (already intersected with outer clips).</summary>
    Clip,
    /// <summary>From here on, drawing is not clipped.</summary>
    ClipOff,
    /// <summary>
    /// Filled triangles, three <see cref="DrawCommand.Vertices"/> each, in screen pixels. With a
    /// <see cref="DrawCommand.Texture"/>, <see cref="DrawCommand.TexCoords"/> gives each vertex's point of it in natural
    /// pixels (origin bottom-left) and <see cref="DrawCommand.Color"/> tints it; without one the triangles are plain
    /// colour. Radial fills and turned plain rectangles need them.
    /// </summary>
    Triangles,
}
