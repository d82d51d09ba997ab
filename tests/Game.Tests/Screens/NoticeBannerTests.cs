using Holdout.Content;
using Holdout.Engine;
using static Holdout.Game.cGameManager;

namespace Holdout.Game.Tests.Screens;

/// <summary>The real game launched over a save folder: a damaged save is told to the player on screen.</summary>
public sealed class NoticeBannerTests : IDisposable
{
    private readonly string m_Folder = Directory.CreateTempSubdirectory("holdout-notice-").FullName;
    private HeadlessHost? m_Host;
    private readonly ScriptedInput m_Input = new(540, 960);

    public void Dispose()
    {
        m_Host?.Dispose();
        Core.ClearRegistry();
        Directory.Delete(m_Folder, recursive: true);
    }

    private cNoticeBanner Launch(IDisk? disk = null)
    {
        Core.ClearRegistry();
        var files = new FileStore(m_Folder, disk);
        m_Host = new HeadlessHost(new WorldOptions { Seed = 3, Files = files, Prefs = new Preferences(files), CaptureLog = true });
        InputState.Of(m_Host.World).Source = m_Input;
        GameInstaller.Start(m_Host.World, new GameInstallOptions { AnalyticsConsent = false });
        Assert.True(m_Host.RunUntil(() => Core.GameManager != null && Core.GameManager.m_State != eState.LOADING, 1200), "the game never started");
        return m_Host.World.FindObjectOfType<cNoticeBanner>()!;
    }

    private static float Alpha(cNoticeBanner banner) => banner.m_Group!.Alpha;

    /// <summary>A first launch that plays a little and saves, so the folder holds a save and its backup.</summary>
    private void MakeSave()
    {
        cNoticeBanner banner = Launch();
        Assert.False(banner.IsShowing);
        Core.SaveDataManager.m_SaveData.m_Level = 1;
        Core.SaveDataManager.SaveGame();
        Core.SaveDataManager.SaveGame();
        m_Host!.Dispose();
        m_Host = null;
    }

    [Theory]
    [InlineData(false, "the save before it was loaded")]
    [InlineData(true, "a new game has started")]
    public void A_damaged_save_shows_a_notice_that_fades_and_a_tap_dismisses(bool backupDamagedToo, string expected)
    {
        MakeSave();
        File.WriteAllText(Path.Combine(m_Folder, "savedata.sav"), "garbage");
        if (backupDamagedToo) File.WriteAllText(Path.Combine(m_Folder, "savedata.sav.bak"), "garbage");

        cNoticeBanner banner = Launch();
        Assert.True(m_Host!.RunUntil(() => banner.IsShowing, 600), "no notice was shown");
        Assert.Contains(expected, banner.m_Text!.Text);
        Assert.False(Core.UIManager.IsPageActive(cPage.ePage.LOADING_SCREEN));
        m_Host.RunSeconds(1f);
        Assert.Equal(1f, Alpha(banner));

        // It never takes a tap from the page under it, and a tap fades it.
        Assert.False(banner.m_Group!.BlocksRaycasts);
        m_Input.Mouse(270f, 200f, button: 0, down: true);
        m_Host.Step();
        m_Input.Mouse(270f, 200f, button: 0, down: false);
        m_Host.RunSeconds(cNoticeBanner.FADE_TIME + 0.1f);
        Assert.False(banner.IsShowing);
        Assert.Equal(0f, Alpha(banner));
    }

    [Fact]
    public void A_notice_left_alone_goes_after_its_time_and_a_sound_save_shows_none()
    {
        MakeSave();
        cNoticeBanner banner = Launch();
        m_Host!.RunSeconds(2f);
        Assert.False(banner.IsShowing);
        Assert.Equal(0f, Alpha(banner));
        m_Host.Dispose();
        m_Host = null;

        File.WriteAllText(Path.Combine(m_Folder, "savedata.sav"), "garbage");
        banner = Launch();
        Assert.True(m_Host!.RunUntil(() => banner.IsShowing, 600));
        m_Host.RunSeconds(cNoticeBanner.HOLD_TIME + cNoticeBanner.FADE_TIME + 0.1f);
        Assert.False(banner.IsShowing);
        Assert.Equal(0f, Alpha(banner));
    }

    /// <summary>A disk that refuses every new file while it is full, as a full disk or a read-only folder does.</summary>
    private sealed class FullDisk : IDisk
    {
        public bool Full = true;
        public Stream CreateNew(string path) => Full ? throw new IOException("No space left on device") : SystemDisk.Instance.CreateNew(path);
        public void FlushToDisk(Stream file) => SystemDisk.Instance.FlushToDisk(file);
        public void Rename(string from, string to) => SystemDisk.Instance.Rename(from, to);
        public void Delete(string path) => SystemDisk.Instance.Delete(path);
        public void SyncFolder(string folder) => SystemDisk.Instance.SyncFolder(folder);
    }

    [Fact]
    public void Saves_that_cannot_be_written_are_told_once_a_spell_and_the_save_on_disk_is_left_alone()
    {
        MakeSave();
        byte[] saved = File.ReadAllBytes(Path.Combine(m_Folder, "savedata.sav"));
        var disk = new FullDisk();
        cNoticeBanner banner = Launch(disk);
        Assert.True(m_Host!.RunUntil(() => banner.IsShowing, 600), "no notice was shown");
        Assert.Equal(cNoticeBanner.CANNOT_SAVE_NOTICE, banner.m_Text!.Text);
        m_Host.RunSeconds(cNoticeBanner.HOLD_TIME + cNoticeBanner.FADE_TIME + 0.1f);
        Assert.False(banner.IsShowing);

        // Later saves that fail the same way say nothing more; the save on disk is the one made before.
        Core.SaveDataManager.SaveGame();
        m_Host.RunSeconds(1f);
        Assert.False(banner.IsShowing);
        Assert.Equal(saved, File.ReadAllBytes(Path.Combine(m_Folder, "savedata.sav")));

        // Room again: the save goes through; a new spell of failures is told again.
        disk.Full = false;
        Core.SaveDataManager.SaveGame();
        Assert.False(m_Host.World.Files!.WritesFailing);
        disk.Full = true;
        Core.SaveDataManager.SaveGame();
        Assert.True(m_Host.RunUntil(() => banner.IsShowing, 60), "the second spell was not told");
    }
}
