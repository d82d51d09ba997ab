/*
 * Checks whom a blast hurts, for how long it does so and when its trigger returns to the pool.
 * Each test builds its own CombatWorld, sets up targets, starts a blast and runs a few steps so
 * that the overlaps are found before hit points are read. Explode fires a pooled trigger directly,
 * while the bomber and grenade tests reach the blast through the object that causes it.
 * StandingEnemy supplies a target with 100 hit points that holds its place.
 */
using System.Numerics;
using Holdout.Engine;
using Holdout.Game.Enums;

namespace Holdout.Game.Tests.Combat;

public sealed class ExplosionTests
{
    private static cExplosionTrigger Explode(CombatWorld w, Vector3 at, float size, int damage, bool playerInflicted)
    {
        cExplosionTrigger explosion = w.Objects.m_Pool.Pop(eObjectType.EXPLOSION_TRIGGER)!.GetComponent<cExplosionTrigger>()!;
        // The trigger is placed before Spawn, so the blast starts at the requested point and not
        // where the pooled object last stood.
        explosion.Transform.Position = at;
        explosion.Spawn(size, damage, playerInflicted);
        return explosion;
    }

    private static cEnemy StandingEnemy(CombatWorld w, Vector3 at)
    {
        cEnemy enemy = EnemyMovementTests.EnemyFromTemplate(eEnemyType.BASIC);
        // Set before Spawn, which fills the hit points from this value.
        enemy.m_StartHP = 100;
        enemy.Spawn(at, at - new Vector3(0f, 0f, 10f));
        enemy.m_Rigidbody!.IsKinematic = true;
        return enemy;
    }

    [Theory]
    [InlineData(true, 100, 80, 80)]
    [InlineData(false, 80, 80, 100)]
    public void A_players_explosion_spares_the_player_and_hits_hostile_structures_and_a_hostile_one_does_the_opposite(bool playerInflicted, int playerHP, int enemyHP, int towerHP)
    {
        using var w = new CombatWorld();
        cEnemy enemy = StandingEnemy(w, new Vector3(1.5f, 0f, 1f));
        var towerObject = new GameObject("Tower") { Layer = cLayers.STRUCTURE };
        towerObject.Transform.Position = new Vector3(-1.5f, 1f, 0f);
        towerObject.AddComponent<BoxCollider>().Size = Vector3.One;
        // The tower stays inactive while the structure and its hit points are given references to
        // each other, so it becomes active fully wired.
        towerObject.SetActive(false);
        cHP hp = new GameObject("TowerHP", towerObject.Transform).AddComponent<cHP>();
        var tower = towerObject.AddComponent(new cStructure { m_HP = hp, m_StartHP = 100 });
        hp.m_Structure = tower;
        towerObject.SetActive(true);

        Explode(w, Vector3.Zero, 8f, 20, playerInflicted);
        w.RunSteps(3);

        Assert.Equal(playerHP, w.PlayerHP);
        Assert.Equal(enemyHP, enemy.m_HP!.m_HP);
        Assert.Equal(towerHP, tower.m_HP!.m_HP);
    }

    /// <summary>
    /// The player and the airframe both lie on the player's side of the blast, yet one explosion
    /// may take its 20 only once: 100 becomes 80, not 60.
    /// </summary>
    [Fact]
    public void A_blast_that_reaches_the_player_and_the_aircraft_carrying_him_hurts_him_once()
    {
        using var w = new CombatWorld();
        var airframe = new GameObject("Airframe") { Layer = cLayers.PLAYER };
        airframe.Transform.Position = new Vector3(2f, 1f, 0f);
        airframe.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        airframe.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 4f);

        Explode(w, new Vector3(1f, 1f, 0f), 8f, 20, false);
        w.RunSteps(3);
        Assert.Equal(80, w.PlayerHP);

        // The next blast from the same pooled trigger hurts again.
        w.RunSeconds(3.2f);
        // More than three seconds have passed, so the first trigger is back in the pool and can be
        // popped again. A memory of whom it had already hurt, if kept across uses, would leave the
        // player at 80 instead of 60.
        Explode(w, new Vector3(1f, 1f, 0f), 8f, 20, false);
        w.RunSteps(3);
        Assert.Equal(60, w.PlayerHP);
    }

    [Fact]
    public void Only_the_first_fifth_of_a_second_deals_damage_and_the_explosion_is_back_in_its_pool_after_three_seconds()
    {
        using var w = new CombatWorld();
        cExplosionTrigger explosion = Explode(w, new Vector3(0f, 0f, 20f), 6f, 20, true);
        w.RunSeconds(0.3f);
        // Placed at the very centre 0.3 s after the start, so it is the elapsed time and not
        // distance that spares this enemy.
        cEnemy late = StandingEnemy(w, new Vector3(0f, 0f, 20f));
        w.RunSteps(3);
        Assert.Equal(100, late.m_HP!.m_HP);

        // This brings the blast's age to 2.8 s plus three steps, just short of its return. The
        // next 0.3 s carries it past 3 s.
        w.RunSeconds(2.5f);
        Assert.True(explosion.GameObject.ActiveSelf);
        w.RunSeconds(0.3f);
        Assert.False(explosion.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_bomber_killed_in_a_crowd_blows_up_its_neighbours()
    {
        using var w = new CombatWorld();
        cEnemy neighbour = StandingEnemy(w, new Vector3(1f, 0f, 30f));
        cEnemy bomber = w.Spawn(eEnemyType.FAST, new Vector3(0f, 0f, 30f), new Vector3(0f, 0f, 10f));
        bomber.Hit(10, false, true);
        w.RunSteps(3);
        Assert.Equal(100 - bomber.m_ExplosionDamage, neighbour.m_HP!.m_HP);
        Assert.Equal(100, w.PlayerHP);
    }

    [Fact]
    public void A_grenade_explodes_once_at_rest_after_its_first_second_and_its_blast_is_hostile()
    {
        using var w = new CombatWorld();
        cGrenade grenade = w.Objects.m_Pool.Pop(eObjectType.GRENADE)!.GetComponent<cGrenade>()!;
        grenade.Transform.Position = new Vector3(1f, 0.3f, 1f);
        grenade.GameObject.SetActive(true);
        Assert.False(grenade.m_Activated);
        // The target lies 17 below and 1 ahead of the grenade. Activating the object does not arm
        // it; this throw does.
        grenade.ThrowAt(grenade.Transform.Position - new Vector3(0f, 17f, -1f), 1f);
        Assert.True(grenade.m_Activated);

        w.RunSeconds(0.9f);
        Assert.True(grenade.GameObject.ActiveSelf);
        // The grenade leaves play when it explodes, at most 300 steps from here. The three steps
        // after that let the blast reach the player.
        Assert.True(w.Host.RunUntil(() => !grenade.GameObject.ActiveSelf, 300, CombatWorld.Step));
        w.RunSteps(3);
        Assert.Equal(100 - w.Settings.m_HelperExplosiveDamage, w.PlayerHP);
    }
}
