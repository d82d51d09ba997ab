using System.Numerics;
using BenchmarkDotNet.Attributes;
using Holdout.Content.Effects;
using Holdout.Content.Enemies;
using Holdout.Content.Pools;
using Holdout.Content.Projectiles;
using Holdout.Engine;
using Holdout.Game;
using Holdout.Game.Enums;
using Holdout.Game.SaveData;

namespace Holdout.Bench;

/// <summary>
/// A busy fight with the game's own templates: 150 living enemies of every kind marching, firing and
/// animating, and 400 projectiles in flight that sweep every physics step. Measured: a frame that runs
/// exactly one physics step (0.02 s), and a display frame at 60 Hz (0.83 physics steps on average). A
/// keeper puts back whatever dies or lands, so the fight stays the same size however long it runs.
/// <see cref="EnemyCount"/> scales the army (and the shots with it, 8 shots to 3 enemies), so the cost of a
/// fight six and a half times larger can be set beside the usual one.
/// </summary>
[MemoryDiagnoser]
public class CombatBenchmark
{
    public const int Enemies = 150;
    public const int Shots = 400;

    [Params(Enemies, 1000)]
    public int EnemyCount { get; set; } = Enemies;

    public int ShotCount => (EnemyCount * Shots + Enemies / 2) / Enemies;

    public HeadlessHost Host => m_Host;

    private static readonly (eEnemyType Type, int Count)[] s_Army =
    [
        (eEnemyType.BASIC, 50), (eEnemyType.FAST, 15), (eEnemyType.BIG, 12), (eEnemyType.SHOOTER, 15),
        (eEnemyType.PARATROOPER, 15), (eEnemyType.ROCKET_LAUNCHER, 12), (eEnemyType.TANK, 12),
        (eEnemyType.SHOOTER_DRONE, 12), (eEnemyType.PLANE, 7),
    ];

    private HeadlessHost m_Host = null!;

    /// <summary>Keeps the fight at full size: fallen enemies march again from the back, spent shots are fired again.</summary>
    private sealed class Keeper : Component
    {
        public readonly List<cEnemy> Army = new();
        public readonly List<cBullet> InFlight = new();
        public RandomSource Rng = new(5);
        private readonly List<int> m_Spent = new(1024);

        // Whether an enemy or a shot is out is read from its component, not its object: neither component is ever
        // switched off by itself and both hang under objects that stay on, so the two say the same, and the keeper
        // reads one object of each fighter a frame instead of two.
        protected override void Update()
        {
            for (int i = 0; i < Army.Count; i++)
            {
                cEnemy enemy = Army[i];
                bool active = enemy.IsActiveAndEnabled;
                if (enemy.IsAlive() && active && enemy.Transform.Position.Z > 40f) continue;
                if (enemy.IsAlive() && active) enemy.Death();
                else if (!active) March(enemy, Rng);
            }
            // Two passes: the pool may lend a spent shot of a later slot, which must not then fly for two slots.
            m_Spent.Clear();
            for (int i = 0; i < InFlight.Count; i++) if (!InFlight[i].IsActiveAndEnabled) m_Spent.Add(i);
            for (int i = 0; i < m_Spent.Count; i++) InFlight[m_Spent[i]] = Fire(InFlight[m_Spent[i]].m_BulletType, Rng);
        }
    }

    /// <summary>A shot up and away over the field: it strikes nothing for its whole life.</summary>
    private static cBullet Fire(eObjectType type, RandomSource rng)
    {
        cBullet shot = Core.ObjectDataManager.m_Pool.Pop(type)!.GetComponent<cBullet>()!;
        shot.Spawn(new Vector3(rng.Range(-20f, 20f), 2f, 0f), Quat.LookRotation(new Vector3(rng.Range(-0.2f, 0.2f), 0.3f, 1f)), 1, null, null, null);
        return shot;
    }

    private static void March(cEnemy enemy, RandomSource rng)
    {
        eEnemyType type = enemy.m_EnemyType;
        float x = rng.Range(-40f, 40f), z = rng.Range(150f, 400f);
        float y = type is eEnemyType.PLANE ? 40f : type is eEnemyType.SHOOTER_DRONE ? 6f : 0f;
        enemy.Spawn(new Vector3(x, y, z), new Vector3(x * 0.5f, y, 20f));
    }

    [GlobalSetup]
    public void Setup()
    {
        Core.ClearRegistry();
        m_Host = new HeadlessHost(new WorldOptions { Seed = 1 });
        World world = m_Host.World;
        PoolTemplates.Register(world.Templates);
        EnemyTemplates.Register(world.Templates);
        ProjectileTemplates.Register(world.Templates);
        EffectTemplates.Register(world.Templates);
        CombatLayers.Apply(PhysicsWorld.For(world));

        var managers = new GameObject("Managers");
        managers.AddComponent<cSaveDataManager>();
        managers.AddComponent<cSettings>();
        managers.AddComponent<cGameManager>().m_State = cGameManager.eState.GAMEPLAY;
        managers.AddComponent<cLevel>();
        managers.AddComponent<cTimeManager>().Enabled = true;

        var objects = new GameObject("Objects");
        objects.SetActive(false);
        cObjectDataManager manager = objects.AddComponent<cObjectDataManager>();
        manager.m_ObjectsList = PoolList.Kinds(world.Templates);
        // The authored pools are sized for a level, not for a fight this size: rocket launchers alone keep more
        // rockets and explosions out than a level ever does. Every kind starts with four times its copies per
        // army of the usual size, so the measured frames take from the pools instead of building new copies.
        int scale = (4 * EnemyCount + Enemies - 1) / Enemies;
        foreach (cObjectDataManager.cObjectData kind in manager.m_ObjectsList) kind.PoolSize *= scale;
        objects.SetActive(true);
        manager.m_Pool.CreateObjectsPool();

        var ground = new GameObject("Ground") { Layer = cLayers.GROUND };
        BoxCollider floor = ground.AddComponent<BoxCollider>();
        floor.Size = new Vector3(400f, 1f, 900f);
        floor.Center = new Vector3(0f, -0.5f, 0f);

        var player = new GameObject("Player") { Layer = cLayers.PLAYER };
        player.AddComponent<Rigidbody>().IsKinematic = true;
        player.AddComponent<CapsuleCollider>().Center = new Vector3(0f, 1f, 0f);

        Keeper keeper = new GameObject("Keeper").AddComponent<Keeper>();
        foreach ((eEnemyType type, int perArmy) in s_Army)
        {
            int count = (perArmy * EnemyCount + Enemies / 2) / Enemies;
            for (int i = 0; i < count; i++)
            {
                cEnemy enemy = EnemyTemplates.Build(type, null).GetComponent<cEnemy>()!;
                March(enemy, keeper.Rng);
                keeper.Army.Add(enemy);
            }
        }
        for (int i = 0; i < ShotCount; i++)
        {
            eObjectType type = i % 2 == 0 ? eObjectType.PLAYER_BULLET : eObjectType.ENEMY_BULLET;
            keeper.InFlight.Add(Fire(type, keeper.Rng));
        }
        // Let every kind find its stride: shooters reach their edges, tanks and launchers fire, pools warm up.
        for (int i = 0; i < 300; i++) m_Host.Step(0.02f);
    }

    /// <summary>
    /// A fight of <paramref name="enemies"/> set up on a collected heap, so it inherits no other world's garbage, and
    /// played a second more, so the first measured frames are not the first of anything.
    /// </summary>
    public static CombatBenchmark Staged(int enemies)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var bench = new CombatBenchmark { EnemyCount = enemies };
        bench.Setup();
        for (int i = 0; i < 60; i++) bench.m_Host.Step(1f / 60f);
        return bench;
    }

    [Benchmark(Description = "frame with one physics step (0.02 s)")]
    public void FrameWithPhysicsStep() => m_Host.Step(0.02f);

    [Benchmark(Description = "display frame at 60 Hz")]
    public void DisplayFrame() => m_Host.Step(1f / 60f);

    [GlobalCleanup]
    public void Cleanup()
    {
        m_Host.Dispose();
        Core.ClearRegistry();
    }
}
