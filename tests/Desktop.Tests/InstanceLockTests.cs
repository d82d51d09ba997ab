namespace Holdout.Desktop.Tests;

/// <summary>One running game per data folder: a second start is turned away in plain words, and the lock goes with its holder.</summary>
public sealed class InstanceLockTests : IDisposable
{
    private readonly string m_Folder = Path.Combine(Path.GetTempPath(), "holdout-lock-" + Guid.NewGuid().ToString("N"), "data");

    public void Dispose()
    {
        string parent = Path.GetDirectoryName(m_Folder)!;
        if (Directory.Exists(parent)) Directory.Delete(parent, true);
    }

    [Fact]
    public void A_second_copy_on_the_same_folder_is_turned_away_until_the_first_ends()
    {
        using (InstanceLock? first = InstanceLock.TryTake(m_Folder, out string? problem))
        {
            Assert.NotNull(first);
            Assert.Null(problem);

            Assert.Null(InstanceLock.TryTake(m_Folder, out problem));
            Assert.Contains("already running", problem);
            Assert.Contains(m_Folder, problem);

            // Another folder is another save.
            using InstanceLock? elsewhere = InstanceLock.TryTake(m_Folder + "-other", out problem);
            Assert.NotNull(elsewhere);
            Directory.Delete(m_Folder + "-other", true);
        }
        using InstanceLock? again = InstanceLock.TryTake(m_Folder, out string? later);
        Assert.NotNull(again);
        Assert.Null(later);
    }

    [Fact]
    public void Only_a_running_copy_of_the_game_is_asked_to_show_its_window()
    {
        Directory.CreateDirectory(m_Folder);
        // A process number that now belongs to another program: the signal would end it, so it is not sent.
        using var other = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("sleep", "30") { UseShellExecute = false })!;
        try
        {
            File.WriteAllText(Path.Combine(m_Folder, InstanceLock.ProcessFileName), other.Id.ToString());
            Assert.False(InstanceLock.TryRaiseRunning(m_Folder));
            Assert.False(other.WaitForExit(200));
            // Nor is this process asked, nor anything from a file that names no process.
            File.WriteAllText(Path.Combine(m_Folder, InstanceLock.ProcessFileName), Environment.ProcessId.ToString());
            Assert.False(InstanceLock.TryRaiseRunning(m_Folder));
            File.WriteAllText(Path.Combine(m_Folder, InstanceLock.ProcessFileName), "not a number");
            Assert.False(InstanceLock.TryRaiseRunning(m_Folder));
        }
        finally
        {
            other.Kill();
        }
        Assert.False(InstanceLock.TakeRaiseRequest());
    }

    [Fact]
    public void The_process_file_goes_with_the_lock()
    {
        using (InstanceLock? held = InstanceLock.TryTake(m_Folder, out _))
        {
            Assert.Equal(Environment.ProcessId.ToString(), File.ReadAllText(Path.Combine(m_Folder, InstanceLock.ProcessFileName)));
        }
        Assert.False(File.Exists(Path.Combine(m_Folder, InstanceLock.ProcessFileName)));
    }

    [Fact]
    public void A_folder_the_lock_cannot_be_made_in_still_lets_the_game_play()
    {
        // A file where the folder should be: the lock cannot be taken, and that is no reason to refuse.
        Directory.CreateDirectory(Path.GetDirectoryName(m_Folder)!);
        File.WriteAllText(m_Folder, "");
        using InstanceLock? unguarded = InstanceLock.TryTake(m_Folder, out string? problem);
        Assert.NotNull(unguarded);
        Assert.Null(problem);
    }
}
