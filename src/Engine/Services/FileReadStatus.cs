namespace Holdout.Engine;

/// <summary>What reading a file of the data folder found.</summary>
public enum FileReadStatus
{
    /// <summary>Nothing by that name: a first start, or a file never written.</summary>
    Absent,

    /// <summary>The whole text was read.</summary>
    Read,

    /// <summary>Something is there but could not be read (permission denied, an I/O error): it must be kept, never overwritten.</summary>
    Unreadable,

    /// <summary>A folder, a named pipe, a device or the like where a file should be.</summary>
    NotAFile,

    /// <summary>Far larger than any file the game writes.</summary>
    TooLarge,
}
