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
