namespace Holdout.Content.Data;

/// <summary>
/// A data file that does not say what the game needs. The message names the file, the JSON path of the bad
/// value and what was expected there, so the author can fix it without reading code.
/// </summary>
public sealed class DataFileException : Exception
{
    public DataFileException(string file, string path, string expected, string found)
        : base($"{file}: at {Plain(path, 200)}: expected {expected}, found {Plain(found, 120)}")
    {
        File = file;
        JsonPath = path;
        Expected = expected;
    }

    public string File { get; }
    public string JsonPath { get; }
    public string Expected { get; }

    /// <summary>
    /// Text from the file as the one-line message shows it: control characters (a line break in a name) written as
    /// escapes, and anything longer than <paramref name="longest"/> characters cut.
    /// </summary>
    private static string Plain(string text, int longest)
    {
        var plain = new System.Text.StringBuilder(Math.Min(text.Length, longest) + 8);
        foreach (char c in text)
        {
            if (plain.Length >= longest)
            {
                plain.Append('…');
                break;
            }
            if (char.IsControl(c)) plain.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
            else plain.Append(c);
        }
        return plain.ToString();
    }
}
