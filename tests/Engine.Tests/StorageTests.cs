/*
 * Checks file storage and preferences against a real temporary folder: plain round trips, damaged
 * or odd files, and power cuts. FileStore does the reading, the writing through a temporary name
 * and the moving aside; Preferences sits on top and keeps typed values in one JSON file. A test
 * often builds a second Preferences or FileStore over the same folder, so that what it sees comes
 * from the disk and not from memory. Several tests need Linux, since they use /proc, /dev/zero and
 * mkfifo to get files that fail or never end.
 */
using Holdout.Engine;

namespace Holdout.Engine.Tests;

public sealed class StorageTests : IDisposable
{
    private readonly string m_Folder = Path.Combine(Path.GetTempPath(), "holdout-tests-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// The stores are given no logger, yet their messages arrive in this host's Log, so it has to
    /// exist before they run.
    /// </summary>
    private readonly HeadlessHost m_Host = new();

    public void Dispose()
    {
        m_Host.Dispose();
        if (Directory.Exists(m_Folder)) Directory.Delete(m_Folder, true);
    }

    [Fact]
    public void Preferences_round_trip_and_absent_keys_give_the_default()
    {
        var prefs = new Preferences(new FileStore(m_Folder));
        Assert.Equal(7, prefs.GetInt("missing", 7));
        prefs.SetInt("Level", 12);
        prefs.SetFloat("Volume", 0.25f);
        // The quotes must be escaped in the JSON and come back unchanged.
        prefs.SetString("Name", "Ada \"quoted\"");
        Assert.True(prefs.Save());

        var again = new Preferences(new FileStore(m_Folder));
        Assert.Equal(12, again.GetInt("Level"));
        Assert.Equal(0.25f, again.GetFloat("Volume"));
        Assert.Equal("Ada \"quoted\"", again.GetString("Name"));
        // A finished save leaves nothing at the temporary name.
        Assert.False(File.Exists(Path.Combine(m_Folder, "prefs.json.tmp")));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_is_reported_once_and_again_when_writing_works()
    {
        // A plain file where the folder should be: nothing below it can be made.
        Directory.CreateDirectory(m_Folder);
        string blocker = Path.Combine(m_Folder, "blocker");
        File.WriteAllText(blocker, "");
        var files = new FileStore(Path.Combine(blocker, "data"));

        for (int save = 0; save < 5; save++) Assert.False(files.WriteText("savedata.sav", "record " + save));
        Assert.False(files.WriteText("prefs.json", "{}"));
        // Six writes failed but two errors were logged, one for each file name: repeats of the
        // same failure stay quiet, so regular saving cannot flood the log.
        Assert.Equal(2, m_Host.Log!.Count(LogLevel.Error));
        Assert.True(m_Host.Log.Contains(LogLevel.Error, "cannot be made"));

        // With the blocker gone the same FileStore can make its folder on the next write; no new
        // store is needed.
        File.Delete(blocker);
        Assert.True(files.WriteText("savedata.sav", "record 5"));
        Assert.True(m_Host.Log.Contains(LogLevel.Info, "savedata.sav was written again"));
        Assert.Equal("record 5", files.ReadText("savedata.sav"));
        // The recovery is logged as information, so the error count stays at 2.
        Assert.Equal(2, m_Host.Log.Count(LogLevel.Error));
    }

    [Fact]
    public void A_corrupt_preferences_file_is_kept_aside_and_the_store_starts_empty()
    {
        Directory.CreateDirectory(m_Folder);
        File.WriteAllText(Path.Combine(m_Folder, Preferences.FileName), "{ not json");
        var prefs = new Preferences(new FileStore(m_Folder));
        Assert.False(prefs.HasKey("anything"));
        Assert.True(m_Host.Log!.Contains(LogLevel.Warning, "could not be read"));
        // The rest of the name after "unreadable-" is matched by a wildcard, because the test does
        // not rely on its form.
        Assert.Single(Directory.GetFiles(m_Folder, "prefs.json.unreadable-*"));
    }

    /// <summary>
    /// The flag is taken as it stands, with no "holdout" added. XDG_DATA_HOME gets the name
    /// appended, but counts only when it is an absolute path: "relative" falls through to the home
    /// folder.
    /// </summary>
    [Theory]
    [InlineData("/given", null, "/given")]
    [InlineData(null, "/xdg", "/xdg/holdout")]
    [InlineData(null, null, "/home/ada/.local/share/holdout")]
    [InlineData(null, "relative", "/home/ada/.local/share/holdout")]
    public void Data_folder_prefers_the_flag_then_xdg_then_home(string? flag, string? xdg, string expected)
    {
        // Stands in for the environment, so the machine's own variables cannot change the result.
        string? Env(string name) => name switch { "XDG_DATA_HOME" => xdg, "HOME" => "/home/ada", _ => null };
        Assert.Equal(expected, DataFolder.Resolve(flag, Env));
    }

    [Fact]
    public void File_store_refuses_names_that_leave_its_folder()
    {
        var store = new FileStore(m_Folder);
        Assert.Throws<ArgumentException>(() => store.PathOf("../escape"));
        // Path.Combine drops its first part when the second is rooted, so an absolute name would
        // leave the folder without any "..".
        Assert.Throws<ArgumentException>(() => store.PathOf("/etc/passwd"));
    }

    /// <summary>
    /// Gives the full path of a name in the test folder and makes that folder first, since the
    /// calls that set up files and links do not create a missing parent.
    /// </summary>
    private string PathIn(string name)
    {
        Directory.CreateDirectory(m_Folder);
        return Path.Combine(m_Folder, name);
    }

    [Fact]
    public void Reading_tells_a_missing_file_from_one_that_cannot_be_read()
    {
        var store = new FileStore(m_Folder);
        Assert.Equal(FileReadStatus.Absent, store.Read("none.txt").Status);

        // /proc/self/mem claims to be a plain file but every read of its first page fails with an I/O error.
        File.CreateSymbolicLink(PathIn("broken.txt"), "/proc/self/mem");
        FileRead broken = store.Read("broken.txt");
        Assert.Equal(FileReadStatus.Unreadable, broken.Status);
        Assert.Null(broken.Text);
        // Text is null here just as for an absent file, so a caller must go by Status or IsPresent
        // before it treats the name as free.
        Assert.True(broken.IsPresent);

        // A link to itself can never be resolved; the name is still taken, so it must not count as
        // absent.
        File.CreateSymbolicLink(PathIn("loop.txt"), PathIn("loop.txt"));
        Assert.Equal(FileReadStatus.Unreadable, store.Read("loop.txt").Status);

        // A link whose target is gone (a drive not mounted now) is there, and not to be written over as if it were not.
        File.CreateSymbolicLink(PathIn("dangling.txt"), PathIn("gone.txt"));
        FileRead dangling = store.Read("dangling.txt");
        Assert.Equal((FileReadStatus.Unreadable, "it is a link to nothing"), (dangling.Status, dangling.Reason));
        // OpenPlainFile has to reach the same verdict as Read, here through its out parameters and
        // a null stream.
        using (FileStream? opened = FileStore.OpenPlainFile(PathIn("dangling.txt"), out FileReadStatus status, out string reason))
        {
            Assert.Null(opened);
            Assert.Equal((FileReadStatus.Unreadable, "it is a link to nothing"), (status, reason));
        }
        Assert.Null(FileStore.OpenPlainFile(PathIn("none.txt"), out FileReadStatus none, out _));
        Assert.Equal(FileReadStatus.Absent, none);
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("pipe")]
    [InlineData("device")]
    [InlineData("huge")]
    [InlineData("endless")]
    public void Reading_refuses_what_is_not_a_plain_file_of_sane_size_without_waiting_or_filling_memory(string kind)
    {
        var store = new FileStore(m_Folder);
        string path = PathIn("thing");
        // Holds for the folder, the pipe and the device; "huge" replaces it, and "endless" makes
        // its own check and returns early.
        FileReadStatus expected = FileReadStatus.NotAFile;
        switch (kind)
        {
            case "folder": Directory.CreateDirectory(path); break;
            case "pipe":
                // Opening a pipe for reading normally blocks until someone writes, so a careless
                // open would hang the test. Waiting for mkfifo makes sure the pipe is there before
                // the read.
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", path)) mkfifo.WaitForExit();
                break;
            // /dev/zero never reaches an end, so reading until the end would fill memory.
            case "device": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "huge":
                // Setting the length gives a file one byte over the limit without writing its
                // content.
                using (FileStream f = File.Create(path)) f.SetLength(FileStore.DefaultMaxBytes + 1L);
                expected = FileReadStatus.TooLarge;
                break;
            case "endless":
                // A file that says it is small but keeps going: /proc reports size 0 for a file of some kilobytes.
                File.CreateSymbolicLink(path, "/proc/self/maps");
                // A size check before reading would let a reported 0 pass, so the 16-byte limit
                // has to be enforced on the bytes as they arrive.
                FileRead maps = store.Read("thing", maxBytes: 16);
                Assert.Equal(FileReadStatus.TooLarge, maps.Status);
                return;
        }
        FileRead read = store.Read("thing");
        Assert.Equal(expected, read.Status);
        Assert.Null(read.Text);
        Assert.False(string.IsNullOrEmpty(read.Reason));
    }

    [Theory]
    [InlineData("link")]
    [InlineData("stale")]
    [InlineData("folder")]
    public void Writing_never_follows_what_stands_at_the_temporary_name(string kind)
    {
        var store = new FileStore(m_Folder);
        string target = PathIn("victim.txt");
        File.WriteAllText(target, "keep me");
        string temp = PathIn("prefs.json" + FileStore.TempSuffix);
        // Opening the temporary name for writing would follow this link and overwrite victim.txt,
        // which the test reads back below.
        if (kind == "link") File.CreateSymbolicLink(temp, target);
        else if (kind == "stale") File.WriteAllText(temp, "half a write from a killed run");
        else Directory.CreateDirectory(temp);

        // The write must succeed in all three cases, even with a folder holding the temporary
        // name.
        Assert.True(store.WriteText("prefs.json", "{}"));

        Assert.Equal("keep me", File.ReadAllText(target));
        Assert.Equal("{}", File.ReadAllText(PathIn("prefs.json")));
        // && binds before ||, so this reads: no file may be left at the temporary name, a folder
        // only in the "folder" case, and no link. LinkTarget is asked separately because it sees
        // the link itself, whatever the state of its target.
        Assert.False(File.Exists(temp) || Directory.Exists(temp) && kind != "folder" || new FileInfo(temp).LinkTarget != null);
    }

    [Fact]
    public void A_power_cut_during_a_write_leaves_the_old_file_or_the_new_one_and_after_it_the_new_one()
    {
        string path = Path.Combine(m_Folder, "prefs.json");
        string[] either = ["old", "new"];
        // CheckEveryCut is handed three steps: prepare rebuilds the same starting folder, run does
        // the write on the disk it is given, and check looks at what a cut left. It returns how
        // many states it tried.
        int states = PowerCutDisk.CheckEveryCut(m_Folder,
            prepare: () =>
            {
                if (Directory.Exists(m_Folder)) Directory.Delete(m_Folder, true);
                Directory.CreateDirectory(m_Folder);
                File.WriteAllText(path, "old");
                File.WriteAllText(path + FileStore.TempSuffix, "half a write from a killed run");
            },
            run: disk => new FileStore(m_Folder, disk).WriteText("prefs.json", "new"),
            check: finished =>
            {
                // Reads through an ordinary FileStore without the simulated disk, as the next
                // start of the program would.
                FileRead read = new FileStore(m_Folder).Read("prefs.json");
                Assert.Equal(FileReadStatus.Read, read.Status);
                // Before the write has finished either text is acceptable, but once WriteText has
                // returned only "new" is: success promises that the data will outlast a power cut.
                Assert.Contains(read.Text, finished ? ["new"] : either);
            });
        // Remove the stale file, create, write and flush, rename, sync: each cut with every unsynced change kept or lost.
        Assert.Equal(14, states);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_file_kept_aside_or_copied_is_whole_after_a_power_cut_at_any_step(bool copy)
    {
        string path = Path.Combine(m_Folder, "savedata.sav");
        PowerCutDisk.CheckEveryCut(m_Folder,
            prepare: () =>
            {
                if (Directory.Exists(m_Folder)) Directory.Delete(m_Folder, true);
                Directory.CreateDirectory(m_Folder);
                File.WriteAllText(path, "as it was");
            },
            run: disk =>
            {
                var store = new FileStore(m_Folder, disk);
                // KeepCopy is handed the text and leaves the original in place, while KeepAside
                // moves the file itself; the checks below differ for that reason.
                if (copy) store.KeepCopy("savedata.sav", "as it was", "out-of-range");
                else store.KeepAside("savedata.sav", "unreadable");
            },
            check: finished =>
            {
                // A temporary file a cut left behind is not a copy: nothing reads it, and it holds nothing of the file's.
                string[] aside = Array.FindAll(Directory.GetFiles(m_Folder, "savedata.sav.*-*"), name => !name.EndsWith(FileStore.TempSuffix, StringComparison.Ordinal));
                if (copy)
                {
                    Assert.Equal("as it was", File.ReadAllText(path));
                    // Before the end the copy may still be missing, but one that is there must be
                    // whole.
                    if (finished) Assert.Single(aside);
                    foreach (string kept in aside) Assert.Equal("as it was", File.ReadAllText(kept));
                }
                else
                {
                    // Under its own name or the new one, once and whole.
                    string[] all = Directory.GetFiles(m_Folder, "savedata.sav*");
                    // The pattern matches the old and the new name alike. Assert.Single returns
                    // the one match, so a cut that lost the file or left it under both names would
                    // fail here.
                    Assert.Equal("as it was", File.ReadAllText(Assert.Single(all)));
                    if (finished) Assert.Single(aside);
                }
            });
    }

    [Fact]
    public void Anything_in_a_files_place_is_moved_aside_whole()
    {
        var store = new FileStore(m_Folder);
        Directory.CreateDirectory(PathIn("savedata.sav"));
        File.WriteAllText(Path.Combine(PathIn("savedata.sav"), "inside"), "x");
        string? aside = store.KeepAside("savedata.sav", "not-a-file");
        Assert.NotNull(aside);
        // KeepAside returns a full path, and the folder arrives with its content.
        Assert.Equal("x", File.ReadAllText(Path.Combine(aside, "inside")));
        Assert.False(store.Exists("savedata.sav"));

        File.CreateSymbolicLink(PathIn("savedata.sav"), "/dev/zero");
        string? link = store.KeepAside("savedata.sav", "not-a-file");
        // The link itself was moved: its target is unchanged, and the endless device behind it was
        // not read.
        Assert.Equal("/dev/zero", new FileInfo(link!).LinkTarget);
    }

    /// <summary>
    /// In the first row 1e39 is above the largest float and is held at 3.4028235E+38. In the second
    /// "0.2" is text where a number belongs, so that entry is skipped and its neighbour still
    /// loads.
    /// </summary>
    [Theory]
    [InlineData("{\"floats\":{\"_versionNumber\":1e39,\"other\":-1e400}}", "_versionNumber", 3.4028235E+38f)]
    [InlineData("{\"floats\":{\"_versionNumber\":\"0.2\",\"kept\":0.5}}", "kept", 0.5f)]
    public void Preferences_hold_numbers_beyond_the_float_range_so_the_store_can_always_be_written(string json, string key, float expected)
    {
        File.WriteAllText(PathIn(Preferences.FileName), json);
        var prefs = new Preferences(new FileStore(m_Folder));
        Assert.Equal(expected, prefs.GetFloat(key));
        Assert.True(m_Host.Log!.Count(LogLevel.Warning) >= 1);
        // JSON has no way to write infinity, so one such value taken in from the file could stop
        // the whole save.
        Assert.True(prefs.Save());
        Assert.Equal(expected, new Preferences(new FileStore(m_Folder)).GetFloat(key));

        // Setting infinity is ignored and not clamped: in the second row the value stays 0.5 and
        // does not jump to the largest float.
        prefs.SetFloat(key, float.PositiveInfinity);
        Assert.Equal(expected, prefs.GetFloat(key));
        Assert.True(prefs.Save());
    }

    [Fact]
    public void Preferences_hold_whole_numbers_beyond_the_int_range_and_skip_values_of_the_wrong_kind()
    {
        File.WriteAllText(PathIn(Preferences.FileName), "{\"ints\":{\"big\":1e12,\"small\":-99999999999,\"text\":\"x\",\"ok\":3},\"strings\":{\"n\":5}}");
        var prefs = new Preferences(new FileStore(m_Folder));
        // 1e12 is held at 2147483647, and the negative number below at -2147483648.
        Assert.Equal(int.MaxValue, prefs.GetInt("big"));
        Assert.Equal(int.MinValue, prefs.GetInt("small"));
        // A value of the wrong kind leaves its key absent, so reads give the caller's default, and
        // the good entry "ok" still loads.
        Assert.False(prefs.HasKey("text"));
        Assert.False(prefs.HasKey("n"));
        Assert.Equal(3, prefs.GetInt("ok"));
    }

    [Fact]
    public void An_unreadable_preferences_file_is_moved_aside_and_not_written_over()
    {
        // The tests may run as root, whom permissions do not stop: a link to /proc/self/mem gives a real I/O error.
        var store = new FileStore(m_Folder);
        File.CreateSymbolicLink(PathIn(Preferences.FileName), "/proc/self/mem");
        var prefs = new Preferences(store);
        // The warning is there before any value is asked for: the constructor itself reads the
        // file and moves it aside.
        Assert.True(m_Host.Log!.Contains(LogLevel.Warning, "could not be read"));
        string[] kept = Directory.GetFiles(m_Folder, "prefs.json.unreadable-*");
        Assert.Single(kept);
        // The target shows that the link was renamed and not copied; copying would have needed the
        // read that fails.
        Assert.Equal("/proc/self/mem", new FileInfo(kept[0]).LinkTarget);
        prefs.SetInt("a", 1);
        // The name is free again, so saving makes a new file and does not write through the old
        // link.
        Assert.True(prefs.Save());
    }
}
