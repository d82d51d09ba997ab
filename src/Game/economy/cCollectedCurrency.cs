using System.Numerics;
using Holdout.Engine;
using Holdout.Game.Enums;

namespace Holdout.Game;

/// <summary>
/// One flying currency icon: it grows in after a short random delay, bursts outward from where it was spawned,
/// flies to its currency's counter and credits its share there, then goes back to the pool. Until it lands its
/// value is not in the save data.
/// </summary>
public partial class cCollectedCurrency : Component
{
    public const float MAX_DELAY_TIME = 0.15f;

    /// <summary>Progress from which the icon counts as landed.</summary>
    private const float ARRIVAL = 0.95f;

    public cSizeSetup[] m_Setup = [];
    public eCurrency m_Type;
    public Image? m_Icon;
    public int m_Value;
    public RectTransform? m_Transform;
    public Curve m_ScaleCurve = Curve.Constant(0f, 1f, 1f);
    public Curve m_ProgressCurve = Curve.Linear(0f, 0f, 1f, 1f);
    public Curve m_ExplosionCurve = Curve.Constant(0f, 1f, 0f);

    public cCollectedCurrencyTarget.cCurrencySetup? m_CurrencySetup;
    public Vector3 m_SourcePosition;
    public Vector3 m_ExplosionOffset;
    public Vector3 m_InitialScale = Vector3.One;
    public float m_Timer;
    public float m_Delay;
    public float m_MaxDelay;
    public float m_SpeedVariation;

    /// <summary>The value is in the save data already: landing only lets the counter show it.</summary>
    public bool m_AlreadyCredited;

    protected override void Awake() => m_Transform ??= GetComponent<RectTransform>();

    /// <summary>Sets the icon up at a screen position (pixels) and sends it off.</summary>
    public void Initialise(eCurrency type, string? icon, int value, Vector2 position, bool useDelay)
    {
        cSizeSetup? size = GetSetup(type);
        m_InitialScale = size?.m_Scale ?? Vector3.One;
        if (m_Transform != null && size != null) m_Transform.SizeDelta = size.m_Size;
        Transform.LocalScale = m_InitialScale;

        m_Timer = 0f;
        m_Value = value;
        if (m_Icon != null)
        {
            m_Icon.Sprite = icon;
            m_Icon.Enabled = true;
        }
        m_Type = type;
        m_CurrencySetup = Core.CollectedCurrencyTarget?.GetSetup(type);

        if (m_Transform != null) m_Transform.ScreenPosition = position;
        m_SourcePosition = new Vector3(position, 0f);
        GameObject.SetActive(true);

        float spread = ScreenHeight() * 0.1f;
        float x = Rng.Range(-spread, spread);
        float y = Rng.Range(-spread, spread);
        m_ExplosionOffset = new Vector3(x, y, 0f);

        if (useDelay)
        {
            m_MaxDelay = Rng.Range(0.05f, MAX_DELAY_TIME);
            Transform.LocalScale = Vector3.Zero;
        }
        else
        {
            m_MaxDelay = 0f;
            Transform.LocalScale = m_InitialScale;
        }
        m_Delay = m_MaxDelay;
        m_SpeedVariation = Rng.Range(-0.2f, 0.2f);
    }

    /// <summary>The size setup of a currency; a currency without one uses the first.</summary>
    public cSizeSetup? GetSetup(eCurrency type)
    {
        for (int i = 0; i < m_Setup.Length; i++)
        {
            if (m_Setup[i].m_Type == type) return m_Setup[i];
        }
        Core.LogError("Unable to get setup for currency " + type);
        return m_Setup.Length > 0 ? m_Setup[0] : null;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (m_Delay > 0f)
        {
            m_Delay -= dt;
            Transform.LocalScale = m_InitialScale * Mathf.Clamp01(1f - m_Delay / m_MaxDelay);
            return;
        }

        RectTransform? target = m_CurrencySetup?.m_Target;
        if (target == null)
        {
            // Nowhere to fly to (the missing target was logged at the spawn): the value is not lost, it lands here.
            Land();
            return;
        }

        m_Timer = MathF.Min(1f, m_Timer + dt * (1.3f + m_SpeedVariation));
        float t = m_Timer;
        float e = m_ExplosionCurve.Evaluate(t);
        float p = Mathf.Clamp01(m_ProgressCurve.Evaluate(t));
        Vector3 goal = new(target.ScreenPosition, 0f);
        Vector3 position = Vector3.Lerp(m_SourcePosition, goal, p) + m_ExplosionOffset * e;
        if (m_Transform != null) m_Transform.ScreenPosition = new Vector2(position.X, position.Y);
        Transform.LocalScale = m_InitialScale * m_ScaleCurve.Evaluate(t);

        if (m_Timer > ARRIVAL) Land();
    }

    /// <summary>Credits the icon's value at once and returns it (arrival, or the game going to the background).</summary>
    public void Land()
    {
        m_CurrencySetup?.m_ReactionAnim?.Execute();
        if (m_AlreadyCredited) Core.CurrencyScreen?.Refresh();
        else Core.SaveDataManager?.AddCurrency(m_Type, m_Value);
        m_Value = 0;
        m_AlreadyCredited = false;
        cCurrencyIconPool? pool = Core.CurrencyIconPool;
        if (pool != null) pool.ReturnToPool(this);
        else GameObject.SetActive(false);
    }

    private float ScreenHeight() => UiSystem.Get(GameObject.World).ScreenSize.Y;
}
