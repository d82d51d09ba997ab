/*
 * Turns a label's text runs into positioned glyphs and paints them inside a rectangle. Draw first
 * calls Layout, which refills the shared glyph and line arrays, and may call it again at a smaller
 * size until Fits accepts the result. Widest, TotalHeight and the painting loop read only what the
 * latest Layout left behind, so Layout must come first. Glyph positions are stored relative to
 * their line's left edge, and alignment is added only while painting.
 */
using System.Numerics;
using Holdout.Engine;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using Texture2D = Raylib_cs.Texture2D;

namespace Holdout.Desktop;

/// <summary>
/// Lays a label's rich-text runs out into lines (wrapping at spaces when asked, shrinking to fit when asked)
/// and draws them glyph by glyph, with inline sprites and an optional outline. The glyph list is reused, so
/// drawing text allocates nothing.
/// </summary>
internal sealed class UiPainterText
{
    private const float SpriteAdvance = 1.1f;

    private struct Glyph
    {
        public int Codepoint;      // 0 for a sprite
        public string? Sprite;
        public float X, Size, Advance;
        public int Line;
        public bool Bold, HasColor, IsSpace;
        public Holdout.Engine.Color Color;
    }

    /// <summary>
    /// Entries at or past m_Count, and line entries at or past m_Lines, are leftovers from earlier
    /// layouts. The arrays grow by doubling and are kept between calls.
    /// </summary>
    private Glyph[] m_Glyphs = new Glyph[256];
    private int m_Count;
    private float[] m_LineWidths = new float[16];
    private float[] m_LineHeights = new float[16];
    private int m_Lines;

    public void Draw(Label label, Rectangle rect, UiPainterFont font, UiPainterSprites? sprites, float alpha, bool caret)
    {
        float size = label.FontSize;
        Layout(label, font, size, rect.Width);
        if (label.AutoSize)
        {
            // Two passes are enough: wrapping changes little once the size is close.
            for (int pass = 0; pass < 2 && !Fits(rect) && size > label.MinFontSize; pass++)
            {
                // The tighter axis sets the scale: a 200-wide layout in a 100-wide box halves the
                // size even if the height fits. The floor of 1 avoids dividing by zero for empty
                // text, and the 0.98 cap makes each pass shrink by at least 2% unless MinFontSize
                // stops it.
                float ratio = MathF.Min(rect.Width / MathF.Max(1f, Widest()), rect.Height / MathF.Max(1f, TotalHeight()));
                size = MathF.Max(label.MinFontSize, size * MathF.Min(ratio, 0.98f));
                Layout(label, font, size, rect.Width);
            }
        }

        int anchor = (int)label.Alignment;
        // Treats the alignment as a cell in a 3x3 grid counted row by row: 5 gives column 2
        // (right, 1.0) and row 1 (middle, 0.5).
        float alignX = (anchor % 3) * 0.5f, alignY = (anchor / 3) * 0.5f;
        float total = TotalHeight();
        float top = rect.Y + (rect.Height - total) * alignY;
        Holdout.Engine.Color baseColor = label.Color * label.Tint;

        float lineTop = top;
        int g = 0;
        float caretX = rect.X + (rect.Width) * alignX, caretY = top, caretH = size;
        for (int line = 0; line < m_Lines; line++)
        {
            float height = m_LineHeights[line];
            float left = rect.X + (rect.Width - m_LineWidths[line]) * alignX;
            caretX = left;
            caretY = lineTop;
            caretH = height / label.LineSpacing;
            // g carries on from line to line, which works only because Layout keeps glyphs in
            // non-decreasing line order.
            for (; g < m_Count && m_Glyphs[g].Line == line; g++)
            {
                ref Glyph glyph = ref m_Glyphs[g];
                var pos = new Vector2(left + glyph.X, lineTop + (height - glyph.Size) * 0.5f);
                // Updated before spaces are skipped, so a trailing space still moves the caret.
                caretX = pos.X + glyph.Advance;
                if (glyph.IsSpace) continue;
                // A run's own colour replaces the label's but still fades with it: alpha 0.5 under
                // a label at 0.5 draws at 0.25.
                Holdout.Engine.Color c = glyph.HasColor ? glyph.Color.WithAlpha(glyph.Color.A * baseColor.A) : baseColor;
                if (glyph.Sprite != null)
                {
                    if (sprites != null && sprites.TryGet(glyph.Sprite, out Texture2D tex))
                    {
                        // Without a run colour the sprite is tinted white, so it keeps its own
                        // colours and takes only the label's alpha.
                        Holdout.Engine.Color tint = glyph.HasColor ? c : Holdout.Engine.Color.White.WithAlpha(baseColor.A);
                        float s = glyph.Size;
                        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), new Rectangle(pos.X + s * 0.05f, pos.Y, s, s), Vector2.Zero, 0f, UiPainter.ToColor(tint, alpha));
                    }
                    continue;
                }
                Font f = font.Pick(glyph.Bold);
                if (label.OutlineWidth > 0f)
                {
                    RlColor outline = UiPainter.ToColor(label.OutlineColor, alpha * c.A);
                    float o = label.OutlineWidth;
                    // Eight offset copies, 45 degrees apart, go down first so the glyph itself
                    // lands on top.
                    for (int k = 0; k < 8; k++)
                    {
                        float a = k * MathF.PI / 4f;
                        Raylib.DrawTextCodepoint(f, glyph.Codepoint, pos + new Vector2(MathF.Cos(a) * o, MathF.Sin(a) * o), glyph.Size, outline);
                    }
                }
                Raylib.DrawTextCodepoint(f, glyph.Codepoint, pos, glyph.Size, UiPainter.ToColor(c, alpha));
            }
            lineTop += height;
        }
        if (caret)
        {
            RlColor cc = UiPainter.ToColor(baseColor, alpha);
            Raylib.DrawRectangleRec(new Rectangle(caretX + 2f, caretY + caretH * 0.1f, MathF.Max(2f, size * 0.06f), caretH * 0.85f), cc);
        }
    }

    /// <summary>
    /// The half-pixel allowance keeps rounding in the summed advances from forcing another shrink.
    /// </summary>
    private bool Fits(Rectangle rect) => Widest() <= rect.Width + 0.5f && TotalHeight() <= rect.Height + 0.5f;

    private float Widest()
    {
        float w = 0f;
        for (int i = 0; i < m_Lines; i++) w = MathF.Max(w, m_LineWidths[i]);
        return w;
    }

    private float TotalHeight()
    {
        float h = 0f;
        for (int i = 0; i < m_Lines; i++) h += m_LineHeights[i];
        return h;
    }

    private void Layout(Label label, UiPainterFont font, float size, float maxWidth)
    {
        m_Count = 0;
        m_Lines = 0;
        float x = 0f;
        int line = 0;
        // Index in m_Glyphs of the latest space on the current line, or -1 when there is nowhere
        // to break.
        int lastSpace = -1;
        NewLine(size * label.LineSpacing);
        string text = label.Text;
        IReadOnlyList<TextRun> runs = label.Runs;
        for (int r = 0; r < runs.Count; r++)
        {
            TextRun run = runs[r];
            float s = size * run.SizeScale;
            if (run.Kind == TextRunKind.LineBreak)
            {
                m_LineWidths[line] = x;
                line++;
                x = 0f;
                lastSpace = -1;
                NewLine(size * label.LineSpacing);
                continue;
            }
            if (run.Kind == TextRunKind.Sprite)
            {
                // A sprite never starts a wrap itself, but it moves down with the word if a later
                // character in it overflows.
                Add(new Glyph { Sprite = run.SpriteName, X = x, Size = s, Advance = s * SpriteAdvance, Line = line, HasColor = run.HasColor, Color = run.Color });
                x += s * SpriteAdvance;
                m_LineHeights[line] = MathF.Max(m_LineHeights[line], s * label.LineSpacing);
                continue;
            }
            bool bold = label.Bold || run.Bold;
            Font f = font.Pick(bold);
            m_LineHeights[line] = MathF.Max(m_LineHeights[line], s * label.LineSpacing);
            for (int i = run.Start; i < run.Start + run.Length; i++)
            {
                char ch = text[i];
                float adv = font.Advance(f, ch, s);
                bool space = ch == ' ';
                // A word with no space before it on its line is left to overflow rather than
                // split.
                if (label.WordWrap && !space && x + adv > maxWidth && lastSpace >= 0 && m_Glyphs[lastSpace].Line == line)
                {
                    // Move the word after the last space to a new line.
                    float shift = m_Glyphs[lastSpace].X + m_Glyphs[lastSpace].Advance;
                    // The breaking space is left out of the width, so it does not skew centred or
                    // right-aligned lines. With that space at 50 and 5 wide, shift is 55: a glyph
                    // at 55 moves to 0 and a pen at 80 to 25.
                    m_LineWidths[line] = m_Glyphs[lastSpace].X;
                    line++;
                    NewLine(s * label.LineSpacing);
                    for (int k = lastSpace + 1; k < m_Count; k++)
                    {
                        m_Glyphs[k].Line = line;
                        m_Glyphs[k].X -= shift;
                    }
                    x -= shift;
                    lastSpace = -1;
                }
                // Taken before Add, so it is the index this space is about to receive.
                if (space) lastSpace = m_Count;
                Add(new Glyph { Codepoint = ch, X = x, Size = s, Advance = adv, Line = line, Bold = bold, HasColor = run.HasColor, Color = run.Color, IsSpace = space });
                x += adv;
            }
        }
        // Breaks record the width of the lines they end; the last line has no break and is closed
        // here.
        m_LineWidths[line] = x;
    }

    private void NewLine(float height)
    {
        // Both line arrays share one length and must grow together, as only one is checked.
        if (m_Lines == m_LineWidths.Length)
        {
            Array.Resize(ref m_LineWidths, m_Lines * 2);
            Array.Resize(ref m_LineHeights, m_Lines * 2);
        }
        m_LineWidths[m_Lines] = 0f;
        m_LineHeights[m_Lines] = height;
        m_Lines++;
    }

    private void Add(in Glyph glyph)
    {
        if (m_Count == m_Glyphs.Length) Array.Resize(ref m_Glyphs, m_Count * 2);
        m_Glyphs[m_Count++] = glyph;
    }
}
