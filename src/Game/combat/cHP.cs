using System.Numerics;
using Holdout.Engine;

namespace Holdout.Game;

/// <summary>
/// Hit points of an enemy, obstacle, structure or the player (the one with no owner set). Applies damage and
/// healing, reports the death exactly once, and shows the value: a world-space bar over the owner that only
/// shows while the owner is damaged, or the gameplay screen's slider for the player. The component sits on
/// the bar's own object, so the bar animates only while it is shown.
/// </summary>
public class cHP : Component
{
    public cEnemy? m_Enemy;
    public cObstacle? m_Obstacle;
    public cStructure? m_Structure;
    public int m_MaxHP;
    /// <summary>Always within 0..m_MaxHP after any operation except a negative damage.</summary>
    public int m_HP;
    /// <summary>Shader fill value at 0 % (x) and 100 % (y).</summary>
    public Vector2 m_FillMinMax = new(-2f, 2f);
    public float m_Fill;
    public MeshRenderer? m_Renderer;
    public Material? m_Material;
    public int m_FillID = Shader.PropertyToID("_Fill");
    /// <summary>The bar's resting local scale; an x of 0 means not recorded yet.</summary>
    public Vector3 m_TargetScale;
    public Vector3 m_Scale;
    public Transform? m_Camera;
    public bool m_HideHPBar;

    private bool IsPlayers => m_Enemy == null && m_Obstacle == null && m_Structure == null;

    /// <summary>
    /// The bar is shown and hidden by switching its object; hit points put straight on their owner's object
    /// (no bar of their own) must never switch the owner off with it.
    /// </summary>
    private bool HasOwnObject =>
        GameObject.GetComponent<cEnemy>() == null && GameObject.GetComponent<cObstacle>() == null &&
        GameObject.GetComponent<cStructure>() == null && GameObject.GetComponent<cPlayer>() == null;

    public void Spawn(int startHP)
    {
        m_MaxHP = startHP;
        m_HP = startHP;
        if (m_Renderer != null) m_Material = m_Renderer.Material;
        RefreshVisuals();
        if (m_TargetScale.X == 0f) m_TargetScale = Transform.LocalScale;
        m_Scale = m_TargetScale;
        // The real camera sits on the camera manager's object.
        m_Camera = Core.CameraManager?.Transform;
        if (HasOwnObject) GameObject.SetActive(false);
    }

    public void DecreaseHP(int amount)
    {
        if (m_HP <= 0) return;
        m_HP = Math.Max(0, m_HP - amount);
        RefreshVisuals();
        // Only x pops; the bar animation copies it to the other axes.
        m_Scale.X = 1.4f * m_TargetScale.X;
        if (m_HP != 0) return;
        if (m_Enemy != null) m_Enemy.Death();
        else if (m_Obstacle != null) m_Obstacle.Destroy();
        else if (m_Structure != null) m_Structure.Destroy();
        else Core.Player?.Death();
    }

    public void IncreaseHP(int amount)
    {
        if (m_HP <= 0) return;
        m_HP = Math.Min(m_HP + amount, m_MaxHP);
        RefreshVisuals();
    }

    public void RefreshVisuals()
    {
        float p = m_MaxHP == 0 ? 0f : Mathf.Clamp01((float)m_HP / m_MaxHP);
        m_Fill = m_FillMinMax.X + p * (m_FillMinMax.Y - m_FillMinMax.X);
        m_Material?.SetFloat(m_FillID, m_Fill);
        if (IsPlayers)
        {
            Core.GameplayScreen?.SetHPBar(p);
            return;
        }
        bool show = m_HP > 0 && m_HP < m_MaxHP && !m_HideHPBar;
        if (GameObject.ActiveSelf != show && HasOwnObject) GameObject.SetActive(show);
    }

    public float GetHPPercentage() => (float)m_HP / m_MaxHP;
    public int GetMaxHP() => m_MaxHP;
    public int GetHP() => m_HP;

    public void SetMaxHP(int hp)
    {
        m_MaxHP = hp;
        m_HP = hp;
    }

    public bool IsMaxHP() => m_HP >= m_MaxHP;

    /// <summary>The bar's own material is copied here, while pools are built, rather than at the first spawn.</summary>
    protected override void Awake()
    {
        if (m_Renderer != null) m_Material = m_Renderer.Material;
    }

    protected override void Update()
    {
        if (m_Scale.X != m_TargetScale.X)
        {
            float s = Mathf.MoveTowards(m_Scale.X, m_TargetScale.X, Time.DeltaTime);
            m_Scale = new Vector3(s);
            Transform.LocalScale = m_Scale;
        }
        if (m_Camera != null && m_Camera.GameObject.IsAlive)
        {
            Vector3 away = Transform.Position - m_Camera.Position;
            if (away.LengthSquared() > 1e-8f) Transform.Rotation = Quat.LookRotation(away);
        }
    }
}
