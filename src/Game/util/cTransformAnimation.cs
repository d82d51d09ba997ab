using System.Numerics;
using Holdout.Engine;

namespace Holdout.Game;

/// <summary>
/// One keyed motion of an object: binds an authored motion to the object it moves, with switches for the
/// channels it drives and what happens at the end. Its owner runs it while it is active.
/// </summary>
public class cTransformAnimation
{
    public enum eType
    {
        DEFAULT = 0,
    }

    public eType m_Type = eType.DEFAULT;
    public cScriptableTransformAnimation? m_AnimationData;
    public bool m_DeactivateOnFinish;
    public bool m_RemoveParentOnFinish;
    public bool m_AnimatePosition = true;
    public bool m_AnimatePositionOffset;
    public bool m_AnimateRotation;
    public bool m_AnimateRotationOffset;
    public bool m_AnimateScale;
    public bool m_AnimateScaleOffset;
    public cTransformAnimationManager? m_AnimationManager;
    public Action? m_OnFinishedCallback;
    public float m_Timer;
    public float m_DelayTimer;
    public bool m_Active;
    public Vector3 m_Offset;
    public Transform? m_TargetTransform;
    public Vector3 m_AdditionalOffset;
    public Transform? m_Transform;
    public Vector3? m_SourceRotation;
    public Vector3? m_SourcePosition;
    public Vector3? m_SourceScale;

    private float Length => m_AnimationData?.m_Length ?? 1f;

    public void Initialise(cTransformAnimationManager manager, Transform moved)
    {
        m_AnimationManager = manager;
        m_Transform = moved;
    }

    /// <summary>Finishes whatever its owner is playing (this record included), then starts.</summary>
    public void StartAnimation(Transform? target, bool instantUpdate = false, float delay = 0f)
    {
        m_AnimationManager?.OnAnimationStart();
        AnimationStart(target, instantUpdate, delay);
    }

    public void AnimationStart(Transform? target, bool instantUpdate, float delay)
    {
        if (m_Transform != null)
        {
            m_SourcePosition = m_AnimatePosition || m_AnimatePositionOffset ? m_Transform.Position : null;
            m_SourceRotation = m_AnimateRotation || m_AnimateRotationOffset ? m_Transform.EulerAngles : null;
            m_SourceScale = m_AnimateScale || m_AnimateScaleOffset ? m_Transform.LocalScale : null;
        }
        m_Timer = 0f;
        m_Active = true;
        m_AnimationManager?.SetAnimationActive(this, true);
        m_TargetTransform = target;
        m_DelayTimer = delay;
        if (instantUpdate) ProcessAnimation();
    }

    /// <summary>Replaces the captured sources; call it after the start, which captures them.</summary>
    public void SetInitialValues(Vector3? sourcePosition, Vector3? sourceRotation, Vector3? sourceScale)
    {
        m_SourcePosition = sourcePosition;
        m_SourceRotation = sourceRotation;
        // The scale channel needs its source while a scale switch is on, so a missing one keeps the captured scale.
        if (sourceScale.HasValue || !(m_AnimateScale || m_AnimateScaleOffset)) m_SourceScale = sourceScale;
    }

    public void SetAdditionalOffset(Vector3 offset) => m_AdditionalOffset = offset;

    public void SetData(Vector3 additionalPositionOffset, cScriptableTransformAnimation? data)
    {
        if (data != null) m_AnimationData = data;
        m_Offset = additionalPositionOffset;
    }

    public void SetCallback(Action? callback) => m_OnFinishedCallback = callback;

    public bool IsActive() => m_Active;

    public float GetProgress() => m_Timer / Length;

    public eType GetAnimationType() => m_Type;

    public void ProcessUpdate(float dt)
    {
        if (!m_Active) return;
        if (m_DelayTimer > 0f)
        {
            // What is left of the frame after the delay runs out is not played.
            m_DelayTimer -= dt;
            return;
        }
        float length = Length;
        m_Timer = MathF.Min(m_Timer + dt, length);
        ProcessAnimation();
        if (m_Timer == length) FinishAnimation();
    }

    public void ProcessAnimation() => ApplyPose(m_Timer / Length);

    public void FinishAnimation()
    {
        if (m_Transform != null)
        {
            if (m_RemoveParentOnFinish) m_Transform.SetParent(null, worldPositionStays: true);
            if (m_DeactivateOnFinish) m_Transform.GameObject.SetActive(false);
        }
        if (m_OnFinishedCallback != null)
        {
            Action callback = m_OnFinishedCallback;
            m_OnFinishedCallback = null;
            callback();
        }
        // Cut short by a new start: snap to where the motion would have ended.
        if (m_Timer != Length) ApplyPose(1f);
        m_Active = false;
        m_AnimationManager?.SetAnimationActive(this, false);
    }

    private void ApplyPose(float progress)
    {
        if (m_Transform == null || m_AnimationData == null) return;
        Vector3? targetPosition = m_AnimatePosition && m_TargetTransform != null ? m_TargetTransform.Position : null;
        Vector3? targetRotation = m_AnimateRotation && m_TargetTransform != null ? m_TargetTransform.EulerAngles : null;
        m_AnimationData.Process(m_Transform, m_SourcePosition, targetPosition, m_AnimatePositionOffset, m_AdditionalOffset,
            m_SourceRotation, targetRotation, m_AnimateRotationOffset, m_SourceScale, m_AnimateScaleOffset, progress);
    }
}
