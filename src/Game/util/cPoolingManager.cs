using Holdout.Engine;
using Holdout.Game.Enums;

namespace Holdout.Game;

/// <summary>Holds one enemy pool per enemy type and sweeps them all back between levels.</summary>
public class cPoolingManager : Component
{
    public cObjectPool? EnemyBasic;
    public cObjectPool? EnemyBig;
    public cObjectPool? EnemyFast;
    public cObjectPool? EnemyTank;
    public cObjectPool? EnemyPlane;
    public cObjectPool? EnemyParatrooper;
    public cObjectPool? EnemyShooter;
    public cObjectPool? EnemyShooterDrone;
    public cObjectPool? EnemyRocketLauncher;

    protected override void Awake() => Core.Pooling = this;

    /// <summary>The pool of an enemy type, through the registry; none for UNUSED, COUNT or before the manager exists.</summary>
    public static cObjectPool? GetEnemyPool(eEnemyType enemyType)
    {
        cPoolingManager? pooling = Core.Pooling;
        if (pooling == null) return null;
        return enemyType switch
        {
            eEnemyType.BASIC => pooling.EnemyBasic,
            eEnemyType.BIG => pooling.EnemyBig,
            eEnemyType.FAST => pooling.EnemyFast,
            eEnemyType.TANK => pooling.EnemyTank,
            eEnemyType.PLANE => pooling.EnemyPlane,
            eEnemyType.ROCKET_LAUNCHER => pooling.EnemyRocketLauncher,
            eEnemyType.PARATROOPER => pooling.EnemyParatrooper,
            eEnemyType.SHOOTER => pooling.EnemyShooter,
            eEnemyType.SHOOTER_DRONE => pooling.EnemyShooterDrone,
            _ => null,
        };
    }

    /// <summary>Returns every enemy still out, pool by pool in field order.</summary>
    public void CleanUp()
    {
        EnemyBasic?.PullAll();
        EnemyBig?.PullAll();
        EnemyFast?.PullAll();
        EnemyTank?.PullAll();
        EnemyPlane?.PullAll();
        EnemyParatrooper?.PullAll();
        EnemyShooter?.PullAll();
        EnemyShooterDrone?.PullAll();
        EnemyRocketLauncher?.PullAll();
    }
}
