using Holdout.Engine;

namespace Holdout.Content.Data;

/// <summary>
/// A data file that does not say what the game needs. The message names the file, the JSON path of the bad
/// value and what was expected there, so the author can fix it without reading code.
/// </summary>
public sealed class DataFileException : Exception
{
    public DataFileException(string file, string path, string expected, string found)
        : base($"{file}: at {MessageText.OneLine(path, 200)}: expected {expected}, found {MessageText.OneLine(found, 120)}")
    {
        File = file;
        JsonPath = path;
        Expected = expected;
    }

    public string File { get; }
    public string JsonPath { get; }
    public string Expected { get; }
}
