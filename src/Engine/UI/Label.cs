using System.Globalization;

namespace Holdout.Engine;

/// <summary>
/// A text widget with the rich-text subset of <see cref="RichText"/>. The parsed runs are cached and rebuilt
/// only when the text changes. <see cref="SetText(string, float)"/> formats a number without allocating while
/// the value stays the same, for counters written every frame.
/// </summary>
public sealed class Label : Graphic
{
    /// <summary>Width of one character relative to the font size when no font is at hand (headless worlds).</summary>
    public const float EstimatedCharWidth = 0.55f;

    private readonly List<TextRun> m_Runs = new();
    private string m_Text = "";
    private bool m_RunsDirty = true;
    private float m_ParsedSize = -1f;
    private string? m_LastFormat;
    private double m_LastValue = double.NaN;

    public Label()
    {
        RaycastTarget = false;
    }

    public string Text
    {
        get => m_Text;
        set
        {
            value ??= "";
            if (ReferenceEquals(value, m_Text) || value == m_Text) return;
            m_Text = value;
            m_RunsDirty = true;
            m_LastFormat = null;
        }
    }

    /// <summary>Font size in canvas units (the height of a line before line spacing).</summary>
    public float FontSize { get; set; } = 48f;

    public bool Bold { get; set; }
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>Break lines at spaces to stay inside the rectangle's width.</summary>
    public bool WordWrap { get; set; }

    /// <summary>Shrink the font (down to <see cref="MinFontSize"/>) until the text fits the rectangle.</summary>
    public bool AutoSize { get; set; }
    public float MinFontSize { get; set; } = 18f;

    public float LineSpacing { get; set; } = 1.1f;

    /// <summary>Parse tags; when off the text is drawn exactly as written.</summary>
    public bool RichTextEnabled { get; set; } = true;

    /// <summary>Outline drawn around the glyphs, in canvas units (0 for none): keeps text readable over the 3D view.</summary>
    public float OutlineWidth { get; set; }
    public Color OutlineColor { get; set; } = new(0f, 0f, 0f, 0.8f);

    /// <summary>The text split into styled runs.</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            if (m_RunsDirty || m_ParsedSize != FontSize) Reparse();
            return m_Runs;
        }
    }

    /// <summary>
    /// Writes <paramref name="value"/> with a .NET composite format such as "{0}", "{0:000}" or "{0:N0}"
    /// (invariant culture). Nothing is allocated while format and value are unchanged.
    /// </summary>
    public void SetText(string format, float value) => SetNumber(format, value);

    public void SetText(string format, int value) => SetNumber(format, value);

    /// <summary>The width of the text on one line at its font size, tags removed.</summary>
    public float PreferredWidth => MeasureLine(FontSize);

    public float MeasureLine(float fontSize)
    {
        ITextMeasurer? measurer = UiSystem.Get(GameObject.World).TextMeasurer;
        IReadOnlyList<TextRun> runs = Runs;
        float widest = 0f, width = 0f;
        for (int i = 0; i < runs.Count; i++)
        {
            TextRun r = runs[i];
            float size = fontSize * r.SizeScale;
            switch (r.Kind)
            {
                case TextRunKind.Text:
                    ReadOnlySpan<char> span = m_Text.AsSpan(r.Start, r.Length);
                    width += measurer?.MeasureWidth(span, size, Bold || r.Bold) ?? span.Length * size * EstimatedCharWidth;
                    break;
                case TextRunKind.Sprite:
                    width += size * 1.1f;
                    break;
                default:
                    widest = MathF.Max(widest, width);
                    width = 0f;
                    break;
            }
        }
        return MathF.Max(widest, width);
    }

    private void SetNumber(string format, double value)
    {
        if (ReferenceEquals(format, m_LastFormat) && value.Equals(m_LastValue)) return;
        string text = string.Format(CultureInfo.InvariantCulture, format, value);
        Text = text;
        m_LastFormat = format;
        m_LastValue = value;
    }

    private void Reparse()
    {
        m_ParsedSize = FontSize;
        m_RunsDirty = false;
        if (RichTextEnabled) RichText.Parse(m_Text, m_Runs, FontSize);
        else
        {
            m_Runs.Clear();
            if (m_Text.Length > 0) m_Runs.Add(new TextRun(TextRunKind.Text, 0, m_Text.Length, false, Color.White, false, 1f, null));
        }
    }
}
