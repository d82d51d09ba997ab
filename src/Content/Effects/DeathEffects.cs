using System.Numerics;
using Holdout.Engine;

namespace Holdout.Content.Effects;

/// <summary>Effects that belong to an enemy itself rather than to a pool: the wreck burning after death.</summary>
public static class DeathEffects
{
    /// <summary>Smoke and flames above a wreck; off until the enemy dies.</summary>
    public static GameObject Smoke(Transform parent, Vector3 position, float size)
    {
        var go = new GameObject("DeathSmoke", parent);
        go.Transform.LocalPosition = position;
        Particles.Burning(go, size);
        go.SetActive(false);
        return go;
    }
}
