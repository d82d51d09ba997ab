using Holdout.Engine;
using Holdout.Game;

namespace Holdout.Content.Projectiles;

/// <summary>
/// The collision matrix of the combat layers. Sweeps and ray casts choose their layers by mask and ignore
/// this table; it only decides which bodies push each other and which triggers meet.
/// </summary>
public static class CombatLayers
{
    public static void Apply(PhysicsWorld physics)
    {
        // Crowds flow through each other instead of jamming in front of an obstacle.
        physics.IgnoreLayerCollision(cLayers.ENEMY, cLayers.ENEMY);

        // Projectile triggers exist for the fly-by zone (and, for rockets, to be swept by the player's
        // bullets, which is a query): every other pairing would only cost time.
        for (int layer = 0; layer < LayerMask.LayerCount; layer++)
        {
            if (layer == cLayers.FLY_BY_ZONE) continue;
            physics.IgnoreLayerCollision(cLayers.PROJECTILE, layer);
            physics.IgnoreLayerCollision(cLayers.SHOOTABLE_ROCKET, layer);
        }
        // The player's fly-by zone hears enemy shots and nothing else (not the player's own body, enemies or blasts).
        for (int layer = 0; layer < LayerMask.LayerCount; layer++) physics.IgnoreLayerCollision(cLayers.FLY_BY_ZONE, layer);
        physics.IgnoreLayerCollision(cLayers.PROJECTILE, cLayers.FLY_BY_ZONE, false);
        physics.IgnoreLayerCollision(cLayers.SHOOTABLE_ROCKET, cLayers.FLY_BY_ZONE, false);

        // Chutes are triggers for the bullets' sweeps only.
        for (int layer = 0; layer < LayerMask.LayerCount; layer++) physics.IgnoreLayerCollision(cLayers.PARACHUTE, layer);

        // The stages' props are solid to shots (sweeps and rays) only: enemies steer round nothing, so a barrel or
        // a fence that bodies bumped into would hold them up for good.
        for (int layer = 0; layer < LayerMask.LayerCount; layer++)
        {
            physics.IgnoreLayerCollision(cLayers.SURFACE_METAL, layer);
            physics.IgnoreLayerCollision(cLayers.SURFACE_WIRE, layer);
            physics.IgnoreLayerCollision(cLayers.SURFACE_GRASS, layer);
            physics.IgnoreLayerCollision(cLayers.SURFACE_HARD_PROP, layer);
        }
    }
}
