using System.Numerics;

namespace Engine;

/// <summary>A backend that can make textures before their first draw, off the frame path (a scene's preload asks it).</summary>
public interface ITexturePreparer
{
    /// <summary>Starts making the texture at the current raster scale; asking again for one under way costs nothing.</summary>
    void Prepare(SpriteTexture texture);

    /// <summary>True once the texture can be drawn at the current raster scale without work in the frame.</summary>
    bool IsPrepared(SpriteTexture texture);

    /// <summary>
    /// An image has just been loaded, outside any preload (by a scene's own code): a backend that can may start making
    /// it now, so it is ready by the time it is first drawn. Does nothing unless the backend chooses to.
    /// </summary>
    void Loaded(SpriteTexture texture) { }
}
