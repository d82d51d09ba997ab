using Holdout.Engine;
using Raylib_cs;
using Texture2D = Raylib_cs.Texture2D;

namespace Holdout.Desktop;

/// <summary>
/// The user interface's fonts: DejaVu Sans (regular and bold, free licence) found on the system at start-up,
/// rendered large into an atlas with mipmaps so scaled text stays smooth; raylib's built-in font when no TTF
/// is found. Also measures text for the widgets' layout.
/// </summary>
internal sealed class UiPainterFont : ITextMeasurer, IDisposable
{
    public const int BaseSize = 96;

    // raylib's own padding around each glyph in the atlas.
    private const int GlyphPadding = 4;

    private static readonly string[] s_Folders =
    [
        "/usr/share/fonts/truetype/dejavu",
        "/usr/share/fonts/dejavu",
        "/usr/share/fonts/TTF",
        "/usr/share/fonts/truetype",
        "/usr/local/share/fonts",
        "/Library/Fonts",
        "C:/Windows/Fonts",
    ];

    private readonly bool m_Owned;

    /// <summary>A font's glyphs and atlas made on the processor, waiting for the upload of the atlas.</summary>
    private sealed unsafe class Rasterised
    {
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public Raylib_cs.Image Atlas;
        public int Count;
    }

    private sealed record Prepared(Rasterised Regular, Rasterised? Bold);

    private static readonly object s_PrepareLock = new();
    private static Task<Prepared?>? s_Prepared;

    public UiPainterFont()
    {
        Prepared? prepared = Prepare().Result;
        if (prepared == null)
        {
            Log.Warning("DejaVu Sans was not found (install fonts-dejavu-core); text uses raylib's built-in font.");
            Regular = Bold = Raylib.GetFontDefault();
            return;
        }
        Regular = Upload(prepared.Regular);
        Bold = prepared.Bold == null ? Regular : Upload(prepared.Bold);
        m_Owned = true;
        IsTrueType = true;
    }

    /// <summary>
    /// Starts finding the fonts and rasterising their glyphs into atlases on the thread pool, so the first frame
    /// only uploads the atlases. Returns at once, with the work; the painter's font waits for it.
    /// </summary>
    public static Task Start() => Prepare();

    private static Task<Prepared?> Prepare()
    {
        lock (s_PrepareLock) return s_Prepared ??= Task.Run(Rasterise);
    }

    private static Prepared? Rasterise()
    {
        string? regular = Find("DejaVuSans.ttf");
        if (regular == null) return null;
        string? bold = Find("DejaVuSans-Bold.ttf");
        int[] codepoints = Codepoints();
        // The two faces on two cores.
        Task<Rasterised?> boldFace = bold == null ? Task.FromResult<Rasterised?>(null) : Task.Run(() => Rasterise(bold, codepoints));
        Rasterised? r = Rasterise(regular, codepoints);
        Rasterised? b = boldFace.Result;
        if (r == null) return null;
        return new Prepared(r, b);
    }

    /// <summary>What raylib's LoadFontEx does before it touches the GPU: the glyphs, then their atlas.</summary>
    private static unsafe Rasterised? Rasterise(string path, int[] codepoints)
    {
        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The font '{path}' cannot be read ({e.Message}).");
            return null;
        }
        var r = new Rasterised { Count = codepoints.Length };
        fixed (byte* data = file)
        fixed (int* points = codepoints)
        {
            r.Glyphs = Raylib.LoadFontData(data, file.Length, BaseSize, points, codepoints.Length, FontType.Default);
        }
        if (r.Glyphs == null) return null;
        Rectangle* recs = null;
        r.Atlas = Raylib.GenImageFontAtlas(r.Glyphs, &recs, r.Count, BaseSize, GlyphPadding, 0);
        r.Recs = recs;
        // The smaller sizes too, here rather than on the GPU's thread.
        Raylib.ImageMipmaps(ref r.Atlas);
        return r;
    }

    private static unsafe Font Upload(Rasterised r)
    {
        var font = new Font
        {
            BaseSize = BaseSize,
            GlyphCount = r.Count,
            GlyphPadding = GlyphPadding,
            Glyphs = r.Glyphs,
            Recs = r.Recs,
            Texture = Raylib.LoadTextureFromImage(r.Atlas),
        };
        Raylib.UnloadImage(r.Atlas);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font;
    }

    public Font Regular { get; }
    public Font Bold { get; }
    public bool IsTrueType { get; }

    public Font Pick(bool bold) => bold ? Bold : Regular;

    public unsafe float Advance(Font font, int codepoint, float size)
    {
        int index = Raylib.GetGlyphIndex(font, codepoint);
        float advance = font.Glyphs[index].AdvanceX;
        if (advance == 0f) advance = font.Recs[index].Width;
        return advance * size / font.BaseSize;
    }

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        Font font = Pick(bold);
        float w = 0f;
        for (int i = 0; i < text.Length; i++) w += Advance(font, text[i], fontSize);
        return w;
    }

    public void Dispose()
    {
        if (!m_Owned) return;
        Raylib.UnloadFont(Regular);
        if (Bold.Texture.Id != Regular.Texture.Id) Raylib.UnloadFont(Bold);
    }

    /// <summary>Printable ASCII, Latin-1 and the few symbols the game's texts use.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x00D7]);
        return list.ToArray();
    }

    private static string? Find(string file)
    {
        string? custom = Environment.GetEnvironmentVariable("HOLDOUT_FONT_DIR");
        if (!string.IsNullOrEmpty(custom) && File.Exists(Path.Combine(custom, file))) return Path.Combine(custom, file);
        foreach (string folder in s_Folders)
        {
            string path = Path.Combine(folder, file);
            if (File.Exists(path)) return path;
        }
        return null;
    }
}
