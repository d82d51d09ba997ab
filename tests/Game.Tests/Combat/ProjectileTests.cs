/*
 * Fires projectiles in a small combat world and checks what they hit, whom they hurt, which
 * effects they leave and when they return to their pool. A typical test spawns targets, calls Fire
 * with a start, an aim point, a damage and an optional source, runs a number of steps, then reads
 * hit points and active pool counts. The source matters: it decides whether a shot counts as the
 * player's, an enemy's or a structure's. Targets are often made kinematic so that they stay in the
 * line of fire. Wall and FindBullet serve the surface and weapon tests.
 */
using System.Numerics;
using Holdout.Engine;
using Holdout.Game.Enums;

namespace Holdout.Game.Tests.Combat;

public sealed class ProjectileTests
{
    private static GameObject Wall(int layer, Vector3 position, Vector3 size)
    {
        var wall = new GameObject("Wall") { Layer = layer };
        wall.Transform.Position = position;
        wall.AddComponent<BoxCollider>().Size = size;
        return wall;
    }

    /// <summary>
    /// At 500 units a second a bullet covers 10 units in a fiftieth of a second, far more than an
    /// enemy's depth. Testing the end position of a step alone would miss the target, so the path
    /// between two steps has to count.
    /// </summary>
    [Fact]
    public void A_500_unit_bullet_cannot_pass_through_a_thin_target_between_two_steps()
    {
        using var w = new CombatWorld();
        cEnemy enemy = w.Spawn(eEnemyType.BASIC, new Vector3(0f, 0f, 40f), new Vector3(0f, 0f, 10f));
        enemy.m_Rigidbody!.IsKinematic = true;
        w.Fire(eObjectType.PLAYER_BULLET, new Vector3(0f, 1f, 0f), new Vector3(0f, 1f, 40f), 1);
        w.RunSteps(12);
        Assert.Equal(enemy.m_StartHP - 1, enemy.m_HP!.m_HP);
        Assert.Equal(0, w.ActiveCount(eObjectType.PLAYER_BULLET));
    }

    [Fact]
    public void A_shot_that_hits_nothing_flies_on_and_is_back_in_its_pool_a_little_after_five_seconds()
    {
        using var w = new CombatWorld();
        // Aimed almost straight up, 95 units of rise to 1 ahead, so nothing is in the way and the
        // timer alone ends the flight.
        cBullet bullet = w.Fire(eObjectType.ENEMY_BULLET, new Vector3(0f, 5f, 0f), new Vector3(0f, 100f, 1f), 1);
        w.RunSeconds(4.9f);
        Assert.True(bullet.GameObject.ActiveSelf);
        Assert.True(bullet.m_CollisionEnabled);
        w.RunSeconds(0.2f);
        Assert.False(bullet.GameObject.ActiveSelf);
        // The timer is back at zero once the bullet is pooled, so its next flight starts with a
        // full lifetime.
        Assert.Equal(0f, bullet.m_DespawnTimer);
    }

    /// <summary>
    /// The shooter's death cancels the damage of a shot already in the air. A shot from a structure
    /// has no enemy source, so it hurts with its full 5.
    /// </summary>
    [Theory]
    [InlineData(false, false, 5)]
    [InlineData(true, false, 0)]
    [InlineData(false, true, 5)]
    public void An_enemy_shot_hurts_the_player_unless_its_shooter_died_while_it_flew(bool shooterDies, bool fromStructure, int damage)
    {
        using var w = new CombatWorld();
        cEnemy shooter = w.Spawn(eEnemyType.BASIC, new Vector3(0f, 0f, 30f), new Vector3(0f, 0f, 10f));
        cStructure? tower = fromStructure ? new GameObject("Tower").AddComponent<cStructure>() : null;
        w.Fire(eObjectType.ENEMY_BULLET, new Vector3(0f, 1f, 20f), new Vector3(0f, 1f, 0f), 5, fromStructure ? null : shooter, tower);
        // This has to follow Fire: the shot leaves a living shooter and loses its effect in
        // flight.
        if (shooterDies) shooter.Death();
        w.RunSeconds(0.6f);
        Assert.Equal(100 - damage, w.PlayerHP);
    }

    /// <summary>
    /// At 1.2 to the side the shot passes within earshot without touching; at 12 it is too far off.
    /// The unchanged 100 hit points show that the sound comes from a near miss and not from a hit.
    /// </summary>
    [Theory]
    [InlineData(1.2f, 1)]
    [InlineData(12f, 0)]
    public void An_enemy_shot_passing_close_to_the_player_is_heard_flying_by(float wide, int plays)
    {
        using var w = new CombatWorld(realPlayer: true);
        cAudioManager audio = w.AddAudio(cAudioManager.Sound.BULLET_FLY_BY);
        cEnemy shooter = w.Spawn(eEnemyType.SHOOTER, new Vector3(0f, 0f, 40f), new Vector3(0f, 0f, 10f));
        // Head high, from ahead to behind, just beside the player (or well wide of it).
        w.Fire(eObjectType.ENEMY_BULLET, new Vector3(wide, 2.6f, 30f), new Vector3(wide, 2.6f, -30f), 5, shooter);
        w.RunSeconds(1.2f);
        // The sound id counts up from 0 with a played sound, so it serves here as the number of
        // plays.
        Assert.Equal(plays, audio.m_SoundUniqueId);
        Assert.Equal(100, w.PlayerHP);
    }

    /// <summary>
    /// The shot comes from the enemy pool, but it names neither an enemy nor a structure as its
    /// source, and that makes it the player's own.
    /// </summary>
    [Fact]
    public void The_players_own_shot_never_hurts_the_player()
    {
        using var w = new CombatWorld();
        w.Fire(eObjectType.ENEMY_BULLET, new Vector3(0f, 1f, 20f), new Vector3(0f, 1f, 0f), 5);
        w.RunSeconds(0.6f);
        Assert.Equal(100, w.PlayerHP);
        // A shot that meets nothing lives for about five seconds. Being gone after 0.6 s means
        // that this one did strike something, and still took no hit points.
        Assert.Equal(0, w.ActiveCount(eObjectType.ENEMY_BULLET));
    }

    /// <summary>
    /// The height comparison is strict: 0.05 above the marker triples the damage, 100 - 3 = 97,
    /// while a shot exactly level with it does the plain 1 and leaves 99.
    /// </summary>
    [Theory]
    [InlineData(0.05f, true)]
    [InlineData(0f, false)]
    public void A_player_shot_above_the_headshot_marker_is_a_headshot_and_one_level_with_it_is_not(float aboveMarker, bool headshot)
    {
        using var w = new CombatWorld();
        cEnemy enemy = EnemyMovementTests.EnemyFromTemplate(eEnemyType.BASIC);
        enemy.m_StartHP = 100;
        enemy.Spawn(new Vector3(0f, 0f, 30f), new Vector3(0f, 0f, 10f));
        enemy.m_Rigidbody!.IsKinematic = true;
        w.RunSteps(1);
        // The marker is read with the enemy already held in place, and the shot flies level, so it
        // arrives at exactly this height.
        float height = enemy.m_HeadshotMarker!.Position.Y + aboveMarker;

        w.Fire(eObjectType.PLAYER_BULLET, new Vector3(0f, height, 0f), new Vector3(0f, height, 30f), 1);
        w.RunSteps(10);

        Assert.Equal(headshot ? 97 : 99, enemy.m_HP!.m_HP);
        Assert.Equal(headshot ? 1 : 0, w.ActiveCount(eObjectType.HEADSHOT_FX));
    }

    /// <summary>
    /// Hard props share the rock effect. With decals off, metal keeps its impact and ground loses
    /// it; in both cases the bullet is still stopped and pooled.
    /// </summary>
    [Theory]
    [InlineData(cLayers.SURFACE_METAL, true, eObjectType.IMPACT_METAL_FX, true)]
    [InlineData(cLayers.SURFACE_METAL, false, eObjectType.IMPACT_METAL_FX, true)]
    [InlineData(cLayers.SURFACE_GROUND, true, eObjectType.IMPACT_GROUND_FX, true)]
    [InlineData(cLayers.SURFACE_GROUND, false, eObjectType.IMPACT_GROUND_FX, false)]
    [InlineData(cLayers.SURFACE_GRASS, true, eObjectType.IMPACT_GRASS_FX, true)]
    [InlineData(cLayers.SURFACE_ROCK, true, eObjectType.IMPACT_ROCK_FX, true)]
    [InlineData(cLayers.SURFACE_HARD_PROP, true, eObjectType.IMPACT_ROCK_FX, true)]
    [InlineData(cLayers.SURFACE_WIRE, true, eObjectType.IMPACT_WIRE_FX, true)]
    public void Surfaces_show_their_impact_and_only_metal_shows_it_with_decals_off(int layer, bool decals, eObjectType effect, bool shown)
    {
        using var w = new CombatWorld();
        w.Settings.m_DecalsEnabled = decals;
        Wall(layer, new Vector3(0f, 1f, 15f), new Vector3(4f, 4f, 0.1f));
        w.Fire(eObjectType.PLAYER_BULLET, new Vector3(0f, 1f, 0f), new Vector3(0f, 1f, 20f), 1);
        w.RunSteps(6);
        Assert.Equal(shown ? 1 : 0, w.ActiveCount(effect));
        Assert.Equal(0, w.ActiveCount(eObjectType.PLAYER_BULLET));
    }

    [Fact]
    public void An_aligned_impact_sits_on_the_surface_with_its_up_on_the_hit_normal()
    {
        using var w = new CombatWorld();
        Wall(cLayers.SURFACE_METAL, new Vector3(0f, 1f, 15f), new Vector3(4f, 4f, 0.1f));
        w.Fire(eObjectType.PLAYER_BULLET, new Vector3(0f, 1f, 0f), new Vector3(0f, 1f, 20f), 1);
        w.RunSteps(6);
        // The newest effect is expected as the last child of the pool's transform. The name check
        // below catches it if something else was added later.
        GameObject impact = w.Objects.Transform.GetChild(w.Objects.Transform.ChildCount - 1).GameObject;
        Assert.Equal("IMPACT_METAL_FX", impact.Name);
        // The wall is 0.1 thick and centred on 15, so its near face lies at 15 - 0.05 = 14.95. The
        // normal of that face points back towards the shooter.
        Assert.Equal(14.95f, impact.Transform.Position.Z, 2);
        Assert.True(Vec.Angle(impact.Transform.Up, Vec.Back) < 1f);
        Assert.Equal(2f, impact.Transform.LocalScale.X);
    }

    [Fact]
    public void Shooting_an_enemy_rocket_down_makes_it_explode_as_the_players_own()
    {
        using var w = new CombatWorld();
        cEnemy launcher = w.Spawn(eEnemyType.ROCKET_LAUNCHER, new Vector3(0f, 0f, 40f), new Vector3(0f, 0f, 10f));
        cEnemy bystander = EnemyMovementTests.EnemyFromTemplate(eEnemyType.BASIC);
        bystander.m_StartHP = 100;
        bystander.Spawn(new Vector3(0f, 0f, 21f), new Vector3(0f, 0f, 0f));
        bystander.m_Rigidbody!.IsKinematic = true;
        cBullet rocket = w.Fire(eObjectType.ENEMY_ROCKET, new Vector3(0f, 1f, 20f), new Vector3(0f, 1f, 0f), 9, launcher);
        // Speed, applied speed and acceleration are all cleared, so the rocket hangs at z = 20 as
        // a fixed target, one unit in front of the bystander.
        rocket.m_BulletSpeed = 0f;
        rocket.m_AppliedBulletSpeed = 0f;
        rocket.m_BulletAcceleration = 0f;
        w.RunSteps(1);

        w.Fire(eObjectType.PLAYER_BULLET, new Vector3(0f, 1f, 5f), new Vector3(0f, 1f, 20f), 1);
        w.RunSteps(4);

        Assert.False(rocket.GameObject.ActiveSelf);
        Assert.Equal(1, w.ActiveCount(eObjectType.ROCKET_EXPLOSION));
        Assert.Equal(100, w.PlayerHP);
        // The bystander loses the rocket's explosion damage, not the 9 it was fired with as a
        // projectile.
        Assert.Equal(100 - rocket.m_ExplodeDamage, bystander.m_HP!.m_HP);
    }

    /// <summary>
    /// The bomb is fired with a damage of 50, yet the player loses m_ExplodeDamage alone. The blast
    /// does the harm, and the two extra steps give it time to act.
    /// </summary>
    [Fact]
    public void A_bomb_explodes_on_whatever_it_strikes_first_and_never_hurts_as_a_projectile()
    {
        using var w = new CombatWorld();
        cEnemy plane = w.Spawn(eEnemyType.PLANE, new Vector3(0f, 40f, 200f), new Vector3(0f, 40f, 0f));
        cBullet bomb = w.Fire(eObjectType.ENEMY_BOMB, new Vector3(0f, 8f, 2f), new Vector3(0f, 1f, 0f), 50, plane);
        Assert.True(w.Host.RunUntil(() => !bomb.GameObject.ActiveSelf, 200, CombatWorld.Step));
        w.RunSteps(2);
        Assert.Equal(1, w.ActiveCount(eObjectType.ROCKET_EXPLOSION));
        Assert.Equal(100 - bomb.m_ExplodeDamage, w.PlayerHP);
    }

    [Fact]
    public void A_homing_missile_turns_onto_the_player_within_its_first_second()
    {
        using var w = new CombatWorld();
        // The missile starts out along +X while the player lies behind its shoulder, so it must
        // turn through more than a right angle.
        cBullet missile = w.Fire(eObjectType.ENEMY_HOMING_MISSILE, new Vector3(20f, 10f, 60f), new Vector3(40f, 10f, 60f), 5);
        w.RunSeconds(1.1f);
        // The missile aims 2.5 ahead of the player's position. The vector is taken after the run
        // because the missile has moved, and both its facing and its ray must lie along it.
        Vector3 aim = w.Player.Transform.Position + new Vector3(0f, 0f, 2.5f) - missile.Transform.Position;
        Assert.True(Vec.Angle(missile.Transform.Forward, aim) < 1f);
        Assert.True(Vec.Angle(missile.m_Ray.Direction, aim) < 1f);
    }

    /// <summary>
    /// The missile goes off near the player in both rows, so the source alone decides the damage: 5
    /// from a structure, none from an enemy.
    /// </summary>
    [Theory]
    [InlineData(true, 5)]
    [InlineData(false, 0)]
    public void The_proximity_fuse_hurts_the_player_only_for_a_structures_missile(bool fromStructure, int damage)
    {
        using var w = new CombatWorld();
        cEnemy launcher = w.Spawn(eEnemyType.ROCKET_LAUNCHER, new Vector3(0f, 0f, 40f), new Vector3(0f, 0f, 10f));
        cStructure tower = new GameObject("Tower").AddComponent<cStructure>();
        // Beside the player and flying away: only the fuse can act.
        cBullet missile = w.Fire(eObjectType.ENEMY_HOMING_MISSILE, new Vector3(1.5f, 0f, 0f), new Vector3(10f, 0f, 0f), 5,
            fromStructure ? null : launcher, fromStructure ? tower : null);
        w.RunSteps(1);
        Assert.False(missile.GameObject.ActiveSelf);
        Assert.Equal(100 - damage, w.PlayerHP);
    }

    [Fact]
    public void A_shot_chute_tells_its_paratrooper()
    {
        using var w = new CombatWorld();
        cEnemy trooper = w.Spawn(eEnemyType.PARATROOPER, new Vector3(0f, 0f, 30f), new Vector3(0f, 0f, 10f));
        // A mesh scale of 1 means that the chute is fully open. Only then is the trooper frozen
        // and the canopy's position read, so the aim point stays valid.
        Assert.True(w.Host.RunUntil(() => trooper.m_Parachute!.m_MeshHolderScale.X == 1f, 800, CombatWorld.Step));
        trooper.m_Rigidbody!.IsKinematic = true;
        Vector3 canopy = trooper.m_Parachute!.m_Collider!.Transform.Position;
        w.Fire(eObjectType.PLAYER_BULLET, canopy - new Vector3(0f, 0f, 20f), canopy, 1);
        w.RunSteps(4);
        Assert.True(trooper.m_Parachute.IsHit());
        // The hit is recorded on the parachute and costs the trooper no hit points.
        Assert.Equal(trooper.m_StartHP, trooper.m_HP!.m_HP);
    }

    [Fact]
    public void Firing_through_a_weapon_sends_its_owner_as_the_source()
    {
        using var w = new CombatWorld();
        w.KeepShots(eObjectType.ENEMY_BULLET);
        cEnemy shooter = w.Spawn(eEnemyType.BASIC, new Vector3(0f, 0f, 30f), new Vector3(0f, 0f, 10f));
        shooter.m_Weapon!.Fire(new Vector3(0f, 1f, 0f), 4);
        cBullet bullet = FindBullet(w.Objects.Transform)!;
        Assert.Same(shooter, bullet.m_EnemySource);
        Assert.False(bullet.IsPlayerInflicted);
        Assert.Equal(4, bullet.m_BulletDamage);

        // A weapon with no bullet type fires nothing, so the count stays at the one bullet from
        // the first call.
        shooter.m_Weapon.m_BulletType = eObjectType.NOT_SET;
        shooter.m_Weapon.Fire(new Vector3(0f, 1f, 0f), 4);
        Assert.Equal(1, w.ActiveCount(eObjectType.ENEMY_BULLET));
    }

    /// <summary>
    /// Searches depth first and returns the first active bullet, or null if there is none. An
    /// inactive pooled bullet is passed over, but its children are still searched.
    /// </summary>
    private static cBullet? FindBullet(Transform parent)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            cBullet? bullet = parent.GetChild(i).GameObject.GetComponent<cBullet>();
            if (bullet != null && bullet.GameObject.ActiveSelf) return bullet;
            bullet = FindBullet(parent.GetChild(i));
            if (bullet != null) return bullet;
        }
        return null;
    }
}
