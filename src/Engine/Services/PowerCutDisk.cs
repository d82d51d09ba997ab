namespace Holdout.Engine;

/// <summary>
/// Test double: a disk that keeps its writes in a cache a power cut loses. Every step really happens in the folder,
/// so the running game sees its files as usual; beside them the double keeps what a restart would find: a file's
/// content only as of its last flush (never flushed, it comes back empty), and the folder's entries as of its last
/// sync plus some first part of the changes made since (a journal writes entries out in order, and may have written
/// out any number of them before the cut). After <see cref="CutAfter"/> steps the power is off and every further
/// step fails. <see cref="Restore"/> puts one of those restart states in the folder.
/// </summary>
public sealed class PowerCutDisk : IDisk
{
    /// <summary>A file's content as the disk itself holds it.</summary>
    private sealed class Content
    {
        public byte[] Flushed = [];
    }

    /// <summary>One change to the folder's entries: a file created, renamed (to <see cref="NewPath"/>) or removed.</summary>
    private readonly record struct Change(string Path, string? NewPath, Content? Created);

    private readonly Dictionary<string, Content> m_Synced = new(StringComparer.Ordinal);
    private readonly List<Change> m_Unsynced = new();
    private readonly Dictionary<Stream, Content> m_Open = new();
    private readonly HashSet<string> m_Touched = new(StringComparer.Ordinal);

    /// <summary>Starts from the plain files in <paramref name="folder"/>, all of them taken as safely on the disk.</summary>
    public PowerCutDisk(string folder)
    {
        if (!Directory.Exists(folder)) return;
        foreach (string path in Directory.GetFiles(folder))
        {
            if (new FileInfo(path).LinkTarget != null) continue;
            m_Synced[path] = new Content { Flushed = File.ReadAllBytes(path) };
            m_Touched.Add(path);
        }
    }

    /// <summary>The number of steps after which the power goes off; null for never.</summary>
    public int? CutAfter { get; init; }

    /// <summary>Steps taken while the power was on.</summary>
    public int Steps { get; private set; }

    /// <summary>True once a step was refused because the power was off.</summary>
    public bool IsCut { get; private set; }

    /// <summary>Changes to the folder's entries since its last sync: a restart may find from none to all of them.</summary>
    public int UnsyncedChanges => m_Unsynced.Count;

    public Stream CreateNew(string path)
    {
        Step();
        var stream = new FileStream(path, new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.ReadWrite, Share = FileShare.None });
        var content = new Content();
        m_Open[stream] = content;
        Record(new Change(path, null, content));
        return stream;
    }

    public void FlushToDisk(Stream file)
    {
        Step();
        file.Flush();
        long at = file.Position;
        byte[] bytes = new byte[file.Length];
        file.Position = 0;
        file.ReadExactly(bytes);
        file.Position = at;
        m_Open[file].Flushed = bytes;
    }

    public void Rename(string from, string to)
    {
        Step();
        SystemDisk.Instance.Rename(from, to);
        Record(new Change(from, to, null));
    }

    public void Delete(string path)
    {
        Step();
        File.Delete(path);
        Record(new Change(path, null, null));
    }

    public void SyncFolder(string folder)
    {
        Step();
        foreach (Change change in m_Unsynced) Apply(m_Synced, change);
        m_Unsynced.Clear();
    }

    /// <summary>
    /// Puts in the folder what a restart finds when the first <paramref name="survivingChanges"/> unsynced changes
    /// had reached the disk: each file with its flushed content only. Files this disk never saw are left alone.
    /// </summary>
    public void Restore(int survivingChanges)
    {
        if (survivingChanges < 0 || survivingChanges > m_Unsynced.Count)
            throw new ArgumentOutOfRangeException(nameof(survivingChanges), $"from 0 to {m_Unsynced.Count} changes can survive.");
        var entries = new Dictionary<string, Content>(m_Synced, StringComparer.Ordinal);
        for (int i = 0; i < survivingChanges; i++) Apply(entries, m_Unsynced[i]);
        foreach (string path in m_Touched)
            if (File.Exists(path) || new FileInfo(path).LinkTarget != null) File.Delete(path);
        foreach (KeyValuePair<string, Content> entry in entries) File.WriteAllBytes(entry.Key, entry.Value.Flushed);
    }

    /// <summary>
    /// Runs a scenario with the power going off after each of its steps in turn, and after its last one; for every
    /// cut, once for each number of unsynced changes a restart could find. Each time, <paramref name="prepare"/> sets
    /// the folder up, <paramref name="run"/> writes through the disk, the restart state is restored and
    /// <paramref name="check"/> is told whether the scenario had finished before the cut. The number of states checked.
    /// </summary>
    public static int CheckEveryCut(string folder, Action prepare, Action<PowerCutDisk> run, Action<bool> check)
    {
        int states = 0;
        for (int cut = 0; ; cut++)
        {
            bool finished = false;
            for (int surviving = 0; ; surviving++)
            {
                prepare();
                var disk = new PowerCutDisk(folder) { CutAfter = cut };
                run(disk);
                if (surviving > disk.UnsyncedChanges) break;
                finished = !disk.IsCut;
                disk.Restore(surviving);
                check(finished);
                states++;
            }
            if (finished) return states;
        }
    }

    private void Step()
    {
        if (CutAfter is int cut && Steps >= cut)
        {
            IsCut = true;
            throw new IOException("the power is off");
        }
        Steps++;
    }

    private void Record(Change change)
    {
        m_Touched.Add(change.Path);
        if (change.NewPath != null) m_Touched.Add(change.NewPath);
        m_Unsynced.Add(change);
    }

    private static void Apply(Dictionary<string, Content> entries, Change change)
    {
        if (change.Created != null) entries[change.Path] = change.Created;
        else if (change.NewPath == null) entries.Remove(change.Path);
        else if (entries.Remove(change.Path, out Content? moved)) entries[change.NewPath] = moved;
        else entries.Remove(change.NewPath);
    }
}
