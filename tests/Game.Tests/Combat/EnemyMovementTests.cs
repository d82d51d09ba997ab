/*
 * Follows enemies from spawn to pool: choosing a lane, stopping at zones and barricades, aiming
 * and firing, flying, parachuting, and being reused. Each test opens a CombatWorld, spawns enemies
 * towards −z, where the player is, and advances time with RunSteps, RunSeconds or RunUntil, whose
 * step limit turns a state that is never reached into a failure. Enemies whose fields must differ
 * from the template are built by EnemyFromTemplate, changed, and then spawned, because Spawn
 * starts them from those fields. Difficulty lives in the static save data, not in the world, so a
 * test that depends on it sets it before spawning.
 */
using System.Numerics;
using Holdout.Engine;
using Holdout.Game.Enums;

namespace Holdout.Game.Tests.Combat;

public sealed class EnemyMovementTests
{
    /// <summary>
    /// Ground speed or distance: height is dropped, so falling, climbing or standing on uneven
    /// ground does not count.
    /// </summary>
    private static float Horizontal(Vector3 v) => new Vector2(v.X, v.Z).Length();

    /// <summary>
    /// The edges lie at x −6 and 6. The sign of the spawn x picks one and replaces the x of the
    /// requested target, here 0, while the target's z of 12 is kept.
    /// </summary>
    [Theory]
    [InlineData(0f, 6f)]
    [InlineData(-3f, -6f)]
    [InlineData(2.5f, 6f)]
    public void Shooter_heads_for_the_arena_edge_on_its_own_side_and_x_zero_counts_as_right(float spawnX, float edgeX)
    {
        using var w = new CombatWorld();
        cEnemy shooter = w.Spawn(eEnemyType.SHOOTER, new Vector3(spawnX, 0f, 30f), new Vector3(0f, 0f, 12f));
        Assert.Equal(edgeX, shooter.m_TargetPosition.X);
        Assert.Equal(12f, shooter.m_TargetPosition.Z);
    }

    /// <summary>
    /// Enemies walk through each other, so a file coming down one lane met the attack zone at one spot: each one
    /// that stops steps aside to a place of its own along the zone, and they stand side by side, not inside one
    /// another. A place given up by a death is taken by the next to stop.
    /// </summary>
    [Theory]
    [InlineData(eEnemyType.BASIC, 0f)]
    [InlineData(eEnemyType.BIG, -3f)]
    public void Enemies_stopping_at_the_zone_in_one_lane_stand_side_by_side(eEnemyType type, float lane)
    {
        using var w = new CombatWorld();
        CombatWorld.AddAttackZone(6f, 16f, melee: false);

        var file = new List<cEnemy>();
        // Five enemies in one lane, 1.5 units apart in depth from z 14 to 20, so without a
        // sidestep they would stop on the same spot one after another.
        for (int i = 0; i < 5; i++) file.Add(w.Spawn(type, new Vector3(lane, 0f, 14f + 1.5f * i), new Vector3(lane, 0f, 0f)));
        Assert.True(w.Host.RunUntil(() => file.TrueForAll(e => e.m_AttackingTarget != null), 1500, CombatWorld.Step), "the file never reached the zone");
        // Having a target comes before standing in place: the extra 3 seconds let the last ones
        // finish their step aside before distances are measured.
        w.RunSeconds(3f);
        AssertApart(file);

        // One in the middle falls; the next one down the lane takes a free place, and none stands in another.
        file[0].Hit(int.MaxValue, false, true);
        // The dead one leaves the list, since its body may share the spot that the newcomer is
        // free to take.
        file.RemoveAt(0);
        file.Add(w.Spawn(type, new Vector3(lane, 0f, 14f), new Vector3(lane, 0f, 0f)));
        Assert.True(w.Host.RunUntil(() => file[^1].m_AttackingTarget != null, 1500, CombatWorld.Step));
        w.RunSeconds(3f);
        AssertApart(file);
    }

    /// <summary>
    /// The places are held within one world: an enemy standing in a world that is still open (a bench's earlier
    /// launch, another test's) does not push this world's enemies aside.
    /// </summary>
    [Fact]
    public void A_place_held_in_another_world_does_not_push_an_enemy_aside()
    {
        // Both worlds stay open until the test ends, so the first soldier still holds its place
        // when the second one stops.
        using var earlier = new CombatWorld();
        CombatWorld.AddAttackZone(6f, 16f, melee: false);
        cEnemy holder = earlier.Spawn(eEnemyType.BASIC, new Vector3(0f, 0f, 14f), Vector3.Zero);
        Assert.True(earlier.Host.RunUntil(() => holder.m_HasStandingPlace, 1500, CombatWorld.Step));

        using var w = new CombatWorld();
        CombatWorld.AddAttackZone(6f, 16f, melee: false);
        cEnemy soldier = w.Spawn(eEnemyType.BASIC, new Vector3(0f, 0f, 14f), Vector3.Zero);
        Assert.True(w.Host.RunUntil(() => soldier.m_HasStandingPlace, 1500, CombatWorld.Step));
        // Spawn, target and zone are the same in both worlds, so the same x is expected. Were
        // places shared between worlds, the second soldier would be moved to another x.
        Assert.Equal(holder.m_StandingPlace.X, soldier.m_StandingPlace.X);
    }

    /// <summary>
    /// Compares each pair once, so five enemies give ten comparisons. Two bodies are apart when the
    /// ground distance between their centres is at least the sum of their collider radii. The range
    /// on x also keeps the row from spreading beyond 8 units to either side.
    /// </summary>
    private static void AssertApart(List<cEnemy> enemies)
    {
        for (int i = 0; i < enemies.Count; i++)
        {
            for (int j = i + 1; j < enemies.Count; j++)
            {
                float room = enemies[i].m_Collider!.Radius + enemies[j].m_Collider!.Radius;
                float apart = Horizontal(enemies[i].Transform.Position - enemies[j].Transform.Position);
                Assert.True(apart >= room, $"enemies {i} and {j} stand {apart:0.00} m apart, inside each other (bodies {room:0.00} m)");
            }
            Assert.InRange(enemies[i].Transform.Position.X, -8f, 8f);
        }
    }

    /// <summary>
    /// Enemies advance towards −z, so a target at z 35 is behind a spawn at z 30. It is moved to
    /// 29.9, just 0.1 in front, which keeps the heading at −z instead of turning the soldier round.
    /// The paratrooper is lifted to height 100 whatever y it was given, and has no heading until it
    /// lands.
    /// </summary>
    [Fact]
    public void A_target_behind_the_spawn_is_pulled_in_front_and_a_paratrooper_starts_high_without_heading()
    {
        using var w = new CombatWorld();
        cEnemy soldier = w.Spawn(eEnemyType.BASIC, new Vector3(1f, 0f, 30f), new Vector3(1f, 0f, 35f));
        Assert.Equal(29.9f, soldier.m_TargetPosition.Z, 4);
        Assert.Equal(new Vector3(0f, 0f, -1f), soldier.m_Direction);

        cEnemy trooper = w.Spawn(eEnemyType.PARATROOPER, new Vector3(0f, 0f, 30f), new Vector3(0f, 0f, 10f));
        Assert.Equal(100f, trooper.Transform.Position.Y, 3);
        Assert.Equal(Vector3.Zero, trooper.m_Direction);
        Assert.Equal(0.1f, trooper.m_MeshHolderScale.X, 3);
    }

    [Fact]
    public void Infantry_walks_diagonally_to_its_lane_then_bends_to_run_straight_at_the_player()
    {
        using var w = new CombatWorld();
        // The lane point is 4 units to the right and 8 ahead, so the walk starts diagonally.
        cEnemy soldier = w.Spawn(eEnemyType.BASIC, new Vector3(0f, 0f, 40f), new Vector3(4f, 0f, 32f));
        Assert.True(soldier.m_Direction.X > 0f);

        Assert.True(w.Host.RunUntil(() => soldier.Transform.Position.X >= 4f, 600, CombatWorld.Step));
        // The bend is gradual: one second lets the sideways part die out completely, and the
        // soldier may drift up to half a unit past its lane meanwhile.
        w.RunSeconds(1f);

        Assert.Equal(0f, soldier.m_Direction.X);
        Assert.Equal(-1f, soldier.m_Direction.Z, 4);
        Assert.Equal(0f, soldier.m_Velocity.X, 3);
        Assert.Equal(-soldier.m_Speed, soldier.m_Velocity.Z, 3);
        Assert.InRange(soldier.Transform.Position.X, 4f, 4.5f);
    }

    /// <summary>
    /// Speed is read from the curve once, at Spawn. The level goes back to 0 before the checks, and
    /// the first soldier must still have its speed for level 10.
    /// </summary>
    [Fact]
    public void Speed_comes_from_the_curve_at_the_difficulty_level()
    {
        using var w = new CombatWorld();
        Core.SaveDataManager.m_SaveData.m_DifficultyLevel = 10;
        cEnemy hard = w.Spawn(eEnemyType.BASIC, new Vector3(0f, 0f, 40f), new Vector3(0f, 0f, 10f));
        Core.SaveDataManager.m_SaveData.m_DifficultyLevel = 0;
        cEnemy easy = w.Spawn(eEnemyType.BASIC, new Vector3(0f, 0f, 40f), new Vector3(0f, 0f, 10f));
        Assert.Equal(hard.m_SpeedCurve.Evaluate(10f), hard.m_Speed);
        Assert.Equal(easy.m_SpeedCurve.Evaluate(0f), easy.m_Speed);
        Assert.True(hard.m_Speed > easy.m_Speed);
    }

    /// <summary>
    /// The two readings lie on either side of the half second: still standing 0.4 seconds after the
    /// hit, back at full speed after 0.6. The hit takes a single point so that the soldier lives to
    /// walk on.
    /// </summary>
    [Fact]
    public void A_hit_enemy_stops_for_half_a_second_then_walks_on()
    {
        using var w = new CombatWorld();
        cEnemy soldier = w.Spawn(eEnemyType.BASIC, new Vector3(0f, 0f, 40f), new Vector3(0f, 0f, 10f));
        w.RunSeconds(0.5f);
        Assert.Equal(soldier.m_Speed, Horizontal(soldier.m_Velocity), 3);

        soldier.Hit(1, false, false);
        w.RunSeconds(0.4f);
        Assert.Equal(0f, Horizontal(soldier.m_Velocity), 3);
        w.RunSeconds(0.2f);
        Assert.Equal(soldier.m_Speed, Horizontal(soldier.m_Velocity), 3);
    }

    /// <summary>
    /// The limit is z −5, with the player near z 0. Enemies start at −3 and run on towards −60, so
    /// they cross it within the 2 seconds. A death here counts as a kill, because an enemy that
    /// slipped past would otherwise leave the level's count short.
    /// </summary>
    [Theory]
    [InlineData(eEnemyType.BASIC, true)]
    [InlineData(eEnemyType.FAST, true)]
    [InlineData(eEnemyType.PLANE, false)]
    public void Getting_five_units_behind_the_player_kills_and_counts_except_for_a_plane_that_never_swoops(eEnemyType type, bool dies)
    {
        using var w = new CombatWorld();
        float height = type == eEnemyType.PLANE ? 40f : 0f;
        cEnemy enemy = EnemyFromTemplate(type);
        enemy.m_SwoopingPlane = false;
        enemy.Spawn(new Vector3(0f, height, -3f), new Vector3(0f, height, -60f));

        w.RunSeconds(2f);

        // Shows that the line was really crossed, so that the plane's survival means something.
        Assert.True(enemy.Transform.Position.Z < -5f);
        Assert.Equal(dies, enemy.m_Dead);
        Assert.Equal(dies ? 1 : 0, w.Level.GetKillCount());
    }

    [Fact]
    public void Once_the_level_is_lost_enemies_stand_and_hold_fire_so_no_late_death_can_count()
    {
        using var w = new CombatWorld();
        w.KeepShots(eObjectType.ENEMY_ROCKET);
        cEnemy runner = w.Spawn(eEnemyType.BASIC, new Vector3(0f, 0f, -3f), new Vector3(0f, 0f, -60f));
        w.Spawn(eEnemyType.ROCKET_LAUNCHER, new Vector3(5f, 0f, 40f), new Vector3(5f, 0f, 20f));
        // The runner has the same start and target as the soldier that dies behind the player in
        // the test above. Here the lost level must hold it at z −3, so it never reaches the line
        // and the kill count stays 0.
        w.Game.m_State = cGameManager.eState.LEVEL_FAILED;

        w.RunSeconds(2f);

        Assert.False(runner.m_Dead);
        Assert.Equal(-3f, runner.Transform.Position.Z, 1);
        Assert.Equal(0, w.ActiveCount(eObjectType.ENEMY_ROCKET));
        Assert.Equal(0, w.Level.GetKillCount());
    }

    /// <summary>
    /// A wall 20 wide, 2 high and 1 deep with 50 health; at y 1 it stands on the ground. The
    /// obstacle and its cHP need references to each other, so the object stays inactive until both
    /// are set and nothing run on activation meets a half-built pair.
    /// </summary>
    private static cObstacle Barricade(Vector3 position, bool indestructible)
    {
        var go = new GameObject("Barricade") { Layer = cLayers.OBSTACLE };
        go.SetActive(false);
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>().Size = new Vector3(20f, 2f, 1f);
        cHP hp = new GameObject("HP", go.Transform).AddComponent<cHP>();
        cObstacle obstacle = go.AddComponent(new cObstacle { m_IsIndestructible = indestructible, m_StartHP = 50, m_HP = hp });
        hp.m_Obstacle = obstacle;
        go.SetActive(true);
        return obstacle;
    }

    /// <summary>
    /// The wall's centre is at z 20 and the enemy walks at it from z 26, so a z still above 20
    /// after 4 seconds means that it was held on its own side. Health must fall in both rows, even
    /// where the barricade is marked indestructible.
    /// </summary>
    [Theory]
    [InlineData(eEnemyType.BASIC, false)]
    [InlineData(eEnemyType.TANK, true)]
    public void A_barricade_stops_the_enemy_which_beats_on_it_and_a_tank_rams_even_an_indestructible_one(eEnemyType type, bool indestructible)
    {
        using var w = new CombatWorld();
        cObstacle barricade = Barricade(new Vector3(0f, 1f, 20f), indestructible);
        cEnemy enemy = w.Spawn(type, new Vector3(0f, 0f, 26f), new Vector3(0f, 0f, 0f));

        w.RunSeconds(4f);

        Assert.True(enemy.Transform.Position.Z > 20f);
        Assert.True(barricade.m_HP!.m_HP < 50);
        // The tank rams once on contact and then forgets an indestructible barricade; the infantry keeps at it.
        Assert.Equal(type == eEnemyType.TANK ? null : barricade, enemy.m_CollidingObstacle);
        // At least two blows must have landed, which shows that the infantry repeats its attack
        // instead of striking once on contact.
        if (type == eEnemyType.BASIC) Assert.True(barricade.m_HP.m_HP <= 50 - 2 * enemy.m_DamageToObstacle);
    }

    [Fact]
    public void Shooter_approaches_waits_at_its_edge_then_crosses_firing_waits_and_crosses_back()
    {
        using var w = new CombatWorld();
        w.KeepShots(eObjectType.ENEMY_BULLET);
        cEnemy shooter = w.Spawn(eEnemyType.SHOOTER, new Vector3(-3f, 0f, 20f), new Vector3(0f, 0f, 12f));

        // Approach: walks to the left edge, then waits there facing the player, not firing.
        Assert.True(w.Host.RunUntil(() => shooter.m_WaitTimer > 0f, 1000, CombatWorld.Step));
        // The shooter stops on the first step at or past its edge of −6, so up to 0.3 units of
        // overshoot is allowed.
        Assert.InRange(shooter.Transform.Position.X, -6.3f, -6f);
        Assert.True(shooter.m_AlwaysFaceForward);
        Assert.False(shooter.m_Attacking);
        w.RunSteps(2);
        Assert.Equal(0f, Horizontal(shooter.m_Velocity), 3);
        // The number of bullets before the crossing, so that the later check proves firing during
        // the crossing itself.
        int shotsBefore = w.ActiveCount(eObjectType.ENEMY_BULLET);

        // Cross: heads for the other edge at attack speed, firing.
        Assert.True(w.Host.RunUntil(() => shooter.m_Attacking, 500, CombatWorld.Step));
        // The target flips to the opposite edge and the heading is purely sideways, so the
        // velocity's x alone must equal the attack speed.
        Assert.Equal(6f, shooter.m_TargetPosition.X);
        Assert.Equal(1f, shooter.m_Direction.X);
        w.RunSteps(2);
        Assert.Equal(shooter.m_ShooterAttackSpeed, shooter.m_Velocity.X, 3);
        Assert.True(w.Host.RunUntil(() => shooter.m_WaitTimer > 0f, 1000, CombatWorld.Step));
        Assert.InRange(shooter.Transform.Position.X, 6f, 6.3f);
        Assert.True(w.ActiveCount(eObjectType.ENEMY_BULLET) > shotsBefore);

        // And back again.
        Assert.True(w.Host.RunUntil(() => shooter.m_Attacking, 500, CombatWorld.Step));
        Assert.Equal(-6f, shooter.m_TargetPosition.X);
        Assert.Equal(-1f, shooter.m_Direction.X);
    }

    /// <summary>
    /// The aim point takes its height and depth from the player but its x from the shooter, so
    /// bullets fly parallel to the lane and the player is hit only when the two line up.
    /// </summary>
    [Fact]
    public void Shooters_fire_straight_ahead_at_the_players_depth_from_their_own_x()
    {
        using var w = new CombatWorld();
        cEnemy shooter = w.Spawn(eEnemyType.SHOOTER, new Vector3(-3f, 0f, 20f), new Vector3(0f, 0f, 12f));
        Assert.True(w.Host.RunUntil(() => shooter.m_Attacking, 1000, CombatWorld.Step));
        // Running the timer out by hand makes the next step an attack step, so the muzzle is
        // measured at the moment of aiming. The 3 degrees leave room for small movements of the
        // pose.
        shooter.m_AttackTimer = 0f;
        w.RunSteps(1);
        Transform muzzle = shooter.m_Weapon!.m_BulletSpawn!;
        Vector3 aim = new Vector3(shooter.Transform.Position.X, w.Player.Transform.Position.Y, w.Player.Transform.Position.Z) - muzzle.Position;
        Assert.True(Vec.Angle(muzzle.Forward, aim) < 3f);
    }

    /// <summary>
    /// With a turn speed of 0 the turret never comes round and no rocket may leave; at 720 it is on
    /// target well within the 8 seconds.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(720f, true)]
    public void A_tank_fires_only_once_its_turret_is_onto_the_aim_point(float turretTurnSpeed, bool fires)
    {
        using var w = new CombatWorld();
        w.KeepShots(eObjectType.ENEMY_ROCKET);
        cEnemy tank = EnemyFromTemplate(eEnemyType.TANK);
        tank.m_TurretTurnSpeed = turretTurnSpeed;
        // Equal ends pin the aim point to x 3. The tank drives along x 0, so the turret has to
        // turn before it bears on that point.
        tank.m_TankAimPositionX = new Vector2(3f, 3f);
        tank.Spawn(new Vector3(0f, 0f, 60f), new Vector3(0f, 0f, 30f));

        w.RunSeconds(8f);

        // Must hold in both rows: the tank that never fires did reach its attack, so it is the
        // turret that held the shot back.
        Assert.True(tank.m_Attacking);
        Assert.Equal(fires, w.ActiveCount(eObjectType.ENEMY_ROCKET) > 0);
        // A lost shot still waits out the timer: it is never retried every frame.
        Assert.True(tank.m_AttackTimer > 0f);
    }

    [Theory]
    // The muzzle rides on the breathing idle pose, so it has moved a hair by the time it is measured.
    [InlineData(1f, 0f, 0.15f)]
    [InlineData(0f, 2.4f, 4.1f)]
    public void A_rocket_launcher_aims_at_the_player_or_misses_by_two_and_a_half_to_four_sideways(float accuracy, float minMiss, float maxMiss)
    {
        using var w = new CombatWorld();
        w.KeepShots(eObjectType.ENEMY_ROCKET);
        cEnemy launcher = EnemyFromTemplate(eEnemyType.ROCKET_LAUNCHER);
        launcher.m_AttackAccuracy = accuracy;
        // The attack is triggered by zeroing m_AttackTimer before each single step; the long,
        // fixed interval keeps other shots from falling in between.
        launcher.m_FireRate = new Vector2(50f, 50f);
        launcher.Spawn(new Vector3(0f, 0f, 40f), new Vector3(0f, 0f, 20f));
        Transform muzzle = launcher.m_Weapon!.m_BulletSpawn!;
        // Five shots, because a miss varies in size, and each one has to stay within the limits.
        for (int shot = 0; shot < 5; shot++)
        {
            launcher.m_AttackTimer = 0f;
            w.RunSteps(1);
            // Where the muzzle's line crosses the player's depth, measured from the player.
            Vector3 from = muzzle.Position, along = muzzle.Forward;
            // Solves from.Z + along.Z × t = player z for t, then takes x at that point. For
            // example, from 20 units away with along.X / along.Z = −0.125, t × along.X is 2.5, the
            // smallest intended miss. The length of the direction cancels out.
            float t = (w.Player.Transform.Position.Z - from.Z) / along.Z;
            float miss = MathF.Abs(from.X + along.X * t - w.Player.Transform.Position.X);
            Assert.InRange(miss, minMiss, maxMiss);
        }
    }

    [Fact]
    public void A_swooping_plane_cruises_at_its_speed_then_dives_to_centre_and_swoop_height_and_bombs_only_when_low()
    {
        using var w = new CombatWorld();
        w.KeepShots(eObjectType.ENEMY_BOMB);
        cEnemy plane = EnemyFromTemplate(eEnemyType.PLANE);
        float cruise = plane.m_SpawnHeight;
        plane.Spawn(new Vector3(8f, cruise, 150f), new Vector3(8f, cruise, 0f));
        w.RunSeconds(1f);
        Assert.Equal(plane.m_Speed, Horizontal(plane.m_Velocity), 3);
        Assert.False(plane.m_Attacking);

        Assert.True(w.Host.RunUntil(() => plane.m_Attacking, 500, CombatWorld.Step));
        Vector3 at = plane.Transform.Position;
        // The dive begins when the ground distance to the origin falls below 100. With x at 8 that
        // is near z 99.7, and the range allows for the distance flown in one step.
        Assert.InRange(new Vector2(at.X, at.Z).Length(), 99f, 100f);
        // The expected value borrows the plane's own target z, so this checks x and height: the
        // dive aims at the centre line and the swoop height.
        Assert.Equal(new Vector3(0f, plane.m_SwoopHeight, plane.m_TargetPosition.Z), plane.m_TargetPosition);

        bool bombedHigh = false;
        // The condition also serves as a probe: each time it is evaluated it notes a bomb that
        // exists while the plane is still more than 10.5 units above swoop height. The run ends
        // once the plane is within 3 units of it.
        Assert.True(w.Host.RunUntil(() =>
        {
            if (plane.Transform.Position.Y > plane.m_SwoopHeight + 10.5f && w.ActiveCount(eObjectType.ENEMY_BOMB) > 0) bombedHigh = true;
            return plane.Transform.Position.Y < plane.m_SwoopHeight + 3f;
        }, 1000, CombatWorld.Step));
        w.RunSeconds(1f);
        Assert.False(bombedHigh);
        Assert.True(w.ActiveCount(eObjectType.ENEMY_BOMB) > 0);
        Assert.Equal(plane.m_SwoopSpeed, Horizontal(plane.m_Velocity), 3);
        // Turning at most one unit of heading a second, it bends towards the centre line.
        Assert.True(plane.m_Direction.X < 0f);
        Assert.True(plane.Transform.Position.X < 8f);
    }

    /// <summary>
    /// A plane that has flown past its swoop target along the centre line (over a helicopter that flew on towards it)
    /// comes round and back. Turning each part of its heading a little and keeping the heading a unit long could never
    /// reverse a heading with no sideways part: it flew off for good, and its wave, and the flight, never ended.
    /// </summary>
    [Fact]
    public void A_swooping_plane_heading_straight_away_from_its_target_comes_round()
    {
        using var w = new CombatWorld();
        cEnemy plane = EnemyFromTemplate(eEnemyType.PLANE);
        plane.Spawn(new Vector3(0f, plane.m_SwoopHeight, 100f), new Vector3(0f, plane.m_SwoopHeight, 60f));
        // Target and heading are overwritten after Spawn, which would set its own. The plane is
        // now at z 100 flying towards +z, with its target at z 60 exactly behind it and nothing
        // sideways to start a turn from.
        plane.m_TargetPosition = new Vector3(0f, plane.m_SwoopHeight, 60f);
        plane.m_Direction = Vec.Forward;
        float farthest = 0f;
        // Success needs both a velocity towards −z and a position back below z 100, so a plane
        // that has merely slowed does not pass. The message is built after the run and therefore
        // shows the final position.
        Assert.True(w.Host.RunUntil(() =>
        {
            farthest = MathF.Max(farthest, plane.Transform.Position.Z);
            return plane.m_Velocity.Z < 0f && plane.Transform.Position.Z < 100f;
        }, 750, CombatWorld.Step), $"still heading away at z {plane.Transform.Position.Z:0}");
        // The whole turn has to fit within 60 units beyond the starting point, and the speed must
        // be back at m_SwoopSpeed afterwards.
        Assert.InRange(farthest, 100f, 160f);
        Assert.Equal(plane.m_SwoopSpeed, Horizontal(plane.m_Velocity), 2);
    }

    [Fact]
    public void A_drone_holds_its_edge_above_the_target_height_and_leans_into_its_motion()
    {
        using var w = new CombatWorld();
        cEnemy drone = w.Spawn(eEnemyType.SHOOTER_DRONE, new Vector3(2f, 3f, 30f), new Vector3(0f, 3f, 12f));
        // Spawned at x 2, the drone takes the right edge, as ground shooters do. Its target height
        // is the requested 3 plus an offset between the X and Y of m_ShooterDroneHeightOffset.
        Assert.Equal(drone.m_ShooterArenaHalfWidth, drone.m_TargetPosition.X);
        Assert.InRange(drone.m_TargetPosition.Y, 3f + drone.m_ShooterDroneHeightOffset.X, 3f + drone.m_ShooterDroneHeightOffset.Y);
        Assert.False(drone.m_Rigidbody!.UseGravity);

        w.RunSeconds(1f);
        // Gravity is off, so an upward velocity can come only from the drone steering to its
        // higher target.
        Assert.True(drone.m_Rigidbody.Velocity.Y > 0f);
        // Flying towards the player (−z) and to the right: pitched forward and rolled.
        Vector3 tilt = Quat.ToEuler(drone.m_MeshHolderRotation);
        // The upper bound of 180 matters because an angle may wrap: a backward lean of 10 degrees
        // read as 350 would otherwise pass for a forward one.
        Assert.True(tilt.X > 0.5f && tilt.X < 180f);
    }

    /// <summary>
    /// Follows one jump in order: free fall with the chute folded, opening below height 50, braking
    /// at full size, landing alive, and walking on. The chute's scale tells its state: 0 is folded,
    /// 1 is open, and what lies between is opening or folding.
    /// </summary>
    [Fact]
    public void A_paratroopers_chute_opens_below_fifty_and_brakes_the_fall_then_folds_on_landing()
    {
        using var w = new CombatWorld();
        cEnemy trooper = w.Spawn(eEnemyType.PARATROOPER, new Vector3(0f, 0f, 30f), new Vector3(0f, 0f, 10f));
        cParachute chute = trooper.m_Parachute!;
        w.RunSeconds(1f);
        Assert.Equal(0f, chute.m_MeshHolderScale.X);

        Assert.True(w.Host.RunUntil(() => trooper.Transform.Position.Y < 50f, 500, CombatWorld.Step));
        // Still opening: it cannot be shot away yet.
        w.RunSteps(3);
        // Makes sure that the hit falls in the short opening phase, when it has to be ignored.
        Assert.InRange(chute.m_MeshHolderScale.X, 0.01f, 0.99f);
        chute.Hit(true);
        Assert.False(chute.IsHit());
        w.RunSeconds(0.3f);
        Assert.Equal(1f, chute.m_MeshHolderScale.X);
        // Drag is what brakes the fall, and it is this slower landing that the trooper survives.
        Assert.Equal(2f, trooper.m_Rigidbody!.Drag);

        Assert.True(w.Host.RunUntil(() => trooper.m_OnGround, 2500, CombatWorld.Step));
        Assert.False(trooper.m_Dead);
        Assert.True(trooper.m_Direction.Z < 0f);
        Assert.False(trooper.m_Animator!.GetBool(trooper.m_AnimID_Idle));
        w.RunSeconds(0.5f);
        Assert.Equal(0f, chute.m_MeshHolderScale.X);
    }

    [Fact]
    public void A_paratrooper_whose_open_chute_is_shot_away_drops_fast_and_dies_of_the_hard_landing()
    {
        using var w = new CombatWorld();
        cEnemy trooper = w.Spawn(eEnemyType.PARATROOPER, new Vector3(0f, 0f, 30f), new Vector3(0f, 0f, 10f));
        cParachute chute = trooper.m_Parachute!;
        // Waits for a scale of exactly 1, since a chute that is still opening ignores hits.
        Assert.True(w.Host.RunUntil(() => chute.m_MeshHolderScale.X == 1f, 800, CombatWorld.Step));

        chute.Hit(true);
        Assert.True(chute.IsHit());
        // Losing the chute takes its drag away at once, so the trooper speeds up again and hits
        // the ground too hard to live.
        Assert.Equal(0f, trooper.m_Rigidbody!.Drag);
        // Either form is accepted, because a trigger that the animator has already used is cleared
        // and shows up as the current state instead.
        Assert.True(trooper.m_Animator!.IsTriggerSet("Fall") || trooper.m_Animator.GetCurrentStateInfo().IsName("Fall"));

        Assert.True(w.Host.RunUntil(() => trooper.m_OnGround, 800, CombatWorld.Step));
        // The landing itself kills, and that death counts for the level like one from a shot.
        Assert.True(trooper.m_Dead);
        Assert.Equal(1, w.Level.GetKillCount());
    }

    [Fact]
    public void A_paratrooper_killed_in_the_air_falls_as_a_rag_doll_that_comes_to_rest_on_the_ground()
    {
        using var w = new CombatWorld();
        cEnemy trooper = w.Spawn(eEnemyType.PARATROOPER, new Vector3(0f, 0f, 30f), new Vector3(0f, 0f, 10f));
        Assert.True(w.Host.RunUntil(() => trooper.Transform.Position.Y < 20f, 1500, CombatWorld.Step));

        trooper.Hit(100, false, true);
        Assert.True(trooper.m_Dead);
        Rigidbody limbs = trooper.m_Ragdoll!.m_Rigidbodies[0];
        // Physics and animation must not both drive the limbs: on death the bodies stop being
        // kinematic and the animator is switched off. Spawn has to reverse both.
        Assert.False(limbs.IsKinematic);
        Assert.False(trooper.m_Ragdoll.m_Animator!.Enabled);
        w.RunSeconds(2.5f);
        // After 2.5 seconds the limb must lie near the ground, neither fallen through it nor left
        // hanging in the air.
        Assert.InRange(limbs.Transform.Position.Y, -0.1f, 1f);

        // Back from the pool the limbs follow the animation again from their authored place.
        trooper.Spawn(new Vector3(0f, 0f, 30f), new Vector3(0f, 0f, 10f));
        Assert.True(limbs.IsKinematic);
        Assert.True(trooper.m_Ragdoll.m_Animator.Enabled);
        // The limb's local x and z must return to 0, or the next trooper would appear with its
        // body offset by the last fall.
        Assert.Equal(0f, limbs.Transform.LocalPosition.X, 3);
        Assert.Equal(0f, limbs.Transform.LocalPosition.Z, 3);
    }

    [Fact]
    public void A_dead_enemy_goes_back_to_its_pool_a_little_after_three_seconds_and_comes_back_with_a_new_id()
    {
        using var w = new CombatWorld();
        cObjectPool pool = w.AddPool(eEnemyType.BASIC);
        cEnemy enemy = pool.Pop()!.GetComponent<cEnemy>()!;
        enemy.Spawn(new Vector3(0f, 0f, 30f), new Vector3(0f, 0f, 10f));
        int firstId = enemy.ID;

        enemy.Death();
        // Checked on both sides of the return: 2.95 seconds after the death the body is still
        // shown, and at 3.05 it is gone.
        w.RunSeconds(2.95f);
        Assert.True(enemy.GameObject.ActiveSelf);
        w.RunSeconds(0.1f);
        Assert.False(enemy.GameObject.ActiveSelf);
        // Popping the same object shows that the enemy went back into this pool and was not merely
        // hidden.
        Assert.Same(enemy.GameObject, pool.Pop());

        enemy.Spawn(new Vector3(0f, 0f, 30f), new Vector3(0f, 0f, 10f));
        // The reused object must get a higher ID, so that something that remembered the old ID
        // cannot take the new enemy for the dead one.
        Assert.True(enemy.ID > firstId);
        Assert.False(enemy.m_Dead);
        Assert.Equal(enemy.m_StartHP, enemy.m_HP!.m_HP);
    }

    [Fact]
    public void An_enemy_swept_back_into_its_pool_alive_leaves_play_without_a_death()
    {
        using var w = new CombatWorld();
        cObjectPool pool = w.AddPool(eEnemyType.TANK);
        // Tracking and its list are set up before Pop, so that the tank is recorded as active when
        // it leaves the pool and PullAll can find it.
        pool.m_TrackActiveObjects = true;
        pool.m_ActiveObjects = new List<GameObject>();
        cEnemy tank = pool.Pop()!.GetComponent<cEnemy>()!;
        tank.Spawn(new Vector3(0f, 0f, 30f), new Vector3(0f, 0f, 10f));
        w.RunSteps(5);
        Assert.True(tank.IsAlive());

        // The sweep between levels.
        pool.PullAll();

        // Being swept away is not a death: no kill and no coins. The engine sound must be let go,
        // though, and −1 stands for none held.
        Assert.False(tank.IsAlive());
        Assert.Equal(0, w.Level.GetKillCount());
        Assert.Equal(0, w.ActiveCount(eObjectType.COIN_FX));
        Assert.Equal(-1, tank.m_SoundEngineId);
        // Idle in the pool it stays there once, not pushed again by a death timer.
        w.RunSeconds(4f);
        Assert.Same(tank.GameObject, pool.Pop());
        Assert.Empty(pool.m_Pool);
        tank.Spawn(new Vector3(0f, 0f, 30f), new Vector3(0f, 0f, 10f));
        Assert.True(tank.IsAlive());
    }

    /// <summary>
    /// Builds the enemy without spawning it, so the caller can still change its fields; the caller
    /// must then call Spawn itself. A CombatWorld is opened first wherever this is used. The damage
    /// tests share this method.
    /// </summary>
    internal static cEnemy EnemyFromTemplate(eEnemyType type) =>
        Holdout.Content.Enemies.EnemyTemplates.Build(type, null).GetComponent<cEnemy>()!;
}
