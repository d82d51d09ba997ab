using Holdout.Engine;
using Holdout.Game;
using Holdout.Game.Enums;

namespace Holdout.Content.Pools;

/// <summary>
/// How many copies of each pooled kind the game makes up front: enough for a busy wave, so play itself
/// creates nothing. A pool that runs dry still grows by one copy per request.
/// </summary>
public static class PoolList
{
    private static readonly (eObjectType Type, int Size)[] s_Kinds =
    [
        (eObjectType.COIN_FX, 20),
        (eObjectType.UPGRADE_PURCHASE_FX, 2),
        (eObjectType.HEADSHOT_FX, 10),
        (eObjectType.GRENADE, 6),
        (eObjectType.DRONE_EXPLOSION, 6),
        (eObjectType.TANK_EXPLOSION, 4),
        (eObjectType.BOMB_EXPLOSION, 6),
        (eObjectType.ROCKET_EXPLOSION, 8),
        (eObjectType.HELPER_ROCKET_HIT, 6),
        (eObjectType.PICKUP_COLLECTION_FX, 4),
        (eObjectType.IMPACT_GRASS_FX, 20),
        (eObjectType.IMPACT_GROUND_FX, 20),
        (eObjectType.IMPACT_METAL_FX, 20),
        (eObjectType.IMPACT_WIRE_FX, 10),
        (eObjectType.IMPACT_ROCK_FX, 20),
        (eObjectType.IMPACT_TANK_FX, 10),
        (eObjectType.PLAYER_BULLET, 60),
        (eObjectType.ENEMY_BULLET, 60),
        (eObjectType.ENEMY_ROCKET, 10),
        (eObjectType.HELPER_ROCKET, 10),
        (eObjectType.PLAYER_TRACER_BULLET, 40),
        (eObjectType.EXPLOSION_TRIGGER, 10),
        (eObjectType.PICKUP_FIRERATE, 4),
        (eObjectType.STRUCTURE_EXPLOSION_01, 2),
        (eObjectType.ENEMY_BOMB, 10),
        (eObjectType.ENEMY_HOMING_MISSILE, 6),
    ];

    private static readonly (eEnemyType Type, int Size)[] s_Enemies =
    [
        (eEnemyType.BASIC, 30),
        (eEnemyType.BIG, 10),
        (eEnemyType.FAST, 20),
        (eEnemyType.TANK, 4),
        (eEnemyType.PLANE, 4),
        (eEnemyType.PARATROOPER, 12),
        (eEnemyType.SHOOTER, 12),
        (eEnemyType.SHOOTER_DRONE, 6),
        (eEnemyType.ROCKET_LAUNCHER, 6),
    ];

    public static int KindCount => s_Kinds.Length;

    /// <summary>The authored list of the pooled-object manager, templates taken from the catalogue as it stands now.</summary>
    public static List<cObjectDataManager.cObjectData> Kinds(TemplateCatalog templates)
    {
        var list = new List<cObjectDataManager.cObjectData>(s_Kinds.Length);
        foreach ((eObjectType type, int size) in s_Kinds)
        {
            list.Add(new cObjectDataManager.cObjectData { Type = type, Template = templates.Get(PoolTemplates.NameOf(type)), PoolSize = size });
        }
        return list;
    }

    /// <summary>The enemy pools under the pooling manager, one child per type, each tracking what it lends.</summary>
    public static cPoolingManager BuildEnemyPools(Transform parent, TemplateCatalog templates)
    {
        var root = new GameObject("EnemyPools", parent);
        root.SetActive(false);
        cPoolingManager manager = root.AddComponent<cPoolingManager>();
        foreach ((eEnemyType type, int size) in s_Enemies)
        {
            var pool = new GameObject(PoolTemplates.EnemyNameOf(type) + "_Pool", root.Transform).AddComponent(new cObjectPool
            {
                m_InitialPoolSize = size,
                m_TrackActiveObjects = true,
                m_PooledObjectTemplate = templates.Get(PoolTemplates.EnemyNameOf(type)),
            });
            switch (type)
            {
                case eEnemyType.BASIC: manager.EnemyBasic = pool; break;
                case eEnemyType.BIG: manager.EnemyBig = pool; break;
                case eEnemyType.FAST: manager.EnemyFast = pool; break;
                case eEnemyType.TANK: manager.EnemyTank = pool; break;
                case eEnemyType.PLANE: manager.EnemyPlane = pool; break;
                case eEnemyType.PARATROOPER: manager.EnemyParatrooper = pool; break;
                case eEnemyType.SHOOTER: manager.EnemyShooter = pool; break;
                case eEnemyType.SHOOTER_DRONE: manager.EnemyShooterDrone = pool; break;
                case eEnemyType.ROCKET_LAUNCHER: manager.EnemyRocketLauncher = pool; break;
            }
        }
        // Pools fill when they wake, which is now, with the manager already holding them.
        root.SetActive(true);
        return manager;
    }
}
