using Holdout.Game.Enums;

namespace Holdout.Game.SaveData;

/// <summary>
/// The player's progress. The public fields, in this order, are the members of the JSON object in
/// "savedata.sav"; members missing from an older file keep the values of a new record.
/// </summary>
public class cSaveData : cSaveDataModule
{
    public const string FILE_NAME = "savedata.sav";

    public string m_TimeStamp = Core.GetTimeNowString();
    public int m_CurrencyCoins;
    public int m_CurrencyGems;
    public int m_DifficultyLevel = -1;
    public int m_DifficultyReplaceLeft;
    public int m_IncrementalOfflineEarnings_Level;
    public double m_OfflineEarningsHours;
    public int m_Level;
    public int m_IncrementalDamage_Level;
    public int m_IncrementalDamageActiveLeft;
    public int m_IncrementalHelperExplosive_Level;
    public int m_IncrementalHelperAntiAir_Level;
    public int m_IncrementalHelperAntiAirActiveLeft;
    public int m_IncrementalHelperRifle_Level;
    public int m_IncrementalHelperRifleActiveLeft;
    public float m_SpecialWaveChance;
    public int m_LastSpecialWaveType = -1;

    public override string GetFileName() => FILE_NAME;

    /// <summary>From the replace start on, a rest level is played while rest levels are still owed.</summary>
    public int GetDifficultyLevel()
    {
        cSettings settings = Core.Settings;
        if (m_DifficultyLevel >= settings.m_DifficultyReplaceStart && m_DifficultyReplaceLeft > 0) return settings.m_DifficultyRestLevel;
        return m_DifficultyLevel;
    }

    /// <summary>
    /// After a won level. Below the replace start the level simply rises; from there on each full-value win
    /// owes two rest levels, and the level rises only once they are played.
    /// </summary>
    public void IncreaseDifficultyLevel()
    {
        cSettings settings = Core.Settings;
        if (m_DifficultyLevel < settings.m_DifficultyReplaceStart)
        {
            m_DifficultyLevel += settings.m_DifficultyIncrease;
        }
        else if (m_DifficultyReplaceLeft == 0)
        {
            m_DifficultyReplaceLeft = 2;
        }
        else
        {
            m_DifficultyReplaceLeft--;
            if (m_DifficultyReplaceLeft <= 0)
            {
                m_DifficultyReplaceLeft = 0;
                m_DifficultyLevel += settings.m_DifficultyIncrease;
            }
        }
        if (m_DifficultyLevel > 10) m_DifficultyLevel = 10;
    }

    /// <summary>After a lost level; owed rest levels are left as they are.</summary>
    public void DecreaseDifficultyLevel()
    {
        m_DifficultyLevel -= Core.Settings.m_DifficultyDecrease;
        if (m_DifficultyLevel < 0) m_DifficultyLevel = 0;
    }

    public int GetIncrementalLevel(eIncrementalUpgrade upgrade)
    {
        switch (upgrade)
        {
            case eIncrementalUpgrade.OFFLINE_EARNINGS: return m_IncrementalOfflineEarnings_Level;
            case eIncrementalUpgrade.DAMAGE: return m_IncrementalDamage_Level;
            case eIncrementalUpgrade.HELPER_EXPLOSIVE: return m_IncrementalHelperExplosive_Level;
            case eIncrementalUpgrade.HELPER_ANTI_AIR: return m_IncrementalHelperAntiAir_Level;
            case eIncrementalUpgrade.HELPER_RIFLE: return m_IncrementalHelperRifle_Level;
            default:
                Core.LogError("SaveData -> missing incremental type: " + upgrade);
                return 0;
        }
    }

    /// <summary>Raises an upgrade level; the boosted upgrades also restart their boost at the list's second entry.</summary>
    public void IncreaseIncrementalLevel(eIncrementalUpgrade upgrade)
    {
        cSettings? settings = Core.Settings;
        switch (upgrade)
        {
            case eIncrementalUpgrade.OFFLINE_EARNINGS:
                m_IncrementalOfflineEarnings_Level++;
                break;
            case eIncrementalUpgrade.DAMAGE:
                m_IncrementalDamage_Level++;
                m_IncrementalDamageActiveLeft = (settings?.m_IncrementalDamageModifier.Count ?? 1) - 1;
                break;
            case eIncrementalUpgrade.HELPER_EXPLOSIVE:
                m_IncrementalHelperExplosive_Level++;
                break;
            case eIncrementalUpgrade.HELPER_ANTI_AIR:
                m_IncrementalHelperAntiAir_Level++;
                m_IncrementalHelperAntiAirActiveLeft = (settings?.m_IncrementalAntiAirModifier.Count ?? 1) - 1;
                break;
            case eIncrementalUpgrade.HELPER_RIFLE:
                m_IncrementalHelperRifle_Level++;
                m_IncrementalHelperRifleActiveLeft = (settings?.m_IncrementalRifleModifier.Count ?? 1) - 1;
                break;
            default:
                Core.LogError("SaveData -> missing incremental type: " + upgrade);
                break;
        }
    }
}
