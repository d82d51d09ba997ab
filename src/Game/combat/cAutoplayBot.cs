using System.Numerics;
using Holdout.Engine;
using Holdout.Game.Enums;
using Holdout.Game.SaveData;

namespace Holdout.Game;

/// <summary>
/// Plays the game through the input layer as a person would: taps to start, holds and drags towards the
/// nearest threat with a human reaction time and a limited turning speed, lifts while running and when
/// nothing is left to shoot, and taps through the results. For demos, soak runs and balance checks.
/// The steady style aims at bodies and never spends; the player style goes for heads (and misses some),
/// shoots the fire-rate tokens and buys upgrades on the title through the cards.
/// </summary>
public partial class cAutoplayBot : Component
{
    public enum ePlayStyle { STEADY = 0, PLAYER = 1 }

    /// <summary>
    /// One played level, as the balance report lists it. The coins are the change from the level's start to the
    /// results page, and whether it is what that page said it paid.
    /// </summary>
    public readonly record struct sLevelResult(int LevelIndex, int Difficulty, eLevelType LevelType, bool Won, float Seconds, int Shots, int Kills,
        int Headshots = 0, int Pickups = 0, int CoinsPaid = 0, bool PaidAsShown = true);

    public float m_ReactionTimeMin = 0.2f;
    public float m_ReactionTimeMax = 0.35f;
    /// <summary>How fast the bot's aim can swing, in degrees per second.</summary>
    public float m_TurnSpeed = 160f;
    /// <summary>Share of the remaining aim error closed per frame before the speed limit (a steady hand, not a snap).</summary>
    public float m_AimGain = 0.5f;
    /// <summary>Aim above an enemy's feet at its chest.</summary>
    public float m_AimHeight = 1.1f;
    public float m_TapHoldTime = 0.12f;
    public float m_MenuDelayMin = 1.2f;
    public float m_MenuDelayMax = 2.2f;
    public int m_Seed = 7;
    /// <summary>Never fires (for losing on purpose in tests of the failed path).</summary>
    public bool m_HoldFire;
    public ePlayStyle m_Style = ePlayStyle.STEADY;
    /// <summary>Player style: how near a soldier must be for the bot to go for its head, in metres.</summary>
    public float m_HeadAimRange = 70f;
    /// <summary>Player style: the share of soldiers in range whose head the bot goes for.</summary>
    public float m_HeadAimChance = 0.85f;
    /// <summary>Player style: how far off the chosen point the hand drifts, up or down, in metres (some shots miss).</summary>
    public float m_AimWobble = 0.22f;
    /// <summary>Player style: how much nearer the crosshair a fire-rate token counts than an enemy, in degrees.</summary>
    public float m_PickupEagerness = 30f;

    public readonly List<sLevelResult> m_Results = new(64);

    private cAutoplayInput m_Finger = null!;
    private RandomSource m_Random = null!;
    private cGameManager.eState m_LastState = cGameManager.eState.LOADING;
    private float m_StateTime;
    private float m_TapTimer = -1f;
    private float m_MenuDelay;
    private bool m_ResultsSeen;
    private float m_ResultsTime;

    private cOfflineEarningsScreen? m_OfflineEarnings;
    private Component? m_Target;
    private float m_ReactionTimer;
    private float m_LiftTimer;

    /// <summary>The buildings of the stage the bot last looked at, for a helicopter flight's targets.</summary>
    private cStage? m_TargetsStage;
    private readonly List<cStructure> m_StageTargets = new(8);

    private float m_LevelSeconds;
    private int m_LevelIndex;
    private int m_LevelDifficulty;
    private eLevelType m_LevelType;
    private int m_LevelStartCoins;
    private int m_LevelStartPickups;

    /// <summary>Player style: whether the current target is aimed at the head, and the hand's drift off the point.</summary>
    private bool m_GoForHead;
    private float m_Wobble;
    private float m_WobbleTimer;

    protected override void Awake()
    {
        InputState input = InputState.Of(GameObject.World);
        m_Finger = new cAutoplayInput(input.Source);
        input.Source = m_Finger;
        cAutoplayOptions? options = GameObject.World.GetService<cAutoplayOptions>();
        if (options != null)
        {
            m_Style = options.m_Style;
            m_Seed = options.m_Seed;
        }
        m_Random = new RandomSource(m_Seed);
        m_MenuDelay = NextMenuDelay();
    }

    protected override void OnDestroy()
    {
        InputState input = InputState.Of(GameObject.World);
        if (ReferenceEquals(input.Source, m_Finger)) input.Source = m_Finger.m_Inner;
    }

    /// <summary>Keeps the bot's finger in charge even if the host swapped its device in after the bot woke.</summary>
    private void KeepFinger()
    {
        InputState input = InputState.Of(GameObject.World);
        if (ReferenceEquals(input.Source, m_Finger)) return;
        m_Finger.m_Inner = input.Source;
        input.Source = m_Finger;
    }

    private float NextMenuDelay() => m_Random.Range(m_MenuDelayMin, m_MenuDelayMax);

    protected override void Update()
    {
        KeepFinger();
        cGameManager? gm = Core.GameManager;
        if (gm == null) return;
        float dt = Time.DeltaTime;
        cGameManager.eState state = gm.m_State;
        if (state != m_LastState) OnStateChanged(m_LastState, state);
        m_LastState = state;
        m_StateTime += dt;

        // A page that pays something is answered first, as a person would before playing on.
        if (ClaimOfflineEarnings(dt)) return;

        switch (state)
        {
            case cGameManager.eState.TITLE_SCREEN:
                if (m_Style == ePlayStyle.PLAYER && Shop(dt)) break;
                TapAfterDelay(dt);
                break;
            case cGameManager.eState.FIRST_LEVEL_START:
                TapAfterDelay(dt);
                break;
            case cGameManager.eState.GAMEPLAY:
                m_LevelSeconds += dt;
                Play(dt);
                break;
            case cGameManager.eState.LEVEL_COMPLETE:
            case cGameManager.eState.LEVEL_FAILED:
                ContinueFromResults(dt);
                break;
            default:
                if (!AnswerConsentPopup(dt)) Lift();
                break;
        }
    }

    /// <summary>The first launch asks about play statistics: the bot reads it and taps "no thanks".</summary>
    private bool AnswerConsentPopup(float dt)
    {
        GDPRPopupMarker? popup = GDPRPopupMarker.Instance;
        if (popup == null || !popup.IsAlive) return false;
        Transform? deny = popup.Transform.Find("DenyButton");
        RectTransform? rect = deny?.GameObject.GetComponent<RectTransform>();
        if (rect == null || !rect.GameObject.ActiveInHierarchy) return false;
        if (m_TapTimer < 0f)
        {
            if (m_StateTime < m_MenuDelay) return true;
            m_TapTimer = 0f;
            Press(rect.ScreenPosition);
            return true;
        }
        m_TapTimer += dt;
        if (m_TapTimer >= m_TapHoldTime) Lift();
        if (m_TapTimer >= m_TapHoldTime + 0.5f)
        {
            m_TapTimer = -1f;
            m_StateTime = 0f;
        }
        return true;
    }

    private void OnStateChanged(cGameManager.eState from, cGameManager.eState to)
    {
        Log.Info("Autoplay: " + to + " at frame " + Time.FrameCount, this);
        m_StateTime = 0f;
        m_TapTimer = -1f;
        m_MenuDelay = NextMenuDelay();
        m_ResultsSeen = false;
        m_Target = null;
        Lift();
        if (to == cGameManager.eState.TITLE_SCREEN) BeginShopping();
        if (to == cGameManager.eState.GAMEPLAY)
        {
            m_LevelSeconds = 0f;
            m_LevelStartCoins = Core.SaveDataManager?.GetCurrency(eCurrency.COINS) ?? 0;
            // The player keeps its tokens from level to level; the result counts this level's.
            m_LevelStartPickups = Core.Player?.m_PickupsCollected ?? 0;
            cSaveData? save = Core.SaveDataManager?.m_SaveData;
            m_LevelIndex = save?.m_Level ?? 0;
            m_LevelDifficulty = save?.GetDifficultyLevel() ?? 0;
            m_LevelType = Core.Level?.m_LevelData?.m_LevelType ?? eLevelType.NORMAL;
        }
        else if (from == cGameManager.eState.GAMEPLAY && (to == cGameManager.eState.LEVEL_COMPLETE || to == cGameManager.eState.LEVEL_FAILED))
        {
            cPlayer? player = Core.Player;
            m_Results.Add(new sLevelResult(m_LevelIndex, m_LevelDifficulty, m_LevelType, to == cGameManager.eState.LEVEL_COMPLETE,
                m_LevelSeconds, player?.m_ShotsFired ?? 0, Core.Level?.GetKillCount() ?? 0, Core.Level?.GetHeadshotCount() ?? 0,
                (player?.m_PickupsCollected ?? 0) - m_LevelStartPickups));
        }
    }

    private void TapAfterDelay(float dt)
    {
        if (m_TapTimer >= 0f)
        {
            m_TapTimer += dt;
            if (m_TapTimer >= m_TapHoldTime) Lift();
            // Not taken (the page was still opening): try again a little later.
            if (m_TapTimer >= m_TapHoldTime + 0.5f)
            {
                m_TapTimer = -1f;
                m_StateTime = m_MenuDelay - 0.3f;
            }
            return;
        }
        if (m_StateTime < m_MenuDelay) return;
        m_TapTimer = 0f;
        Press(ScreenPoint(m_Random.Range(0.4f, 0.6f), m_Random.Range(0.35f, 0.55f)));
    }

    /// <summary>While the offline earnings page is up: taps its claim button once it can be used. True while the page is up.</summary>
    private bool ClaimOfflineEarnings(float dt)
    {
        cPage? page = Core.UIManager?.TryGetPage(cPage.ePage.OFFLINE_EARNINGS_SCREEN);
        if (page == null || !page.IsPageActive() || page.m_bIsTransitioningOUT) return false;
        m_OfflineEarnings ??= page.GetComponentInChildren<cOfflineEarningsScreen>(true);
        Button? claim = m_OfflineEarnings?.m_ClaimButton;
        if (claim == null) return false;
        if (m_TapTimer >= 0f)
        {
            m_TapTimer += dt;
            if (m_TapTimer >= m_TapHoldTime) Lift();
            if (m_TapTimer >= m_TapHoldTime + 0.5f) m_TapTimer = -1f;
            return true;
        }
        if (m_StateTime < m_MenuDelay || !claim.Interactable) return true;
        m_TapTimer = 0f;
        Press(claim.GetComponent<RectTransform>()!.ScreenPosition);
        return true;
    }

    private void ContinueFromResults(float dt)
    {
        bool shown = Core.UIManager?.IsPageActive(cPage.ePage.RESULTS_SCREEN) ?? false;
        if (!shown)
        {
            Lift();
            return;
        }
        if (!m_ResultsSeen)
        {
            m_ResultsSeen = true;
            m_ResultsTime = 0f;
            NoteWhatTheResultsPaid();
        }
        m_ResultsTime += dt;
        // Read the results for a moment, as a person would, then tap to carry on.
        if (m_ResultsTime < cResultsScreen.INPUT_DELAY + m_MenuDelay) return;
        if (m_TapTimer < 0f)
        {
            m_TapTimer = 0f;
            Press(ScreenPoint(m_Random.Range(0.4f, 0.6f), m_Random.Range(0.35f, 0.55f)));
            return;
        }
        m_TapTimer += dt;
        if (m_TapTimer >= m_TapHoldTime) Lift();
        if (m_TapTimer >= m_TapHoldTime + 0.5f) m_TapTimer = -1f;
    }

    private void Play(float dt)
    {
        cPlayer? player = Core.Player;
        cCameraManager? cameras = Core.CameraManager;
        if (player == null || cameras == null || player.IsMoving() || m_HoldFire)
        {
            Lift();
            m_Target = null;
            return;
        }

        Component? best = PickTarget(cameras.GetCamera());
        if (best != m_Target)
        {
            m_Target = best;
            m_ReactionTimer = m_Random.Range(m_ReactionTimeMin, m_ReactionTimeMax);
            m_GoForHead = m_Style == ePlayStyle.PLAYER && best is cEnemy soldier && HasHead(soldier)
                && Vector3.Distance(soldier.Transform.Position, cameras.GetCamera().Transform.Position) < HeadAimRange()
                && m_Random.Range(0f, 1f) < m_HeadAimChance;
        }
        if (m_Style == ePlayStyle.PLAYER) Wobble(dt);
        if (m_Target == null)
        {
            // Nothing to shoot: let go after a short while, like a person resting the thumb.
            m_LiftTimer += dt;
            if (m_LiftTimer > 0.4f) Lift();
            return;
        }
        m_LiftTimer = 0f;
        if (m_ReactionTimer > 0f)
        {
            m_ReactionTimer -= dt;
            return;
        }

        Vector2 screen = ScreenSize();
        if (!m_Finger.m_FingerDown)
        {
            Press(ScreenPoint(0.5f, 0.4f));
            return;
        }

        Camera camera = cameras.GetCamera();
        Vector3 forward = camera.Transform.Forward;
        Vector3 aim = VisibleAimPoint(m_Target, camera.Transform.Position, player.m_AimHitMask, m_GoForHead, out _);
        if (m_Style == ePlayStyle.PLAYER && m_Target is not cPickup) aim.Y += m_Wobble;
        Vector3 toTarget = aim - camera.Transform.Position;
        float yawError = Vec.SignedAngle(Flat(forward), Flat(toTarget), Vec.Up);
        float pitchError = Elevation(toTarget) - Elevation(forward);
        Vector2 sensitivity = player.m_InputSensitivity;
        float maxStep = m_TurnSpeed * dt;
        float yawStep = Mathf.Clamp(yawError * m_AimGain, -maxStep, maxStep);
        float pitchStep = Mathf.Clamp(pitchError * m_AimGain, -maxStep, maxStep);
        // Relative aiming: a drag of a full screen width turns by the sensitivity in degrees.
        Vector2 next = m_Finger.m_FingerPosition + new Vector2(yawStep / sensitivity.X * screen.X, pitchStep / sensitivity.Y * screen.Y);

        // Out of room on the glass: lift and put the thumb down again nearer the middle.
        float margin = screen.Y / 16f + 4f;
        if (next.X < 4f || next.X > screen.X - 4f || next.Y < margin || next.Y > screen.Y - margin)
        {
            Lift();
            return;
        }
        m_Finger.m_FingerPosition = next;
    }

    private Component? PickTarget(Camera camera)
    {
        Vector3 eye = camera.Transform.Position;
        Vector3 forward = camera.Transform.Forward;
        Component? best = null;
        float bestScore = float.MaxValue;
        int mask = Core.Player?.m_AimHitMask ?? ~0;

        cGameplayScreen? hud = Core.GameplayScreen;
        if (hud != null)
        {
            List<cOffscreenIndicatorUI> indicators = hud.m_CreatedIndicators;
            for (int i = 0; i < indicators.Count; i++)
            {
                cEnemy? enemy = indicators[i].TrackedEnemy;
                if (enemy == null) continue;
                Score(enemy, VisibleAimPoint(enemy, eye, mask, false, out bool hidden) - eye, forward, hidden, ref best, ref bestScore);
            }
        }
        List<cStructure>? structures = Core.WaveManager?.m_Structures;
        if (structures != null)
        {
            for (int i = 0; i < structures.Count; i++)
            {
                cStructure s = structures[i];
                if (s == null || s.IsDestroyed || !s.GameObject.ActiveInHierarchy || s.m_HP == null || s.m_HP.m_HP <= 0) continue;
                Score(s, VisibleAimPoint(s, eye, mask, false, out bool hidden) - eye, forward, hidden, ref best, ref bestScore);
            }
        }
        if (m_Style == ePlayStyle.PLAYER)
        {
            // A token hopping near the crosshair is worth the few shots it takes, unless something is closer still.
            List<cPickup>? pickups = Core.WaveManager?.m_ActivePickups;
            for (int i = 0; pickups != null && i < pickups.Count; i++)
            {
                cPickup p = pickups[i];
                if (p == null || !p.m_Spawned || p.m_Collected || !p.GameObject.ActiveInHierarchy) continue;
                Score(p, AimPoint(p) - eye, forward, false, ref best, ref bestScore, -m_PickupEagerness);
            }
        }
        List<cStructure> targets = StageTargets();
        for (int i = 0; i < targets.Count; i++)
        {
            cStructure s = targets[i];
            if (s == null || s.IsDestroyed || !s.GameObject.ActiveInHierarchy || s.m_HP == null || s.m_HP.m_HP <= 0) continue;
            // Anything that shoots back comes first; a building is for the moments between.
            Score(s, VisibleAimPoint(s, eye, mask, false, out bool hidden) - eye, forward, hidden, ref best, ref bestScore, STAGE_TARGET_PATIENCE);
        }
        return best;
    }

    /// <summary>How much further off the crosshair an enemy may be and still be taken before a building, in degrees.</summary>
    private const float STAGE_TARGET_PATIENCE = 25f;

    /// <summary>
    /// The buildings a helicopter flight passes to shoot down (watch towers without a crew, fuel depots): the stage's
    /// own, not a wave's, so no wave lists them, yet each one down counts on the results. Gathered once per stage.
    /// </summary>
    private List<cStructure> StageTargets()
    {
        cLevel? level = Core.Level;
        cStage? stage = level?.m_CurrentStage;
        if (stage == m_TargetsStage) return m_StageTargets;
        m_TargetsStage = stage;
        m_StageTargets.Clear();
        if (stage == null || level!.m_LevelData?.m_LevelType != eLevelType.HELICOPTER) return m_StageTargets;
        stage.GameObject.GetComponentsInChildren(m_StageTargets);
        List<cStructure>? waves = Core.WaveManager?.m_Structures;
        for (int i = m_StageTargets.Count - 1; i >= 0; i--)
        {
            cStructure s = m_StageTargets[i];
            if (s == stage.m_WatchTower || (waves != null && waves.Contains(s))) m_StageTargets.RemoveAt(i);
        }
        return m_StageTargets;
    }

    /// <summary>
    /// Closest to the crosshair first, then nearest: what a person under fire would turn to. One hidden behind
    /// cover waits its turn unless nothing else is in sight.
    /// </summary>
    private static void Score(Component c, Vector3 toTarget, Vector3 forward, bool hidden, ref Component? best, ref float bestScore, float patience = 0f)
    {
        float distance = toTarget.Length();
        if (distance < 0.5f || distance > 400f) return;
        float angle = Vec.Angle(forward, toTarget);
        float score = angle + distance * 0.15f + (hidden ? 120f : 0f) + patience;
        if (score < bestScore)
        {
            bestScore = score;
            best = c;
        }
    }

    /// <summary>
    /// Where to put the crosshair on a target: the chest, or the head when the chest is behind cover, as a
    /// person would try to shoot over a barricade; the head first when <paramref name="goForHead"/>.
    /// <paramref name="hidden"/> tells when neither is in sight.
    /// </summary>
    private Vector3 VisibleAimPoint(Component target, Vector3 eye, int mask, bool goForHead, out bool hidden)
    {
        Vector3 chest = AimPoint(target);
        hidden = false;
        if (goForHead && target is cEnemy soldier && HasHead(soldier))
        {
            Vector3 face = HeadPoint(soldier);
            if (InSight(target, eye, face, mask)) return face;
        }
        if (InSight(target, eye, chest, mask)) return chest;
        Vector3 head = chest + new Vector3(0f, 0.55f, 0f);
        if (InSight(target, eye, head, mask)) return head;
        hidden = true;
        return chest;
    }

    private static bool InSight(Component target, Vector3 eye, Vector3 point, int mask)
    {
        Vector3 toPoint = point - eye;
        float distance = toPoint.Length();
        if (distance < 0.01f) return true;
        if (!Physics.Raycast(new Ray(eye, toPoint / distance), out RaycastHit hit, distance + 1f, mask)) return true;
        GameObject? struck = hit.GameObject;
        return struck != null && struck.Transform.IsChildOf(target.Transform.Root) ? true : hit.Distance >= distance - 0.3f;
    }

    /// <summary>Through the sniper's scope a head is a fair mark from twice as far.</summary>
    private float HeadAimRange() => m_LevelType == eLevelType.SNIPER ? m_HeadAimRange * 2f : m_HeadAimRange;

    private static bool HasHead(cEnemy enemy) => enemy.m_HeadshotMarker != null && enemy.IsGroundUnit() && enemy.m_EnemyType != eEnemyType.TANK;

    /// <summary>Halfway between the neck (where a headshot starts) and the top of the body.</summary>
    private static Vector3 HeadPoint(cEnemy enemy)
    {
        float neck = enemy.m_HeadshotMarker!.Position.Y;
        Collider? body = enemy.m_Collider;
        float top = body != null && body.Enabled ? body.Bounds.Max.Y : neck + 0.3f;
        Vector3 p = enemy.Transform.Position;
        return new Vector3(p.X, (neck + top) * 0.5f, p.Z);
    }

    /// <summary>The hand drifts off the point it means to hit, a new way every half second or so.</summary>
    private void Wobble(float dt)
    {
        m_WobbleTimer -= dt;
        if (m_WobbleTimer > 0f) return;
        m_WobbleTimer = m_Random.Range(0.3f, 0.7f);
        m_Wobble = m_Random.Range(-m_AimWobble, m_AimWobble);
    }

    private Vector3 AimPoint(Component target)
    {
        Vector3 p = target.Transform.Position;
        if (target is cPickup token) return token.m_Collider != null && token.m_Collider.Enabled ? token.m_Collider.Bounds.Center : p;
        if (target is cEnemy enemy && enemy.IsGroundUnit()) return p + new Vector3(0f, m_AimHeight, 0f);
        if (target is cStructure building)
        {
            // A flight's target is aimed at the middle of what still stands; a crewed tower at its platform.
            if (m_StageTargets.Contains(building) && building.GameObject.GetComponentInChildren<Collider>() is Collider body) return body.Bounds.Center;
            return p + new Vector3(0f, 4f, 0f);
        }
        return p;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private static float Elevation(Vector3 v) => MathF.Atan2(v.Y, MathF.Sqrt(v.X * v.X + v.Z * v.Z)) * Mathf.Rad2Deg;

    private static Vector2 ScreenSize() => new(Screen.Width, Screen.Height);

    private static Vector2 ScreenPoint(float x, float y) => new(Screen.Width * x, Screen.Height * y);

    private void Press(Vector2 position)
    {
        m_Finger.m_FingerDown = true;
        m_Finger.m_FingerPosition = position;
    }

    private void Lift() => m_Finger.m_FingerDown = false;

    /// <summary>A one-line summary per difficulty for the balance report.</summary>
    public static string Summarise(IReadOnlyList<sLevelResult> results)
    {
        var byDifficulty = new SortedDictionary<int, (int played, int won, float seconds)>();
        foreach (sLevelResult r in results)
        {
            byDifficulty.TryGetValue(r.Difficulty, out var t);
            byDifficulty[r.Difficulty] = (t.played + 1, t.won + (r.Won ? 1 : 0), t.seconds + r.Seconds);
        }
        var text = new System.Text.StringBuilder();
        foreach (var (difficulty, t) in byDifficulty)
        {
            text.Append(Invariant.Culture, $"difficulty {difficulty}: {t.won}/{t.played} won, mean {t.seconds / t.played:0.0} s per level\n");
        }
        return text.ToString();
    }
}
