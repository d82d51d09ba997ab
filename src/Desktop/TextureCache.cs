using Raylib_cs;
using EngineTexture = Holdout.Engine.Texture2D;

namespace Holdout.Desktop;

/// <summary>One GPU copy per engine texture, uploaded on first use and again when the texture's version moves.</summary>
internal sealed unsafe class TextureCache : GpuCache<EngineTexture, Texture2D>
{
    protected override int VersionOf(EngineTexture texture) => texture.Version;
    protected override void Unload(Texture2D gpu) => Raylib.UnloadTexture(gpu);
    protected override Texture2D Upload(EngineTexture texture)
    {
        // The engine keeps rows bottom first, which is also the order OpenGL reads them in.
        fixed (byte* pixels = texture.Pixels)
        {
            var image = new Image
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            Texture2D gpu = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
            return gpu;
        }
    }
}
