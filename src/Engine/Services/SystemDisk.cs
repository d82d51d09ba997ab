namespace Holdout.Engine;

/// <summary>The operating system's own calls: fsync for the flush and for the folder, rename(2) for the rename.</summary>
public sealed class SystemDisk : IDisk
{
    public static readonly SystemDisk Instance = new();

    public Stream CreateNew(string path) =>
        new FileStream(path, new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None });

    public void FlushToDisk(Stream file)
    {
        if (file is FileStream stream) stream.Flush(flushToDisk: true);
        else file.Flush();
    }

    public void Rename(string from, string to)
    {
        if (Directory.Exists(from) && new FileInfo(from).LinkTarget == null) Directory.Move(from, to);
        else File.Move(from, to, overwrite: true);
    }

    public void Delete(string path) => File.Delete(path);

    public void SyncFolder(string folder) => UnixFiles.SyncFolder(folder);
}
