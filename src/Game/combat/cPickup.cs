using System.Numerics;
using Holdout.Engine;

namespace Holdout.Game;

/// <summary>Placeholder until its subsystem is built: the calls the wave manager already makes.</summary>
public class cPickup : Component
{
    public void Spawn(Vector3 position)
    {
        Transform.Position = position;
        GameObject.SetActive(true);
    }

    public void Despawn()
    {
        GameObject.SetActive(false);
        Core.WaveManager?.PickupDespawned(this);
    }

    /// <summary>A bullet struck the pickup.</summary>
    public void Collect()
    {
    }
}
