using System.Numerics;

namespace Holdout.Game;

/// <summary>
/// Scales its object between two local scales along the curve (the coin counter's punch is one). An optional
/// position animator runs and stops together with it.
/// </summary>
public class cTransformAutoScale : cAutoAnimator
{
    public Vector3 m_MinScale = Vector3.One;
    public Vector3 m_MaxScale = Vector3.One;
    public cTransformAutoPosition? m_SyncedAutoPosition;

    public void ProcessScaling() => ProcessStep();

    protected override void BeginRun()
    {
        base.BeginRun();
        if (m_SyncedAutoPosition != null) m_SyncedAutoPosition.Enabled = true;
    }

    protected override void Stopped()
    {
        if (m_SyncedAutoPosition != null) m_SyncedAutoPosition.Enabled = false;
    }

    protected override void Apply(float value) =>
        Transform.LocalScale = m_MinScale + (m_MaxScale - m_MinScale) * value;
}
