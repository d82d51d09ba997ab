using System.Numerics;
using Holdout.Engine;

namespace Holdout.Game;

/// <summary>
/// Turns an animated body into loose physics bodies: while off, the limbs' bodies are kinematic and follow
/// the animation with their colliders off; on, the animation stops and the limbs fall as they are pushed.
/// </summary>
public class cRagdoll : Component
{
    public Collider[] m_Colliders = Array.Empty<Collider>();
    public Rigidbody[] m_Rigidbodies = Array.Empty<Rigidbody>();
    public Rigidbody? m_Spine;
    public Rigidbody? m_Head;
    public Animator? m_Animator;

    // Where each limb sits in the animated body: a thrown rag doll leaves its limbs wherever they fell, and a
    // pooled enemy must get them back before its animation takes over again.
    private Vector3[] m_RestPositions = Array.Empty<Vector3>();
    private Quaternion[] m_RestRotations = Array.Empty<Quaternion>();

    protected override void Awake()
    {
        m_Animator ??= GetComponent<Animator>();
        CaptureRestPose();
    }

    private void CaptureRestPose()
    {
        m_RestPositions = new Vector3[m_Rigidbodies.Length];
        m_RestRotations = new Quaternion[m_Rigidbodies.Length];
        for (int i = 0; i < m_Rigidbodies.Length; i++)
        {
            m_RestPositions[i] = m_Rigidbodies[i].Transform.LocalPosition;
            m_RestRotations[i] = m_Rigidbodies[i].Transform.LocalRotation;
        }
    }

    /// <summary>Collects every collider and body below the rag doll (authoring time, once the limbs exist).</summary>
    public void CollectParts()
    {
        var colliders = new List<Collider>();
        var bodies = new List<Rigidbody>();
        GameObject.GetComponentsInChildren(colliders, true);
        GameObject.GetComponentsInChildren(bodies, true);
        m_Colliders = colliders.ToArray();
        m_Rigidbodies = bodies.ToArray();
        CaptureRestPose();
    }

    public void EnableRagdoll() => EnableRagdoll(true);

    public void EnableRagdoll(bool enable)
    {
        for (int i = 0; i < m_Colliders.Length; i++) m_Colliders[i].Enabled = enable;
        for (int i = 0; i < m_Rigidbodies.Length; i++)
        {
            m_Rigidbodies[i].IsKinematic = !enable;
            if (!enable && i < m_RestPositions.Length)
            {
                m_Rigidbodies[i].Transform.LocalPosition = m_RestPositions[i];
                m_Rigidbodies[i].Transform.LocalRotation = m_RestRotations[i];
            }
        }
        if (m_Animator != null) m_Animator.Enabled = !enable;
    }

    public void ActivateAndApplyForce(Vector3 headForce, ForceMode headMode, Vector3 allForce, ForceMode allMode)
    {
        if (m_Rigidbodies.Length == 0) return;
        EnableRagdoll(true);
        for (int i = 0; i < m_Rigidbodies.Length; i++) m_Rigidbodies[i].AddForce(allForce, allMode);
        m_Head?.AddForce(headForce, headMode);
        m_Spine?.AddTorque(Rng.OnUnitSphere * 360f, ForceMode.Impulse);
    }
}
