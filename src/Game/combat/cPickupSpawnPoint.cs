using System.Numerics;
using Holdout.Engine;

namespace Holdout.Game;

/// <summary>
/// A rectangle on the ground where a pickup could be placed: width along x, depth along z, centred on the
/// point. The wave manager places its pickups beside the player instead, so this is for authored set pieces.
/// </summary>
public class cPickupSpawnPoint : Component
{
    public Vector2 m_SpawnArea = new(10f, 4f);
    public int m_Weighting = 1;

    public float GetSpawnX() => Transform.Position.X + Rng.Range(-m_SpawnArea.X / 2f, m_SpawnArea.X / 2f);

    public float GetSpawnY() => Transform.Position.Y;

    public float GetSpawnZ() => Transform.Position.Z + Rng.Range(-m_SpawnArea.Y / 2f, m_SpawnArea.Y / 2f);

    public Vector3 GetSpawnPosition() => new(GetSpawnX(), GetSpawnY(), GetSpawnZ());
}
