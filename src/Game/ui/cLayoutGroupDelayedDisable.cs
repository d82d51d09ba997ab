using Holdout.Engine;

namespace Holdout.Game;

/// <summary>
/// Lets a layout group arrange its children once and then switches it off, so a static list costs no layout
/// work while it is on screen.
/// </summary>
public class cLayoutGroupDelayedDisable : Component
{
    public const float DISABLE_DELAY = 0.1f;
    private const string DELAYED_DISABLE = "DelayedDisable";

    public HorizontalLayoutGroup? m_HorizonalGroup;
    public VerticalLayoutGroup? m_VerticalGroup;

    private Action? m_DelayedDisable;

    protected override void Awake()
    {
        m_HorizonalGroup = GetComponent<HorizontalLayoutGroup>();
        m_VerticalGroup = GetComponent<VerticalLayoutGroup>();
        m_DelayedDisable = DelayedDisable;
    }

    protected override void OnEnable()
    {
        bool horizontal = m_HorizonalGroup != null && m_HorizonalGroup.Enabled;
        bool vertical = m_VerticalGroup != null && m_VerticalGroup.Enabled;
        if (horizontal || vertical) Invoke(DELAYED_DISABLE, m_DelayedDisable!, DISABLE_DELAY);
    }

    public void DelayedDisable()
    {
        if (!GameObject.ActiveInHierarchy) return;
        if (m_HorizonalGroup != null) m_HorizonalGroup.Enabled = false;
        else if (m_VerticalGroup != null) m_VerticalGroup.Enabled = false;
        Enabled = false;
    }
}
