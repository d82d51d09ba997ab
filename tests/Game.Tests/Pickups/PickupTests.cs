/*
 * Follows a fire-rate pickup from the pool through its hop, its hits and its collection or expiry,
 * and back to the pool. World prepares a combat world with the pickup templates, SpawnPickup takes
 * a pickup out and places it, and the tests advance time and read the pickup, the player's count
 * and the pool's idle count. The last test samples a spawn point and needs no pickup. Each test
 * disposes its own world, so pool counts start fresh.
 */
using System.Numerics;
using Holdout.Content.Pickups;
using Holdout.Content.Pools;
using Holdout.Engine;
using Holdout.Game.Enums;
using Holdout.Game.Tests.Combat;

namespace Holdout.Game.Tests.Pickups;

public sealed class PickupTests
{
    /// <summary>A fighting ground with the real pickup templates and a wave manager that tracks the pickup.</summary>
    private static CombatWorld World()
    {
        var w = new CombatWorld();
        // Templates must be registered before the Get calls below can find them, and assigned
        // before the first pickup is popped.
        PickupTemplates.Register(w.Host.World.Templates);
        w.Objects.GetObjectData(eObjectType.PICKUP_FIRERATE)!.Template = w.Host.World.Templates.Get(PoolTemplates.NameOf(eObjectType.PICKUP_FIRERATE));
        w.Objects.GetObjectData(eObjectType.PICKUP_COLLECTION_FX)!.Template = w.Host.World.Templates.Get(PoolTemplates.NameOf(eObjectType.PICKUP_COLLECTION_FX));
        return w;
    }

    /// <summary>
    /// A despawned pickup can come back from the pool as the same instance, so Spawn has to follow
    /// each Pop to start a new life.
    /// </summary>
    private static cPickup SpawnPickup(CombatWorld w, Vector3 position)
    {
        cPickup pickup = w.Objects.m_Pool.Pop(eObjectType.PICKUP_FIRERATE)!.GetComponent<cPickup>()!;
        pickup.Spawn(position);
        return pickup;
    }

    [Theory]
    [InlineData(14f, 10f)]
    [InlineData(-25f, -10f)]
    [InlineData(6.5f, 6.5f)]
    public void A_pickup_is_placed_where_asked_and_settles_within_ten_of_the_middle_on_the_next_frame(float x, float settled)
    {
        using CombatWorld w = World();
        cPickup pickup = SpawnPickup(w, new Vector3(x, 0f, 12f));
        // Spawn itself does not clamp: 14 is still 14 here and becomes 10 only after the next
        // frame, while 6.5 is within range and stays.
        Assert.Equal(x, pickup.Transform.Position.X);
        w.RunSteps(1);
        Assert.Equal(settled, pickup.Transform.Position.X, 4);
        Assert.Equal(12f, pickup.Transform.Position.Z, 4);
    }

    [Fact]
    public void It_hops_up_and_comes_to_rest_on_the_ground_still_spinning()
    {
        using CombatWorld w = World();
        cPickup pickup = SpawnPickup(w, new Vector3(0f, 0f, 12f));
        w.RunSeconds(0.5f);
        Assert.InRange(pickup.Transform.Position.Y, 0.5f, 1f);
        w.RunSeconds(2f);
        Assert.Equal(0f, pickup.Transform.Position.Y);
        // The spin is on the mesh holder, so it can go on while the pickup itself rests at height
        // 0.
        float spin = pickup.m_MeshHolder!.Transform.LocalEulerAngles.Y;
        w.RunSteps(3);
        Assert.NotEqual(spin, pickup.m_MeshHolder.Transform.LocalEulerAngles.Y);
    }

    [Fact]
    public void Three_hits_pop_the_token_and_the_fourth_collects_one_pickup_whatever_the_label_said()
    {
        using CombatWorld w = World();
        // Every collected pickup is worth 10 % more fire rate here.
        w.Settings.m_PickupFireRateMuliplierCurve = Curve.Linear(0f, 1f, 10f, 2f);
        // The curve rises from 1 at no pickups to 2 at ten, so one pickup gives 1.1. The stats are
        // worked out again so that the new curve is in use from the start.
        w.Player.RecalculatePlayerStats();
        cPickup pickup = SpawnPickup(w, new Vector3(0f, 0f, 12f));
        w.RunSteps(1);
        for (int hit = 1; hit <= 3; hit++)
        {
            pickup.Collect();
            // A hit sets the scale to 1.5 at once, and it shrinks again over the following frames.
            Assert.Equal(1.5f, pickup.m_MeshHolder!.Transform.LocalScale.X);
            w.RunSeconds(0.3f);
            Assert.True(pickup.m_MeshHolder.Transform.LocalScale.X < 1.5f);
        }
        Assert.False(pickup.m_Collected);
        Assert.Equal(0, w.Player.m_PickupsCollected);

        pickup.Collect();
        Assert.True(pickup.m_Collected);
        Assert.Equal(1, w.Player.m_PickupsCollected);
        // A rate of 7 shots a second times 1.1 is 7.7, so the cooldown is about 0.13 s.
        Assert.Equal(1f / (7f * 1.1f), w.Player.m_FireCooldownDuration, 5);
        Assert.False(pickup.m_MeshHolder!.ActiveSelf);
        Assert.False(pickup.m_Collider!.Enabled);
        Assert.Equal(1, w.ActiveCount(eObjectType.PICKUP_COLLECTION_FX));

        // The token is hidden and its collider is off at once, but the object goes back to the
        // pool about 2 s later: still out at 1.9 s, gone at 2.1 s.
        w.RunSeconds(1.9f);
        Assert.True(pickup.m_Spawned);
        w.RunSeconds(0.2f);
        Assert.False(pickup.m_Spawned);
        Assert.False(pickup.GameObject.ActiveSelf);
        Assert.Equal(1, w.Objects.m_Pool.IdleCount(eObjectType.PICKUP_FIRERATE));
    }

    [Theory]
    [InlineData(false, 4)]
    [InlineData(true, 0)]
    public void Four_real_shots_of_the_player_collect_it_and_a_helpers_shots_leave_it_for_the_player(bool fromHelper, int hits)
    {
        using CombatWorld w = World();
        cHelper? helper = fromHelper ? new GameObject("Helper").AddComponent<cHelper>() : null;
        cPickup pickup = SpawnPickup(w, new Vector3(0f, 0f, 12f));
        // Lets the hop finish, so that the aim taken once below holds for all four shots.
        w.RunSeconds(2f);
        Vector3 token = pickup.m_MeshHolder!.Transform.Position;
        var from = new Vector3(0f, 1.6f, 0f);
        for (int shot = 0; shot < 4; shot++)
        {
            cBullet bullet = w.Objects.m_Pool.Pop(eObjectType.PLAYER_TRACER_BULLET)!.GetComponent<cBullet>()!;
            // A non-null helper is the only difference between the two cases; such bullets must
            // not even count as hits.
            bullet.Spawn(from, Quat.LookRotation(token - from), 1, null, helper, null);
            w.RunSeconds(0.1f);
        }
        Assert.Equal(hits, pickup.m_HitsTaken);
        Assert.Equal(!fromHelper, pickup.m_Collected);
        Assert.Equal(fromHelper ? 0 : 1, w.Player.m_PickupsCollected);
    }

    [Fact]
    public void Left_alone_it_goes_after_ten_seconds_and_the_player_gets_nothing()
    {
        using CombatWorld w = World();
        cWaveManager waves = new GameObject("WaveManager").AddComponent<cWaveManager>();
        cPickup pickup = SpawnPickup(w, new Vector3(0f, 0f, 12f));
        // SpawnPickup bypasses the wave manager, so the pickup is listed by hand to check that
        // despawning removes it.
        waves.m_ActivePickups.Add(pickup);
        // One hit is short of the four needed, so it neither collects the pickup nor stops it from
        // expiring.
        pickup.Collect();
        w.RunSeconds(9.9f);
        Assert.True(pickup.GameObject.ActiveSelf);
        w.RunSeconds(0.2f);
        Assert.False(pickup.GameObject.ActiveSelf);
        Assert.False(pickup.m_Spawned);
        Assert.Equal(0, w.Player.m_PickupsCollected);
        Assert.Empty(waves.m_ActivePickups);
        // A second despawn (the wave manager clearing up) changes nothing.
        pickup.Despawn();
        // A count of 2 would mean the same instance was pooled twice and could be handed out to
        // two users.
        Assert.Equal(1, w.Objects.m_Pool.IdleCount(eObjectType.PICKUP_FIRERATE));
    }

    [Fact]
    public void The_label_shows_ten_to_twenty_five_in_fives_and_the_value_stays_one()
    {
        using CombatWorld w = World();
        var seen = new HashSet<string>();
        // If the four labels are equally likely, 60 draws miss one of them about once in eight
        // million runs.
        for (int i = 0; i < 60; i++)
        {
            cPickup pickup = SpawnPickup(w, new Vector3(0f, 0f, 12f));
            seen.Add(pickup.m_ValueText!.Text);
            Assert.Equal(1, pickup.m_PickupValue);
            pickup.Despawn();
        }
        Assert.Equal(new HashSet<string> { "+10", "+15", "+20", "+25" }, seen);
    }

    [Fact]
    public void A_collected_pickup_taken_back_early_is_not_despawned_again_by_its_old_timer_once_reused()
    {
        using CombatWorld w = World();
        cPickup pickup = SpawnPickup(w, new Vector3(0f, 0f, 12f));
        for (int i = 0; i < 4; i++) pickup.Collect();
        // The fourth hit started the 2 s removal timer, and this takes the pickup back before it
        // ends.
        pickup.Despawn();
        w.RunSeconds(1f);
        cPickup again = SpawnPickup(w, new Vector3(2f, 0f, 14f));
        // Without the same instance the old timer could not reach the new life, and the test would
        // prove nothing.
        Assert.Same(pickup, again);
        // This makes 2.5 s since collection, past the moment when the old timer would have fired.
        w.RunSeconds(1.5f);
        Assert.True(again.m_Spawned);
        Assert.True(again.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_spawn_point_places_within_its_rectangle_on_its_own_height()
    {
        using CombatWorld w = World();
        var go = new GameObject("PickupSpawn");
        go.Transform.Position = new Vector3(4f, 2f, 30f);
        cPickupSpawnPoint point = go.AddComponent(new cPickupSpawnPoint { m_SpawnArea = new Vector2(6f, 2f) });
        float minX = float.MaxValue, maxX = float.MinValue;
        for (int i = 0; i < 200; i++)
        {
            Vector3 p = point.GetSpawnPosition();
            // The area is centred on the point: 4 plus or minus half of 6 gives 1 to 7, and 30
            // plus or minus half of 2 gives 29 to 31.
            Assert.InRange(p.X, 1f, 7f);
            Assert.Equal(2f, p.Y);
            Assert.InRange(p.Z, 29f, 31f);
            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
        }
        // Rules out a point that keeps returning its centre: 200 draws must cover over 5 of the 6
        // units of width.
        Assert.True(maxX - minX > 5f);
    }
}
