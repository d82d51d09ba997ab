using System.Numerics;
using Holdout.Engine;
using Holdout.Game.Enums;

namespace Holdout.Game;

/// <summary>
/// Where enemies of the allowed kinds appear (a rectangle on the ground around the point) and where they
/// head for (a box in front of the player). Each getter draws anew.
/// </summary>
public sealed class cEnemySpawnPoint : Component
{
    /// <summary>Axis-aligned box given by centre and size.</summary>
    public struct sBounds
    {
        public Vector3 center;
        public Vector3 size;

        public sBounds(Vector3 center, Vector3 size)
        {
            this.center = center;
            this.size = size;
        }
    }

    public eEnemyType[] m_EnemiesTypes = Array.Empty<eEnemyType>();
    /// <summary>Width (x) and depth (z) of the spawn rectangle, centred on the point.</summary>
    public Vector2 m_SpawnArea = new(10f, 4f);
    /// <summary>Centre relative to the point in x and z; its y is absolute.</summary>
    public sBounds m_TargetArea = new(Vector3.Zero, new Vector3(12f, 0.5f, 10f));
    public int m_Weighting = 1;

    public bool CanEnemySpawn(eEnemyType enemyType)
    {
        eEnemyType[] types = m_EnemiesTypes;
        for (int i = 0; i < types.Length; i++)
        {
            if (types[i] == enemyType) return true;
        }
        return false;
    }

    public float GetSpawnX() => Transform.Position.X + Rng.Range(-m_SpawnArea.X * 0.5f, m_SpawnArea.X * 0.5f);
    public float GetSpawnY() => Transform.Position.Y;
    public float GetSpawnZ() => Transform.Position.Z + Rng.Range(-m_SpawnArea.Y * 0.5f, m_SpawnArea.Y * 0.5f);

    public float GetTargetX() => Transform.Position.X + m_TargetArea.center.X + Rng.Range(-m_TargetArea.size.X * 0.5f, m_TargetArea.size.X * 0.5f);

    /// <summary>The top of the box, independent of the point's own height.</summary>
    public float GetTargetY() => m_TargetArea.center.Y + m_TargetArea.size.Y * 0.5f;

    public float GetTargetZ() => Transform.Position.Z + m_TargetArea.center.Z + Rng.Range(-m_TargetArea.size.Z * 0.5f, m_TargetArea.size.Z * 0.5f);
}
