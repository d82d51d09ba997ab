/*
 * Plays the helpers in a small combat world and checks when they come out, whom they target, and
 * how often and how hard they hit. A test creates its CombatWorld first, because Save and the
 * spawning rely on the managers it sets up. Squad then builds a manager with three posts and their
 * helpers, and Target places a sturdy, motionless enemy and registers it, as no stage is there to
 * do so. Time moves only through RunSeconds and RunSteps, and tests of targeting first run past
 * IntroSeconds, since a helper walks to its post before it fights.
 */
using System.Numerics;
using Holdout.Content.Helpers;
using Holdout.Engine;
using Holdout.Game.Enums;
using Holdout.Game.SaveData;
using Holdout.Game.Tests.Combat;

namespace Holdout.Game.Tests.Helpers;

public sealed class HelperTests
{
    /// <summary>
    /// Time allowed for the walk to the post. If the real walk took longer, targets would appear
    /// while a helper is still on its way, and the timings measured from there would be off.
    /// </summary>
    private const float IntroSeconds = 0.8f;

    /// <summary>A stage's helper holder with the three real helpers, standing a few metres ahead of the player.</summary>
    private static cHelpersManager Squad()
    {
        var holder = new GameObject("Helpers");
        cHelpersManager manager = holder.AddComponent<cHelpersManager>();
        new GameObject(HelperTemplates.RiflePost, holder.Transform).Transform.LocalPosition = new Vector3(-2f, 0f, 6f);
        new GameObject(HelperTemplates.AntiAirPost, holder.Transform).Transform.LocalPosition = new Vector3(2f, 0f, 6f);
        new GameObject(HelperTemplates.ExplosivePost, holder.Transform).Transform.LocalPosition = new Vector3(-3f, 0f, 9f);
        // Populate is handed nothing but the manager, so the named posts must already hang under
        // its object.
        HelperTemplates.Populate(manager);
        return manager;
    }

    /// <summary>
    /// Any type other than rifle and anti-air falls through to the explosive helper, so a wrong
    /// argument does not fail here.
    /// </summary>
    private static cHelper Helper(cHelpersManager manager, eIncrementalUpgrade type) => type switch
    {
        eIncrementalUpgrade.HELPER_RIFLE => manager.m_HelperRifle!.GetComponent<cHelper>()!,
        eIncrementalUpgrade.HELPER_ANTI_AIR => manager.m_HelperAntiAir!.GetComponent<cHelper>()!,
        _ => manager.m_HelperExplosive!.GetComponent<cHelper>()!,
    };

    /// <summary>
    /// Looked up through Core on each use, so it follows the world of the running test and needs
    /// one to exist.
    /// </summary>
    private static cSaveData Save => Core.SaveDataManager.m_SaveData;

    /// <summary>A living enemy that stays where it is put and takes a lot of killing.</summary>
    private static cEnemy Target(CombatWorld w, eEnemyType type, Vector3 position, cHelpersManager manager)
    {
        // Start and destination are the same point and the body is kinematic, so neither walking
        // nor physics moves the enemy. The large hit point total is set after spawning and lets a
        // test read damage as an exact drop without a kill.
        cEnemy enemy = w.Spawn(type, position, position);
        enemy.m_Rigidbody!.IsKinematic = true;
        enemy.m_HP!.Spawn(100000);
        manager.RegisterEnemy(enemy);
        return enemy;
    }

    /// <summary>
    /// Levels are given as explosive, anti-air, rifle. Zero means not bought and any higher level
    /// is enough: 1, 3, 0 brings out the first two.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, false, false, false)]
    [InlineData(0, 0, 1, false, false, true)]
    [InlineData(1, 3, 0, true, true, false)]
    [InlineData(2, 1, 5, true, true, true)]
    public void Only_bought_helpers_come_out_and_only_once_the_player_has_stopped(int explosive, int antiAir, int rifle, bool showExplosive, bool showAntiAir, bool showRifle)
    {
        using var w = new CombatWorld();
        Save.m_IncrementalHelperExplosive_Level = explosive;
        Save.m_IncrementalHelperAntiAir_Level = antiAir;
        Save.m_IncrementalHelperRifle_Level = rifle;
        cHelpersManager manager = Squad();
        w.Player.m_Moving = true;
        manager.Activate();
        w.RunSeconds(1f);
        // The manager has been active for a full second, yet a moving player holds all three back.
        Assert.False(manager.m_HelperRifle!.ActiveSelf || manager.m_HelperAntiAir!.ActiveSelf || manager.m_HelperExplosive!.ActiveSelf);

        w.Player.m_Moving = false;
        w.RunSeconds(0.3f);
        Assert.Equal(showExplosive, manager.m_HelperExplosive!.ActiveSelf);
        Assert.Equal(showAntiAir, manager.m_HelperAntiAir!.ActiveSelf);
        Assert.Equal(showRifle, manager.m_HelperRifle!.ActiveSelf);
        // Once the helpers are out the manager must have left the interval receivers, also in the
        // row where nothing was bought.
        Assert.DoesNotContain(manager, Core.TimeManager.m_IntervalReceivers);
    }

    [Fact]
    public void No_helper_comes_out_on_a_helicopter_level_and_a_finished_stage_takes_them_away()
    {
        using var w = new CombatWorld();
        Save.m_IncrementalHelperRifle_Level = 3;
        // The level type is set before Activate. The second squad uses the same world and the same
        // bought level, so the type alone accounts for the different outcome.
        w.Level.m_LevelData = new cLevelData { m_LevelType = eLevelType.HELICOPTER };
        cHelpersManager onHelicopter = Squad();
        onHelicopter.Activate();
        w.RunSeconds(0.5f);
        Assert.False(onHelicopter.m_HelperRifle!.ActiveSelf);

        w.Level.m_LevelData = new cLevelData { m_LevelType = eLevelType.NORMAL };
        cHelpersManager onFoot = Squad();
        onFoot.Activate();
        w.RunSeconds(0.5f);
        Assert.True(onFoot.m_HelperRifle!.ActiveSelf);
        // Puts an enemy on the list so that Deactivate has something to clear; an empty list would
        // prove nothing.
        onFoot.RegisterEnemy(w.Spawn(eEnemyType.BASIC, new Vector3(0f, 0f, 30f), Vector3.Zero));
        onFoot.Deactivate();
        Assert.False(onFoot.m_HelperRifle.ActiveSelf);
        Assert.Empty(onFoot.m_GroundEnemies);
    }

    /// <summary>
    /// The vehicle list overlaps the other two: a tank is on ground and vehicle, a plane or drone
    /// on air and vehicle.
    /// </summary>
    [Theory]
    [InlineData(eEnemyType.BASIC, true, false, false)]
    [InlineData(eEnemyType.TANK, true, false, true)]
    [InlineData(eEnemyType.PLANE, false, true, true)]
    [InlineData(eEnemyType.SHOOTER_DRONE, false, true, true)]
    public void Enemies_join_the_lists_of_their_kind_and_leave_all_of_them_when_they_die(eEnemyType type, bool ground, bool air, bool vehicle)
    {
        using var w = new CombatWorld();
        cHelpersManager manager = Squad();
        // A bystander that must stay listed, which shows that RemoveEnemy takes out the given
        // enemy and not the whole list.
        cEnemy other = w.Spawn(eEnemyType.FAST, new Vector3(3f, 0f, 30f), Vector3.Zero);
        manager.RegisterEnemy(other);
        cEnemy enemy = w.Spawn(type, new Vector3(0f, 0f, 40f), Vector3.Zero);
        manager.RegisterEnemy(enemy);
        Assert.Equal(ground, manager.m_GroundEnemies.Contains(enemy));
        Assert.Equal(air, manager.m_AirEnemies.Contains(enemy));
        Assert.Equal(vehicle, manager.m_VehicleEnemies.Contains(enemy));

        manager.RemoveEnemy(enemy);
        Assert.DoesNotContain(enemy, manager.m_GroundEnemies);
        Assert.DoesNotContain(enemy, manager.m_AirEnemies);
        Assert.DoesNotContain(enemy, manager.m_VehicleEnemies);
        Assert.Same(other, Assert.Single(manager.m_GroundEnemies));
        // The remaining enemy is no vehicle, so that list is empty and the pick gives null instead
        // of failing.
        Assert.Null(manager.TryGetRandomVehicleTarget());
    }

    [Theory]
    [InlineData(eIncrementalUpgrade.HELPER_ANTI_AIR, true)]
    [InlineData(eIncrementalUpgrade.HELPER_RIFLE, false)]
    [InlineData(eIncrementalUpgrade.HELPER_EXPLOSIVE, false)]
    public void Only_the_anti_air_helper_goes_after_planes_and_every_helper_can_take_on_a_tank(eIncrementalUpgrade type, bool hunts)
    {
        using var w = new CombatWorld();
        cHelpersManager manager = Squad();
        cHelper helper = Helper(manager, type);
        helper.GameObject.SetActive(true);
        cEnemy plane = Target(w, eEnemyType.PLANE, new Vector3(0f, 20f, 60f), manager);
        w.RunSeconds(IntroSeconds + 0.2f);
        // With a plane as the sole enemy, the rifle and explosive helpers are left without a
        // target.
        Assert.Same(hunts ? plane : null, helper.m_Target);

        cEnemy tank = Target(w, eEnemyType.TANK, new Vector3(0f, 0f, 40f), manager);
        manager.RemoveEnemy(plane);
        // The anti-air helper still holds the plane, so its target is cleared by hand to force a
        // new choice, for which the tank is the one candidate left.
        helper.m_Target = null;
        w.RunSteps(1);
        Assert.Same(tank, helper.m_Target);
    }

    [Theory]
    [InlineData(eIncrementalUpgrade.HELPER_RIFLE, eEnemyType.BASIC, eObjectType.PLAYER_TRACER_BULLET, 3f, 15)]
    [InlineData(eIncrementalUpgrade.HELPER_ANTI_AIR, eEnemyType.PLANE, eObjectType.HELPER_ROCKET, 2f, 3)]
    public void A_helper_walks_in_then_fires_at_its_interval_with_its_damage(eIncrementalUpgrade type, eEnemyType enemyType, eObjectType shot, float interval, int damage)
    {
        using var w = new CombatWorld();
        w.KeepShots(shot);
        cHelpersManager manager = Squad();
        cHelper helper = Helper(manager, type);
        Vector3 post = helper.Transform.Position;
        helper.GameObject.SetActive(true);
        w.RunSteps(1);
        // One frame after activation the helper is away from its post, which shows that the walk
        // has begun; after IntroSeconds it must stand on it exactly.
        Assert.NotEqual(post, helper.Transform.Position);
        w.RunSeconds(IntroSeconds);
        Assert.Equal(post, helper.Transform.Position);

        Target(w, enemyType, new Vector3(0f, enemyType == eEnemyType.PLANE ? 20f : 0f, 50f), manager);
        // The first shot waits a full interval. For the rifle there is none at 2.9 seconds, one at
        // 3.1 and a second by 6.1.
        w.RunSeconds(interval - 0.1f);
        Assert.Equal(0, w.ActiveCount(shot));
        w.RunSeconds(0.2f);
        Assert.Equal(1, w.ActiveCount(shot));
        // Active shots are counted, so the first must still be out when the second is fired;
        // KeepShots is called at the start for that.
        w.RunSeconds(interval);
        Assert.Equal(2, w.ActiveCount(shot));
        foreach (cBullet b in ShotsOut(w))
        {
            Assert.Equal(damage, b.m_BulletDamage);
            // The hit belongs to the helper that fired it and must not count as the player's.
            Assert.Same(helper, b.m_HelperSource);
            Assert.False(b.IsPlayerInflicted);
        }
    }

    /// <summary>
    /// Searches beneath the object data manager, so it relies on fired bullets staying under that
    /// object.
    /// </summary>
    private static List<cBullet> ShotsOut(CombatWorld w)
    {
        var all = new List<cBullet>();
        w.Objects.GetComponentsInChildren(all);
        return all;
    }

    /// <summary>
    /// Base damage is 15 for the rifle and 3 for anti-air. With 3 left the factor is 1.5, giving
    /// 22.5, so 23, and 4.5, so 5; with 1 left it is 1.1, giving 16.5, so 17. At 0 or -1 the base
    /// stands.
    /// </summary>
    [Theory]
    [InlineData(eIncrementalUpgrade.HELPER_RIFLE, -1, 15)]
    [InlineData(eIncrementalUpgrade.HELPER_RIFLE, 3, 23)]
    [InlineData(eIncrementalUpgrade.HELPER_RIFLE, 1, 17)]
    [InlineData(eIncrementalUpgrade.HELPER_ANTI_AIR, 3, 5)]
    [InlineData(eIncrementalUpgrade.HELPER_ANTI_AIR, 0, 3)]
    public void A_running_boost_raises_the_hit_and_rounds_it_up(eIncrementalUpgrade type, int boostLeft, int damage)
    {
        using var w = new CombatWorld();
        // After a purchase: 1.5 for the next won level, then 1.3, then 1.1, then back to 1.
        w.Settings.m_IncrementalRifleModifier = new List<float> { 1f, 1.5f, 1.3f, 1.1f };
        w.Settings.m_IncrementalAntiAirModifier = new List<float> { 1f, 1.5f, 1.3f, 1.1f };
        Save.m_IncrementalHelperRifleActiveLeft = boostLeft;
        Save.m_IncrementalHelperAntiAirActiveLeft = boostLeft;
        Assert.Equal(damage, cHelper.DamagePerHit(type, w.Settings));
    }

    [Fact]
    public void A_target_that_dies_mid_turn_is_dropped_and_another_is_picked_on_the_next_frame()
    {
        using var w = new CombatWorld();
        cHelpersManager manager = Squad();
        cHelper helper = manager.m_HelperRifle!.GetComponent<cHelper>()!;
        helper.GameObject.SetActive(true);
        w.RunSeconds(IntroSeconds + 0.1f);
        // The enemy stands far to the side, so turning towards it takes several frames and leaves
        // time for it to die midway.
        cEnemy first = Target(w, eEnemyType.BASIC, new Vector3(30f, 0f, 10f), manager);
        w.RunSteps(2);
        Assert.Same(first, helper.m_Target);
        Quaternion before = helper.Transform.Rotation;
        w.RunSteps(1);
        Assert.NotEqual(before, helper.Transform.Rotation);

        // Registered before the first one dies, so the empty target one frame later is a step of
        // its own and not a lack of candidates.
        cEnemy second = Target(w, eEnemyType.BASIC, new Vector3(-5f, 0f, 40f), manager);
        // The enemy takes itself off the lists of the player's stage; this fixture has no stage, so do it for it.
        first.Death();
        manager.RemoveEnemy(first);
        w.RunSteps(1);
        Assert.Null(helper.m_Target);
        w.RunSteps(1);
        Assert.Same(second, helper.m_Target);
    }

    [Fact]
    public void The_grenadier_throws_on_its_animation_and_the_grenade_goes_off_near_the_target()
    {
        using var w = new CombatWorld();
        cHelpersManager manager = Squad();
        cHelper helper = manager.m_HelperExplosive!.GetComponent<cHelper>()!;
        helper.GameObject.SetActive(true);
        w.RunSeconds(IntroSeconds + 0.1f);
        cEnemy enemy = Target(w, eEnemyType.BASIC, new Vector3(0f, 0f, 30f), manager);
        int hp = enemy.m_HP!.m_HP;

        w.RunSeconds(6.1f);
        // The attack has begun but the grenade leaves with the animation: at 6.1 seconds the
        // helper is waiting and nothing is in the air, and within the next second the grenade is
        // out.
        Assert.True(helper.m_WaitForResult);
        Assert.Equal(0, w.ActiveCount(eObjectType.GRENADE));
        w.RunSeconds(1f);
        Assert.False(helper.m_WaitForResult);
        Assert.Equal(1, w.ActiveCount(eObjectType.GRENADE));
        // The grenade is thrown in an arc and goes off once it has come to rest beside the target.
        for (int i = 0; i < 400 && enemy.m_HP.m_HP == hp; i++) w.RunSteps(1);
        // The stored aim point is the enemy's own position, while the grenade itself need only
        // come to rest close enough to hurt.
        Assert.InRange(Vector3.Distance(helper.m_TargetPosition, enemy.Transform.Position), 0f, 0.01f);
        // The loop stops at the first loss of hit points, or after 400 steps, in which case this
        // check fails.
        Assert.Equal(hp - w.Settings.m_HelperExplosiveDamage, enemy.m_HP.m_HP);
    }

    [Fact]
    public void Helpers_at_work_and_a_spinning_pickup_allocate_nothing_once_the_pools_are_warm()
    {
        using var w = new CombatWorld();
        Content.Pickups.PickupTemplates.Register(w.Host.World.Templates);
        // The pickup's template is registered and linked to its pool entry before the pools are
        // warmed and a pickup is taken out.
        w.Objects.GetObjectData(eObjectType.PICKUP_FIRERATE)!.Template = w.Host.World.Templates.Get(Content.Pools.PoolTemplates.NameOf(eObjectType.PICKUP_FIRERATE));
        w.WarmPools(12);
        cHelpersManager manager = Squad();
        manager.m_HelperRifle!.SetActive(true);
        manager.m_HelperAntiAir!.SetActive(true);
        Target(w, eEnemyType.BASIC, new Vector3(-4f, 0f, 40f), manager);
        Target(w, eEnemyType.TANK, new Vector3(6f, 0f, 50f), manager);
        cPickup pickup = w.Objects.m_Pool.Pop(eObjectType.PICKUP_FIRERATE)!.GetComponent<cPickup>()!;
        pickup.Spawn(new Vector3(0f, 0f, 12f));
        // Everything has fired and hit once, as in a running game.
        w.RunSeconds(4.5f);
        cHelper rifle = manager.m_HelperRifle.GetComponent<cHelper>()!;
        // Remembered to prove that the rifle fired within the measured time. Its 3 second interval
        // fits into the 4 seconds, and without this check idle helpers would pass too.
        int attacks = rifle.m_Attacks;

        long before = GC.GetAllocatedBytesForCurrentThread();
        w.RunSeconds(4f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(rifle.m_Attacks > attacks);
        Assert.True(pickup.m_Spawned);
        Assert.Equal(0, allocated);
    }

    [Theory]
    [InlineData(eIncrementalUpgrade.HELPER_RIFLE, eEnemyType.BASIC, 0f)]
    [InlineData(eIncrementalUpgrade.HELPER_RIFLE, eEnemyType.TANK, 0f)]
    [InlineData(eIncrementalUpgrade.HELPER_ANTI_AIR, eEnemyType.TANK, 0f)]
    public void Rifle_and_anti_air_shots_strike_the_body_of_a_target_on_the_ground(eIncrementalUpgrade type, eEnemyType enemyType, float height)
    {
        using var w = new CombatWorld();
        cHelpersManager manager = Squad();
        cHelper helper = Helper(manager, type);
        helper.GameObject.SetActive(true);
        w.RunSeconds(IntroSeconds + 0.1f);
        cEnemy enemy = Target(w, enemyType, new Vector3(3f, height, 45f), manager);
        int hp = enemy.m_HP!.m_HP;
        // Long enough for one attack and the shot's flight, too short for a second attack: 4.5
        // seconds against 6 for the rifle, 3.5 against 4 for anti-air.
        w.RunSeconds(cHelper.SecondsBetweenAttacks(type, w.Settings) + 1.5f);
        Assert.Equal(1, helper.m_Attacks);
        // The loss equals one hit exactly, so the shot struck the body and did so once.
        Assert.Equal(hp - cHelper.DamagePerHit(type, w.Settings), enemy.m_HP.m_HP);
    }
}
