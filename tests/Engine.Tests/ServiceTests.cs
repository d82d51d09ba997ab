/*
 * Checks the analytics log, the consent that gates it and the desktop haptics counter. Analytics
 * keeps its answers in Preferences and its events in a file, both in one FileStore folder, so a
 * restart is played by building new Preferences and analytics objects over the same store. The
 * clock is fixed, which makes the written times exact. The haptics test needs a host instead,
 * because the static Haptics calls reach the service set on the world.
 */
using System.Text.Json;
using Holdout.Engine;

namespace Holdout.Engine.Tests;

public sealed class ServiceTests : IDisposable
{
    private readonly string m_Folder = Path.Combine(Path.GetTempPath(), "holdout-services-" + Guid.NewGuid().ToString("N"));
    private readonly ManualClock m_Clock = new(new DateTime(2026, 3, 4, 5, 6, 7));

    public void Dispose()
    {
        // A test that wrote nothing may have left no folder, and Directory.Delete throws on a
        // missing one.
        if (Directory.Exists(m_Folder)) Directory.Delete(m_Folder, true);
    }

    [Fact]
    public void First_start_is_true_once_per_data_folder()
    {
        var store = new FileStore(m_Folder);
        Assert.True(new JsonLinesAnalytics(store, new Preferences(store), m_Clock).IsFirstStart);
        // The second object has its own Preferences, so it can only know of the first start from
        // what the first object saved while it was being built.
        Assert.False(new JsonLinesAnalytics(store, new Preferences(store), m_Clock).IsFirstStart);
    }

    [Theory]
    [InlineData(null, 0)]
    [InlineData(false, 0)]
    [InlineData(true, 3)]
    public void Events_are_written_only_after_the_player_agreed(bool? answer, int lines)
    {
        var store = new FileStore(m_Folder);
        var analytics = new JsonLinesAnalytics(store, new Preferences(store), m_Clock);
        // For null nothing is answered at all, which must block writing just as a refusal does.
        if (answer.HasValue) analytics.SetConsent(answer.Value);

        // The answer survives a restart.
        var later = new JsonLinesAnalytics(store, new Preferences(store), m_Clock);
        later.GameStarted("3");
        later.GameFinished(true, 0, "3");
        later.DesignEvent("KilledBy:TANK");

        Assert.Equal(answer switch { null => AnalyticsConsent.NotAsked, true => AnalyticsConsent.Granted, _ => AnalyticsConsent.Denied }, later.Consent);
        // Without consent the file may not exist; that counts as zero lines.
        string[] written = File.Exists(later.FilePath) ? File.ReadAllLines(later.FilePath) : [];
        Assert.Equal(lines, written.Length);
    }

    [Fact]
    public void The_same_answer_again_leaves_the_preferences_file_alone_and_a_new_one_is_written()
    {
        var store = new FileStore(m_Folder);
        var prefs = new Preferences(store);
        var analytics = new JsonLinesAnalytics(store, prefs, m_Clock);
        analytics.SetConsent(false);
        // With the file gone, a needless save would show itself by bringing it back.
        File.Delete(store.PathOf(Preferences.FileName));

        analytics.SetConsent(false);
        Assert.False(File.Exists(store.PathOf(Preferences.FileName)));
        Assert.Equal(AnalyticsConsent.Denied, analytics.Consent);

        // Other changes waiting to be written go out with the answer, as before.
        prefs.SetInt("_other", 1);
        analytics.SetConsent(false);
        // A new Preferences sees only what reached the disk, so this proves a save and not just a
        // value held in memory.
        Assert.Equal(1, new Preferences(store).GetInt("_other"));

        analytics.SetConsent(true);
        Assert.Equal(AnalyticsConsent.Granted, new JsonLinesAnalytics(store, new Preferences(store), m_Clock).Consent);
    }

    [Fact]
    public void Each_event_is_one_json_object_with_the_level_as_text()
    {
        var store = new FileStore(m_Folder);
        var analytics = new JsonLinesAnalytics(store, new Preferences(store), m_Clock);
        analytics.SetConsent(true);
        analytics.GameFinished(false, 0, "12");
        analytics.DesignEvent("KilledBy:PLANE", 2.5f);

        string[] lines = File.ReadAllLines(analytics.FilePath);
        using JsonDocument finished = JsonDocument.Parse(lines[0]);
        Assert.Equal("game_finished", finished.RootElement.GetProperty("event").GetString());
        // GetString throws on a JSON number, so this also proves that the level was written as
        // text.
        Assert.Equal("12", finished.RootElement.GetProperty("level").GetString());
        Assert.False(finished.RootElement.GetProperty("completed").GetBoolean());
        Assert.Equal("2026-03-04T05:06:07", finished.RootElement.GetProperty("time").GetString());
        using JsonDocument design = JsonDocument.Parse(lines[1]);
        Assert.Equal("KilledBy:PLANE", design.RootElement.GetProperty("id").GetString());
        // 2.5 has an exact binary form, so going from float to JSON to double loses nothing.
        Assert.Equal(2.5, design.RootElement.GetProperty("value").GetDouble());
    }

    [Fact]
    public void Desktop_haptics_count_and_log_only_while_enabled()
    {
        using var host = new HeadlessHost();
        var haptics = new DesktopHaptics();
        // The service must be set before the first Play, or that call would not reach this
        // counter.
        host.World.SetService<IHaptics>(haptics);

        Haptics.Play(HapticPreset.HeavyImpact);
        Haptics.Enabled = false;
        Haptics.Play(HapticPreset.HeavyImpact);
        Haptics.Play(HapticPreset.Success);

        // Three plays were asked for, but the two made while disabled are neither counted nor
        // logged.
        Assert.Equal(1, haptics.PlayedCount(HapticPreset.HeavyImpact));
        Assert.Equal(1, haptics.TotalPlayed);
        Assert.Equal(1, host.Log!.Count(LogLevel.Debug));
        Assert.True(host.Log.Contains(LogLevel.Debug, "Haptics: HeavyImpact"));
    }
}
