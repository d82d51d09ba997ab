namespace Holdout.Engine;

/// <summary>The outcome of reading one file: its text when <see cref="Status"/> is Read, else why not, in plain words.</summary>
public readonly record struct FileRead(FileReadStatus Status, string? Text, string Reason)
{
    public bool IsRead => Status == FileReadStatus.Read;

    /// <summary>Something is at the name, whether or not it could be read.</summary>
    public bool IsPresent => Status != FileReadStatus.Absent;
}
