/*
 * Checks the two kinds of object pool: the queues per object type that cObjectDataManager owns,
 * and the cObjectPool stacks that cPoolingManager hands out by enemy type. Each test builds its
 * pools from templates made by Effect, which number and count their copies, so names show the
 * order of lending and m_Built shows how many were made. The type queues must be filled with
 * CreateObjectsPool before use, while a cObjectPool fills itself when it is added to its object.
 * The headless host supplies the world and the log that the tests search for warnings and errors.
 */
using System.Numerics;
using Holdout.Engine;
using Holdout.Game;
using Holdout.Game.Enums;

namespace Holdout.Game.Tests;

public sealed class PoolTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    /// <summary>
    /// Copies made so far by all templates of the test together. It also gives the number in each
    /// copy's name, so two templates share one numbering.
    /// </summary>
    private int m_Built;

    public PoolTests() => Core.ClearRegistry();

    public void Dispose()
    {
        m_Host.Dispose();
        Core.ClearRegistry();
    }

    /// <summary>
    /// The counter goes up inside the factory, so it moves when a pool really builds a copy and not
    /// when the template is made.
    /// </summary>
    private Template Effect(string name) => new(name, parent =>
    {
        m_Built++;
        return new GameObject(name + "_" + m_Built, parent);
    });

    /// <summary>
    /// The list is set before the component is added to its object, so the manager has its entries
    /// from the start.
    /// </summary>
    private cObjectDataManager Manager(params cObjectDataManager.cObjectData[] entries) =>
        new GameObject("Pools").AddComponent(new cObjectDataManager { m_ObjectsList = entries.ToList() });

    [Fact]
    public void Kind_queue_lends_oldest_first_then_grows_under_its_holder()
    {
        // Two copies are made in advance, so the third Pop below finds the queue empty and has to
        // build coin_3.
        cObjectDataManager manager = Manager(new cObjectDataManager.cObjectData { Type = eObjectType.COIN_FX, Template = Effect("coin"), PoolSize = 2 });
        manager.m_Pool.CreateObjectsPool();
        Transform holder = manager.m_Pool.m_TypeToHolder[eObjectType.COIN_FX];
        Assert.Equal("COIN_FX_Holder", holder.GameObject.Name);

        GameObject first = manager.m_Pool.Pop(eObjectType.COIN_FX)!;
        GameObject second = manager.m_Pool.Pop(eObjectType.COIN_FX)!;
        GameObject third = manager.m_Pool.Pop(eObjectType.COIN_FX)!;

        Assert.Equal(new[] { "coin_1", "coin_2", "coin_3" }, new[] { first.Name, second.Name, third.Name });
        Assert.Same(holder, third.Transform.Parent);
        Assert.False(third.ActiveSelf);
        Assert.Same(manager, Core.ObjectDataManager);
    }

    [Fact]
    public void Pushing_twice_warns_once_and_keeps_one_copy_and_its_parent()
    {
        cObjectDataManager manager = Manager(new cObjectDataManager.cObjectData { Type = eObjectType.HEADSHOT_FX, Template = Effect("fx"), PoolSize = 1 });
        manager.m_Pool.CreateObjectsPool();
        GameObject fx = manager.m_Pool.Pop(eObjectType.HEADSHOT_FX)!;
        var mover = new GameObject("moving enemy");
        // A borrower may hang the effect on something else. Push must leave it there, which the
        // parent check below relies on.
        fx.Transform.SetParent(mover.Transform, false);
        fx.SetActive(true);
        // Position, scale and rotation all get values other than the defaults, so the checks below
        // can tell that Push reset each of them.
        fx.Transform.LocalPosition = new Vector3(1, 2, 3);
        fx.Transform.LocalScale = new Vector3(2, 2, 2);
        fx.Transform.LocalRotation = Quat.Euler(0, 90, 0);

        manager.m_Pool.Push(fx, eObjectType.HEADSHOT_FX);
        // The second push must only warn. A second entry in the queue would lend the same object
        // to two holders at once.
        manager.m_Pool.Push(fx, eObjectType.HEADSHOT_FX);

        Assert.Equal(1, manager.m_Pool.IdleCount(eObjectType.HEADSHOT_FX));
        Assert.Equal(1, CountWarnings("Object already in the pool! " + fx.Name));
        Assert.Same(mover.Transform, fx.Transform.Parent);
        Assert.False(fx.ActiveSelf);
        Assert.Equal(Vector3.Zero, fx.Transform.LocalPosition);
        Assert.Equal(Vector3.One, fx.Transform.LocalScale);
        Assert.Equal(Quaternion.Identity, fx.Transform.LocalRotation);
    }

    [Fact]
    public void Authoring_mistakes_are_reported_and_the_rest_still_works()
    {
        // One sound entry, a second one for the same type, and one without a template. The first
        // must keep working despite the other two.
        cObjectDataManager manager = Manager(
            new cObjectDataManager.cObjectData { Type = eObjectType.GRENADE, Template = Effect("grenade"), PoolSize = 1 },
            new cObjectDataManager.cObjectData { Type = eObjectType.GRENADE, Template = Effect("other"), PoolSize = 0 },
            new cObjectDataManager.cObjectData { Type = eObjectType.ENEMY_BOMB, Template = null, PoolSize = 2 });
        manager.m_Pool.CreateObjectsPool();

        Assert.True(m_Host.Log!.Contains(LogLevel.Error, "DUPLICATE ENTRY FOUND: GRENADE"));
        // Two errors match the PoolSize of 2, and no empty entry may be left in the queue.
        Assert.Equal(2, CountErrors("Pool object prefab not assigned: ENEMY_BOMB"));
        Assert.Equal(0, manager.m_Pool.IdleCount(eObjectType.ENEMY_BOMB));
        // The name shows that the first entry for a type wins over its duplicate, whose copies
        // would be called "other".
        Assert.StartsWith("grenade", manager.m_Pool.Pop(eObjectType.GRENADE)!.Name);

        // A kind nobody listed falls back to the first entry and grows under the manager.
        GameObject stray = manager.m_Pool.Pop(eObjectType.PICKUP_FIRERATE)!;
        Assert.True(m_Host.Log.Contains(LogLevel.Warning, "Object data not found: PICKUP_FIRERATE"));
        Assert.Same(manager.Transform, stray.Transform.Parent);
    }

    [Fact]
    public void Kind_queue_pop_and_push_allocate_nothing_once_warm()
    {
        cObjectDataManager manager = Manager(new cObjectDataManager.cObjectData { Type = eObjectType.PLAYER_BULLET, Template = Effect("bullet"), PoolSize = 8 });
        manager.m_Pool.CreateObjectsPool();
        // As many places as the pool has copies, so each cycle empties the queue without making it
        // grow.
        var lent = new GameObject[8];
        // One cycle runs before measuring, so that one-time costs of the first calls are not
        // counted.
        Cycle();
        // This counts the current thread alone, so work on other threads cannot disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) Cycle();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        void Cycle()
        {
            for (int i = 0; i < lent.Length; i++) lent[i] = manager.m_Pool.Pop(eObjectType.PLAYER_BULLET)!;
            for (int i = 0; i < lent.Length; i++) manager.m_Pool.Push(lent[i], eObjectType.PLAYER_BULLET);
        }
    }

    [Fact]
    public void Enemy_pool_pop_push_and_sweep_allocate_nothing_once_warm()
    {
        var pool = new GameObject("Pool").AddComponent(new cObjectPool { m_InitialPoolSize = 4, m_TrackActiveObjects = true, m_PooledObjectTemplate = Effect("e") });
        Cycle();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) Cycle();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        void Cycle()
        {
            GameObject a = pool.Pop()!, b = pool.Pop()!;
            // This copy is not pushed back, so only PullAll can return it. Without that sweep the
            // four copies would shrink by one per cycle, and the third cycle would have to build a
            // new one.
            pool.Pop();
            pool.Push(a);
            pool.Push(b);
            pool.PullAll();
        }
    }

    /// <summary>
    /// The copies made are the larger of the two numbers: 2 in advance and 3 pops build one more,
    /// while 5 in advance cover 3 pops with none added.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 3)]
    [InlineData(2, 3, 3)]
    [InlineData(5, 3, 5)]
    public void Enemy_pool_grows_by_one_per_pop_when_dry(int initialSize, int pops, int copiesMade)
    {
        var pool = new GameObject("BasicPool").AddComponent(new cObjectPool { m_InitialPoolSize = initialSize, m_PooledObjectTemplate = Effect("enemy") });
        // The initial copies exist as soon as the component is added, before any Pop.
        Assert.Equal(initialSize, m_Built);
        for (int i = 0; i < pops; i++) Assert.False(pool.Pop()!.ActiveSelf);
        Assert.Equal(copiesMade, m_Built);
    }

    [Fact]
    public void Enemy_pool_is_last_in_first_out()
    {
        // Starting empty, the pool holds just the two copies pushed below. The last one pushed
        // comes out first, unlike the type queues, which lend the oldest first.
        var pool = new GameObject("Pool").AddComponent(new cObjectPool { m_InitialPoolSize = 0, m_PooledObjectTemplate = Effect("e") });
        GameObject a = pool.Pop()!, b = pool.Pop()!;
        pool.Push(a);
        pool.Push(b);
        Assert.Same(b, pool.Pop());
        Assert.Same(a, pool.Pop());
    }

    [Fact]
    public void Clean_up_returns_what_tracking_pools_lent_and_leaves_the_rest()
    {
        var tracked = new GameObject("Tracked").AddComponent(new cObjectPool { m_InitialPoolSize = 2, m_TrackActiveObjects = true, m_PooledObjectTemplate = Effect("t") });
        var untracked = new GameObject("Untracked").AddComponent(new cObjectPool { m_InitialPoolSize = 1, m_PooledObjectTemplate = Effect("u") });
        var manager = new GameObject("Pooling").AddComponent(new cPoolingManager { EnemyBasic = tracked, EnemyTank = untracked });
        GameObject soldier1 = tracked.Pop()!, soldier2 = tracked.Pop()!, tank = untracked.Pop()!;
        soldier1.SetActive(true);
        soldier2.SetActive(true);
        tank.SetActive(true);
        // Returned before the clean-up, so CleanUp has only soldier1 left to fetch. The count of 2
        // below also shows that soldier2 is not stored twice.
        tracked.Push(soldier2);

        manager.CleanUp();

        Assert.False(soldier1.ActiveSelf);
        // Its pool does not track what it lends, so the clean-up cannot find the tank: it stays
        // active and its pool stays empty.
        Assert.True(tank.ActiveSelf);
        Assert.Equal(0, tracked.ActiveCount);
        Assert.Equal(2, tracked.m_Pool.Count);
        Assert.Empty(untracked.m_Pool);
    }

    [Theory]
    [InlineData(eEnemyType.BASIC, "EnemyBasic")]
    [InlineData(eEnemyType.ROCKET_LAUNCHER, "EnemyRocketLauncher")]
    [InlineData(eEnemyType.SHOOTER_DRONE, "EnemyShooterDrone")]
    [InlineData(eEnemyType.UNUSED, null)]
    [InlineData(eEnemyType.COUNT, null)]
    public void Enemy_pools_are_found_by_type(eEnemyType type, string? poolName)
    {
        // No pooling manager exists yet, and the static lookup must answer null instead of
        // throwing.
        Assert.Null(cPoolingManager.GetEnemyPool(eEnemyType.BASIC));
        var manager = new GameObject("Pooling").AddComponent<cPoolingManager>();
        // Each pool's object carries the name of its field, so the name of the pool found tells
        // which field was used. The names are looked up by reflection: renaming a field in
        // cPoolingManager breaks this list at run time, not when compiling.
        foreach (string field in new[] { "EnemyBasic", "EnemyBig", "EnemyFast", "EnemyTank", "EnemyPlane", "EnemyParatrooper", "EnemyShooter", "EnemyShooterDrone", "EnemyRocketLauncher" })
        {
            // No template is set, so the size must be zero: these pools are only looked up and
            // never lend anything.
            var pool = new GameObject(field, manager.Transform).AddComponent(new cObjectPool { m_InitialPoolSize = 0 });
            typeof(cPoolingManager).GetField(field)!.SetValue(manager, pool);
        }
        Assert.Equal(poolName, cPoolingManager.GetEnemyPool(type)?.Name);
    }

    private int CountWarnings(string message) => Count(LogLevel.Warning, message);
    private int CountErrors(string message) => Count(LogLevel.Error, message);

    /// <summary>
    /// Counts entries whose whole message and level match, so a test can demand an exact number of
    /// reports and not just one.
    /// </summary>
    private int Count(LogLevel level, string message)
    {
        int n = 0;
        foreach (LogEntry e in m_Host.Log!.Entries) if (e.Level == level && e.Message == message) n++;
        return n;
    }
}
