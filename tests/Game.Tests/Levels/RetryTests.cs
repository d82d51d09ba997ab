using System.Numerics;
using Holdout.Content.Player;
using Holdout.Engine;
using Holdout.Game;
using Holdout.Game.Enums;

namespace Holdout.Game.Tests.Levels;

/// <summary>
/// A lost level leaves nothing behind: played again from the same random seed, the retry starts exactly as the
/// same level does in a freshly launched game. The real game, headless, with the autoplay bot holding its fire.
/// </summary>
public sealed class RetryTests : IDisposable
{
    private const int LevelIndex = 5;
    private const int Difficulty = 10;
    private const int LevelSeed = 4242;

    private readonly string m_Root = Path.Combine(Path.GetTempPath(), "holdout-retry-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Core.ClearRegistry();
        if (Directory.Exists(m_Root)) Directory.Delete(m_Root, true);
    }

    /// <summary>What a level looks like at one moment: everything a retry could carry over from the last attempt.</summary>
    private readonly record struct sSnapshot(string Enemies, int EnemiesOut, int ArrowsShown, int ArrowsTracking, int PlayerHP, Vector3 PlayerPosition,
        bool PlayerInputDown, bool PlayerMoving, string Waves, int ScopeTarget, float ShootingFov, int PickupsOut);

    private static sSnapshot Take()
    {
        var enemies = new List<string>();
        int outOfPools = 0;
        foreach (cEnemy enemy in RealGame.EnemiesOut())
        {
            outOfPools++;
            if (!enemy.IsAlive()) continue;
            Vector3 p = enemy.Transform.Position;
            enemies.Add(string.Create(Invariant.Culture, $"{enemy.m_EnemyType} {p.X:0.00} {p.Y:0.00} {p.Z:0.00}"));
        }
        enemies.Sort(StringComparer.Ordinal);

        int shown = 0, tracking = 0;
        foreach (cOffscreenIndicatorUI arrow in Core.GameplayScreen.m_CreatedIndicators)
        {
            if (arrow.GameObject.ActiveSelf) shown++;
            if (arrow.TrackedEnemy != null) tracking++;
        }

        var waves = new List<string>();
        foreach (cWave wave in Core.WaveManager.m_Waves) waves.Add(wave.m_WaveData.name + ":" + wave.m_TargetTotalSpawnCount + "/" + wave.m_CurrentTotalSpawnCount);

        cPlayer player = Core.Player;
        cVCam? shooting = Core.CameraManager.TryGetVCam(cCameraManager.eCameraType.SHOOTING);
        return new sSnapshot(string.Join("; ", enemies), outOfPools, shown, tracking, player.m_HP.m_HP, player.Transform.Position,
            player.m_InputDown, player.IsMoving(), string.Join("; ", waves), Core.GameplayScreen.m_ScopeAlphaTarget,
            shooting?.m_TargetFOV ?? 0f, Core.WaveManager.m_ActivePickups.Count);
    }

    /// <summary>
    /// From the title, into the level: the random source is reseeded the moment the level starts to build, so
    /// the two attempts draw the same stages, waves and spawns, and the physics steps start afresh, so they move
    /// alike however many frames came before.
    /// </summary>
    private static (sSnapshot atStart, sSnapshot later) PlayIntoLevel(AutoplayRun run)
    {
        Assert.True(run.RunUntil(() => run.State == cGameManager.eState.TITLE_SCREEN, 60f), "never reached the title");
        run.Save!.m_DifficultyLevel = Difficulty;
        Assert.True(run.RunUntil(() => Core.LevelManager.m_LoadingState == cLevelManager.eLoadingState.LOAD_LEVEL, 60f), "the level never began to load");
        run.Host.World.Random.Reseed(LevelSeed);
        run.Host.RestartFixedSteps();
        Assert.True(run.RunUntil(() => run.State == cGameManager.eState.GAMEPLAY, 60f), "the level never started");
        sSnapshot atStart = Take();
        run.Host.RunSeconds(6f, AutoplayRun.FrameTime);
        return (atStart, Take());
    }

    [Fact]
    public void A_lost_level_retried_from_the_same_seed_starts_as_in_a_fresh_game()
    {
        (sSnapshot start, sSnapshot later) first;
        using (AutoplayRun fresh = RealGame.Launch(RealGame.SaveAt(m_Root, LevelIndex, Difficulty, "fresh")))
        {
            first = PlayIntoLevel(fresh);
        }
        Assert.Equal(0, first.start.ArrowsTracking);
        Assert.NotEqual("", first.later.Enemies);

        using AutoplayRun retry = RealGame.Launch(RealGame.SaveAt(m_Root, LevelIndex, Difficulty, "retry"));
        Assert.True(retry.PlayLevels(1, 600f), "the held fire should lose the level");
        Assert.False(retry.Bot!.m_Results[0].Won);
        // Enemies were still out when the player fell: the sweep must not leave any of them for the retry.
        Assert.NotEqual(0, Take().EnemiesOut);
        (sSnapshot start, sSnapshot later) second = PlayIntoLevel(retry);

        Assert.Equal(first.start, second.start);
        Assert.Equal(first.later, second.later);
    }

    [Theory]
    [InlineData(cGameManager.eState.LEVEL_FAILED)]
    [InlineData(cGameManager.eState.LEVEL_COMPLETE)]
    public void A_sniper_level_that_ends_with_the_scope_held_leaves_the_next_level_unzoomed(cGameManager.eState end)
    {
        using AutoplayRun run = RealGame.Launch(RealGame.SaveAt(m_Root, LevelIndex, Difficulty, "scope"));
        RealGame.PlayToFirstPosition(run);
        Assert.Equal(eLevelType.SNIPER, Core.Level.m_LevelData.m_LevelType);
        cVCam shooting = Core.CameraManager.TryGetVCam(cCameraManager.eCameraType.SHOOTING)!;
        cGameplayScreen hud = Core.GameplayScreen;

        // The finger goes down on the scope and is never lifted.
        Core.Player.OnPressDown();
        run.Host.RunSeconds(1f, AutoplayRun.FrameTime);
        Assert.True(shooting.m_TargetFOV < shooting.m_BaseFOV);
        Assert.Equal(1, hud.m_ScopeAlphaTarget);
        if (end == cGameManager.eState.LEVEL_FAILED) Core.Player.m_HP.DecreaseHP(Core.Player.m_HP.m_HP);
        else Core.GameManager.SetState(end);
        Assert.Equal(end, run.State);

        Assert.True(run.RunUntil(() => run.State == cGameManager.eState.TITLE_SCREEN, 30f));
        Assert.True(run.RunUntil(() => run.State == cGameManager.eState.GAMEPLAY, 60f));
        Assert.Equal(shooting.m_BaseFOV, shooting.m_TargetFOV);
        Assert.Equal(shooting.m_BaseFOV, shooting.GetCamera().FieldOfView);
        Assert.Equal(0, hud.m_ScopeAlphaTarget);
        Assert.Equal(0f, hud.m_Scope!.Alpha);
    }
    [Fact]
    public void The_first_level_lost_waits_for_its_next_tap_with_a_full_health_bar()
    {
        using AutoplayRun run = RealGame.Launch(RealGame.SaveAt(m_Root, 0, 0, "first"));
        Assert.True(run.PlayLevels(1, 600f), "the held fire should lose the level");
        Assert.False(run.Bot!.m_Results[0].Won);
        Assert.Equal(0, Core.Player.m_HP.m_HP);

        // Back through the title into the same level, where the page waits for the tap that starts it.
        Assert.True(run.RunUntil(() => run.State == cGameManager.eState.FIRST_LEVEL_START, 120f), "the first level never came back");
        cGameplayScreen hud = Core.GameplayScreen;
        Assert.Equal(Core.Player.m_HP.m_MaxHP, Core.Player.m_HP.m_HP);
        Assert.Equal(1f, hud.m_HPBar!.Value);
        Assert.False(hud.m_LowHealthFrameEnabled);
    }
    /// <summary>The helicopter's flight, lost with the player on board: the retry boards a fresh flight at its start.</summary>
    [Fact]
    public void A_lost_helicopter_level_retried_starts_as_in_a_fresh_game()
    {
        const int helicopterLevel = 7;
        (sSnapshot start, sSnapshot later) first;
        using (AutoplayRun fresh = RealGame.Launch(RealGame.SaveAt(m_Root, helicopterLevel, Difficulty, "fresh-helicopter")))
        {
            first = PlayIntoLevel(fresh);
            Assert.Equal(eLevelType.HELICOPTER, Core.Level.m_LevelData.m_LevelType);
            Assert.True(Core.Player.m_InVehicle);
        }

        using AutoplayRun retry = RealGame.Launch(RealGame.SaveAt(m_Root, helicopterLevel, Difficulty, "retry-helicopter"));
        RealGame.PlayToFirstPosition(retry);
        retry.Host.RunSeconds(8f, AutoplayRun.FrameTime);
        Core.Player.m_HP.DecreaseHP(Core.Player.m_HP.m_HP);
        Assert.Equal(cGameManager.eState.LEVEL_FAILED, retry.State);
        (sSnapshot start, sSnapshot later) second = PlayIntoLevel(retry);

        Assert.True(Core.Player.m_InVehicle);
        Assert.Equal(first.start, second.start);
        Assert.Equal(first.later, second.later);
    }
}
