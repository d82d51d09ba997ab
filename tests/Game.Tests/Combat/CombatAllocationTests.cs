using System.Numerics;
using Holdout.Engine;
using Holdout.Game.Enums;

namespace Holdout.Game.Tests.Combat;

public sealed class CombatAllocationTests
{
    private static readonly (eEnemyType Type, int Count)[] s_Army =
    [
        (eEnemyType.BASIC, 50), (eEnemyType.FAST, 15), (eEnemyType.BIG, 12), (eEnemyType.SHOOTER, 15),
        (eEnemyType.PARATROOPER, 15), (eEnemyType.ROCKET_LAUNCHER, 12), (eEnemyType.TANK, 12),
        (eEnemyType.SHOOTER_DRONE, 12), (eEnemyType.PLANE, 7),
    ];

    [Fact]
    public void A_busy_fight_allocates_nothing_once_the_pools_are_warm()
    {
        using var w = new CombatWorld();
        w.Player.m_HP.SetMaxHP(int.MaxValue);
        var rng = new RandomSource(3);
        var army = new List<cEnemy>();
        foreach ((eEnemyType type, int count) in s_Army)
        {
            for (int i = 0; i < count; i++)
            {
                // Far enough out that nobody reaches the player while we measure.
                float x = rng.Range(-40f, 40f), z = rng.Range(150f, 400f);
                float y = type is eEnemyType.PLANE ? 40f : type is eEnemyType.SHOOTER_DRONE ? 6f : 0f;
                cEnemy enemy = w.Spawn(type, new Vector3(x, y, z), new Vector3(x * 0.5f, y, 20f));
                enemy.m_HP!.SetMaxHP(1_000_000);
                army.Add(enemy);
            }
        }

        // 400 shots in the air that strike nothing for the whole measurement; refired as they expire.
        var shots = new cBullet[400];
        for (int i = 0; i < shots.Length; i++)
        {
            eObjectType type = i % 2 == 0 ? eObjectType.PLAYER_BULLET : eObjectType.ENEMY_BULLET;
            shots[i] = w.Fire(type, new Vector3(rng.Range(-20f, 20f), 2f, 0f), new Vector3(rng.Range(-20f, 20f), 60f, 200f), 1);
        }

        w.WarmPools(40);
        w.RunSeconds(6f);
        // Spent shots are all back in their pools before any is fired again: the pool may lend out the same
        // object for a later slot, which must not then count twice.
        var spent = new List<int>();
        for (int i = 0; i < shots.Length; i++) if (!shots[i].GameObject.ActiveSelf) spent.Add(i);
        foreach (int i in spent) shots[i] = w.Fire(shots[i].m_BulletType, new Vector3(0f, 4f, 0f), new Vector3(0.1f * (i % 7), 64f, 60f), 1);
        // Everyone has been hit once before, as pooled enemies in a running game have, and the level's kill
        // table already has a line for every kind (its first entry of a kind is a one-off; chutes shot by the
        // gun below can make a paratrooper land hard and die).
        foreach (cEnemy enemy in army) enemy.Hit(1, false, true);
        for (int i = 0; i < (int)eEnemyType.COUNT; i++) w.Level.RegisterEnemyKill((eEnemyType)i);
        w.RunSeconds(0.5f);

        // Measured: two seconds of the fight with the player's gun hitting someone every third step (flash,
        // punch, hit-point bar, impact effects), on top of the 400 shots in the air.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int step = 0; step < 100; step++)
        {
            if (step % 3 == 0)
            {
                cEnemy target = army[rng.Range(0, army.Count)];
                w.Fire(eObjectType.PLAYER_BULLET, new Vector3(0f, 3f, 0f), target.Transform.Position + new Vector3(0f, 1f, 0f), 1);
            }
            w.RunSteps(1);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0L, allocated);
        // And it was a fight: nearly everyone still up, every shot still in the air.
        Assert.True(army.FindAll(e => e.IsAlive()).Count >= 140);
        Assert.True(army.FindAll(e => e.m_HP!.m_HP < 1_000_000).Count > 10);
        Assert.Equal(400, shots.Distinct().Count());
        Assert.All(shots, shot => Assert.True(shot.m_CollisionEnabled && shot.GameObject.ActiveSelf));
    }

    [Fact]
    public void Shots_heard_flying_by_allocate_nothing_once_the_pools_are_warm()
    {
        using var w = new CombatWorld(realPlayer: true);
        cAudioManager audio = w.AddAudio(cAudioManager.Sound.BULLET_FLY_BY);
        // A metal bank (no impact sound) behind the player stops the shots once they have gone by, so each volley
        // is back in its pool.
        var bank = new GameObject("Bank") { Layer = cLayers.SURFACE_METAL };
        bank.Transform.Position = new Vector3(0f, 2f, -8f);
        bank.AddComponent(new BoxCollider { Size = new Vector3(20f, 6f, 1f) });
        w.WarmPools(30);
        void Volley(int shots)
        {
            for (int i = 0; i < shots; i++) w.Fire(eObjectType.ENEMY_BULLET, new Vector3(1f + 0.1f * i, 2.4f, 30f), new Vector3(1f + 0.1f * i, 2.4f, -30f), 1);
            w.RunSeconds(1f);
        }
        Volley(10);
        int heard = audio.m_SoundUniqueId;
        long before = GC.GetAllocatedBytesForCurrentThread();
        Volley(10);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(heard + 10, audio.m_SoundUniqueId);
        Assert.Equal(0, allocated);
    }
}
