using Holdout.Engine;

namespace Holdout.Game;

/// <summary>
/// Blinks a prompt: the opacity follows |sin(t·π + 90)| over a repeating one-second cycle. The 90 is in radians,
/// which only shifts the phase; the blink still repeats every second.
/// </summary>
public class cTextFlash : Component
{
    public CanvasGroup? m_CanvasGroup;
    public Label? m_FlashingText;
    public float m_Timer;
    public Color m_Color = Color.White;

    protected override void Start()
    {
        if (m_CanvasGroup == null) m_FlashingText = GetComponent<Label>();
        if (m_FlashingText != null) m_Color = m_FlashingText.Color;
    }

    protected override void OnEnable() => m_Timer = 0f;

    protected override void Update()
    {
        m_Timer += Time.DeltaTime;
        if (m_Timer > 1f) m_Timer -= 1f;
        float alpha = MathF.Abs(MathF.Sin(m_Timer * MathF.PI + 90f));
        if (m_CanvasGroup != null) m_CanvasGroup.Alpha = alpha;
        else if (m_FlashingText != null) m_FlashingText.Color = m_Color.WithAlpha(alpha);
    }
}
