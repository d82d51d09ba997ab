using System.Globalization;
using System.Numerics;
using Holdout.Engine;
using Holdout.Game.Enums;

namespace Holdout.Game;

/// <summary>
/// The player's soldier. It never turns its own body to aim: the held finger turns the current stage's pitch
/// and yaw anchors, which the shooting camera looks through, and the gun fires at whatever sits under the
/// centre of the screen. Between stages it walks with a navigation agent.
/// </summary>
public class cPlayer : Component
{
    /// <summary>Walks that take longer than this end by placing the player on the target.</summary>
    public const float MAX_MOVING_TIME = 10f;
    /// <summary>Horizontal distance to the target that counts as arrived.</summary>
    public const float ARRIVAL_DISTANCE = 0.05f;
    public const float AIM_RAY_LENGTH = 2000f;
    /// <summary>The most a shot may lose to landing on a whole frame: a sixtieth of a second, and a hair for rounding.</summary>
    public const float FIRE_ROUNDING = 1f / 60f + 1e-5f;
    /// <summary>The most shots one frame fires: a quarter-second frame at ten shots a second holds two and a half.</summary>
    public const int MAX_SHOTS_PER_FRAME = 3;

    /// <summary>A stick pushed all the way (or an arrow key held) turns like a finger crossing 0.9 screens a second.</summary>
    public const float STICK_SCREENS_PER_SECOND = 0.9f;
    /// <summary>The navigation agent's base offset: the pivot's height above the feet.</summary>
    public const float STANDING_OFFSET = 1.4f;

    public eLevelType m_LevelType;
    public cStage? m_Stage;
    public cPlayerInput m_Input = null!;
    public bool m_InputDown;
    public Vector3 m_CameraTargetAnchor_PressDownRotation_X_Euler;
    public Vector3 m_CameraTargetAnchor_PressDownRotation_Y_Euler;
    public Vector2 m_AimingLimitsX = new(-45f, 45f);
    public Vector2 m_AimingLimitsY = new(-75f, 40f);
    public Vector2 m_InputSensitivity = new(80f, 80f);
    public float m_FireCooldownDuration = 1f / 7f;
    public float m_FireCooldown;
    public int m_PickupsCollected;
    public eObjectType m_BulletType = eObjectType.PLAYER_BULLET;
    public int m_BulletDamage = 1;
    public GameObject? m_BulletSpawn;
    public Ray m_Ray;
    public RaycastHit m_Hit;
    public int m_AimHitMask = ~0;
    public float m_DamageUpgradeMultiplier = 1f;
    public Rigidbody? m_Rigidbody;
    public NavAgent? m_NavMeshAgent;
    public bool m_Moving;
    public float m_MovingTimer;
    public float m_MovingMaxZ;
    private bool m_NavMeshFaultLogged;
    public float m_Speed = 25f;
    public bool m_StageTransition;
    public bool m_InVehicle;
    public Animator? m_Animator;
    public bool m_Crouching;
    public int m_AnimID_Crouching = Animator.StringToHash("Crouching");
    public int m_AnimID_Running = Animator.StringToHash("Running");
    public int m_AnimID_Transition = Animator.StringToHash("StageTransition");
    public int m_AnimID_Death = Animator.StringToHash("Death");
    public int m_AnimID_LevelComplete = Animator.StringToHash("LevelComplete");
    public cHP m_HP = null!;
    public bool m_RegenActive;
    public float m_RegenDelayTimer;
    public float m_RegenCumulativeAmount;

    /// <summary>
    /// The level's first stage: the player is already on it, and the title shot holds until the game's own
    /// delayed switch to the shooting camera instead of cutting away on the first physics step.
    /// </summary>
    private bool m_TakingFirstPosition;

    /// <summary>Shots that left the muzzle this level (the balance report reads it).</summary>
    public int m_ShotsFired;

    protected override void Awake()
    {
        Core.Player = this;
        m_Rigidbody ??= GetComponent<Rigidbody>();
        if (m_Rigidbody != null) m_Rigidbody.IsKinematic = true;
        m_Animator ??= GetComponentInChildren<Animator>(true);
        m_HP ??= GetComponent<cHP>() ?? GameObject.AddComponent<cHP>();
    }

    protected override void Start()
    {
        m_Input = GetComponent<cPlayerInput>() ?? GameObject.AddComponent<cPlayerInput>();
        m_Input.SetInputType(cPlayerInput.eInputType.RELATIVE);
        m_Input.PressDownEvent += OnPressDown;
        m_Input.PressUpEvent += OnPressUp;
        ApplyLevelTypeAiming(CurrentLevelType());
        cSettings settings = Core.Settings;
        m_HP.Spawn(settings.m_PlayerHP);
        m_BulletType = settings.m_TracerBullets ? eObjectType.PLAYER_TRACER_BULLET : eObjectType.PLAYER_BULLET;
        Enabled = false;
        Core.GameplayScreen?.SetCrosshairActive(false);
    }

    private static eLevelType CurrentLevelType() => Core.Level?.m_LevelData?.m_LevelType ?? eLevelType.NORMAL;

    /// <summary>Sensitivity and limits follow the level type: helicopters turn wider, the sniper scope slower.</summary>
    public void ApplyLevelTypeAiming(eLevelType levelType)
    {
        cSettings settings = Core.Settings;
        ApplyTuningAiming(settings, levelType);
        // The player's own factor from the settings page, on top of the level type's.
        m_InputSensitivity *= cAimSensitivity.Get();
    }

    private void ApplyTuningAiming(cSettings settings, eLevelType levelType)
    {
        switch (levelType)
        {
            case eLevelType.HELICOPTER:
                m_InputSensitivity = settings.m_InputSensitivity;
                m_AimingLimitsX = settings.m_HelicopterAimingLimitsX;
                m_AimingLimitsY = settings.m_HelicopterAimingLimitsY;
                break;
            case eLevelType.SNIPER:
                m_InputSensitivity = settings.m_SniperInputSensitivity;
                m_AimingLimitsX = settings.m_AimingLimitsX;
                m_AimingLimitsY = settings.m_AimingLimitsY;
                break;
            default:
                m_InputSensitivity = settings.m_InputSensitivity;
                m_AimingLimitsX = settings.m_AimingLimitsX;
                m_AimingLimitsY = settings.m_AimingLimitsY;
                break;
        }
    }

    /// <summary>The level has placed all its stages: board the helicopter or take position.</summary>
    public void LevelLoaded()
    {
        EnsureNavMeshAgent();
        ResetPose();

        // Every level sets the type and the starting place, not only the first one: the player object lives
        // on from level to level and the next level may be of another type.
        cLevel level = Core.Level;
        m_LevelType = level.m_LevelData.m_LevelType;
        ApplyLevelTypeAiming(m_LevelType);
        m_StageTransition = false;
        if (m_LevelType == eLevelType.HELICOPTER && level.m_PlayerHelicopter != null)
        {
            Transform.SetParent(level.m_PlayerHelicopter.m_PlayerAnchor, false);
            Transform.LocalPosition = Vector3.Zero;
            Transform.LocalRotation = Quaternion.Identity;
            m_InVehicle = true;
            return;
        }
        LeaveVehicle();
        // The previous level ended far down its track; start this one on the first firing position.
        cStage? first = level.m_Stages.Count > 0 ? level.m_Stages[0] : null;
        if (first != null) Transform.SetPositionAndRotation(StandingPosition(first.m_PlayerTarget.Position), Quaternion.Identity);
    }

    /// <summary>Back on his feet: switching the controller off and on returns it to its first state.</summary>
    private void ResetPose()
    {
        if (m_Animator == null) return;
        m_Animator.Enabled = false;
        m_Animator.Enabled = true;
    }

    /// <summary>The agent that walks the player between stages; made once, with the first level.</summary>
    internal void EnsureNavMeshAgent()
    {
        if (m_NavMeshAgent != null) return;
        m_NavMeshAgent = GameObject.AddComponent<NavAgent>();
        m_NavMeshAgent.Speed = m_Speed;
        m_NavMeshAgent.AngularSpeed = 100000f;
        m_NavMeshAgent.BaseOffset = STANDING_OFFSET;
        m_NavMeshAgent.Acceleration = 30f;
        m_NavMeshAgent.Radius = 0.1f;
        m_NavMeshAgent.Enabled = false;
    }

    /// <summary>Steps off the helicopter, keeping the world pose (the helicopter goes away with its level).</summary>
    public void LeaveVehicle()
    {
        if (!m_InVehicle) return;
        m_InVehicle = false;
        Transform.SetParent(null, true);
    }

    public void SetStage(cStage stage)
    {
        m_TakingFirstPosition = !m_StageTransition;
        if (m_StageTransition) m_Animator?.SetBool(m_AnimID_Transition, true);
        else m_StageTransition = true;
        m_Stage = stage;
        if (m_InVehicle)
        {
            Core.GameplayScreen?.SetCrosshairActive(true);
            return;
        }
        m_Moving = true;
        m_MovingTimer = 0f;
        m_MovingMaxZ = Transform.Position.Z;
        m_NavMeshFaultLogged = false;
        m_Animator?.SetBool(m_AnimID_Running, true);
        Core.GameplayScreen?.SetCrosshairActive(false);
        // A finger still on the scope when the stage is won lifts during the walk, when a release does not close
        // it: the soldier would walk to the next perch behind the scope's dark ring, zoomed in.
        CloseScope();
        if (m_NavMeshAgent != null)
        {
            m_NavMeshAgent.Enabled = true;
            m_NavMeshAgent.SetDestination(stage.m_PlayerTarget.Position);
        }
    }

    public void LevelStart(bool firstLevel)
    {
        RestoreHP();
        ResetPose();
        m_RegenActive = false;
        m_RegenDelayTimer = 0f;
        m_RegenCumulativeAmount = 0f;
        m_ShotsFired = 0;
        Enabled = true;
        RecalculatePlayerStats();
        m_Input.StartGame();
        m_Stage?.SetCameraTargets();
        // The tap that started the first level is still down: treat it as the first press of play.
        if (firstLevel) OnPressDown();
    }

    /// <summary>
    /// Every level starts at full strength: the player object outlives its levels, and a player who died in the
    /// last one would otherwise start this one dead (a dead owner can neither heal nor die again). The first
    /// level also calls this while it waits for its tap, so the bar on show is not the last attempt's empty one.
    /// </summary>
    public void RestoreHP() => m_HP.Spawn(Core.Settings.m_PlayerHP);

    public void LevelEnd()
    {
        if (m_NavMeshAgent != null) m_NavMeshAgent.Enabled = false;
        m_Moving = false;
        m_Animator?.SetBool(m_AnimID_Running, false);
        if (m_Rigidbody != null) m_Rigidbody.IsKinematic = true;
        Enabled = false;
        m_InputDown = false;
        m_Input.EndGame();
        Core.GameplayScreen?.SetCrosshairActive(false);
        // A level may end with the finger still on the scope: no release will come to close it, and the
        // shooting camera would stay zoomed in for every level after.
        CloseScope();
        LeaveVehicle();
    }

    private static void CloseScope()
    {
        Core.GameplayScreen?.EnableScope(false);
        Core.CameraManager?.TryGetVCam(cCameraManager.eCameraType.SHOOTING)?.EnableScopeZoom(false);
    }

    public void ShowLevelCompleteAnimation() => m_Animator?.SetTrigger(m_AnimID_LevelComplete);

    public void PickupCollected(int pickupValue)
    {
        m_PickupsCollected += pickupValue;
        RecalculatePlayerStats();
    }

    public void RecalculatePlayerStats()
    {
        cSettings settings = Core.Settings;
        m_DamageUpgradeMultiplier = settings.GetUpgradeDamageMultiplier();
        if (m_LevelType == eLevelType.HELICOPTER)
        {
            m_FireCooldownDuration = 1f / settings.m_PlayerHelicopterFireRate;
        }
        else
        {
            float fireRateMultiplier = settings.m_PickupFireRateMuliplierCurve?.Evaluate(m_PickupsCollected) ?? 1f;
            m_FireCooldownDuration = 1f / (settings.m_PlayerBaseFireRate * fireRateMultiplier);
        }
        float damageMultiplier = settings.m_PickupBulletDamageMuliplierCurve?.Evaluate(m_PickupsCollected) ?? 1f;
        m_BulletDamage = (int)MathF.Ceiling(settings.m_PlayerBaseBulletDamage * damageMultiplier * m_DamageUpgradeMultiplier);
    }

    public void Hit(int damage, cStructure structure)
    {
        bool wasAlive = m_HP.m_HP > 0;
        Hit(damage, structure.GameObject);
        if (wasAlive && m_HP.m_HP == 0) ReportKilledBy("KilledBy:STRUCTURE");
    }

    public void Hit(int damage, cEnemy enemy)
    {
        bool wasAlive = m_HP.m_HP > 0;
        Hit(damage, enemy.GameObject);
        if (wasAlive && m_HP.m_HP == 0) ReportKilledBy(KilledByEnemy(enemy.m_EnemyType));
    }

    public void Hit(int damage, cExplosionTrigger explosion)
    {
        bool wasAlive = m_HP.m_HP > 0;
        Hit(damage, explosion.GameObject);
        if (wasAlive && m_HP.m_HP == 0) ReportKilledBy("KilledBy:EXPLOSION");
    }

    /// <summary>The common hit: the overlay points at the source, the hit points drop and regeneration waits.</summary>
    public void Hit(int damage, GameObject? source)
    {
        if (!IsGameplay() || m_Crouching) return;
        Core.GameplayScreen?.ShowHitOverlay(source?.Transform);
        m_HP.DecreaseHP(damage);
        m_RegenActive = false;
        m_RegenDelayTimer = Core.Settings.m_HealthRegenDelay;
    }

    private static readonly string[] s_KilledByEnemy = BuildKilledByEnemy();

    private static string[] BuildKilledByEnemy()
    {
        var names = new string[(int)eEnemyType.COUNT + 1];
        for (int i = 0; i < names.Length; i++) names[i] = "KilledBy:" + (eEnemyType)i;
        return names;
    }

    private static string KilledByEnemy(eEnemyType type) =>
        (uint)type < (uint)s_KilledByEnemy.Length ? s_KilledByEnemy[(int)type] : "KilledBy:" + type;

    private void ReportKilledBy(string cause) => GameObject.World.GetService<IAnalytics>()?.DesignEvent(cause);

    public void Death()
    {
        m_Animator?.SetTrigger(m_AnimID_Death);
        Core.GameManager.SetState(cGameManager.eState.LEVEL_FAILED);
    }

    public cHelpersManager? GetHelpersManager() => m_Stage?.m_HelpersManager;

    public bool IsMoving() => m_Moving;

    private bool IsScopeMoment() => IsGameplay() && !m_Moving && m_LevelType == eLevelType.SNIPER;

    private static bool AtFiringView() => Core.CameraManager?.IsSettledOn(cCameraManager.eCameraType.SHOOTING) ?? true;

    private static bool IsGameplay()
    {
        cGameManager? gm = Core.GameManager;
        return gm != null && gm.m_State == cGameManager.eState.GAMEPLAY;
    }

    public void OnPressDown()
    {
        m_InputDown = true;
        if (m_Stage != null) RememberAnchorAngles(m_Stage);
        m_FireCooldown = 0f;
        if (IsScopeMoment())
        {
            Core.GameplayScreen?.EnableScope(true);
            Core.CameraManager?.TryGetVCam(cCameraManager.eCameraType.SHOOTING)?.EnableScopeZoom(true);
        }
    }

    public void OnPressUp()
    {
        m_InputDown = false;
        if (IsScopeMoment()) CloseScope();
    }

    protected override void Update()
    {
        if (!IsGameplay()) return;
        float dt = Time.DeltaTime;
        bool firing = m_InputDown && !m_Moving;
        if (!m_Moving) StickAim(dt);
        if (firing)
        {
            Core.GameplayScreen?.DisableFTUEHand();
            Aim();
            // While the view still swings in (from the title, or onto a new firing position) the centre of the
            // screen is not where the crosshair will be: the gun waits, its cooldown with it, so the first shot
            // leaves the moment the view settles.
            firing = AtFiringView();
            if (firing) Fire(dt);
        }
        m_Stage?.WeaponFeedback(firing);
        Regenerate(dt);
    }

    /// <summary>The anchors' angles, in −180..180, as the start that a drag or a stick turns from.</summary>
    private void RememberAnchorAngles(cStage stage)
    {
        Vector3 x = stage.m_CameraTargetAnchor_X.LocalEulerAngles;
        if (x.X > 180f) x.X -= 360f;
        Vector3 y = stage.m_CameraTargetAnchor_Y.LocalEulerAngles;
        if (y.Y > 180f) y.Y -= 360f;
        m_CameraTargetAnchor_PressDownRotation_X_Euler = x;
        m_CameraTargetAnchor_PressDownRotation_Y_Euler = y;
    }

    /// <summary>Relative aiming: the drag since press-down, in screen sizes, turns the anchors from where they were.</summary>
    private void Aim()
    {
        if (m_Stage == null) return;
        float dx = m_Input.GetRelativeOutputX();
        float dy = m_Input.GetRelativeOutputY();
        float pitch = Mathf.Clamp(m_CameraTargetAnchor_PressDownRotation_X_Euler.X - dy * m_InputSensitivity.Y, m_AimingLimitsY.X, m_AimingLimitsY.Y);
        float yaw = Mathf.Clamp(m_CameraTargetAnchor_PressDownRotation_Y_Euler.Y + dx * m_InputSensitivity.X, m_AimingLimitsX.X, m_AimingLimitsX.Y);
        m_Stage.m_CameraTargetAnchor_X.LocalRotation = Quat.Euler(pitch, 0f, 0f);
        m_Stage.m_CameraTargetAnchor_Y.LocalRotation = Quat.Euler(0f, yaw, 0f);
    }

    /// <summary>
    /// Keys and sticks turn the view as a finger dragged at <see cref="STICK_SCREENS_PER_SECOND"/> would, with the
    /// same sensitivity and the same limits. During a press the turn moves the press's starting angles, so the
    /// finger's drag and the stick add up; without one it turns the anchors directly (aiming without firing).
    /// </summary>
    private void StickAim(float dt)
    {
        if (m_Stage == null) return;
        Vector2 axis = Core.InputManager?.GetAimAxis() ?? Vector2.Zero;
        if (axis == Vector2.Zero) return;
        if (!m_InputDown) RememberAnchorAngles(m_Stage);
        float travel = STICK_SCREENS_PER_SECOND * dt;
        float pitch = Mathf.Clamp(m_CameraTargetAnchor_PressDownRotation_X_Euler.X - axis.Y * travel * m_InputSensitivity.Y, m_AimingLimitsY.X, m_AimingLimitsY.Y);
        float yaw = Mathf.Clamp(m_CameraTargetAnchor_PressDownRotation_Y_Euler.Y + axis.X * travel * m_InputSensitivity.X, m_AimingLimitsX.X, m_AimingLimitsX.Y);
        m_CameraTargetAnchor_PressDownRotation_X_Euler.X = pitch;
        m_CameraTargetAnchor_PressDownRotation_Y_Euler.Y = yaw;
        if (m_InputDown) return; // the press's own aim, right after, adds the finger's drag
        m_Stage.m_CameraTargetAnchor_X.LocalRotation = Quat.Euler(pitch, 0f, 0f);
        m_Stage.m_CameraTargetAnchor_Y.LocalRotation = Quat.Euler(0f, yaw, 0f);
    }

    private void Fire(float dt)
    {
        m_FireCooldown -= dt;
        if (m_FireCooldown > 0f) return;
        int shots = ShotsDue();
        cCameraManager? cameras = Core.CameraManager;
        if (cameras == null || m_Stage == null) return;
        m_Ray = cameras.GetCamera().ViewportPointToRay(new Vector3(0.5f, 0.5f, 0f));
        if (!Physics.Raycast(m_Ray, out m_Hit, AIM_RAY_LENGTH, m_AimHitMask)) return;

        Transform muzzle = m_Stage.BulletSpawn;
        muzzle.LookAt(m_Hit.Point);
        for (int i = 0; i < shots; i++)
        {
            GameObject? bullet = Core.ObjectDataManager?.m_Pool.Pop(m_BulletType);
            bullet?.GetComponent<cBullet>()?.Spawn(muzzle.Position, muzzle.Rotation, m_BulletDamage, null, null, null);
            m_ShotsFired++;
            Core.GameplayScreen?.SquashCrosshair();
            Core.AudioManager?.PlaySound2D(m_LevelType == eLevelType.NORMAL ? cAudioManager.Sound.MACHINE_GUN : cAudioManager.Sound.GUN_SNIPER);
            m_Stage.WeaponFired();
        }
    }

    /// <summary>
    /// The shots the run-out cooldown owes this frame, and the cooldown started again. Shots land on whole frames: up
    /// to a sixtieth of a second of overshoot is dropped, as it always is at sixty frames a second. On longer frames
    /// the rest is kept, so ten frames a second fire as often as sixty do and not a quarter less, and a frame longer
    /// than the cooldown fires the shots it held (up to <see cref="MAX_SHOTS_PER_FRAME"/>). No debt is carried into
    /// the frames after.
    /// </summary>
    private int ShotsDue()
    {
        float late = -m_FireCooldown - FIRE_ROUNDING;
        if (late <= 0f)
        {
            m_FireCooldown = m_FireCooldownDuration;
            return 1;
        }
        int extra = m_FireCooldownDuration > 0f ? (int)MathF.Min(late / m_FireCooldownDuration, MAX_SHOTS_PER_FRAME - 1) : MAX_SHOTS_PER_FRAME - 1;
        late -= extra * m_FireCooldownDuration;
        m_FireCooldown = MathF.Max(0f, m_FireCooldownDuration - late);
        return 1 + extra;
    }

    private void Regenerate(float dt)
    {
        if (m_RegenDelayTimer > 0f)
        {
            float t = m_RegenDelayTimer - dt;
            if (t < 0f)
            {
                m_RegenDelayTimer = 0f;
                m_RegenActive = true;
            }
            else
            {
                // Held to at most a second: regeneration starts about a second after the last hit.
                m_RegenDelayTimer = MathF.Min(t, 1f);
                if (m_RegenDelayTimer == 0f) m_RegenActive = true;
            }
        }
        if (!m_RegenActive) return;
        m_RegenCumulativeAmount += Core.Settings.m_HealthRegenPerSecond * dt;
        int n = (int)m_RegenCumulativeAmount;
        if (n < 1) return;
        m_RegenCumulativeAmount -= n;
        m_HP.IncreaseHP(n);
        if (m_HP.IsMaxHP())
        {
            m_RegenActive = false;
            m_RegenCumulativeAmount = 0f;
        }
    }

    protected override void FixedUpdate()
    {
        if (!m_Moving || m_Stage == null) return;
        Vector3 p = Transform.Position;
        Vector3 target = m_Stage.m_PlayerTarget.Position;
        NavAgent? agent = m_NavMeshAgent;
        if (agent != null && agent.IsOnNavMesh)
        {
            if (agent.SteeringTarget.Z < p.Z)
            {
                // The route itself leads back before it leads on (down the ramp behind a sniper's perch): the
                // furthest-forward mark follows the agent until its route turns forward again.
                m_MovingMaxZ = p.Z;
            }
            m_MovingMaxZ = MathF.Max(m_MovingMaxZ, p.Z);
            if (p.Z < m_MovingMaxZ)
            {
                // The agent turned back although its route leads on (a broken link in the mesh): hop forward
                // and ask again. Said once per walk; the hops that follow are the same fault.
                agent.Enabled = false;
                Transform.Position = p + Transform.Forward * 2f;
                agent.Enabled = true;
                agent.SetDestination(target);
                if (!m_NavMeshFaultLogged)
                {
                    Log.Error(string.Create(CultureInfo.InvariantCulture, $"NAV MESH BROKEN! The player turned back on the way to the next firing position (at x {p.X:0.0}, z {p.Z:0.0}, having reached z {m_MovingMaxZ:0.0}); hopping 2 m forward."), this);
                }
                m_NavMeshFaultLogged = true;
            }
        }
        // The clock and the arrival test run even when the agent found no walkable ground (a sniper's perch,
        // a stage whose mesh is missing): such a walk still ends, on the spot or by the time-out.
        m_MovingTimer += Time.DeltaTime;
        float dxz = new Vector2(p.X - target.X, p.Z - target.Z).Length();
        if (dxz <= ARRIVAL_DISTANCE || m_MovingTimer >= MAX_MOVING_TIME) Arrive(target);
    }

    /// <summary>
    /// Where the player's pivot goes to stand on a stage point: the stage marks the feet, the pivot rides the
    /// agent's base offset above them.
    /// </summary>
    public Vector3 StandingPosition(Vector3 stagePoint) => stagePoint + new Vector3(0f, STANDING_OFFSET, 0f);

    private void Arrive(Vector3 target)
    {
        m_NavMeshAgent!.Enabled = false;
        m_Moving = false;
        m_Animator?.SetBool(m_AnimID_Running, false);
        Core.GameplayScreen?.SetCrosshairActive(true);
        Transform.Position = StandingPosition(target);
        if (m_Rigidbody != null)
        {
            m_Rigidbody.Velocity = Vector3.Zero;
            m_Rigidbody.IsKinematic = true;
        }
        m_Stage!.SetCameraTargets();
        if (IsGameplay())
        {
            Core.WaveManager?.TryStartSpawning();
            if (!m_TakingFirstPosition) Core.CameraManager?.ShowCamera(cCameraManager.eCameraType.SHOOTING);
        }
    }
}
