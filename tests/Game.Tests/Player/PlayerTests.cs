/*
 * Checks the player's rules for aiming, health, fire rate, death and the sniper scope against a
 * small world with one stage and one camera. The aiming and scope tests mostly put the game into
 * play, move a scripted finger, and read the result from the stage's anchors or the shooting
 * camera. The health and death tests call Hit directly and advance time through the host. The stat
 * tests set the player's fields or settings by hand and read what the recalculation yields,
 * without starting play.
 */
using Holdout.Engine;
using Holdout.Game;
using Holdout.Game.Enums;

namespace Holdout.Game.Tests.Player;

public sealed class PlayerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test and each InlineData row, so state,
    /// health or settings changed by one case do not reach the next.
    /// </summary>
    private readonly PlayerWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    /// <summary>
    /// The drag is relative: only the distance from the press counts, scaled by 80 degrees for a
    /// full screen width or height. From 0.5 to 0.75 is a quarter, so 0.25 * 80 = 20 degrees.
    /// </summary>
    [Theory]
    [InlineData(0.75f, 0.5f, 20f, 0f)]      // a quarter width right: 80 / 4 degrees
    [InlineData(1.0f, 0.5f, 40f, 0f)]
    [InlineData(0.0f, 0.5f, -40f, 0f)]
    [InlineData(0.5f, 0.75f, 0f, -20f)]     // dragging up aims up (negative pitch)
    [InlineData(0.5f, 1.0f, 0f, -40f)]
    [InlineData(0.5f, 0.0f, 0f, 40f)]       // the downward limit
    public void Relative_drag_turns_the_anchors_by_the_sensitivity(float toX, float toY, float yaw, float pitch)
    {
        m_World.StartGameplay();
        m_World.Press(0.5f, 0.5f);
        m_World.Drag(toX, toY);
        Assert.Equal(yaw, m_World.Yaw, 2);
        Assert.Equal(pitch, m_World.Pitch, 2);
    }

    [Fact]
    public void Aim_stops_at_the_limits_and_a_new_press_continues_from_there()
    {
        m_World.StartGameplay();
        m_World.Press(0f, 0.5f);
        m_World.Drag(1f, 0.5f);
        // A full screen width would be 80 degrees; the normal level stops at 45.
        Assert.Equal(45f, m_World.Yaw, 2);
        m_World.Release();
        m_World.Press(0.5f, 0.5f);
        Assert.Equal(45f, m_World.Yaw, 2);
        // The overshoot of the first drag must be dropped, not stored. A quarter width left is -20
        // degrees, so 45 becomes 25; had the full 80 been kept, 60 would remain and the clamp
        // would still show 45.
        m_World.Drag(0.25f, 0.5f);
        Assert.Equal(25f, m_World.Yaw, 2);
    }

    [Theory]
    [InlineData(eLevelType.NORMAL, 80f, 45f)]
    [InlineData(eLevelType.SNIPER, 60f, 45f)]
    [InlineData(eLevelType.HELICOPTER, 80f, 75f)]
    public void Sensitivity_and_limits_follow_the_level_type(eLevelType type, float sensitivityX, float yawLimit)
    {
        // Called directly, so the mapping from level type to aiming values is tested without play
        // or input. X of the sensitivity is degrees per screen width, and Y of the limits is the
        // upper yaw bound.
        m_World.Player.ApplyLevelTypeAiming(type);
        Assert.Equal(sensitivityX, m_World.Player.m_InputSensitivity.X);
        Assert.Equal(yawLimit, m_World.Player.m_AimingLimitsX.Y);
    }

    [Fact]
    public void Nothing_aims_outside_gameplay()
    {
        m_World.StartGameplay();
        // The state changes only after a normal start, so the player has its stage and is ready to
        // aim; the state alone must stop the drag.
        m_World.GameManager.m_State = cGameManager.eState.LEVEL_COMPLETE;
        m_World.Press(0.5f, 0.5f);
        m_World.Drag(1f, 0.5f);
        Assert.Equal(0f, m_World.Yaw, 2);
    }

    [Fact]
    public void Regeneration_starts_about_a_second_after_the_last_hit_and_stops_at_the_maximum()
    {
        m_World.StartGameplay();
        cHP hp = m_World.Player.m_HP;
        m_World.Player.Hit(35, (GameObject?)null);
        Assert.Equal(65, hp.m_HP);
        // One second is still inside the wait, and the three frames after it carry the clock just
        // past its end.
        m_World.Host.RunSeconds(1f);
        Assert.Equal(65, hp.m_HP);
        m_World.Host.RunFrames(3);
        Assert.True(m_World.Player.m_RegenActive);
        // A hit while regenerating stops it and restarts the wait.
        m_World.Player.Hit(5, (GameObject?)null);
        // Read back instead of written as a number, because regeneration may already have added
        // points before this second hit.
        int afterHit = hp.m_HP;
        Assert.False(m_World.Player.m_RegenActive);
        // 0.9 seconds stays short of the restarted wait. Had the wait kept running from the first
        // hit, health would already be rising here.
        m_World.Host.RunSeconds(0.9f);
        Assert.Equal(afterHit, hp.m_HP);
        // 30 per second: at most about 1.5 s to refill from the 60s.
        m_World.Host.RunSeconds(1.8f);
        // About 1.7 of the 2.7 seconds since the hit are left for healing, worth some 50 points at
        // 30 per second, while only about 40 are missing. The value must therefore stop at 100,
        // not pass it.
        Assert.Equal(100, hp.m_HP);
        Assert.False(m_World.Player.m_RegenActive);
        Assert.Equal(0f, m_World.Player.m_RegenCumulativeAmount);
    }

    [Fact]
    public void Hits_outside_gameplay_are_ignored()
    {
        m_World.StartGameplay();
        m_World.GameManager.m_State = cGameManager.eState.LEVEL_FAILED;
        // 50 would not kill, so an ignored hit shows as untouched health.
        m_World.Player.Hit(50, (GameObject?)null);
        Assert.Equal(100, m_World.Player.m_HP.m_HP);
    }

    [Theory]
    [InlineData(eLevelType.NORMAL, 0, 1f / 7f)]
    [InlineData(eLevelType.HELICOPTER, 0, 1f / 20f)]
    [InlineData(eLevelType.HELICOPTER, 5, 1f / 20f)]
    public void Fire_rate_follows_the_level_type(eLevelType type, int pickups, float cooldown)
    {
        // Setting these fields does not refresh the derived stats, so the recalculation is called
        // explicitly. The expected cooldown is one second divided by the shots per second: 7 on a
        // normal level, 20 in the helicopter, where five pickups leave it unchanged.
        m_World.Player.m_LevelType = type;
        m_World.Player.m_PickupsCollected = pickups;
        m_World.Player.RecalculatePlayerStats();
        Assert.Equal(cooldown, m_World.Player.m_FireCooldownDuration, 5);
        Assert.Equal(1, m_World.Player.m_BulletDamage);
    }

    [Fact]
    public void Pickup_curves_raise_the_fire_rate_and_round_the_damage_up()
    {
        // Both curves run from 1 at no pickups to 2 at ten, so five give 1.5. The rate becomes 7 *
        // 1.5 = 10.5 shots per second, and a damage of 1 * 1.5 is rounded up to 2. They must be in
        // place before PickupCollected, which recalculates the stats.
        m_World.Settings.m_PickupFireRateMuliplierCurve = Curve.Linear(0f, 1f, 10f, 2f);
        m_World.Settings.m_PickupBulletDamageMuliplierCurve = Curve.Linear(0f, 1f, 10f, 2f);
        m_World.Player.PickupCollected(5);
        Assert.Equal(1f / (7f * 1.5f), m_World.Player.m_FireCooldownDuration, 5);
        Assert.Equal(2, m_World.Player.m_BulletDamage);
    }

    [Fact]
    public void The_killing_hit_fails_the_level_and_names_the_killer_once()
    {
        var analytics = new RecordingAnalytics(m_World.Host.World.Prefs, m_World.Host.World.Clock);
        analytics.SetConsent(true);
        // Installed before play starts, so the death is reported to this recorder.
        m_World.Host.World.SetService<IAnalytics>(analytics);
        m_World.StartGameplay();
        var tank = new GameObject("Tank").AddComponent(new cEnemy { m_EnemyType = eEnemyType.TANK });
        // From 100 health the first hit leaves 40 and the second kills. The third arrives after
        // the level has failed and must not add another event.
        m_World.Player.Hit(60, tank);
        m_World.Player.Hit(60, tank);
        Assert.Equal(cGameManager.eState.LEVEL_FAILED, m_World.GameManager.m_State);
        m_World.Player.Hit(60, tank);
        Assert.Single(analytics.Events, e => e.Kind == AnalyticsEventKind.Design && e.Name == "KilledBy:TANK");
        Assert.False(m_World.Player.Enabled);
    }

    [Fact]
    public void On_a_sniper_level_the_scope_opens_on_press_and_closes_on_release()
    {
        cVCam shooting = m_World.Cameras.TryGetVCam(cCameraManager.eCameraType.SHOOTING)!;
        float baseFov = shooting.m_BaseFOV;
        m_World.Player.m_LevelType = eLevelType.SNIPER;
        m_World.StartGameplay();
        m_World.Press(0.5f, 0.5f);
        // The press sets the target field of view at once, dividing the base by 1.75; the real
        // camera is checked only after 1.5 seconds, when it has caught up.
        Assert.Equal(baseFov / 1.75f, shooting.m_TargetFOV, 3);
        m_World.Host.RunSeconds(1.5f);
        Assert.Equal(baseFov / 1.75f, shooting.GetCamera().FieldOfView, 3);
        m_World.Release();
        Assert.Equal(baseFov, shooting.m_TargetFOV, 3);
    }

    [Fact]
    public void A_scope_held_when_the_stage_is_won_closes_as_the_walk_to_the_next_perch_begins()
    {
        cVCam shooting = m_World.Cameras.TryGetVCam(cCameraManager.eCameraType.SHOOTING)!;
        float baseFov = shooting.m_BaseFOV;
        m_World.Player.m_LevelType = eLevelType.SNIPER;
        m_World.StartGameplay();
        m_World.Press(0.5f, 0.5f);
        Assert.Equal(baseFov / 1.75f, shooting.m_TargetFOV, 3);

        // The finger is still down when the next stage sends the soldier on: the release comes while he walks,
        // when it may not close the scope, so the walk itself must.
        m_World.Stage.m_PlayerTarget.Position = new System.Numerics.Vector3(0f, 0f, 30f);
        // The same stage serves as the next one: with its firing position moved 30 units away,
        // SetStage starts a walk.
        m_World.Player.SetStage(m_World.Stage);
        Assert.True(m_World.Player.m_Moving);
        Assert.Equal(baseFov, shooting.m_TargetFOV, 3);
        // The late release must leave the view at its base value, neither zooming nor changing it
        // again.
        m_World.Release();
        Assert.Equal(baseFov, shooting.m_TargetFOV, 3);
    }

    [Theory]
    [InlineData(eLevelType.NORMAL, false)]
    [InlineData(eLevelType.SNIPER, true)]
    public void The_scope_is_only_for_sniper_levels_in_play_and_standing(eLevelType type, bool zooms)
    {
        cVCam shooting = m_World.Cameras.TryGetVCam(cCameraManager.eCameraType.SHOOTING)!;
        m_World.Player.m_LevelType = type;
        m_World.StartGameplay();
        m_World.Player.m_Moving = true;
        // With the target 30 units off, the walk set by hand still has ground to cover during the
        // frames that Press and Release step.
        m_World.Stage.m_PlayerTarget.Position = new System.Numerics.Vector3(0f, 0f, 30f);
        m_World.Press(0.5f, 0.5f);
        // Walking: no scope whatever the level.
        Assert.Equal(shooting.m_BaseFOV, shooting.m_TargetFOV, 3);
        m_World.Release();
        m_World.Player.m_Moving = false;
        // The scope opens on a press, so standing still is tested with a new one. On a normal
        // level the target stays equal to the base, which makes the comparison false.
        m_World.Press(0.5f, 0.5f);
        Assert.Equal(zooms, shooting.m_TargetFOV < shooting.m_BaseFOV);
    }
}
