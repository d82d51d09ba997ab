using System.Globalization;
using System.Text;

namespace Holdout.Engine;

/// <summary>Outside text (a file's contents, a command line's value) as a one-line message shows it.</summary>
public static class MessageText
{
    /// <summary>
    /// <paramref name="text"/> with control characters (a line break in a name) written as escapes, so the message
    /// stays one line, and anything longer than <paramref name="longest"/> characters cut.
    /// </summary>
    public static string OneLine(string text, int longest)
    {
        var plain = new StringBuilder(Math.Min(text.Length, longest) + 8);
        foreach (char c in text)
        {
            if (plain.Length >= longest)
            {
                plain.Append('…');
                break;
            }
            if (char.IsControl(c)) plain.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            else plain.Append(c);
        }
        return plain.ToString();
    }
}
