using Holdout.Engine;
using Holdout.Game.Enums;

namespace Holdout.Game;

/// <summary>
/// One mission on the map: a holder per status (completed, active, locked), each with its icon, its level label
/// and the two points where the dotted path enters and leaves it.
/// </summary>
public class cMissionMarker : Component
{
    public enum eStatus
    {
        LOCKED = 0,
        COMPLETED = 1,
        ACTIVE = 2,
    }

    /// <summary>The look of the marker in one status.</summary>
    public sealed class cState
    {
        public GameObject? m_Holder;
        public Image? m_Icon;
        public Label? m_LevelText;
        public RectTransform? m_PathIn;
        public RectTransform? m_PathOut;
    }

    public eStatus m_Status = eStatus.LOCKED;
    public RectTransform m_RectTransform = null!;

    public string m_StandardIcon = SpriteNames.LevelNormal;
    public string m_CoverIcon = SpriteNames.Shield;
    public string m_SniperIcon = SpriteNames.LevelSniper;
    public string m_ChopperIcon = SpriteNames.LevelHelicopter;

    public cState m_StateCompleted = new();
    public cState m_StateActive = new();
    public cState m_StateLocked = new();
    public Label? m_LevelNumberText;

    /// <param name="levelNumber">The 0-based level index; the label shows it counted from 1.</param>
    public void Initialise(bool used, eLevelType levelType, eStatus status, int levelNumber)
    {
        GameObject.SetActive(used);
        if (!used) return;

        m_Status = status;
        m_StateCompleted.m_Holder?.SetActive(status == eStatus.COMPLETED);
        m_StateActive.m_Holder?.SetActive(status == eStatus.ACTIVE);
        m_StateLocked.m_Holder?.SetActive(status == eStatus.LOCKED);

        // The completed look keeps its authored tick.
        string sprite = GetMissionSprite(levelType);
        if (m_StateActive.m_Icon != null) m_StateActive.m_Icon.Sprite = sprite;
        if (m_StateLocked.m_Icon != null) m_StateLocked.m_Icon.Sprite = sprite;

        string number = (levelNumber + 1).ToString("000", Invariant.Culture);
        SetLevelText(m_StateCompleted, number);
        SetLevelText(m_StateActive, number);
        SetLevelText(m_StateLocked, number);
    }

    public RectTransform? GetPathIn() => CurrentState().m_PathIn;

    public RectTransform? GetPathOut() => CurrentState().m_PathOut;

    public string GetMissionSprite(eLevelType levelType) => levelType switch
    {
        eLevelType.SNIPER => m_SniperIcon,
        eLevelType.HELICOPTER => m_ChopperIcon,
        _ => m_StandardIcon,
    };

    private cState CurrentState() => m_Status switch
    {
        eStatus.COMPLETED => m_StateCompleted,
        eStatus.ACTIVE => m_StateActive,
        _ => m_StateLocked,
    };

    private static void SetLevelText(cState state, string number)
    {
        if (state.m_LevelText != null) state.m_LevelText.Text = number;
    }
}
