using Holdout.Engine;

namespace Holdout.Game;

/// <summary>
/// The boot: loads "BaseSystems" then "MainScene" beside the splash, waits for the consent popup (on a first
/// launch it also gives the popup 4 s of frame time to appear), starts the game, fades the splash image in
/// and out over the first pages, and hands over to the game manager, which unloads the splash scene.
/// One step per frame, at most one state change per frame.
/// </summary>
public class cSplashScreen : Component
{
    public enum eLoadingState
    {
        INITIALISED = 0,
        LOAD_BASE_SYSTEMS = 1,
        LOAD_MAIN_SCENE = 2,
        START_GAME = 3,
        START_FADE = 4,
        FADE_OUT = 5,
        FINISHED = 6,
        UNLOAD = 7,
    }

    public const string BaseSystemsSceneName = "BaseSystems";

    /// <summary>
    /// Frame times added up in floats drift by a few units in the last place each frame (twenty sixtieths of a second
    /// make 0.99999994 or 1.0000001): a phase whose time has run out to within this much is over, not a frame later.
    /// </summary>
    private const float Rounding = 1e-4f;
    public const string MainSceneName = "MainScene";

    public Image? m_Image;
    public List<GameObject> m_BackgroundImages = new();
    public eLoadingState m_State = eLoadingState.INITIALISED;
    public AsyncOperation? m_Loading;
    public float m_Alpha;
    public float m_Timer;
    public float m_FadeOutDelay = 0.5f;
    public float m_GDPRWaitTimer = 4f;

    protected override void Awake()
    {
        // A phone would be told never to dim the screen here; a desktop window does not dim.
        m_Image?.GameObject.SetActive(false);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        SceneManager scenes = GameObject.World.Scenes;
        switch (m_State)
        {
            case eLoadingState.INITIALISED:
                m_Loading = scenes.LoadSceneAsync(BaseSystemsSceneName);
                m_State = eLoadingState.LOAD_BASE_SYSTEMS;
                break;

            case eLoadingState.LOAD_BASE_SYSTEMS:
                if (m_Loading == null || !m_Loading.IsDone) break;
                m_Loading = scenes.LoadSceneAsync(MainSceneName);
                m_State = eLoadingState.LOAD_MAIN_SCENE;
                break;

            case eLoadingState.LOAD_MAIN_SCENE:
                if (m_Loading == null || !m_Loading.IsDone) break;
                m_Loading = null;
                Scene? main = scenes.GetSceneByName(MainSceneName);
                if (main != null) scenes.SetActiveScene(main);
                m_State = eLoadingState.START_GAME;
                break;

            case eLoadingState.START_GAME:
                if (Core.GameManager == null) break;
                if (Analytics.IsFirstStart && m_GDPRWaitTimer > 0f)
                {
                    // Popup time does not count: the grace is for the popup to appear, not to be answered.
                    if (GDPRPopupMarker.Instance == null) m_GDPRWaitTimer -= dt;
                    break;
                }
                if (GDPRPopupMarker.Instance != null) break;
                Core.GameManager.SetState(cGameManager.eState.START_GAME);
                m_Image?.GameObject.SetActive(true);
                SetImageAlpha(0f);
                m_State = eLoadingState.START_FADE;
                break;

            case eLoadingState.START_FADE:
                m_Alpha += dt * 4f;
                m_Timer += dt * 3f;
                SetImageAlpha(m_Alpha);
                if (m_Alpha < 1f - Rounding || m_Timer < 1f - Rounding) break;
                for (int i = 0; i < m_BackgroundImages.Count; i++) m_BackgroundImages[i].SetActive(false);
                m_State = eLoadingState.FADE_OUT;
                // The third of a second ran out part-way through this frame: the rest of the frame already holds.
                m_FadeOutDelay -= MathF.Max(0f, m_Timer - 1f) / 3f;
                if (SavedLevel() <= 0) Core.UIManager?.ShowPage(cPage.ePage.LOADING_SCREEN);
                else Core.GameManager?.ShowTitleScreen();
                CollectBootHeap();
                break;

            case eLoadingState.FADE_OUT:
                float fading = dt;
                if (m_FadeOutDelay > 0f)
                {
                    m_FadeOutDelay -= dt;
                    if (m_FadeOutDelay > Rounding) break;
                    // The hold ran out part-way through this frame: the rest of the frame already fades.
                    fading = MathF.Max(0f, -m_FadeOutDelay);
                }
                m_Alpha -= fading * 4f;
                SetImageAlpha(m_Alpha);
                if (m_Alpha <= Rounding) m_State = eLoadingState.FINISHED;
                break;

            case eLoadingState.FINISHED:
                m_State = eLoadingState.UNLOAD;
                m_Image?.GameObject.SetActive(false);
                Core.GameManager?.LoadingFinished();
                break;
        }
    }

    /// <summary>
    /// Everything the game keeps for the session is made by now (the scenes, the pools, the first pages, the stages'
    /// baked landscapes) and the splash image holds still for half a second: the time for the start's one full
    /// collection, which gives back what the boot made and let go. The runtime then sizes the old generation's
    /// allowance to the whole long-lived heap; left to itself, it made its first full collection at the second or
    /// third level's load, once the first levels' survivors outgrew the allowance it had set for the nearly empty heap
    /// of the first moments. Blocking, it costs one still frame a few milliseconds.
    /// </summary>
    private static void CollectBootHeap() => HeapCollections.CollectWholeHeap();

    /// <summary>The opacity runs past 1 at the end of the fade-in; the colour itself stays in range.</summary>
    private void SetImageAlpha(float alpha)
    {
        if (m_Image != null) m_Image.Color = Color.White.WithAlpha(Mathf.Clamp01(alpha));
    }

    private static int SavedLevel() => Core.SaveDataManager?.m_SaveData.m_Level ?? 0;
}
