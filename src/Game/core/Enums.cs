/*
 * Gives the game's shared kinds and modes explicit numbers, so reordering members leaves their
 * values unchanged.
 */
namespace Holdout.Game.Enums;

public enum eEnemyType
{
    BASIC = 0,
    BIG = 1,
    FAST = 2,
    UNUSED = 3,
    TANK = 4,
    PLANE = 5,
    ROCKET_LAUNCHER = 6,
    PARATROOPER = 7,
    SHOOTER = 8,
    SHOOTER_DRONE = 9,
    /// <summary>
    /// One past the highest type, 9, so a type added at the end must push it up.
    /// </summary>
    COUNT = 10,
}

public enum eSpecialWaveType { NONE = 0, PARATROOPER = 1, TANK = 2, PLANE = 3, WATCH_TOWER = 4 }

/// <summary>
/// HELPER_EXPLOSIVE is complete at level 1; the others keep rising in price.
/// </summary>
public enum eIncrementalUpgrade { OFFLINE_EARNINGS = 0, DAMAGE = 1, HELPER_EXPLOSIVE = 2, HELPER_ANTI_AIR = 3, HELPER_RIFLE = 4 }

public enum eCurrency { COINS = 0, GEMS = 1 }

public enum eLevelType { NORMAL = 0, SNIPER = 1, HELICOPTER = 2 }

public enum eZone { SAND = 0, SNOW = 1 }

public enum ePlayerWeapon { GATLING = 0 }

public enum eLayer { DEFAULT = 0, PLAYER = 9 }

public enum eGlobalEvents { EXAMPLE = 0 }
