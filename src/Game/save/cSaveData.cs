using Holdout.Engine;
using Holdout.Game.Enums;

namespace Holdout.Game.SaveData;

/// <summary>
/// The player's progress. The public fields, in this order, are the members of the JSON object in
/// "savedata.sav"; members missing from an older file keep the values of a new record.
/// </summary>
public class cSaveData : cSaveDataModule
{
    public const string FILE_NAME = "savedata.sav";

    /// <summary>Highest level counter kept; far beyond any real play, and far enough from the int range to count on.</summary>
    public const int MAX_LEVEL = 1_000_000_000;

    /// <summary>Highest upgrade level kept; the price passes the largest coin balance long before (near level 250).</summary>
    public const int MAX_UPGRADE_LEVEL = 1000;

    /// <summary>Highest number of unclaimed offline hours kept: ten years away.</summary>
    public const double MAX_OFFLINE_EARNINGS_HOURS = 24.0 * 365.0 * 10.0;

    /// <summary>The difficulty level runs from 0 to 10; −1 means none yet (the tuning table sets its default).</summary>
    public const int MAX_DIFFICULTY_LEVEL = 10;

    /// <summary>A full-value win owes two rest levels.</summary>
    public const int MAX_DIFFICULTY_REPLACE_LEFT = 2;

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

    /// <summary>
    /// Every value within what the game can play with: counts not negative, the level counter within the level
    /// walk's range, chances from 0 to 1, hours up to the cap, difficulty from −1 to 10, numbers finite. One
    /// warning for each value changed. The boost counters may fall below 0 (every won level lowers them).
    /// </summary>
    public override int CheckValues()
    {
        int changed = 0;
        if (m_TimeStamp == null)
        {
            m_TimeStamp = Core.GetTimeNowString();
            changed += Corrected(nameof(m_TimeStamp), "missing", m_TimeStamp);
        }
        changed += Check(nameof(m_CurrencyCoins), ref m_CurrencyCoins, 0, int.MaxValue);
        changed += Check(nameof(m_CurrencyGems), ref m_CurrencyGems, 0, int.MaxValue);
        changed += Check(nameof(m_DifficultyLevel), ref m_DifficultyLevel, -1, MAX_DIFFICULTY_LEVEL);
        changed += Check(nameof(m_DifficultyReplaceLeft), ref m_DifficultyReplaceLeft, 0, MAX_DIFFICULTY_REPLACE_LEFT);
        changed += Check(nameof(m_IncrementalOfflineEarnings_Level), ref m_IncrementalOfflineEarnings_Level, 0, MAX_UPGRADE_LEVEL);
        changed += Check(nameof(m_OfflineEarningsHours), ref m_OfflineEarningsHours, 0.0, MAX_OFFLINE_EARNINGS_HOURS);
        changed += Check(nameof(m_Level), ref m_Level, 0, MAX_LEVEL);
        changed += Check(nameof(m_IncrementalDamage_Level), ref m_IncrementalDamage_Level, 0, MAX_UPGRADE_LEVEL);
        changed += Check(nameof(m_IncrementalDamageActiveLeft), ref m_IncrementalDamageActiveLeft, -MAX_LEVEL, MAX_UPGRADE_LEVEL);
        changed += Check(nameof(m_IncrementalHelperExplosive_Level), ref m_IncrementalHelperExplosive_Level, 0, MAX_UPGRADE_LEVEL);
        changed += Check(nameof(m_IncrementalHelperAntiAir_Level), ref m_IncrementalHelperAntiAir_Level, 0, MAX_UPGRADE_LEVEL);
        changed += Check(nameof(m_IncrementalHelperAntiAirActiveLeft), ref m_IncrementalHelperAntiAirActiveLeft, -MAX_LEVEL, MAX_UPGRADE_LEVEL);
        changed += Check(nameof(m_IncrementalHelperRifle_Level), ref m_IncrementalHelperRifle_Level, 0, MAX_UPGRADE_LEVEL);
        changed += Check(nameof(m_IncrementalHelperRifleActiveLeft), ref m_IncrementalHelperRifleActiveLeft, -MAX_LEVEL, MAX_UPGRADE_LEVEL);
        changed += Check(nameof(m_SpecialWaveChance), ref m_SpecialWaveChance, 0f, 1f);
        if (m_LastSpecialWaveType < -1 || m_LastSpecialWaveType > (int)eSpecialWaveType.WATCH_TOWER)
        {
            int was = m_LastSpecialWaveType;
            m_LastSpecialWaveType = -1;
            changed += Corrected(nameof(m_LastSpecialWaveType), was.ToString(Invariant.Culture), "-1 (none)");
        }
        m_HeldMembers.Clear();
        return changed;
    }

    private int Check(string name, ref int value, int min, int max)
    {
        if (value >= min && value <= max)
        {
            return m_HeldMembers.Contains(name) ? Corrected(name, "beyond what it can hold", value.ToString(Invariant.Culture)) : 0;
        }
        int was = value;
        value = Math.Clamp(value, min, max);
        return Corrected(name, was.ToString(Invariant.Culture), value.ToString(Invariant.Culture));
    }

    private int Check(string name, ref float value, float min, float max)
    {
        if (value >= min && value <= max) return 0;
        float was = value;
        value = float.IsNaN(value) ? min : Math.Clamp(value, min, max);
        return Corrected(name, Invariant.Format(was), Invariant.Format(value));
    }

    private int Check(string name, ref double value, double min, double max)
    {
        if (value >= min && value <= max) return 0;
        double was = value;
        value = double.IsNaN(value) ? min : Math.Clamp(value, min, max);
        return Corrected(name, Invariant.Format(was), Invariant.Format(value));
    }

    private static int Corrected(string name, string was, string now)
    {
        Engine.Log.Warning($"The save data's {name} was {was}, outside what the game can use; it was set to {now}.");
        return 1;
    }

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
