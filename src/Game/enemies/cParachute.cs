using System.Numerics;
using Holdout.Engine;

namespace Holdout.Game;

/// <summary>
/// The paratrooper's chute. It opens (in 0.2 s) once the paratrooper has dropped below height 50, and its
/// drag slows the fall; a fully open chute can be shot away, and the paratrooper then drops hard enough to
/// die on landing. On landing it folds away.
/// </summary>
public class cParachute : Component
{
    public const float OpenBelowHeight = 50f;

    public Rigidbody? m_ParentRigidbody;
    public cEnemy? m_Enemy;
    public Transform? m_MeshHolder;
    public Vector3 m_MeshHolderScale;
    public float m_TargetScale = 1f;
    public GameObject? m_Collider;
    public bool m_Hit;

    public void Spawn()
    {
        m_MeshHolderScale = Vector3.Zero;
        if (m_MeshHolder != null)
        {
            m_MeshHolder.GameObject.SetActive(true);
            m_MeshHolder.LocalScale = m_MeshHolderScale;
        }
        m_TargetScale = 1f;
        if (m_ParentRigidbody != null) m_ParentRigidbody.Drag = 0f;
        m_Collider?.SetActive(true);
        m_Hit = false;
    }

    protected override void Update()
    {
        if (m_Hit) return;
        if (m_Enemy != null && m_Enemy.Transform.Position.Y > OpenBelowHeight) return;
        float scale = m_MeshHolderScale.X;
        if (scale == m_TargetScale) return;
        scale = Mathf.MoveTowards(scale, m_TargetScale, 5f * Time.DeltaTime);
        m_MeshHolderScale = new Vector3(scale);
        if (m_MeshHolder != null) m_MeshHolder.LocalScale = m_MeshHolderScale;
        if (m_ParentRigidbody != null) m_ParentRigidbody.Drag = 2f * scale;
    }

    public void Landed()
    {
        m_TargetScale = 0f;
        m_Collider?.SetActive(false);
    }

    public void Hit(bool playerInflicted)
    {
        // A chute still opening cannot be shot away.
        if (m_Hit || m_MeshHolderScale.X != 1f) return;
        m_Hit = true;
        if (m_ParentRigidbody != null) m_ParentRigidbody.Drag = 0f;
        m_MeshHolder?.GameObject.SetActive(false);
        m_Collider?.SetActive(false);
        if (playerInflicted) Haptics.Play(HapticPreset.MediumImpact);
        m_Enemy?.SetFallAnimation();
        Core.AudioManager?.PlaySound2D(cAudioManager.Sound.PARACHUTE_HIT);
    }

    public bool IsHit() => m_Hit;
}
