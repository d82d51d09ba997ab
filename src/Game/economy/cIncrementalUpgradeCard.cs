using Holdout.Engine;
using Holdout.Game.Enums;

namespace Holdout.Game;

/// <summary>
/// One upgrade card of the title screen: its level, its price, whether it is still locked behind a level number
/// and whether the coins reach the price. A click buys one level when it can.
/// </summary>
public class cIncrementalUpgradeCard : Component, IRefresh
{
    public const string LEVEL_FORMAT = "Level {0}";
    public const string LOCKED_FORMAT = "UNLOCKS AT LEVEL {0}";
    /// <summary>The price label of an upgrade with nothing more to buy.</summary>
    public const string COMPLETE_TEXT = "MAX";

    public eIncrementalUpgrade m_IncrementalUpgrade;
    public Button? m_Button;
    public Label? m_PriceText;
    public Label? m_LevelText;
    public Label? m_LockedLevelText;
    public GameObject? m_UpgradeFX;
    public GameObject? m_DisabledOverlay;
    /// <summary>What the next level gives ("+30 coins an hour", "+100 % damage"); hidden while the card is locked.</summary>
    public Label? m_GainText;

    private Action? m_Apply;

    protected override void Awake()
    {
        m_Apply = ApplyUpgrade;
        m_Button?.OnClick.AddListener(m_Apply);
    }

    protected override void OnEnable() => m_UpgradeFX?.SetActive(false);

    protected override void OnDestroy()
    {
        if (m_Apply != null) m_Button?.OnClick.RemoveListener(m_Apply);
    }

    public void OnRefresh() => Refresh();

    public void Refresh()
    {
        cSettings settings = Core.Settings;
        int unlock = m_IncrementalUpgrade switch
        {
            eIncrementalUpgrade.HELPER_EXPLOSIVE => settings.m_HelperExplosiveUnlockAtLevel,
            eIncrementalUpgrade.HELPER_ANTI_AIR => settings.m_HelperAntiAirUnlockAtLevel,
            eIncrementalUpgrade.HELPER_RIFLE => settings.m_HelperRifleUnlockAtLevel,
            _ => 0,
        };
        var save = Core.SaveDataManager;
        int level = save.m_SaveData.GetIncrementalLevel(m_IncrementalUpgrade);
        bool complete = cSettings.IsUpgradeComplete(m_IncrementalUpgrade, level);
        // The next level's number; a finished upgrade shows the level it has.
        m_LevelText?.SetText(LEVEL_FORMAT, complete ? level : level + 1);

        // The saved level counter starts at 0 for level number 1.
        bool locked = save.m_SaveData.m_Level < unlock - 1;
        if (locked)
        {
            m_LevelText?.GameObject.SetActive(false);
            if (m_LockedLevelText != null)
            {
                m_LockedLevelText.GameObject.SetActive(true);
                m_LockedLevelText.SetText(LOCKED_FORMAT, unlock);
            }
        }
        else
        {
            m_LevelText?.GameObject.SetActive(true);
            m_LockedLevelText?.GameObject.SetActive(false);
        }

        if (m_GainText != null)
        {
            m_GainText.GameObject.SetActive(!locked);
            m_GainText.Text = NextLevelGain(m_IncrementalUpgrade, level, settings);
        }

        if (complete)
        {
            if (m_PriceText != null) m_PriceText.Text = COMPLETE_TEXT;
            m_DisabledOverlay?.SetActive(true);
            return;
        }
        int price = settings.GetUpgradeCost(m_IncrementalUpgrade);
        if (m_PriceText != null) m_PriceText.Text = Core.LargeNumber(price, "", true, true);
        m_DisabledOverlay?.SetActive(locked || save.GetCurrency(eCurrency.COINS) < price);
    }

    public bool IsComplete() => cSettings.IsUpgradeComplete(m_IncrementalUpgrade, Core.SaveDataManager.m_SaveData.GetIncrementalLevel(m_IncrementalUpgrade));

    /// <summary>
    /// What buying the next level gives, in the player's words. A helper's first level brings it into the squad;
    /// the damage, anti-air and rifle upgrades then start a boost whose first step is the second entry of its list.
    /// The grenadier has no boost, so past its first level there is nothing more to buy and the card says so.
    /// </summary>
    public static string NextLevelGain(eIncrementalUpgrade upgrade, int level, cSettings settings) => upgrade switch
    {
        eIncrementalUpgrade.OFFLINE_EARNINGS => "+" + settings.m_OfflineEarningsIncreaseCoins + " coins an hour",
        eIncrementalUpgrade.DAMAGE => BoostGain(settings.m_IncrementalDamageModifier),
        eIncrementalUpgrade.HELPER_EXPLOSIVE => level == 0 ? "Joins your squad" : "In your squad",
        eIncrementalUpgrade.HELPER_ANTI_AIR => level == 0 ? "Joins your squad" : BoostGain(settings.m_IncrementalAntiAirModifier),
        eIncrementalUpgrade.HELPER_RIFLE => level == 0 ? "Joins your squad" : BoostGain(settings.m_IncrementalRifleModifier),
        _ => "",
    };

    /// <summary>The first boosted step of a multiplier list as a percentage, with the number of won levels it lasts.</summary>
    private static string BoostGain(List<float> modifiers)
    {
        if (modifiers.Count < 2) return "+0 % damage";
        int percent = (int)MathF.Round((modifiers[1] - 1f) * 100f);
        return "+" + percent + " % damage";
    }

    public bool IsLocked() => m_LockedLevelText != null && m_LockedLevelText.GameObject.ActiveSelf;

    public void ApplyUpgrade()
    {
        cAudioManager? audio = Core.AudioManager;
        if (IsLocked() || IsComplete())
        {
            audio?.PlaySound2D(cAudioManager.Sound.BUTTON_LOCKED);
            return;
        }
        audio?.PlaySound2D(cAudioManager.Sound.BUTTON_PRESS);
        if (!Core.Settings.UpgradeAndPay(m_IncrementalUpgrade)) return;

        audio?.PlaySound2D(cAudioManager.Sound.BUTTON_UPGRADE);
        Haptics.Play(HapticPreset.Success);
        if (m_UpgradeFX != null)
        {
            // Off and on again restarts the effect from its first frame.
            m_UpgradeFX.SetActive(false);
            m_UpgradeFX.SetActive(true);
        }
        Core.TitleScreen?.RefreshIncrementalUpgradeCards();
    }
}
