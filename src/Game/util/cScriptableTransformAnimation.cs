using System.Numerics;
using Holdout.Engine;

namespace Holdout.Game;

/// <summary>
/// An authored motion: a length and the curves that blend position, rotation and scale over progress 0..1,
/// with offsets laid on top. Curve values are not clamped, so a curve above 1 overshoots its target.
/// </summary>
public class cScriptableTransformAnimation
{
    public float m_Length = 1f;
    public Curve m_CurvePosition = Curve.Linear(0f, 0f, 1f, 1f);
    public Vector3 m_PositionOffset;
    public Curve m_CurvePositionOffset = Curve.Constant(0f, 1f, 0f);
    public Curve m_CurveScale = Curve.Constant(0f, 1f, 1f);
    public Vector3 m_ScaleOffset;
    public Curve m_CurveScaleOffset = Curve.Constant(0f, 1f, 0f);
    public Curve m_CurveRotation = Curve.Linear(0f, 0f, 1f, 1f);
    public Vector3 m_RotationOffset;
    public Curve m_CurveRotationOffset = Curve.Constant(0f, 1f, 0f);

    /// <summary>Applies the pose at <paramref name="progress"/>; a channel without its source or target is left alone.</summary>
    public void Process(Transform moved, Vector3? sourcePos, Vector3? targetPos, bool animateOffset, Vector3 additionalOffset,
        Vector3? sourceRoto, Vector3? targetRoto, bool animateRotoOffset, Vector3? sourceScale, bool animateScaleOffset, float progress)
    {
        if (sourcePos.HasValue)
        {
            Vector3 offset = (m_PositionOffset + additionalOffset) * m_CurvePositionOffset.Evaluate(progress);
            if (targetPos.HasValue)
            {
                Vector3 position = sourcePos.Value + (targetPos.Value - sourcePos.Value) * m_CurvePosition.Evaluate(progress);
                if (animateOffset) position += offset;
                moved.Position = position;
            }
            else if (animateOffset)
            {
                moved.Position = sourcePos.Value + offset;
            }
        }

        if (sourceScale.HasValue)
        {
            Vector3 scale = sourceScale.Value * m_CurveScale.Evaluate(progress);
            if (animateScaleOffset) scale += m_ScaleOffset * m_CurveScaleOffset.Evaluate(progress);
            moved.LocalScale = scale;
        }

        if (sourceRoto.HasValue)
        {
            Vector3 rotationOffset = m_RotationOffset * m_CurveRotationOffset.Evaluate(progress);
            if (targetRoto.HasValue)
            {
                // Component by component on the Euler angles, as authored; no shortest-path wrapping.
                Vector3 euler = sourceRoto.Value + (targetRoto.Value - sourceRoto.Value) * m_CurveRotation.Evaluate(progress);
                if (animateRotoOffset) euler += rotationOffset;
                moved.EulerAngles = euler;
            }
            else if (animateRotoOffset)
            {
                moved.EulerAngles = sourceRoto.Value + rotationOffset;
            }
        }
    }
}
