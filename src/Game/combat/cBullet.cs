using System.Numerics;
using Holdout.Engine;

namespace Holdout.Game;

/// <summary>Placeholder until its subsystem is built: the spawn call the player's gun makes.</summary>
public class cBullet : Component
{
    public void Spawn(Vector3 position, Quaternion rotation, int damage, cEnemy? enemySource, Component? helperSource, cStructure? strucureSource)
    {
    }
}
