using Raylib_cs;
using EngineTexture = Holdout.Engine.Texture2D;

namespace Holdout.Desktop;

/// <summary>One GPU copy per engine texture, uploaded on first use and again when the texture's version moves.</summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private readonly Dictionary<EngineTexture, Entry> m_Entries = new(ReferenceEqualityComparer.Instance);

    /// <summary>A GPU copy nobody drew for this many frames is let go (and uploaded again if it comes back).</summary>
    private const int IdleFrames = 600;

    private readonly List<EngineTexture> m_Idle = new();
    private int m_Frame;

    private sealed class Entry
    {
        public int LastUsed;
        public Texture2D Gpu;
        public int Version;
    }

    public Texture2D Get(EngineTexture texture)
    {
        if (m_Entries.TryGetValue(texture, out Entry? entry))
        {
            entry.LastUsed = m_Frame;
            if (entry.Version == texture.Version) return entry.Gpu;
            Raylib.UnloadTexture(entry.Gpu);
            entry.Gpu = Upload(texture);
            entry.Version = texture.Version;
            return entry.Gpu;
        }
        entry = new Entry { Gpu = Upload(texture), Version = texture.Version, LastUsed = m_Frame };
        m_Entries[texture] = entry;
        return entry.Gpu;
    }

    /// <summary>Call once per frame: every so often, frees the copies of texturees that are no longer drawn.</summary>
    public void EndFrame()
    {
        m_Frame++;
        if (m_Frame % IdleFrames != 0) return;
        foreach (KeyValuePair<EngineTexture, Entry> kv in m_Entries)
        {
            if (m_Frame - kv.Value.LastUsed > IdleFrames) m_Idle.Add(kv.Key);
        }
        foreach (EngineTexture key in m_Idle)
        {
            Raylib.UnloadTexture(m_Entries[key].Gpu);
            m_Entries.Remove(key);
        }
        m_Idle.Clear();
    }

    public void Dispose()
    {
        foreach (Entry e in m_Entries.Values) Raylib.UnloadTexture(e.Gpu);
        m_Entries.Clear();
    }

    private static Texture2D Upload(EngineTexture texture)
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
