namespace Holdout.Engine;

/// <summary>
/// The steps by which the file store changes what is on disk: a fresh file, its content flushed to the disk, a
/// rename, a removal and a sync of the folder's entries. The order of these steps is what lets a write survive a
/// power cut, so a test can stand in a disk that loses whatever was never flushed.
/// </summary>
public interface IDisk
{
    /// <summary>Creates a new file for writing; fails if anything at all, a link included, stands at the name.</summary>
    Stream CreateNew(string path);

    /// <summary>Returns once everything written to the file is on the disk itself, not only in memory.</summary>
    void FlushToDisk(Stream file);

    /// <summary>Renames a file (or a folder, whole) within its folder, replacing any file at the new name in one step.</summary>
    void Rename(string from, string to);

    /// <summary>Removes a file or a link (never what a link points at).</summary>
    void Delete(string path);

    /// <summary>Makes the folder's entries, as renames and removals left them, survive a power cut.</summary>
    void SyncFolder(string folder);
}
