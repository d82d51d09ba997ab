using Holdout.Engine;

namespace Holdout.Game;

/// <summary>Tints an image and a label from the start to the end colour; curve values are held inside 0..1.</summary>
public class cUIAutoColor : cAutoAnimator
{
    public Image? m_Image;
    public Label? m_Text;
    public Color m_StartColor = Color.White;
    public Color m_EndColor = Color.White;

    public void Process() => ProcessStep();

    protected override void Apply(float value) => SetColor(ColorAt(Mathf.Clamp01(value)));

    /// <summary>Switched off, the widgets rest at the end colour.</summary>
    protected override void Stopped() => SetColor(m_EndColor);

    private Color ColorAt(float t) => new(
        m_StartColor.R + (m_EndColor.R - m_StartColor.R) * t,
        m_StartColor.G + (m_EndColor.G - m_StartColor.G) * t,
        m_StartColor.B + (m_EndColor.B - m_StartColor.B) * t,
        m_StartColor.A + (m_EndColor.A - m_StartColor.A) * t);

    private void SetColor(Color color)
    {
        if (m_Image != null) m_Image.Color = color;
        if (m_Text != null) m_Text.Color = color;
    }
}
