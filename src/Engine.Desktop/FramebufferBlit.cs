using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tamborin.Engine;

/// <summary>
/// Copies a render target's pixels into the window's back buffer with the GPU's framebuffer blit: no shader,
/// no texture sampling, so on a software rasteriser it is a plain copy of rows. The binding's own
/// <c>Rlgl.BlitFramebuffer</c> is declared without its arguments, so the native call is declared here.
/// </summary>
internal static partial class FramebufferBlit
{
    private const int ReadFramebuffer = 0x8CA8;
    private const int DrawFramebuffer = 0x8CA9;
    private const int ColorBufferBit = 0x4000;

    // Arguments as glBlitFramebuffer takes them: the source and destination corners, the buffers, nearest.
    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static partial void Blit(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int mask);

    /// <summary>
    /// Puts the whole of <paramref name="target"/> unscaled at (<paramref name="x"/>, <paramref name="y"/>),
    /// measured from the window's top-left, replacing what is there. A render target is stored the same way
    /// up as the window (bottom row first), so nothing is flipped.
    /// </summary>
    public static void ToWindow(RenderTexture2D target, int x, int y, int windowHeight)
    {
        int w = target.Texture.Width, h = target.Texture.Height;
        // Whatever is queued in the batch is drawn first, so the copy lands on top of it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, target.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        int bottom = windowHeight - (y + h);
        Blit(0, 0, w, h, x, bottom, x + w, bottom + h, ColorBufferBit);
        Rlgl.DisableFramebuffer();
    }
}
