using System.Globalization;
using System.Text;

namespace Holdout.Engine;

/// <summary>
/// Reads prefs.json in the shape the store writes it: an object holding "ints", "floats" and "strings", each an
/// object of plain values. The store is read before the window opens, and the general JSON reader's first use
/// costs tens of milliseconds on a cold start (its vectorised scanning is compiled on the spot); this walks the
/// text itself. Anything outside that shape (another key, a value that needs a warning, a damaged file) is
/// refused whole, and the general reader deals with it as before.
/// </summary>
internal sealed class PreferencesReader
{
    // Written numbers are at most about fifteen characters; longer ones are left to the general reader.
    private const int LongestNumber = 32;

    private readonly string m_Text;
    private readonly Dictionary<string, int> m_Ints;
    private readonly Dictionary<string, float> m_Floats;
    private readonly Dictionary<string, string> m_Texts;
    private StringBuilder? m_Unescaped;
    private int m_At;

    private enum Section
    {
        Ints,
        Floats,
        Strings,
    }

    private PreferencesReader(string text, Dictionary<string, int> ints, Dictionary<string, float> floats, Dictionary<string, string> texts)
    {
        m_Text = text;
        m_Ints = ints;
        m_Floats = floats;
        m_Texts = texts;
    }

    /// <summary>
    /// Adds the file's values to the three tables and returns true, or returns false for a text outside the plain
    /// shape; the tables may then hold part of it.
    /// </summary>
    public static bool TryRead(string text, Dictionary<string, int> ints, Dictionary<string, float> floats, Dictionary<string, string> texts) =>
        new PreferencesReader(text, ints, floats, texts).ReadDocument();

    private bool ReadDocument()
    {
        SkipSpace();
        if (!Take('{')) return false;
        SkipSpace();
        if (!Take('}'))
        {
            bool ints = false, floats = false, strings = false;
            while (true)
            {
                SkipSpace();
                if (!ReadString(out string name)) return false;
                Section section;
                switch (name)
                {
                    case "ints" when !ints: ints = true; section = Section.Ints; break;
                    case "floats" when !floats: floats = true; section = Section.Floats; break;
                    case "strings" when !strings: strings = true; section = Section.Strings; break;
                    default: return false;
                }
                SkipSpace();
                if (!Take(':')) return false;
                SkipSpace();
                if (!ReadSection(section)) return false;
                SkipSpace();
                if (Take(',')) continue;
                if (Take('}')) break;
                return false;
            }
        }
        SkipSpace();
        return m_At == m_Text.Length;
    }

    private bool ReadSection(Section section)
    {
        if (!Take('{')) return false;
        SkipSpace();
        if (Take('}')) return true;
        while (true)
        {
            SkipSpace();
            if (!ReadString(out string key)) return false;
            SkipSpace();
            if (!Take(':')) return false;
            SkipSpace();
            // A null stands for no value, as in the general reader.
            if (!TakeNull() && !ReadValue(section, key)) return false;
            SkipSpace();
            if (Take(',')) continue;
            return Take('}');
        }
    }

    private bool ReadValue(Section section, string key)
    {
        switch (section)
        {
            case Section.Ints:
                if (!ScanNumber(out ReadOnlySpan<char> whole, out bool integer) || !integer) return false;
                if (!int.TryParse(whole, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int i)) return false;
                m_Ints[key] = i;
                return true;
            case Section.Floats:
                if (!ScanNumber(out ReadOnlySpan<char> number, out _)) return false;
                if (!double.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out double d)) return false;
                if (!double.IsFinite(d) || Math.Abs(d) > float.MaxValue) return false;
                m_Floats[key] = (float)d;
                return true;
            default:
                if (!ReadString(out string text)) return false;
                m_Texts[key] = text;
                return true;
        }
    }

    /// <summary>A JSON number: -?(0|[1-9][0-9]*)(.[0-9]+)?([eE][+-]?[0-9]+)?</summary>
    private bool ScanNumber(out ReadOnlySpan<char> number, out bool integer)
    {
        int start = m_At;
        number = default;
        integer = true;
        Take('-');
        if (!Take('0'))
        {
            if (!TakeDigits()) return false;
        }
        if (Take('.'))
        {
            integer = false;
            if (!TakeDigits()) return false;
        }
        if (Take('e') || Take('E'))
        {
            integer = false;
            if (!Take('+')) Take('-');
            if (!TakeDigits()) return false;
        }
        if (m_At - start > LongestNumber) return false;
        number = m_Text.AsSpan(start, m_At - start);
        return true;
    }

    private bool TakeDigits()
    {
        int start = m_At;
        while (m_At < m_Text.Length && char.IsAsciiDigit(m_Text[m_At])) m_At++;
        return m_At > start;
    }

    /// <summary>A JSON string with its escapes undone; control characters and broken surrogate pairs are refused.</summary>
    private bool ReadString(out string value)
    {
        value = "";
        if (!Take('"')) return false;
        StringBuilder? unescaped = null;
        int run = m_At;
        while (m_At < m_Text.Length)
        {
            char c = m_Text[m_At];
            if (c == '"')
            {
                ReadOnlySpan<char> tail = m_Text.AsSpan(run, m_At - run);
                value = unescaped == null ? new string(tail) : unescaped.Append(tail).ToString();
                m_At++;
                return true;
            }
            if (c < ' ') return false;
            if (char.IsSurrogate(c))
            {
                if (!char.IsHighSurrogate(c) || m_At + 1 >= m_Text.Length || !char.IsLowSurrogate(m_Text[m_At + 1])) return false;
                m_At += 2;
                continue;
            }
            if (c != '\\')
            {
                m_At++;
                continue;
            }
            unescaped ??= Unescaped();
            unescaped.Append(m_Text.AsSpan(run, m_At - run));
            m_At++;
            if (!ReadEscape(unescaped)) return false;
            run = m_At;
        }
        return false;
    }

    private StringBuilder Unescaped()
    {
        m_Unescaped ??= new StringBuilder();
        m_Unescaped.Clear();
        return m_Unescaped;
    }

    /// <summary>The escape after a backslash; a \u escape of half a surrogate pair must be followed by its other half.</summary>
    private bool ReadEscape(StringBuilder into)
    {
        if (m_At >= m_Text.Length) return false;
        char e = m_Text[m_At++];
        switch (e)
        {
            case '"': case '\\': case '/': into.Append(e); return true;
            case 'b': into.Append('\b'); return true;
            case 'f': into.Append('\f'); return true;
            case 'n': into.Append('\n'); return true;
            case 'r': into.Append('\r'); return true;
            case 't': into.Append('\t'); return true;
            case 'u':
                if (!TakeHex(out char unit)) return false;
                if (!char.IsSurrogate(unit))
                {
                    into.Append(unit);
                    return true;
                }
                if (!char.IsHighSurrogate(unit) || !Take('\\') || !Take('u') || !TakeHex(out char low) || !char.IsLowSurrogate(low)) return false;
                into.Append(unit).Append(low);
                return true;
            default:
                return false;
        }
    }

    private bool TakeHex(out char unit)
    {
        unit = '\0';
        if (m_At + 4 > m_Text.Length) return false;
        if (!ushort.TryParse(m_Text.AsSpan(m_At, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ushort code)) return false;
        m_At += 4;
        unit = (char)code;
        return true;
    }

    private bool TakeNull()
    {
        if (!m_Text.AsSpan(m_At).StartsWith("null", StringComparison.Ordinal)) return false;
        m_At += 4;
        return true;
    }

    private bool Take(char c)
    {
        if (m_At >= m_Text.Length || m_Text[m_At] != c) return false;
        m_At++;
        return true;
    }

    // JSON's own white space: no other spacing characters.
    private void SkipSpace()
    {
        while (m_At < m_Text.Length && m_Text[m_At] is ' ' or '\t' or '\n' or '\r') m_At++;
    }
}
