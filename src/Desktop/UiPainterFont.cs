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

    public UiPainterFont()
    {
        string? regular = Find("DejaVuSans.ttf");
        string? bold = Find("DejaVuSans-Bold.ttf") ?? regular;
        if (regular == null)
        {
            Log.Warning("DejaVu Sans was not found (install fonts-dejavu-core); text uses raylib's built-in font.");
            Regular = Bold = Raylib.GetFontDefault();
            return;
        }
        int[] codepoints = Codepoints();
        Regular = Load(regular, codepoints);
        Bold = bold == regular ? Regular : Load(bold!, codepoints);
        m_Owned = true;
        IsTrueType = true;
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

    private static Font Load(string path, int[] codepoints)
    {
        Font font = Raylib.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
        Texture2D texture = font.Texture;
        Raylib.GenTextureMipmaps(ref texture);
        font.Texture = texture;
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font;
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
