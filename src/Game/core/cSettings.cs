using System.Numerics;
using Holdout.Engine;
using Holdout.Game.Enums;
using Holdout.Game.SaveData;

namespace Holdout.Game;

/// <summary>
/// The tuning table: every designer-tunable number of the game. Readers fetch fields from Core.Settings each
/// time they need them, so a value changed at run time takes effect at the next read. The values below are the
/// defaults when the scene authors nothing else.
/// </summary>
public class cSettings : Component
{
    // Input
    public Vector2 m_InputSensitivity = new(80f, 80f);
    public Vector2 m_SniperInputSensitivity = new(60f, 65f);
    public Vector2 m_AimingLimitsX = new(-45f, 45f);
    public Vector2 m_AimingLimitsY = new(-75f, 40f);
    public Vector2 m_HelicopterAimingLimitsX = new(-75f, 75f);
    public Vector2 m_HelicopterAimingLimitsY = new(-75f, 75f);

    // Player
    public ePlayerWeapon m_PlayerWeapon = ePlayerWeapon.GATLING;
    public int m_PlayerHP = 100;
    public float m_HealthRegenPerSecond = 30f;
    public float m_HealthRegenDelay = 3f;
    public float m_HealthWarningThreshold = 0.5f;

    // Scope
    public float m_ScopeZoom = 1.75f;
    public float m_ScopeZoomInSpeed = 30f;
    public float m_ScopeAlphaInSpeed = 2f;
    public float m_ScopeZoomOutSpeed = 30f;
    public float m_ScopeAlphaOutSpeed = 2f;

    // FireRate (shots per second). The curves are authored; until then they leave the rate unchanged.
    public float m_PlayerBaseFireRate = 7f;
    public Curve m_PickupFireRateMuliplierCurve = Curve.Constant(0f, 10f, 1f);
    public float m_PlayerHelicopterFireRate = 20f;

    // Damage
    public float m_PlayerBaseBulletDamage = 1f;
    public float m_HeadshotMultiplier = 3f;
    public Curve m_PickupBulletDamageMuliplierCurve = Curve.Constant(0f, 10f, 1f);

    // Difficulty
    public int m_DefaultDifficultyLevel = 5;
    public int m_DifficultyIncrease = 1;
    public int m_DifficultyDecrease = 3;
    public int m_DifficultyReplaceStart = 11;
    public int m_DifficultyRestLevel = 5;
    public Curve m_DifficultyCurve = Curve.Constant(0f, 10f, 1f);

    // Special Waves
    public float m_SpecialWavesChanceIncrease = 0.25f;

    // Incremental: Offline Earnings
    public bool m_OfflineEarningsEnabled;
    public int m_IncrementalOfflineEarnings_BaseCost = 100;
    public float m_IncrementalOfflineEarnings_CostMultiplier = 1.07f;
    public int m_OfflineEarningsMaxHours = 12;
    public int m_OfflineEarningsBaseCoins = 20;
    public int m_OfflineEarningsIncreaseCoins = 30;
    public int m_OfflineEarningsPoupupTrigger = 10;

    // Currency
    public int m_LevelFailCoins = 50;
    public Vector2Int m_LevelFinishCoins = new(350, 400);

    // Incremental: Damage
    public int m_IncrementalDamage_BaseCost = 100;
    public float m_IncrementalDamage_CostMultiplier = 1.07f;
    public List<float> m_IncrementalDamageModifier = new() { 1f };

    // Incremental: Helper Rifle
    public int m_IncrementalHelperRifle_BaseCost = 100;
    public float m_IncrementalHelperRifle_CostMultiplier = 1.07f;
    public int m_HelperRifleUnlockAtLevel = 2;
    public float m_HelperRifleFireRate = 3f;
    public int m_HelperRifleDamage = 15;
    public List<float> m_IncrementalRifleModifier = new() { 1f };

    // Incremental: Helper Anti Air
    public int m_IncrementalHelperAntiAir_BaseCost = 100;
    public float m_IncrementalHelperAntiAir_CostMultiplier = 1.07f;
    public int m_HelperAntiAirUnlockAtLevel = 5;
    public float m_HelperAntiAirFireRate = 2f;
    public int m_HelperAntiAirDamage = 3;
    public List<float> m_IncrementalAntiAirModifier = new() { 1f };

    // Incremental: Helper Explosive
    public int m_IncrementalHelperExplosive_BaseCost = 100;
    public float m_IncrementalHelperExplosive_CostMultiplier = 1.07f;
    public int m_HelperExplosiveUnlockAtLevel = 7;
    public float m_HelperExplosiveFireRate = 6f;
    public int m_HelperExplosiveDamage = 10;
    public int m_HelperExplosiveExplosionSize = 8;

    // Pickups
    public Vector2 m_PickupDistance = new(10f, 15f);
    public Vector2 m_PickupAngleOffset = new(5f, 10f);

    // Videos: presentation switches for recording
    public bool m_ShowHand;
    public bool m_RemoveUI;
    public bool m_RemoveEnemyIndicators;
    public bool m_TracerBullets;

    // Misc (seconds)
    public float m_LevelCompletedDelay = 3f;
    public float m_LevelFailedDelay = 4f;
    public float m_ResultsCameraDelay = 1.5f;
    public bool m_DecalsEnabled = true;

    protected override void Awake()
    {
        Core.Settings = this;

        cSaveDataManager? saveData = Core.SaveDataManager;
        if (saveData == null)
            Engine.Log.Warning("The tuning table came up before the save data manager; the save record keeps its difficulty.", this);
        else if (saveData.m_SaveData.m_DifficultyLevel == -1)
            saveData.m_SaveData.m_DifficultyLevel = m_DefaultDifficultyLevel;

        // An authored empty list would leave the damage boost without a neutral entry.
        if (m_IncrementalDamageModifier.Count == 0) m_IncrementalDamageModifier = new List<float> { 1f };
    }

    /// <summary>A won level pays a random amount from the inclusive range; a lost one the fixed consolation.</summary>
    public int GetCoinsForLevel(bool finished) =>
        finished ? Rng.Range(m_LevelFinishCoins.X, m_LevelFinishCoins.Y + 1) : m_LevelFailCoins;

    /// <summary>The level number from which a helper can be bought; 0 for upgrades that are always available.</summary>
    public int GetUpgradeUnlockLevel(eIncrementalUpgrade upgrade) => upgrade switch
    {
        eIncrementalUpgrade.HELPER_EXPLOSIVE => m_HelperExplosiveUnlockAtLevel,
        eIncrementalUpgrade.HELPER_ANTI_AIR => m_HelperAntiAirUnlockAtLevel,
        eIncrementalUpgrade.HELPER_RIFLE => m_HelperRifleUnlockAtLevel,
        _ => 0,
    };

    /// <summary>The wave difficulty multiplier at the save record's effective difficulty level.</summary>
    public float GetDifficultyMultiplier() =>
        m_DifficultyCurve.Evaluate(Core.SaveDataManager.m_SaveData.GetDifficultyLevel());

    /// <summary>Price of the next level: factor^level × base cost in single precision, rounded half to even.</summary>
    public int GetUpgradeCost(eIncrementalUpgrade upgrade)
    {
        int level = Core.SaveDataManager.m_SaveData.GetIncrementalLevel(upgrade);
        (int baseCost, float factor) = upgrade switch
        {
            eIncrementalUpgrade.OFFLINE_EARNINGS => (m_IncrementalOfflineEarnings_BaseCost, m_IncrementalOfflineEarnings_CostMultiplier),
            eIncrementalUpgrade.DAMAGE => (m_IncrementalDamage_BaseCost, m_IncrementalDamage_CostMultiplier),
            eIncrementalUpgrade.HELPER_EXPLOSIVE => (m_IncrementalHelperExplosive_BaseCost, m_IncrementalHelperExplosive_CostMultiplier),
            eIncrementalUpgrade.HELPER_ANTI_AIR => (m_IncrementalHelperAntiAir_BaseCost, m_IncrementalHelperAntiAir_CostMultiplier),
            eIncrementalUpgrade.HELPER_RIFLE => (m_IncrementalHelperRifle_BaseCost, m_IncrementalHelperRifle_CostMultiplier),
            _ => (100, 1f),
        };
        float price = MathF.Pow(factor, level) * baseCost;
        return (int)MathF.Round(price, MidpointRounding.ToEven);
    }

    /// <summary>Spends the price and raises the level when the coins suffice; the purchase is saved at once.</summary>
    /// <summary>
    /// Nothing more to buy: the grenadier's first level brings him into the squad, and he has no boost, so a further
    /// level would take the coins and give nothing.
    /// </summary>
    public static bool IsUpgradeComplete(eIncrementalUpgrade upgrade, int level) => upgrade == eIncrementalUpgrade.HELPER_EXPLOSIVE && level >= 1;

    /// <summary>Buys the next level when the coins reach its price and there is something left to buy.</summary>
    public bool UpgradeAndPay(eIncrementalUpgrade upgrade)
    {
        cSaveDataManager saveData = Core.SaveDataManager;
        if (IsUpgradeComplete(upgrade, saveData.m_SaveData.GetIncrementalLevel(upgrade))) return false;
        int price = GetUpgradeCost(upgrade);
        if (saveData.GetCurrency(eCurrency.COINS) < price) return false;
        saveData.SpendCurrency(eCurrency.COINS, price);
        saveData.m_SaveData.IncreaseIncrementalLevel(upgrade);
        saveData.SaveGame();
        return true;
    }

    public float GetUpgradeDamageMultiplier() =>
        BoostFactor(Core.SaveDataManager.m_SaveData.m_IncrementalDamageActiveLeft, m_IncrementalDamageModifier);

    public float GetHelperUpgradeDamageMultiplier(eIncrementalUpgrade upgrade)
    {
        cSaveData save = Core.SaveDataManager.m_SaveData;
        return upgrade switch
        {
            eIncrementalUpgrade.HELPER_ANTI_AIR => BoostFactor(save.m_IncrementalHelperAntiAirActiveLeft, m_IncrementalAntiAirModifier),
            eIncrementalUpgrade.HELPER_RIFLE => BoostFactor(save.m_IncrementalHelperRifleActiveLeft, m_IncrementalRifleModifier),
            _ => 1f,
        };
    }

    /// <summary>
    /// A purchase sets the counter to count − 1 and every won level lowers it, so the boost walks entries
    /// 1 … count − 1 of the list and then falls back to 1; entry 0 is never used.
    /// </summary>
    private static float BoostFactor(int levelsLeft, List<float> modifiers)
    {
        if (levelsLeft < 0) return 1f;
        int n = Math.Min(levelsLeft, modifiers.Count);
        return n > 0 ? modifiers[modifiers.Count - n] : 1f;
    }
}
