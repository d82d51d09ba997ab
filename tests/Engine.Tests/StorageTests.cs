using Holdout.Engine;

namespace Holdout.Engine.Tests;

public sealed class StorageTests : IDisposable
{
    private readonly string m_Folder = Path.Combine(Path.GetTempPath(), "holdout-tests-" + Guid.NewGuid().ToString("N"));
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
        prefs.SetString("Name", "Ada \"quoted\"");
        Assert.True(prefs.Save());

        var again = new Preferences(new FileStore(m_Folder));
        Assert.Equal(12, again.GetInt("Level"));
        Assert.Equal(0.25f, again.GetFloat("Volume"));
        Assert.Equal("Ada \"quoted\"", again.GetString("Name"));
        Assert.False(File.Exists(Path.Combine(m_Folder, "prefs.json.tmp")));
    }

    [Fact]
    public void A_corrupt_preferences_file_is_kept_aside_and_the_store_starts_empty()
    {
        Directory.CreateDirectory(m_Folder);
        File.WriteAllText(Path.Combine(m_Folder, Preferences.FileName), "{ not json");
        var prefs = new Preferences(new FileStore(m_Folder));
        Assert.False(prefs.HasKey("anything"));
        Assert.True(m_Host.Log!.Contains(LogLevel.Warning, "could not be read"));
        Assert.Single(Directory.GetFiles(m_Folder, "prefs.json.unreadable-*"));
    }

    [Theory]
    [InlineData("/given", null, "/given")]
    [InlineData(null, "/xdg", "/xdg/holdout")]
    [InlineData(null, null, "/home/ada/.local/share/holdout")]
    [InlineData(null, "relative", "/home/ada/.local/share/holdout")]
    public void Data_folder_prefers_the_flag_then_xdg_then_home(string? flag, string? xdg, string expected)
    {
        string? Env(string name) => name switch { "XDG_DATA_HOME" => xdg, "HOME" => "/home/ada", _ => null };
        Assert.Equal(expected, DataFolder.Resolve(flag, Env));
    }

    [Fact]
    public void File_store_refuses_names_that_leave_its_folder()
    {
        var store = new FileStore(m_Folder);
        Assert.Throws<ArgumentException>(() => store.PathOf("../escape"));
        Assert.Throws<ArgumentException>(() => store.PathOf("/etc/passwd"));
    }
}
