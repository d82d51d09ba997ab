using System.Numerics;

namespace Holdout.Game;

/// <summary>Moves its object between two local positions along the curve; values beyond 0..1 overshoot.</summary>
public class cTransformAutoPosition : cAutoAnimator
{
    public Vector3 m_MinPosition = Vector3.One;
    public Vector3 m_MaxPosition = Vector3.One;

    public void ProcessPosition() => ProcessStep();

    protected override void Apply(float value) =>
        Transform.LocalPosition = m_MinPosition + (m_MaxPosition - m_MinPosition) * value;
}
