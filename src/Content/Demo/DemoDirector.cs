using System.Numerics;
using Holdout.Engine;

namespace Holdout.Content.Demo;

/// <summary>
/// Runs the demo scene: the soldier fires bursts of tracers at the tank, hits flash the tank and knock its
/// hit-point bar down, and every few seconds the view hands over between the wide and the shooting camera.
/// H shows or hides the widget page over it.
/// </summary>
public sealed class DemoDirector : Component
{
    private const float FirstCut = 1f;
    private const float CutEvery = 6f;
    private const float ShotInterval = 0.11f;
    private const float TracerSpeed = 90f;
    private const float HitEvery = 2.2f;

    private readonly MaterialPropertyBlock m_Block = new();
    private float m_Time;
    private float m_NextCut = FirstCut;
    private float m_NextShot;
    private float m_NextHit = 0.5f;
    private float m_Flash;
    private float m_Hp = 1f;
    private float m_TracerLeft;
    private Vector3 m_TracerDirection;
    private readonly List<MeshRenderer> m_TankParts = new();

    public GameObject Wide = null!;
    public GameObject Shooting = null!;
    public VirtualCamera ShootingCamera = null!;
    public Transform Tank = null!;
    public MeshRenderer TankHp = null!;
    public ParticleEmitter Blast = null!;
    public ParticleEmitter Sparks = null!;
    public ParticleEmitter Muzzle = null!;
    public Light MuzzleLight = null!;
    public Transform Tracer = null!;
    public Transform Soldier = null!;

    private GameObject? m_Widgets;

    protected override void Start()
    {
        m_Widgets = GameObject.World.FindObjectOfType<Canvas>()?.GameObject;
        Tank.GameObject.GetComponentsInChildren(m_TankParts);
        m_TankParts.Remove(TankHp);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        m_Time += dt;
        if (m_Widgets != null && Input.GetKeyDown(KeyCode.H)) m_Widgets.SetActive(!m_Widgets.ActiveSelf);

        if (m_Time >= m_NextCut)
        {
            // Both cameras share a priority: the one switched on last is live, so toggling the shooting view swaps them.
            Shooting.SetActive(!Shooting.ActiveSelf);
            m_NextCut += CutEvery;
        }

        Transform turret = Tank.Find("Turret")!;
        turret.LocalRotation = Quat.Euler(0f, MathF.Sin(m_Time * 0.7f) * 25f, 0f);

        bool firing = (m_Time + 1.5f) % 3f < 1.6f;
        m_NextShot -= dt;
        if (firing && m_NextShot <= 0f)
        {
            m_NextShot = ShotInterval;
            Muzzle.Emit(2);
            MuzzleLight.Intensity = 2f;
            Vector3 from = Muzzle.Transform.Position;
            Vector3 to = Tank.Position + new Vector3(MathF.Sin(m_Time * 5f) * 1.2f, 1.2f, 0f);
            m_TracerDirection = Vector3.Normalize(to - from);
            m_TracerLeft = Vector3.Distance(from, to);
            Tracer.GameObject.GetComponent<TrailRenderer>()!.Clear();
            Tracer.Position = from;
            Tracer.Rotation = Quat.LookRotation(m_TracerDirection);
        }
        MuzzleLight.Intensity = MathF.Max(0f, MuzzleLight.Intensity - dt * 30f);

        if (m_TracerLeft > 0f)
        {
            float step = MathF.Min(m_TracerLeft, TracerSpeed * dt);
            Tracer.Position += m_TracerDirection * step;
            m_TracerLeft -= step;
        }

        if (m_Time >= m_NextHit)
        {
            m_NextHit += HitEvery;
            Blast.Emit(40);
            Sparks.Emit(30);
            m_Flash = 1f;
            m_Hp -= 0.17f;
            if (m_Hp <= 0.05f) m_Hp = 1f;
        }

        // Hit flash through a property block, as the game's enemies do: the shared materials stay untouched.
        m_Flash = MathF.Max(0f, m_Flash - dt * 2f);
        m_Block.SetColor(ShaderProperties.EmissionColor, new Color(m_Flash, m_Flash * 0.9f, m_Flash * 0.8f));
        for (int i = 0; i < m_TankParts.Count; i++) m_TankParts[i].SetPropertyBlock(m_Block);

        TankHp.Material!.SetFloat(ShaderProperties.Fill, Mathf.Lerp(-2f, 2f, m_Hp));
        // The bar turns to face the camera so it reads as a flat strip from anywhere.
        Camera? cam = Camera.Main;
        if (cam != null) TankHp.Transform.Rotation = Quat.LookRotation(cam.Transform.Forward);
    }
}
