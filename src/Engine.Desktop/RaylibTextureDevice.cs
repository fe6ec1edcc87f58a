using System.Collections.Concurrent;
using Raylib_cs;

namespace Engine.Desktop;

using Texture2D = Raylib_cs.Texture2D;

/// <summary>Textures through raylib; calls are dropped once the window is gone.</summary>
internal sealed unsafe class RaylibTextureDevice : ITextureDevice
{
    public Texture2D Create(int w, int h, ReadOnlySpan<byte> pixels)
    {
        Texture2D tex;
        fixed (byte* p = pixels)
        {
            uint id = Rlgl.LoadTexture(p, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
            tex = new Texture2D { Id = id, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        }
        if (tex.Id != 0)
        {
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        }
        return tex;
    }

    public void Update(Texture2D texture, int x, int y, int w, int h, ReadOnlySpan<byte> pixels)
    {
        fixed (byte* p = pixels) Rlgl.UpdateTexture(texture.Id, x, y, w, h, PixelFormat.UncompressedR8G8B8A8, p);
    }

    public void Free(Texture2D texture)
    {
        if (texture.Id != 0 && Raylib.IsWindowReady()) Raylib.UnloadTexture(texture);
    }

    public Texture2D Enlarge(Texture2D texture, int w, int h)
    {
        var tex = Create(w, h, default);
        if (tex.Id == 0 || texture.Id == 0) { Free(texture); return tex; }
        // Quads already batched with the old texture are drawn first; the copy stays on the GPU side.
        Rlgl.DrawRenderBatchActive();
        uint from = Rlgl.LoadFramebuffer();
        uint to = Rlgl.LoadFramebuffer();
        Rlgl.FramebufferAttach(from, texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(to, tex.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.BindFramebuffer(ReadFramebuffer, from);
        Rlgl.BindFramebuffer(DrawFramebuffer, to);
        rlBlitFramebuffer(0, 0, texture.Width, texture.Height, 0, 0, texture.Width, texture.Height, ColorBufferBit);
        Rlgl.BindFramebuffer(Framebuffer, 0);
        Rlgl.UnloadFramebuffer(from);
        Rlgl.UnloadFramebuffer(to);
        Free(texture);
        return tex;
    }

    // Raylib-cs binds this without its arguments; the native call takes the two rectangles and the buffers to copy.
    [System.Runtime.InteropServices.DllImport("raylib", CallingConvention = System.Runtime.InteropServices.CallingConvention.Cdecl)]
    private static extern void rlBlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    private const int Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, ColorBufferBit = 0x4000;

    public Texture2D CreatePlaceholder()
    {
        // 4×4 cells of magenta and black, drawn without filtering so the checker stays sharp at any size.
        const int cells = 4, cell = 8, side = cells * cell;
        var img = Raylib.GenImageChecked(side, side, cell, cell, new Raylib_cs.Color(255, 0, 255, 255), new Raylib_cs.Color(0, 0, 0, 255));
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(tex, TextureFilter.Point);
        return tex;
    }
}
