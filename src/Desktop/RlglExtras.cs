using System.Runtime.InteropServices;
using Raylib_cs;

namespace Holdout.Desktop;

/// <summary>
/// The few OpenGL calls the renderer needs that rlgl does not wrap (or that Raylib-cs binds without their
/// arguments), reached through raylib itself: its exports and the function pointers its loader filled in when
/// the window opened. Each says when it is not there, so the caller can keep a plainer way.
/// </summary>
internal static unsafe class RlglExtras
{
    private const int Texture2D = 0x0DE1;
    private const int TextureMinFilter = 0x2801, TextureMagFilter = 0x2800, Linear = 0x2601;
    private const int TextureCompareMode = 0x884C, TextureCompareFunc = 0x884D, CompareRefToTexture = 0x884E, LessOrEqual = 0x0203;

    /// <summary>Copies depth from the bound read framebuffer to the bound draw framebuffer, texel for texel at the same size.</summary>
    [DllImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    public static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    /// <summary>
    /// Makes a depth texture answer shadow lookups itself: a lookup compares against the four nearest texels and
    /// blends the answers by where it falls between them. False (and the texture untouched) when the driver's
    /// entry point cannot be reached.
    /// </summary>
    public static bool CompareDepthOnLookup(uint texture)
    {
        var texParameter = (delegate* unmanaged<int, int, int, void>)GlFunction("glad_glTexParameteri");
        if (texParameter == null || texture == 0) return false;
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(texture);
        texParameter(Texture2D, TextureMinFilter, Linear);
        texParameter(Texture2D, TextureMagFilter, Linear);
        texParameter(Texture2D, TextureCompareMode, CompareRefToTexture);
        texParameter(Texture2D, TextureCompareFunc, LessOrEqual);
        Rlgl.DisableTexture();
        return true;
    }

    /// <summary>An OpenGL function as raylib's loader found it (null before the window opens, or when absent).</summary>
    private static IntPtr GlFunction(string pointerName)
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out IntPtr library)) return IntPtr.Zero;
        if (!NativeLibrary.TryGetExport(library, pointerName, out IntPtr slot)) return IntPtr.Zero;
        return *(IntPtr*)slot;
    }
}
