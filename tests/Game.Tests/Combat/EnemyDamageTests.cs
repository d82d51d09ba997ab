/*
 * Checks what a hit or a death does to an enemy: damage scaling, hit reactions, the effects and
 * coins of each kind, and what a respawn must undo. Each test opens its own CombatWorld and
 * disposes it at the end, so kill counts and active effects start afresh. Enemies come from
 * w.Spawn, or from a template when a field such as m_StartHP has to be set before Spawn. A test
 * then calls Hit or Death, or lets the world run until an attack lands, and reads the enemy's
 * fields and the world's counters. Checks made with no step in between prove that the call itself
 * did the work.
 */
using System.Numerics;
using Holdout.Engine;
using Holdout.Game.Enums;

namespace Holdout.Game.Tests.Combat;

public sealed class EnemyDamageTests
{
    /// <summary>
    /// Gives the enemy 100 health so that it outlives the test hits and the damage taken reads as
    /// 100 minus what is left. The target lies 20 units towards −z, the way enemies advance.
    /// </summary>
    private static cEnemy Tough(CombatWorld w, eEnemyType type, Vector3 position)
    {
        cEnemy enemy = EnemyMovementTests.EnemyFromTemplate(type);
        // Has to come before Spawn, which fills the current health from m_StartHP.
        enemy.m_StartHP = 100;
        enemy.Spawn(position, position - new Vector3(0f, 0f, 20f));
        return enemy;
    }

    /// <summary>
    /// The product is cut, not rounded: 2.5 × 3 = 7.5 takes 7 and leaves 93, while 3 × 10 = 30
    /// leaves 70. The hit must also add exactly one to the level's headshot count.
    /// </summary>
    [Theory]
    [InlineData(3f, 10, 30)]
    [InlineData(2.5f, 3, 7)]
    public void A_headshot_multiplies_the_damage_and_truncates(float multiplier, int damage, int taken)
    {
        using var w = new CombatWorld();
        w.Settings.m_HeadshotMultiplier = multiplier;
        cEnemy enemy = Tough(w, eEnemyType.BASIC, new Vector3(0f, 0f, 30f));
        enemy.Hit(damage, true, true);
        Assert.Equal(100 - taken, enemy.m_HP!.m_HP);
        Assert.Equal(1, w.Level.GetHeadshotCount());
    }

    [Fact]
    public void A_killing_blow_stays_a_killing_blow_under_the_headshot_multiplier()
    {
        using var w = new CombatWorld();
        cEnemy enemy = Tough(w, eEnemyType.BASIC, new Vector3(0f, 0f, 30f));
        // Multiplying int.MaxValue by more than one leaves the int range. A product that wrapped
        // to a negative number would spare the enemy, so the test wants it dead, with health at
        // exactly 0 and not below.
        enemy.Hit(int.MaxValue, true, true);
        Assert.True(enemy.m_Dead);
        Assert.Equal(0, enemy.m_HP!.m_HP);
    }

    /// <summary>
    /// The share of damage runs linearly from 0.25 at m_SpawnHeight to 1 at m_SwoopHeight, then
    /// truncates. For a hit of 10: 2.5 takes 2 at the top, and halfway 0.25 + 0.75 × 0.5 = 0.625
    /// gives 6.25, which takes 6.
    /// </summary>
    [Theory]
    [InlineData(0f, 2)]
    [InlineData(1f, 10)]
    [InlineData(0.5f, 6)]
    public void A_plane_takes_a_quarter_at_cruising_height_and_full_damage_at_swoop_height(float towardsSwoop, int taken)
    {
        using var w = new CombatWorld();
        cEnemy plane = EnemyMovementTests.EnemyFromTemplate(eEnemyType.PLANE);
        plane.m_StartHP = 100;
        plane.Spawn(new Vector3(0f, plane.m_SpawnHeight, 300f), new Vector3(0f, plane.m_SpawnHeight, 0f));
        // Interpolates between the two heights. The plane is moved after Spawn and hit before the
        // world steps, so its own flight cannot change the height under test.
        plane.Transform.Position = new Vector3(0f, plane.m_SpawnHeight + (plane.m_SwoopHeight - plane.m_SpawnHeight) * towardsSwoop, 300f);

        plane.Hit(10, false, true);

        Assert.Equal(100 - taken, plane.m_HP!.m_HP);
    }

    /// <summary>
    /// No step runs between the two hits and the explicit Death, so they fall in one frame.
    /// Whichever call kills, the later ones must add no second kill or coin burst and must not push
    /// health below 0.
    /// </summary>
    [Fact]
    public void Death_happens_once_a_second_hit_in_the_same_frame_does_nothing_and_the_kill_counts_once()
    {
        using var w = new CombatWorld();
        cEnemy enemy = w.Spawn(eEnemyType.BASIC, new Vector3(0f, 0f, 30f), new Vector3(0f, 0f, 10f));
        enemy.Hit(5, false, true);
        enemy.Hit(5, false, true);
        enemy.Death();

        Assert.True(enemy.m_Dead);
        Assert.Equal(0, enemy.m_HP!.m_HP);
        Assert.Equal(1, w.Level.GetKillCount());
        // A dead enemy leaves the physics: its collider is off, so nothing more can strike it, and
        // its body is kinematic, so forces no longer move it.
        Assert.False(enemy.m_Collider!.Enabled);
        Assert.True(enemy.m_Rigidbody!.IsKinematic);
        Assert.Equal(1, w.ActiveCount(eObjectType.COIN_FX));
    }

    [Fact]
    public void A_living_enemy_flinches_punches_and_flashes_when_hit()
    {
        using var w = new CombatWorld();
        cEnemy enemy = Tough(w, eEnemyType.BIG, new Vector3(0f, 0f, 30f));
        enemy.Hit(1, false, true);
        // Read before a step has run, so Hit sets the punch scale of 1.1 and the flash of 0.5
        // itself. Both must then be back at exactly 1 and 0 within 0.3 seconds, without a leftover
        // that would build up over repeated hits.
        Assert.Equal(1.1f, enemy.m_MeshHolderScale.X);
        Assert.Equal(0.5f, enemy.m_EmissionValue);
        // The brute shrugs hits off: no recoil stop.
        Assert.Equal(0f, enemy.m_HitRecoilTimer);

        w.RunSeconds(0.3f);
        Assert.Equal(1f, enemy.m_MeshHolderScale.X);
        Assert.Equal(0f, enemy.m_EmissionValue);
        Assert.Equal(new Color(0f, 0f, 0f, 1f), enemy.m_EmissionColor);
    }

    /// <summary>
    /// NOT_SET marks a kind without an effect of its own, and its scale of 0 is then not compared.
    /// For the others the scale is the size at which the shared effect is shown: TANK_EXPLOSION is
    /// 4 for a tank but 10 for a plane.
    /// </summary>
    [Theory]
    [InlineData(eEnemyType.BASIC, eObjectType.NOT_SET, 0f)]
    [InlineData(eEnemyType.FAST, eObjectType.BOMB_EXPLOSION, 3f)]
    [InlineData(eEnemyType.TANK, eObjectType.TANK_EXPLOSION, 4f)]
    [InlineData(eEnemyType.PLANE, eObjectType.TANK_EXPLOSION, 10f)]
    [InlineData(eEnemyType.SHOOTER_DRONE, eObjectType.DRONE_EXPLOSION, 3f)]
    public void Each_kind_dies_its_own_way_with_its_effect_and_a_coin_burst(eEnemyType type, eObjectType effect, float scale)
    {
        using var w = new CombatWorld();
        // The two flying kinds start 20 units up, which also shows that the coins follow the
        // enemy's height instead of appearing at ground level.
        float height = type is eEnemyType.PLANE or eEnemyType.SHOOTER_DRONE ? 20f : 0f;
        cEnemy enemy = w.Spawn(type, new Vector3(0f, height, 40f), new Vector3(0f, height, 10f));
        w.RunSteps(2);

        enemy.Death();

        if (effect != eObjectType.NOT_SET)
        {
            Assert.Equal(1, w.ActiveCount(effect));
        }
        // The burst must sit one unit above the enemy's position. Effects are found by object name
        // below w.Objects.
        GameObject coins = FindActive(w.Objects.Transform, "COIN_FX")!;
        Assert.Equal(enemy.Transform.Position.Y + 1f, coins.Transform.Position.Y, 3);

        // What is left of the enemy differs by kind: infantry plays one of three death poses, the
        // bomber and the plane hide their mesh, and the tank and the drone are handed over to
        // physics.
        switch (type)
        {
            case eEnemyType.BASIC:
                Assert.True(enemy.m_Animator!.GetBool(enemy.m_AnimID_Dead));
                Assert.Contains(enemy.m_Animator.GetFloat(enemy.m_AnimID_DeathType), new[] { 0f, 0.5f, 1f });
                break;
            case eEnemyType.FAST:
                Assert.False(enemy.m_MeshHolder!.GameObject.ActiveSelf);
                Assert.Equal(1, w.ActiveCount(eObjectType.EXPLOSION_TRIGGER));
                break;
            case eEnemyType.TANK:
                Assert.False(enemy.m_Rigidbody!.IsKinematic);
                Assert.Equal(RigidbodyConstraints.None, enemy.m_Rigidbody.Constraints);
                Assert.All(enemy.m_DeathExplosionObjects, part => Assert.False(part.IsKinematic));
                Assert.True(enemy.m_DeathPFX!.ActiveSelf);
                break;
            case eEnemyType.PLANE:
                Assert.False(enemy.m_MeshHolder!.GameObject.ActiveSelf);
                break;
            case eEnemyType.SHOOTER_DRONE:
                Assert.False(enemy.m_Rigidbody!.IsKinematic);
                Assert.True(enemy.m_Rigidbody.UseGravity);
                break;
        }
        // The effect object carries the name of its enum member, so ToString finds it.
        GameObject? shown = effect == eObjectType.NOT_SET ? null : FindActive(w.Objects.Transform, effect.ToString());
        if (shown != null) Assert.Equal(scale, shown.Transform.LocalScale.X);
        Assert.Equal(1, w.Level.GetKillCount());
    }

    [Fact]
    public void A_tanks_debris_is_put_back_in_its_authored_place_when_the_tank_is_spawned_again()
    {
        using var w = new CombatWorld();
        cEnemy tank = w.Spawn(eEnemyType.TANK, new Vector3(0f, 0f, 40f), new Vector3(0f, 0f, 10f));
        // The places are recorded before the death, while the pieces still sit where the template
        // put them.
        var authored = new Vector3[tank.m_DeathExplosionObjects.Length];
        for (int i = 0; i < authored.Length; i++) authored[i] = tank.m_DeathExplosionObjects[i].Transform.LocalPosition;

        tank.Death();
        w.RunSeconds(1f);
        // Proves that the debris really flew off. Without this the comparison after the respawn
        // would pass even if Spawn put nothing back.
        Assert.NotEqual(authored[0], tank.m_DeathExplosionObjects[0].Transform.LocalPosition);

        tank.Spawn(new Vector3(0f, 0f, 40f), new Vector3(0f, 0f, 10f));
        for (int i = 0; i < authored.Length; i++)
        {
            Assert.True(tank.m_DeathExplosionObjects[i].IsKinematic);
            Assert.True(Vector3.Distance(authored[i], tank.m_DeathExplosionObjects[i].Transform.LocalPosition) < 1e-4f);
        }
        // Death sets the constraints to None so that the wreck can tumble; Spawn has to freeze
        // rotation again or the tank could tip over while driving.
        Assert.Equal(RigidbodyConstraints.FreezeRotation, tank.m_Rigidbody!.Constraints);
    }

    [Fact]
    public void A_tank_spawned_again_drives_its_lane_as_straight_as_a_new_one()
    {
        using var w = new CombatWorld();
        Vector3 from = new(4f, 0f, 80f), to = new(-1f, 0f, 10f);
        // The reused tank runs the same lane shifted 60 units in x, so the two cannot touch. The
        // shift is subtracted again when their positions are compared.
        cEnemy reused = w.Spawn(eEnemyType.TANK, from + new Vector3(60f, 0f, 0f), to + new Vector3(60f, 0f, 0f));
        reused.Death();
        w.RunSeconds(1f);
        // Both tanks are spawned with no step between them, so after 4 seconds they have driven
        // for the same time and may differ by 0.1 at most.
        reused.Spawn(from + new Vector3(60f, 0f, 0f), to + new Vector3(60f, 0f, 0f));
        cEnemy fresh = w.Spawn(eEnemyType.TANK, from, to);

        // Its debris is part of the model again: no collider of its own to shove the tank about.
        foreach (Rigidbody part in reused.m_DeathExplosionObjects) Assert.False(part.GetComponent<Collider>()!.Enabled);
        w.RunSeconds(4f);
        Assert.InRange(reused.Transform.Position.X - 60f - fresh.Transform.Position.X, -0.1f, 0.1f);
        Assert.InRange(reused.Transform.Position.Z - fresh.Transform.Position.Z, -0.1f, 0.1f);
    }

    [Fact]
    public void A_bomber_reaching_its_zone_explodes_at_the_zones_target_and_its_death_counts()
    {
        using var w = new CombatWorld();
        CombatWorld.AddAttackZone(10f, 20f, melee: true);

        cEnemy bomber = w.Spawn(eEnemyType.FAST, new Vector3(0f, 0f, 20f), new Vector3(0f, 0f, 0f));
        Assert.True(w.Host.RunUntil(() => bomber.m_Dead, 400, CombatWorld.Step));
        // The blast gets three more steps before the player's health is read. The exact value of
        // 100 minus m_DamageToTarget means that it hurt the player once.
        w.RunSteps(3);

        Assert.Same(w.Player.Transform, bomber.m_AttackingTarget);
        Assert.Equal(100 - bomber.m_DamageToTarget, w.PlayerHP);
        Assert.Equal(1, w.Level.GetKillCount());
    }

    [Fact]
    public void A_melee_blow_lands_on_the_animation_event_and_hurts_the_player()
    {
        using var w = new CombatWorld();
        CombatWorld.AddAttackZone(6f, 20f, melee: true);

        cEnemy brute = w.Spawn(eEnemyType.BIG, new Vector3(0f, 0f, 12f), new Vector3(0f, 0f, 0f));
        Assert.True(w.Host.RunUntil(() => brute.m_AttackingTarget != null, 400, CombatWorld.Step));
        // Time for at least one blow after the target is taken. More than one may land, so the
        // health check is an upper bound.
        w.RunSeconds(1.5f);

        Assert.Equal(Vector3.Zero, brute.m_Direction);
        Assert.True(w.PlayerHP <= 100 - brute.m_DamageToTarget);
    }

    /// <summary>
    /// Searches depth first below the parent, not the parent itself, and returns the first match or
    /// null. A match must have its own active flag set; an inactive object is passed over, but its
    /// children are still searched.
    /// </summary>
    private static GameObject? FindActive(Transform parent, string name)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            Transform child = parent.GetChild(i);
            if (child.GameObject.Name == name && child.GameObject.ActiveSelf) return child.GameObject;
            GameObject? found = FindActive(child, name);
            if (found != null) return found;
        }
        return null;
    }
}
