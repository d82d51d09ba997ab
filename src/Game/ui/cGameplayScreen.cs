using System.Numerics;
using Holdout.Engine;
using Holdout.Game.Enums;

namespace Holdout.Game;

/// <summary>
/// The heads-up display of a level. Other parts of the game push values in (hit points, progress, hits,
/// waves); each frame it only fades and eases what it already shows.
/// </summary>
public class cGameplayScreen : Component, IAwake
{
    public const float HP_TRAIL_DELAY = 0.25f;
    public const float SPECIAL_WAVE_WARNING_TIME = 3f;
    public const float CROSSHAIR_SQUASH_SCALE = 0.25f;
    public const float CROSSHAIR_REST_SCALE = 0.16f;
    public const string DISABLE_SPECIAL_WAVE_HOLDER = "DisableSpecialWaveHolder";

    public CanvasGroup? m_HitOverlay;
    public CanvasGroup? m_HitDirection;
    public RectTransform? m_RootTransformRect;
    public Image? m_LowHealthFrame;
    public GameObject? m_TapToPlayText;
    public GameObject? m_SettingsButton;
    public GameObject? m_MissionInfoHolder;
    public Label? m_ObjectiveText;
    public GameObject? m_MissionComplete;
    public RectTransform? m_CrosshairHolder;
    public Image? m_TriggerOverlay;
    public Vector3 m_CrosshairScale = Vector3.One;
    public Image[] m_ImpactSprites = [];
    public Color m_ImpactSpriteColor = Color.White;
    public Slider? m_ProgressBar;
    public Label? m_CurrentLevelText;
    public Label? m_NextLevelText;
    public Slider? m_HPBar;
    public Slider? m_HPBarTrail;
    public float m_HPBarTrailDelay;
    public float m_LowHealthTimer;
    public bool m_LowHealthFrameEnabled;
    public GameObject? m_FTUEHandHolder;
    public Animator? m_FTUEHandAnimator;
    public GameObject? m_SpecialWaveWarningHolder;
    public Label? m_SpecialWaveWarningText;
    public RectTransform? m_HandHolder;
    public Label? m_WaveDebugText;
    public GameObject? m_IndicatorsHolder;
    public cOffscreenIndicatorUI? m_TemplateIndicator;
    public Stack<cOffscreenIndicatorUI> m_AvailableIndicators = new();
    public List<cOffscreenIndicatorUI> m_AllIndicators = new();
    public CanvasGroup? m_Scope;
    public int m_ScopeAlphaTarget;
    public Vector2 m_UIScreenSize;
    public Vector2Int m_ScreenSize;
    public int m_AmbientSoundId = -1;

    /// <summary>
    /// Whether the player has the crosshair up. It shows only once the camera is settled at the firing position:
    /// while the view still swings in from the title or the walk, the centre of the screen is not where shots go.
    /// </summary>
    public bool m_CrosshairWanted;

    /// <summary>Indicators made up front (with the factory), counting the template; more enemies than this at once are rare.</summary>
    public int m_PrewarmedIndicators;

    /// <summary>Builds a fresh indicator under the holder when the pool runs dry (set by the page's builder).</summary>
    public Func<Transform, cOffscreenIndicatorUI>? m_IndicatorFactory;

    /// <summary>Every indicator made so far, including the ones made on demand; the bot reads the live ones.</summary>
    public List<cOffscreenIndicatorUI> m_CreatedIndicators = new();

    private Action? m_DisableSpecialWaveHolder;

    // The off-screen arrows placed so far this frame, in viewport units, so that each next one keeps off them.
    private readonly List<Vector2> m_ArrowsPlaced = new(64);
    private int m_ArrowsPlacedFrame = -1;

    /// <summary>The arrows placed so far this frame (emptied on the first call of each frame); an arrow adds its own.</summary>
    public List<Vector2> ArrowsPlacedThisFrame()
    {
        int frame = Time.FrameCount;
        if (frame != m_ArrowsPlacedFrame)
        {
            m_ArrowsPlacedFrame = frame;
            m_ArrowsPlaced.Clear();
        }
        return m_ArrowsPlaced;
    }

    public void OnAwake()
    {
        Core.GameplayScreen = this;
        m_DisableSpecialWaveHolder = DisableSpecialWaveHolder;
        if (m_TemplateIndicator != null)
        {
            m_AllIndicators.Add(m_TemplateIndicator);
            m_AvailableIndicators.Push(m_TemplateIndicator);
            m_CreatedIndicators.Add(m_TemplateIndicator);
        }
        // Made up front, so the enemies of a busy wave take arrows from the stack instead of building them mid-play.
        if (m_IndicatorFactory != null && m_IndicatorsHolder != null)
        {
            while (m_CreatedIndicators.Count < m_PrewarmedIndicators)
            {
                cOffscreenIndicatorUI indicator = m_IndicatorFactory(m_IndicatorsHolder.Transform);
                m_CreatedIndicators.Add(indicator);
                m_AllIndicators.Add(indicator);
                m_AvailableIndicators.Push(indicator);
            }
        }
        for (int i = 0; i < m_AllIndicators.Count; i++) m_AllIndicators[i].GameObject.SetActive(false);
        m_SpecialWaveWarningHolder?.SetActive(false);
        m_MissionInfoHolder?.SetActive(false);
        m_MissionComplete?.SetActive(false);
        m_TapToPlayText?.SetActive(false);
        m_SettingsButton?.SetActive(false);
    }

    protected override void Start()
    {
        m_UIScreenSize = (GetComponent<RectTransform>() ?? m_RootTransformRect)?.Size ?? Vector2.Zero;
        m_ScreenSize = new Vector2Int(Screen.Width, Screen.Height);
        if (m_ImpactSprites.Length > 0) m_ImpactSpriteColor = m_ImpactSprites[0].Color;
        SetAlpha(m_HitOverlay, 0f);
    }

    protected override void OnEnable()
    {
        SetAlpha(m_HitDirection, 0f);
        SetAlpha(m_HitOverlay, 0f);
        m_MissionComplete?.SetActive(false);
        if (m_ObjectiveText != null) m_ObjectiveText.Text = Core.Level?.m_LevelData?.m_LevelTitle ?? "";
        m_FTUEHandHolder?.SetActive(true);
        m_FTUEHandAnimator?.SetTrigger("HoldInfinite");
        SetTriggerOverlay(false);
        m_ProgressBar?.GameObject.SetActive(IsState(cGameManager.eState.GAMEPLAY));
        if (Core.Settings?.m_RemoveEnemyIndicators == true) m_IndicatorsHolder?.SetActive(false);
        m_ScopeAlphaTarget = 0;
        SetAlpha(m_Scope, 0f);
        bool firstLevel = SavedLevel() == 0;
        m_TapToPlayText?.SetActive(firstLevel);
        m_SettingsButton?.SetActive(firstLevel);
    }

    private static bool IsState(cGameManager.eState state) => Core.GameManager?.m_State == state;

    private static int SavedLevel() => Core.SaveDataManager?.m_SaveData?.m_Level ?? 0;

    public void LevelStart()
    {
        m_ProgressBar?.GameObject.SetActive(true);
        m_MissionInfoHolder?.SetActive(true);
        int level = SavedLevel();
        if (m_CurrentLevelText != null) m_CurrentLevelText.Text = (level + 1).ToString(Invariant.Culture);
        if (m_NextLevelText != null) m_NextLevelText.Text = (level + 2).ToString(Invariant.Culture);
        SetAlpha(m_HitOverlay, 0f);
        SetAlpha(m_HitDirection, 0f);
        SetTriggerOverlay(false);
        m_AmbientSoundId = Core.AudioManager?.PlaySound2D(cAudioManager.Sound.AMBIENT_DEFAULT) ?? -1;
        m_TapToPlayText?.SetActive(false);
        m_SettingsButton?.SetActive(false);
        ReleaseAllIndicators();
    }

    /// <summary>
    /// No enemy of the last level is in play any more, but an arrow is only handed back from its own late step,
    /// which does not run while the page is hidden: every arrow still out goes back before the new level spawns.
    /// </summary>
    private void ReleaseAllIndicators()
    {
        for (int i = 0; i < m_AllIndicators.Count; i++)
        {
            cOffscreenIndicatorUI indicator = m_AllIndicators[i];
            if (indicator.GameObject.ActiveSelf) ReuseIndicator(indicator);
        }
    }

    public void LevelEnd()
    {
        Core.AudioManager?.StopSound(m_AmbientSoundId, 0f);
        SetAlpha(m_HitOverlay, 0f);
        SetAlpha(m_HitDirection, 0f);
        if (m_LowHealthFrame != null) m_LowHealthFrame.Enabled = false;
        m_LowHealthFrameEnabled = false;
        if (IsState(cGameManager.eState.LEVEL_COMPLETE)) m_MissionComplete?.SetActive(true);
    }

    public void SetHPBar(float unitPercentage)
    {
        float u = Mathf.Clamp01(unitPercentage);
        if (m_HPBar != null)
        {
            if (u < m_HPBar.Value) m_HPBarTrailDelay = HP_TRAIL_DELAY;
            m_HPBar.Value = u;
        }
        if (u < (Core.Settings?.m_HealthWarningThreshold ?? 0.5f))
        {
            if (m_LowHealthFrame != null)
            {
                if (!m_LowHealthFrame.Enabled)
                {
                    m_LowHealthTimer = 0f;
                    m_LowHealthFrame.Color = m_LowHealthFrame.Color.WithAlpha(0.3f);
                }
                m_LowHealthFrame.Enabled = true;
            }
            m_LowHealthFrameEnabled = true;
        }
        else
        {
            // The frame finishes its current pulse before it goes (see the pulse in Update).
            m_LowHealthFrameEnabled = false;
        }
    }

    public void ShowHitOverlay(Transform? source)
    {
        SetAlpha(m_HitOverlay, 1f);
        SetAlpha(m_HitDirection, 1f);
        if (source == null || m_HitDirection == null) return;
        cCameraManager? cameras = Core.CameraManager;
        if (cameras == null) return;
        Vector3 v = cameras.GetCamera().WorldToViewportPoint(source.Position);
        // Behind the camera the projection comes out mirrored; flip it so the arrow still points the right way.
        if (v.Z < 0f) v = new Vector3(1f - v.X, 1f - v.Y, v.Z);
        m_HitDirection.GetComponent<RectTransform>()!.LocalRotationDegrees = HitDirectionAngle(v.X, v.Y);
    }

    /// <summary>The arrow art points up at 0: a source to the right of the centre gives −90, above gives 0.</summary>
    public static float HitDirectionAngle(float viewportX, float viewportY) =>
        MathF.Atan2(viewportY - 0.5f, viewportX - 0.5f) * Mathf.Rad2Deg - 90f;

    public void TargetHit()
    {
        m_ImpactSpriteColor = m_ImpactSpriteColor.WithAlpha(1f);
        ApplyImpactColor();
    }

    public void SquashCrosshair()
    {
        if (m_TriggerOverlay == null) return;
        m_TriggerOverlay.Enabled = true;
        m_TriggerOverlay.Transform.LocalScale = new Vector3(CROSSHAIR_SQUASH_SCALE);
    }

    public void SetCrosshairActive(bool active)
    {
        m_CrosshairWanted = active;
        ShowCrosshair(active && AtFiringView());
        SetTriggerOverlay(active);
    }

    private void ShowCrosshair(bool shown)
    {
        if (m_CrosshairHolder != null && m_CrosshairHolder.GameObject.ActiveSelf != shown) m_CrosshairHolder.GameObject.SetActive(shown);
    }

    /// <summary>The shooting camera is live and its blend in is over (true when there is no camera rig to wait for).</summary>
    private static bool AtFiringView() => Core.CameraManager?.IsSettledOn(cCameraManager.eCameraType.SHOOTING) ?? true;

    public void EnableScope(bool enabled) => m_ScopeAlphaTarget = enabled ? 1 : 0;

    public void DisableFTUEHand() => m_FTUEHandHolder?.SetActive(false);

    public void SetProgressBar(float unitPercentage)
    {
        if (m_ProgressBar != null) m_ProgressBar.Value = unitPercentage;
    }

    public void ShowSpecialWaveWarning(eSpecialWaveType waveType)
    {
        string? text = waveType switch
        {
            eSpecialWaveType.TANK => "Tank Incoming!",
            eSpecialWaveType.WATCH_TOWER => "Destroy The Tower!",
            eSpecialWaveType.PARATROOPER or eSpecialWaveType.PLANE => "Look Up!",
            _ => null,
        };
        if (text != null && m_SpecialWaveWarningText != null) m_SpecialWaveWarningText.Text = text;
        m_SpecialWaveWarningHolder?.SetActive(true);
        m_DisableSpecialWaveHolder ??= DisableSpecialWaveHolder;
        Invoke(DISABLE_SPECIAL_WAVE_HOLDER, m_DisableSpecialWaveHolder, SPECIAL_WAVE_WARNING_TIME);
    }

    public void DisableSpecialWaveHolder() => m_SpecialWaveWarningHolder?.SetActive(false);

    public void RegisterEnemy(cEnemy enemy)
    {
        if (!m_AvailableIndicators.TryPop(out cOffscreenIndicatorUI? indicator))
        {
            if (m_IndicatorFactory == null || m_IndicatorsHolder == null) return;
            indicator = m_IndicatorFactory(m_IndicatorsHolder.Transform);
            m_CreatedIndicators.Add(indicator);
            // Listed with the others, so the reset at the start of each level reaches it too.
            m_AllIndicators.Add(indicator);
        }
        indicator.Initialise(enemy, m_RootTransformRect);
    }

    public void ReuseIndicator(cOffscreenIndicatorUI indicator)
    {
        indicator.GameObject.SetActive(false);
        m_AvailableIndicators.Push(indicator);
    }

    public void SetHand(Vector2 position, bool active)
    {
        if (Core.Settings?.m_ShowHand != true || m_HandHolder == null) return;
        m_HandHolder.AnchoredPosition = new Vector2(
            m_UIScreenSize.X * (position.X / m_ScreenSize.X),
            m_UIScreenSize.Y * (position.Y / m_ScreenSize.Y));
        SetHand(active);
    }

    public void SetHand(bool active)
    {
        if (Core.Settings?.m_ShowHand != true || m_HandHolder == null) return;
        if (m_HandHolder.GameObject.ActiveSelf != active) m_HandHolder.GameObject.SetActive(active);
    }

    public void SetWaveDebugText(string text)
    {
        if (m_WaveDebugText != null) m_WaveDebugText.Text = text;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (m_HitOverlay != null && m_HitOverlay.Alpha > 0f) m_HitOverlay.Alpha = MathF.Max(0f, m_HitOverlay.Alpha - 2f * dt);
        if (m_HitDirection != null && m_HitDirection.Alpha > 0f) m_HitDirection.Alpha = MathF.Max(0f, m_HitDirection.Alpha - dt);

        if (m_TriggerOverlay != null && m_TriggerOverlay.Enabled)
        {
            Transform t = m_TriggerOverlay.Transform;
            float s = Mathf.Lerp(t.LocalScale.X, CROSSHAIR_REST_SCALE, Mathf.Clamp01(3f * dt));
            t.LocalScale = new Vector3(s);
        }

        if (m_ImpactSpriteColor.A > 0f)
        {
            m_ImpactSpriteColor = m_ImpactSpriteColor.WithAlpha(Mathf.MoveTowards(m_ImpactSpriteColor.A, 0f, 2f * dt));
            ApplyImpactColor();
        }

        if (m_HPBar != null && m_HPBarTrail != null)
        {
            if (m_HPBarTrailDelay > 0f) m_HPBarTrailDelay -= dt;
            if (m_HPBarTrailDelay <= 0f && m_HPBarTrail.Value != m_HPBar.Value)
                m_HPBarTrail.Value = Mathf.MoveTowards(m_HPBarTrail.Value, m_HPBar.Value, dt);
        }

        // The crosshair and the scope wait for the view to settle at the firing position; a press made while it
        // swings in keeps its scope target and the ring fades in once the camera is there.
        bool atFiringView = AtFiringView();
        ShowCrosshair(m_CrosshairWanted && atFiringView);
        float scopeTarget = atFiringView ? m_ScopeAlphaTarget : 0f;
        if (m_Scope != null && m_Scope.Alpha != scopeTarget)
        {
            cSettings? settings = Core.Settings;
            float speed = scopeTarget > m_Scope.Alpha ? settings?.m_ScopeAlphaInSpeed ?? 2f : settings?.m_ScopeAlphaOutSpeed ?? 2f;
            m_Scope.Alpha = Mathf.MoveTowards(m_Scope.Alpha, scopeTarget, dt * speed);
        }

        if (m_LowHealthFrame != null && m_LowHealthFrame.Enabled)
        {
            m_LowHealthTimer += dt;
            if (m_LowHealthTimer > 1f)
            {
                m_LowHealthTimer -= 1f;
                if (!m_LowHealthFrameEnabled) m_LowHealthFrame.Enabled = false;
            }
            m_LowHealthFrame.Color = m_LowHealthFrame.Color.WithAlpha(MathF.Sin(m_LowHealthTimer * MathF.PI) * 0.5f + 0.3f);
        }
    }

    private void ApplyImpactColor()
    {
        for (int i = 0; i < m_ImpactSprites.Length; i++) m_ImpactSprites[i].Color = m_ImpactSpriteColor;
    }

    private void SetTriggerOverlay(bool enabled)
    {
        if (m_TriggerOverlay != null) m_TriggerOverlay.Enabled = enabled;
    }

    private static void SetAlpha(CanvasGroup? group, float alpha)
    {
        if (group != null) group.Alpha = alpha;
    }
}
