/*
 * Checks how hit points fall, heal and report death, and how the bar or the gameplay slider
 * displays them. Enemies are spawned in a fresh CombatWorld and damaged either on cHP directly or
 * through Hit on the enemy. Where a test needs a known maximum it sets m_StartHP before Spawn,
 * because Spawn reads it. The player's hit points go to the slider of the screen registered in
 * Core instead of a bar over the head.
 */
using System.Numerics;
using Holdout.Engine;
using Holdout.Game.Enums;

namespace Holdout.Game.Tests.Combat;

public sealed class HitPointTests
{
    /// <summary>
    /// The second row overshoots: 5 - 9 would be -4, but 0 remains. In the third row the enemy
    /// survives both hits, 5 to 3 to 1, so the kill count stays 0.
    /// </summary>
    [Theory]
    [InlineData(5, 5, 0, 1)]
    [InlineData(5, 9, 0, 1)]
    [InlineData(5, 2, 3, 0)]
    public void Damage_clamps_at_zero_and_the_death_is_reported_exactly_once(int start, int damage, int left, int deaths)
    {
        using var w = new CombatWorld();
        cEnemy enemy = EnemyMovementTests.EnemyFromTemplate(eEnemyType.BASIC);
        enemy.m_StartHP = start;
        enemy.Spawn(new Vector3(0f, 0f, 30f), new Vector3(0f, 0f, 10f));
        cHP hp = enemy.m_HP!;

        hp.DecreaseHP(damage);
        Assert.Equal(left, hp.m_HP);
        Assert.Equal(deaths, w.Level.GetKillCount());

        // A dead owner takes nothing more and does not die again.
        hp.DecreaseHP(damage);
        Assert.Equal(Math.Max(0, left - damage), hp.m_HP);
        Assert.Equal(deaths, w.Level.GetKillCount());
    }

    [Fact]
    public void Healing_stops_at_the_maximum_and_never_revives_the_dead()
    {
        using var w = new CombatWorld();
        cHP hp = w.Spawn(eEnemyType.BIG, new Vector3(0f, 0f, 30f), new Vector3(0f, 0f, 10f)).m_HP!;
        hp.DecreaseHP(4);
        // Healing by 100 after losing 4 runs into m_MaxHP. Further down, 5 points given at 0 are
        // refused, so a dead owner's percentage stays 0 too.
        hp.IncreaseHP(100);
        Assert.Equal(hp.m_MaxHP, hp.m_HP);
        Assert.True(hp.IsMaxHP());

        hp.DecreaseHP(1000);
        hp.IncreaseHP(5);
        Assert.Equal(0, hp.m_HP);
        Assert.Equal(0f, hp.GetHPPercentage());
    }

    [Fact]
    public void The_bar_shows_only_while_damaged_with_its_fill_and_pops_then_settles()
    {
        using var w = new CombatWorld();
        cEnemy enemy = EnemyMovementTests.EnemyFromTemplate(eEnemyType.BASIC);
        enemy.m_StartHP = 4;
        enemy.Spawn(new Vector3(0f, 0f, 30f), new Vector3(0f, 0f, 10f));
        cHP hp = enemy.m_HP!;
        // Taken before the first hit, since a hit enlarges the bar for a moment.
        Vector3 resting = hp.Transform.LocalScale;
        Assert.False(hp.GameObject.ActiveSelf);

        enemy.Hit(1, false, false);
        Assert.True(hp.GameObject.ActiveSelf);
        // The fill runs from -2 when empty to 2 when full. With 3 of 4 points left it is -2 + 4 *
        // 0.75 = 1.
        Assert.Equal(-2f + 4f * 0.75f, hp.m_Material!.GetFloat("_Fill"), 4);
        Assert.Equal(1.4f * resting.X, hp.m_Scale.X, 4);
        w.RunSeconds(0.5f);
        Assert.Equal(resting, hp.Transform.LocalScale);

        enemy.Hit(3, false, false);
        Assert.False(hp.GameObject.ActiveSelf);
        Assert.Equal(-2f, hp.m_Material.GetFloat("_Fill"), 4);

        // Back from the pool: full, hidden, and the resting scale it had the first time.
        enemy.Spawn(new Vector3(0f, 0f, 30f), new Vector3(0f, 0f, 10f));
        Assert.Equal(4, hp.m_HP);
        Assert.False(hp.GameObject.ActiveSelf);
        // The resting scale must survive reuse. If Spawn took the enlarged scale of the last hit
        // as its base, the bar would grow with each life.
        Assert.Equal(resting, hp.m_TargetScale);
    }

    [Fact]
    public void The_bar_turns_to_face_away_from_the_camera()
    {
        using var w = new CombatWorld();
        var cameraObject = new GameObject("Camera");
        cameraObject.Transform.Position = new Vector3(-10f, 5f, 0f);
        cameraObject.AddComponent<cCameraManager>();
        cEnemy enemy = EnemyMovementTests.EnemyFromTemplate(eEnemyType.BIG);
        enemy.Spawn(new Vector3(0f, 0f, 30f), new Vector3(0f, 0f, 10f));
        enemy.Hit(1, false, false);
        w.RunSteps(1);
        Transform bar = enemy.m_HP!.Transform;
        // The vector runs from the camera to the bar, so the bar's forward axis points away from
        // the viewer, within half a degree.
        Assert.True(Vec.Angle(bar.Forward, bar.Position - cameraObject.Transform.Position) < 0.5f);
    }

    [Fact]
    public void The_players_hit_points_drive_the_gameplay_slider_and_their_object_stays_off()
    {
        using var w = new CombatWorld();
        var screen = new GameObject("Gameplay").AddComponent<cGameplayScreen>();
        screen.m_HPBar = new GameObject("Slider").AddComponent<Slider>();
        // Registered before Spawn, so that the first full value already reaches the slider.
        Core.GameplayScreen = screen;
        cHP hp = w.Player.m_HP;
        hp.Spawn(100);
        Assert.Equal(1f, screen.m_HPBar.Value);

        hp.DecreaseHP(30);
        Assert.Equal(0.7f, screen.m_HPBar.Value, 4);
        // 70 points are left, so 500 overshoots and the slider stops at 0. The player's death
        // fails the level but leaves the player object active.
        hp.DecreaseHP(500);
        Assert.Equal(0f, screen.m_HPBar.Value);
        Assert.False(hp.GameObject.ActiveSelf);
        Assert.True(w.Player.GameObject.ActiveSelf);
        Assert.Equal(cGameManager.eState.LEVEL_FAILED, w.Game.m_State);
    }
}
