/*
 * Exercises structures that post enemies, take damage and count towards the level's outcome,
 * inside a world where one wave is already spawning. The constructor sets up and starts that stage
 * first, because an enemy posted by a tower joins the extras of the first wave. The tests then
 * build a tower through Tower, drive it with Hit or by running the host, and compare the tower,
 * the wave and the game state. xUnit creates and disposes a new instance per test, so no world is
 * shared between them.
 */
using System.Numerics;
using Holdout.Engine;
using Holdout.Game.Enums;
using static Holdout.Game.Tests.Levels.LevelWorld;

namespace Holdout.Game.Tests.Levels;

public sealed class StructureTests : IDisposable
{
    private readonly LevelWorld m_World = new();

    public StructureTests()
    {
        // BASIC feeds the wave, while ROCKET_LAUNCHER is the type the tower posts, so the stage
        // has to cater for both.
        cStage stage = StageFor(eEnemyType.BASIC, eEnemyType.ROCKET_LAUNCHER);
        m_World.Level(LevelData(StageData(Wave("w", 0.5f, Entry(eEnemyType.BASIC, 3)))), stage);
        m_World.Waves.SetStage(stage);
        m_World.Waves.TryStartSpawning();
    }

    public void Dispose() => m_World.Dispose();

    private cStructure Tower(bool friendly = false, bool failOnDestroy = false, params (float Min, float Max)[] bands)
    {
        var go = new GameObject("Tower");
        // The tower stays inactive until its hit points, effects and the back reference from the
        // HP component are wired, so activation meets a complete object.
        go.SetActive(false);
        var post = new GameObject("Post", go.Transform);
        // The tower stands at the origin, so an enemy on this post must end up at a height of 7.
        post.Transform.LocalPosition = new Vector3(0f, 7f, 0f);
        var fx = new List<cStructure.sStructureFX>();
        foreach ((float min, float max) in bands) fx.Add(new cStructure.sStructureFX(new GameObject("FX", go.Transform), new Vector2(min, max)));
        cHP hp = new GameObject("HP", go.Transform).AddComponent<cHP>();
        cStructure tower = go.AddComponent(new cStructure
        {
            m_HP = hp, m_StartHP = 10, m_FriendlyStructure = friendly, m_LevelFailOnDestroy = failOnDestroy, m_StructureFX = fx,
            m_SpawnEnemies = true, m_SpawnPoints = new[] { post }, m_MaxActiveEnemies = 1,
        });
        hp.m_Structure = tower;
        go.SetActive(true);
        // Registered by hand: the constructor has already set up the stage, before this tower
        // existed.
        m_World.Waves.m_Structures.Add(tower);
        return tower;
    }

    /// <summary>
    /// A hit of 3 on 10 hit points leaves 7 when shot and structure are on different sides, and 10
    /// when they match.
    /// </summary>
    [Theory]
    [InlineData(false, true, 7)]
    [InlineData(false, false, 10)]
    [InlineData(true, false, 7)]
    [InlineData(true, true, 10)]
    public void Only_shots_from_the_other_side_hurt_a_structure(bool friendlyStructure, bool friendlyShot, int hpAfter)
    {
        cStructure tower = Tower(friendlyStructure);
        tower.Hit(3, friendlyShot);
        Assert.Equal(hpAfter, tower.m_HP!.GetHP());
    }

    [Fact]
    public void Damage_effects_show_by_hit_point_band()
    {
        // Bands are fractions of the starting hit points: 10 of 10 is 1.0 and lights the first,
        // while a hit of 6 leaves 0.4, inside 0.3 to 0.6.
        cStructure tower = Tower(bands: new[] { (0.9f, 1f), (0.3f, 0.6f), (0f, 0.1f) });
        Assert.Equal(new[] { true, false, false }, tower.m_StructureFX.Select(f => f.FX.ActiveSelf));
        tower.Hit(6, true);
        Assert.Equal(new[] { false, true, false }, tower.m_StructureFX.Select(f => f.FX.ActiveSelf));
    }

    [Fact]
    public void A_new_rocket_launcher_is_posted_only_after_the_last_one_died()
    {
        cStructure tower = Tower();
        Assert.True(m_World.Host.RunUntil(() => tower.m_ActiveEnemyCount == 1, 240));
        cEnemy posted = tower.m_ActiveEnemies[0]!;
        Assert.Equal(eEnemyType.ROCKET_LAUNCHER, posted.m_EnemyType);
        Assert.Same(tower, posted.m_OriginStructure);
        Assert.Equal(7f, posted.Transform.Position.Y, 3);
        Assert.Contains(posted, m_World.Waves.m_Waves[0].m_AdditionalEnemies);

        // With a maximum of one active enemy, the living one blocks its own replacement however
        // long the host runs.
        m_World.Host.RunSeconds(5f);
        Assert.Equal(1, tower.m_ActiveEnemyCount);

        // A death is reported twice: the tower frees its slot and draws a new pause, and the wave
        // manager drops the enemy from the wave's extras.
        tower.EnemyDied(posted);
        m_World.Waves.EnemyDied(posted);
        Assert.Equal(0, tower.m_ActiveEnemyCount);
        Assert.InRange(tower.m_SpawnTimer, 1f, 2f);
        // The pause lies between 1 and 2 seconds, so 0.9 is still too short, and 0.9 + 1.2 = 2.1
        // is past the longest.
        m_World.Host.RunSeconds(0.9f);
        Assert.Equal(0, tower.m_ActiveEnemyCount);
        m_World.Host.RunSeconds(1.2f);
        Assert.Equal(1, tower.m_ActiveEnemyCount);
    }

    [Fact]
    public void Destroying_it_swaps_the_model_counts_for_the_level_and_can_fail_the_level()
    {
        cStructure tower = Tower(failOnDestroy: true);
        var intact = new GameObject("Intact", tower.Transform);
        var ruin = new GameObject("Ruin", tower.Transform);
        ruin.SetActive(false);
        tower.m_DisableOnDestroy.Add(intact);
        tower.m_EnableOnDestroy.Add(ruin);
        Core.Level.ClearStats();

        tower.Hit(10, true);

        Assert.False(intact.ActiveSelf);
        Assert.True(ruin.ActiveSelf);
        Assert.Equal(1, Core.Level.GetStructuresDestroyed());
        Assert.Equal(cGameManager.eState.LEVEL_FAILED, m_World.Game.m_State);
        // Hitting the ruin again must not count a second destroyed structure.
        tower.Hit(10, true);
        Assert.Equal(1, Core.Level.GetStructuresDestroyed());
    }

    [Fact]
    public void The_rocket_launchers_posted_on_a_tower_fall_with_it()
    {
        cStructure tower = Tower();
        Assert.True(m_World.Host.RunUntil(() => tower.m_ActiveEnemyCount == 1, 240));
        cEnemy posted = tower.m_ActiveEnemies[0]!;
        cWave wave = m_World.Waves.m_Waves[0];
        Assert.Contains(posted, wave.m_AdditionalEnemies);

        tower.Hit(10, true);

        Assert.False(posted.IsAlive());
        Assert.Equal(0, tower.m_ActiveEnemyCount);
        Assert.DoesNotContain(posted, wave.m_AdditionalEnemies);
        // Five seconds is well over the longest pause of 2, so a tower that was still posting
        // would show itself here.
        m_World.Host.RunSeconds(5f);
        Assert.Equal(0, tower.m_ActiveEnemyCount);
    }
}
