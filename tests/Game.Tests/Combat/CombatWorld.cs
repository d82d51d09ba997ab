using System.Numerics;
using Holdout.Content.Effects;
using Holdout.Content.Enemies;
using Holdout.Content.Player;
using Holdout.Content.Pools;
using Holdout.Content.Projectiles;
using Holdout.Engine;
using Holdout.Game.Enums;
using Holdout.Game.SaveData;

namespace Holdout.Game.Tests.Combat;

/// <summary>
/// A headless fighting ground: the managers enemies and projectiles talk to (tuning, game state in
/// gameplay, time manager, pooled objects, level statistics), flat ground on the ground layer, and the
/// player standing at the origin with 100 hit points and a body the enemy shots can strike. Enemies and
/// projectiles are the real templates of the game.
/// </summary>
internal sealed class CombatWorld : IDisposable
{
    public const float Step = 0.02f;

    public readonly HeadlessHost Host;
    public readonly cSettings Settings;
    public readonly cGameManager Game;
    public readonly cObjectDataManager Objects;
    public readonly cLevel Level;
    public readonly cPlayer Player;

    /// <param name="realPlayer">Use the game's own player rig (model, fly-by zone) instead of a bare body.</param>
    public CombatWorld(int seed = 1, bool realPlayer = false)
    {
        Core.ClearRegistry();
        Host = new HeadlessHost(new WorldOptions { Seed = seed, CaptureLog = true });
        World world = Host.World;
        PoolTemplates.Register(world.Templates);
        EnemyTemplates.Register(world.Templates);
        ProjectileTemplates.Register(world.Templates);
        EffectTemplates.Register(world.Templates);
        CombatLayers.Apply(PhysicsWorld.For(world));

        var managers = new GameObject("Managers");
        managers.AddComponent<cSaveDataManager>();
        Settings = managers.AddComponent<cSettings>();
        Game = managers.AddComponent<cGameManager>();
        Level = managers.AddComponent<cLevel>();
        managers.AddComponent<cInputManager>();
        managers.AddComponent<cTimeManager>().Enabled = true;
        Game.m_State = cGameManager.eState.GAMEPLAY;

        var objects = new GameObject("Objects");
        objects.SetActive(false);
        Objects = objects.AddComponent<cObjectDataManager>();
        for (int i = 0; i < (int)eObjectType.COUNT; i++)
        {
            var type = (eObjectType)i;
            Objects.m_ObjectsList.Add(new cObjectDataManager.cObjectData { Type = type, Template = world.Templates.Get(PoolTemplates.NameOf(type)), PoolSize = 0 });
        }
        objects.SetActive(true);

        var ground = new GameObject("Ground") { Layer = cLayers.GROUND };
        BoxCollider floor = ground.AddComponent<BoxCollider>();
        floor.Size = new Vector3(400f, 1f, 400f);
        floor.Center = new Vector3(0f, -0.5f, 0f);

        if (realPlayer)
        {
            Player = PlayerRig.Build();
            Player.Transform.Position = new Vector3(0f, PlayerRig.BASE_OFFSET, 0f);
        }
        else
        {
            var playerObject = new GameObject("Player") { Layer = cLayers.PLAYER };
            Rigidbody body = playerObject.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            CapsuleCollider capsule = playerObject.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.5f;
            capsule.Height = 2f;
            capsule.Center = new Vector3(0f, 1f, 0f);
            cHP hp = new GameObject("HP", playerObject.Transform).AddComponent<cHP>();
            Player = playerObject.AddComponent(new cPlayer { m_HP = hp });
        }
        Host.Step(Step);
    }

    public int PlayerHP => Player.m_HP.m_HP;

    /// <summary>An audio manager that knows only <paramref name="sound"/>, so its id counter counts that sound's plays.</summary>
    public cAudioManager AddAudio(cAudioManager.Sound sound)
    {
        var go = new GameObject("Audio");
        go.SetActive(false);
        var clip = new cAudioManagerClip(sound.ToString()) { m_AudioClips = { AudioClip.Silence(sound.ToString(), 0.3f) }, m_3DSound = true };
        cAudioManager audio = go.AddComponent(new cAudioManager { m_SoundsList = { new cAudioManager.sSoundData { m_AudioClip = clip, m_SoundId = sound } } });
        go.SetActive(true);
        return audio;
    }

    /// <summary>A fresh enemy of the kind from its template, spawned at <paramref name="position"/> towards <paramref name="target"/>.</summary>
    public cEnemy Spawn(eEnemyType type, Vector3 position, Vector3 target)
    {
        cEnemy enemy = EnemyTemplates.Build(type, null).GetComponent<cEnemy>()!;
        enemy.Spawn(position, target);
        return enemy;
    }

    /// <summary>An attack zone across the road, <paramref name="width"/> m wide and 2 m deep, <paramref name="z"/> m in front of the player.</summary>
    public static cAttackTargetTrigger AddAttackZone(float z, float width, bool melee)
    {
        var zone = new GameObject("Zone") { Layer = cLayers.ATTACK_ZONE };
        zone.Transform.Position = new Vector3(0f, 1f, z);
        BoxCollider box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector3(width, 2f, 2f);
        box.IsTrigger = true;
        return zone.AddComponent(new cAttackTargetTrigger { m_Melee = melee });
    }

    /// <summary>An enemy pool of one kind in the pooling manager, so dead enemies have somewhere to go.</summary>
    public cObjectPool AddPool(eEnemyType type)
    {
        var holder = new GameObject(type + "_Pool");
        holder.SetActive(false);
        cObjectPool pool = holder.AddComponent(new cObjectPool { m_InitialPoolSize = 0, m_PooledObjectTemplate = Host.World.Templates.Get(PoolTemplates.EnemyNameOf(type)) });
        holder.SetActive(true);
        cPoolingManager pooling = Core.Pooling ?? new GameObject("Pooling").AddComponent<cPoolingManager>();
        if (type == eEnemyType.BASIC) pooling.EnemyBasic = pool;
        if (type == eEnemyType.TANK) pooling.EnemyTank = pool;
        return pool;
    }

    public cBullet Fire(eObjectType type, Vector3 from, Vector3 to, int damage, cEnemy? enemy = null, cStructure? structure = null)
    {
        cBullet bullet = Objects.m_Pool.Pop(type)!.GetComponent<cBullet>()!;
        bullet.Spawn(from, Quat.LookRotation(to - from), damage, enemy, null, structure);
        return bullet;
    }

    /// <summary>Fills every pooled kind with <paramref name="copies"/> idle copies, as the game does when it starts.</summary>
    public void WarmPools(int copies)
    {
        var taken = new List<GameObject>(copies);
        for (int i = 0; i < (int)eObjectType.COUNT; i++)
        {
            var type = (eObjectType)i;
            taken.Clear();
            for (int n = 0; n < copies; n++) taken.Add(Objects.m_Pool.Pop(type)!);
            foreach (GameObject go in taken) Objects.m_Pool.Push(go, type);
        }
    }

    /// <summary>Shots of this kind fired from now on strike nothing, so they stay out and can be counted.</summary>
    public void KeepShots(eObjectType type)
    {
        cObjectDataManager.cObjectData entry = Objects.GetObjectData(type)!;
        Template original = entry.Template!;
        entry.Template = new Template(original.Name, parent =>
        {
            GameObject go = original.Instantiate(parent);
            go.GetComponent<cBullet>()!.m_HitMask = LayerMask.Nothing;
            return go;
        });
    }

    /// <summary>Objects of a pooled kind currently switched on (lent out of the pool).</summary>
    public int ActiveCount(eObjectType type) => CountActive(Objects.Transform, PoolTemplates.NameOf(type));

    private static int CountActive(Transform parent, string name)
    {
        int count = 0;
        for (int i = 0; i < parent.ChildCount; i++)
        {
            Transform child = parent.GetChild(i);
            if (child.GameObject.Name == name) count += child.GameObject.ActiveSelf ? 1 : 0;
            else count += CountActive(child, name);
        }
        return count;
    }

    public void RunSteps(int steps)
    {
        for (int i = 0; i < steps; i++) Host.Step(Step);
    }

    public void RunSeconds(float seconds) => RunSteps((int)MathF.Ceiling(seconds / Step - 1e-3f));

    public void Dispose()
    {
        Host.Dispose();
        Core.ClearRegistry();
    }
}
