using System.Numerics;
using Holdout.Engine;

namespace Holdout.Content.PhysicsShowcase;

/// <summary>
/// Keeps the physics showcase moving: drops the next crate or ball every 0.6 s (reusing the oldest), slides
/// the kinematic pusher to and fro, fires the fast ball at the glass wall every 1.5 s, and sends the walker to
/// the other platform whenever it arrives.
/// </summary>
public sealed class PhysicsShowcaseDirector : Component
{
    private const float DropInterval = 0.6f;
    private const float ShotInterval = 1.5f;
    private const float ShotSpeed = 500f;
    private static readonly Vector3 ShotStart = new(-3.5f, 1f, -8f);
    private static readonly Vector3 NearEnd = new(4.5f, 0.5f, -1.5f);
    private static readonly Vector3 FarEnd = new(4.5f, 0.5f, 9.5f);

    private readonly RandomSource m_Random = new(7);
    private float m_DropTimer;
    private float m_ShotTimer;
    private float m_PushTime;
    private int m_Next;
    private bool m_GoingFar;

    public Rigidbody[] Bodies { get; set; } = [];
    public Rigidbody Pusher { get; set; } = null!;
    public Rigidbody Shot { get; set; } = null!;
    public NavAgent Walker { get; set; } = null!;

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        m_DropTimer -= dt;
        if (m_DropTimer <= 0f && Bodies.Length > 0)
        {
            m_DropTimer = DropInterval;
            Rigidbody body = Bodies[m_Next++ % Bodies.Length];
            body.IsKinematic = false;
            body.Position = new Vector3(m_Random.Range(-2.5f, 2f), 7f, m_Random.Range(4f, 9f));
            body.Rotation = Quat.Euler(m_Random.Range(0f, 360f), m_Random.Range(0f, 360f), m_Random.Range(0f, 360f));
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = m_Random.OnUnitSphere * 2f;
        }

        m_ShotTimer -= dt;
        if (m_ShotTimer <= 0f)
        {
            m_ShotTimer = ShotInterval;
            Shot.IsKinematic = false;
            Shot.Position = ShotStart;
            Shot.Velocity = new Vector3(0f, 0f, ShotSpeed);
        }

        if (Walker.IsOnNavMesh && Walker.RemainingDistance == 0f)
        {
            m_GoingFar = !m_GoingFar;
            Walker.SetDestination(m_GoingFar ? FarEnd : NearEnd);
        }
    }

    protected override void FixedUpdate()
    {
        m_PushTime += Time.DeltaTime;
        Pusher.MovePosition(new Vector3(-4.5f + 2.5f * (1f - MathF.Cos(m_PushTime * 0.6f)), 0.5f, 6.5f));
    }
}
