/*
 * Tests helpers at work in two headless runs. One drives the whole game through AutoplayRun,
 * writes level 8 and three helper levels straight into the loaded save, then follows one sequence:
 * arrival, helpers active, first pickup collected, attacks counted. The other loads the showcase
 * scene alone and counts attacks after a fixed simulated time. Both go through the static Core
 * registry, which is cleared around them, and the steps of the first test depend on their order.
 */
using Holdout.Content.Player;
using Holdout.Engine;
using Holdout.Game.Enums;

namespace Holdout.Game.Tests.Helpers;

/// <summary>The real game, played by the bot, with helpers bought in an earlier session.</summary>
public sealed class HelpersInPlayTests : IDisposable
{
    /// <summary>
    /// A fresh GUID per instance, and xUnit builds one instance per test, so no save carries over
    /// from another test.
    /// </summary>
    private readonly string m_Folder = Path.Combine(Path.GetTempPath(), "holdout-helpers-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Core.ClearRegistry();
        if (Directory.Exists(m_Folder)) Directory.Delete(m_Folder, true);
    }

    [Fact]
    public void Bought_helpers_walk_onto_their_posts_and_fight_beside_the_player_and_kills_drop_pickups()
    {
        using var run = new AutoplayRun(seed: 5, files: new FileStore(m_Folder));
        Assert.True(run.RunUntil(() => Core.SaveDataManager != null && Core.LevelManager != null, 10f));
        // Past the first levels, where tanks and planes come too.
        run.Save!.m_Level = 8;
        run.Save.m_IncrementalHelperRifle_Level = 1;
        run.Save.m_IncrementalHelperAntiAir_Level = 1;
        run.Save.m_IncrementalHelperExplosive_Level = 1;

        Assert.True(run.RunUntil(() => run.State == cGameManager.eState.GAMEPLAY && Core.Player != null && !Core.Player.IsMoving(), 120f), "never got to play");
        Assert.NotEqual(eLevelType.HELICOPTER, Core.Level.m_LevelData.m_LevelType);
        cHelpersManager manager = Core.Level.m_CurrentStage.m_HelpersManager!;
        Assert.True(run.RunUntil(() => manager.m_HelperRifle!.ActiveSelf, 1f));
        Assert.True(manager.m_HelperAntiAir!.ActiveSelf && manager.m_HelperExplosive!.ActiveSelf);

        cHelper rifle = manager.m_HelperRifle!.GetComponent<cHelper>()!;
        cHelper explosive = manager.m_HelperExplosive.GetComponent<cHelper>()!;
        // Kills drop fire-rate pickups beside the player, within the lane; shot four times, one speeds the gun up
        // by its authored share.
        Assert.True(run.RunUntil(() => Core.WaveManager.m_ActivePickups.Count > 0 || run.State != cGameManager.eState.GAMEPLAY, 60f));
        // The wait above also ends when play stops, so a lost level fails here instead of using up
        // the whole wait.
        Assert.NotEmpty(Core.WaveManager.m_ActivePickups);
        cPickup pickup = Core.WaveManager.m_ActivePickups[0];
        Assert.InRange(pickup.Transform.Position.X, -10f, 10f);
        int collected = Core.Player.m_PickupsCollected;
        float cooldown = Core.Player.m_FireCooldownDuration;
        float rate = Core.Settings.m_PickupFireRateMuliplierCurve.Evaluate(collected);
        for (int hit = 0; hit < pickup.m_Hits; hit++) pickup.Collect();
        Assert.Equal(collected + 1, Core.Player.m_PickupsCollected);
        // The old cooldown already contains the curve's value at the old count, so the expected
        // one swaps it for the value at the new count: with 1.0 rising to 1.25, a cooldown of 0.2
        // becomes 0.16.
        Assert.Equal(cooldown * rate / Core.Settings.m_PickupFireRateMuliplierCurve.Evaluate(collected + 1), Core.Player.m_FireCooldownDuration, 5);
        // A flat curve would satisfy the ratio above; this demands a real gain of more than 5
        // percent.
        Assert.True(Core.Player.m_FireCooldownDuration < cooldown * 0.95f);

        Assert.True(run.RunUntil(() => rifle.m_Attacks >= 2 && explosive.m_Attacks >= 1 || run.State != cGameManager.eState.GAMEPLAY, 60f));
        Assert.True(rifle.m_Attacks >= 2, $"the rifleman attacked {rifle.m_Attacks} times; state {run.State}");
        Assert.True(explosive.m_Attacks >= 1, $"the grenadier attacked {explosive.m_Attacks} times");
        Assert.False(rifle.m_TakePosition);
    }

    [Fact]
    public void The_helper_showcase_scene_keeps_all_three_helpers_at_work_without_errors()
    {
        Core.ClearRegistry();
        using var host = new HeadlessHost(new WorldOptions { Seed = 2, CaptureLog = true });
        Content.GameInstaller.Register(host.World);
        host.World.Scenes.LoadScene(Content.Helpers.HelperShowcaseScene.Name);
        host.RunSeconds(20f, 1f / 60f);
        var helpers = new List<cHelper>();
        var found = new List<cHelper>();
        Scene scene = host.World.Scenes.ActiveScene!;
        for (int i = 0; i < scene.RootCount; i++)
        {
            // Emptied for each root, so a helper found under an earlier root is not added to the
            // list twice.
            found.Clear();
            scene.GetRoot(i).GetComponentsInChildren(found);
            helpers.AddRange(found);
        }
        Assert.Equal(3, helpers.Count);
        // Over 20 s each keeps its rhythm: the grenadier's throws (every 6 s) never leave it waiting for good.
        Assert.All(helpers, h => Assert.True(h.m_Attacks >= 3, h.m_Type + " attacked " + h.m_Attacks + " times"));
        Assert.Equal(0, host.Log!.Count(LogLevel.Error));
    }
}
