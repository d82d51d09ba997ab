/*
 * Numbers the pooled effects, projectiles and pickups from 0 to 25 without a gap, so each value
 * can serve directly as an array index.
 */
namespace Holdout.Game.Enums;

/// <summary>The kinds of pooled objects; the value indexes the pooled-object manager's queue table.</summary>
public enum eObjectType
{
    /// <summary>
    /// Below every valid index, so rule it out before indexing.
    /// </summary>
    NOT_SET = -1,
    COIN_FX = 0,
    UPGRADE_PURCHASE_FX = 1,
    HEADSHOT_FX = 2,
    GRENADE = 3,
    DRONE_EXPLOSION = 4,
    TANK_EXPLOSION = 5,
    BOMB_EXPLOSION = 6,
    ROCKET_EXPLOSION = 7,
    HELPER_ROCKET_HIT = 8,
    PICKUP_COLLECTION_FX = 9,
    IMPACT_GRASS_FX = 10,
    IMPACT_GROUND_FX = 11,
    IMPACT_METAL_FX = 12,
    IMPACT_WIRE_FX = 13,
    IMPACT_ROCK_FX = 14,
    IMPACT_TANK_FX = 15,
    PLAYER_BULLET = 16,
    ENEMY_BULLET = 17,
    ENEMY_ROCKET = 18,
    HELPER_ROCKET = 19,
    PLAYER_TRACER_BULLET = 20,
    EXPLOSION_TRIGGER = 21,
    PICKUP_FIRERATE = 22,
    STRUCTURE_EXPLOSION_01 = 23,
    ENEMY_BOMB = 24,
    ENEMY_HOMING_MISSILE = 25,
    /// <summary>
    /// One past the last kind: a new kind takes 26 and this becomes 27.
    /// </summary>
    COUNT = 26,
}
