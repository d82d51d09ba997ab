using System.Globalization;
using System.Text;

namespace Holdout.Game.Tests.Properties;

/// <summary>Pieces of JSON text for the generated files.</summary>
internal static class JsonText
{
    /// <summary>A JSON string literal of any text, lone surrogate halves and control characters escaped.</summary>
    public static string Quote(string s)
    {
        var b = new StringBuilder("\"");
        foreach (char c in s)
        {
            if (c is '"' or '\\' || c < ' ' || char.IsSurrogate(c)) b.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            else b.Append(c);
        }
        return b.Append('"').ToString();
    }
}
