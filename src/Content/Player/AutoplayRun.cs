using Holdout.Engine;
using Holdout.Game;
using Holdout.Game.SaveData;

namespace Holdout.Content.Player;

/// <summary>
/// The autoplay bot in a headless world: boots the real game, lets the bot play level after level through the
/// input layer, and reports each level. Tests, soak runs and balance checks share it.
/// </summary>
public sealed class AutoplayRun : IDisposable
{
    public const float FrameTime = 1f / 60f;

    /// <summary>
    /// The frame time every step of this run lasts: a slow machine's run steps longer frames, cut as the host cuts
    /// them, so the run's budgets and its count of play time are the time the game was given.
    /// </summary>
    public float StepTime { get => m_StepTime; init => m_StepTime = HeadlessHost.FrameStep(value); }
    private readonly float m_StepTime = FrameTime;

    public HeadlessHost Host { get; }
    public cAutoplayBot? Bot { get; private set; }

    /// <summary>When set, every level after the onboarding ones starts at this difficulty (a balance check).</summary>
    public int? FixedDifficulty { get; init; }

    /// <summary>
    /// A level that has gone this long in play without a counted kill or a new stage has stalled (an enemy
    /// nobody can reach, say): the run ends it as a loss so a soak run goes on, and lists it in
    /// <see cref="StalledLevels"/>. A long level that keeps making progress is not a stall.
    /// </summary>
    public float StallSeconds { get; init; } = 300f;

    /// <summary>Level indices (0-based) that were ended by the stall watchdog.</summary>
    public List<int> StalledLevels { get; } = new();

    /// <summary>Called after every frame <see cref="PlayLevels"/> steps (the balance report measures damage with it).</summary>
    public Action? Stepped { get; set; }

    private float m_GameplaySeconds;
    private int m_LastKills = -1;
    private int m_LastStage = -1;

    /// <summary>The game's clock at the start, fixed for the whole run.</summary>
    public static readonly DateTime DefaultClock = new(2026, 1, 1, 12, 0, 0);

    /// <summary>
    /// A fresh game on <paramref name="files"/> (a temporary store when none). <paramref name="bot"/> says how the bot
    /// plays (steady when none); <paramref name="clock"/> is the fixed time of day, so a later launch on the same
    /// files finds the time away that a player who closed the game would have had.
    /// </summary>
    public AutoplayRun(int seed = 1, FileStore? files = null, cAutoplayOptions? bot = null, DateTime? clock = null)
    {
        // Debug lines stay out of the capture: every hit writes one (its haptics), hundreds a level, and a session
        // of a few hundred levels would keep them all.
        Host = new HeadlessHost(new WorldOptions
        {
            Seed = seed,
            Files = files,
            Clock = new ManualClock(clock ?? DefaultClock),
            Prefs = files != null ? new Preferences(files) : null,
            CaptureLog = true,
            CaptureLogFrom = LogLevel.Info,
        });
        World world = Host.World;
        world.SetService(new LaunchOptions { Autoplay = true, Seed = seed });
        if (bot != null) world.SetService(bot);
        InputState.Of(world).Source = new ScriptedInput(540, 960);
        Core.ClearRegistry();
        GameInstaller.Start(world, new GameInstallOptions { AnalyticsConsent = false });
    }

    public cGameManager.eState State => Core.GameManager?.m_State ?? cGameManager.eState.LOADING;

    public cSaveData? Save => Core.SaveDataManager?.m_SaveData;

    /// <summary>Steps until the bot has finished <paramref name="levels"/> more levels or the time runs out; false on time-out.</summary>
    public bool PlayLevels(int levels, float maxSeconds)
    {
        int frames = (int)(maxSeconds / StepTime);
        int target = -1;
        for (int i = 0; i < frames; i++)
        {
            Host.Step(StepTime);
            Stepped?.Invoke();
            Bot ??= Host.World.FindObjectOfType<cAutoplayBot>();
            if (Bot == null) continue;
            if (target < 0) target = Bot.m_Results.Count + levels;
            if (FixedDifficulty.HasValue && State == cGameManager.eState.TITLE_SCREEN && Save != null) Save.m_DifficultyLevel = FixedDifficulty.Value;
            WatchForStall();
            if (Bot.m_Results.Count >= target) return true;
        }
        return false;
    }

    private void WatchForStall()
    {
        if (State != cGameManager.eState.GAMEPLAY)
        {
            m_GameplaySeconds = 0f;
            return;
        }
        int kills = Core.WaveManager?.m_TotalEnemiesKilled ?? 0;
        int stage = Core.Level?.m_StageIndex ?? 0;
        if (kills != m_LastKills || stage != m_LastStage)
        {
            m_LastKills = kills;
            m_LastStage = stage;
            m_GameplaySeconds = 0f;
        }
        m_GameplaySeconds += StepTime;
        if (m_GameplaySeconds < StallSeconds) return;
        m_GameplaySeconds = 0f;
        int level = Save?.m_Level ?? -1;
        StalledLevels.Add(level);
        cWaveManager? waves = Core.WaveManager;
        Log.Warning("Autoplay: level " + (level + 1) + " stalled: " + StallSeconds + " s of play without progress (killed " + waves?.m_TotalEnemiesKilled + "/"
            + waves?.m_TotalEnemies + ", stage " + Core.Level?.m_StageIndex + ", hit points " + Core.Player?.m_HP.m_HP + ", walking " + Core.Player?.IsMoving()
            + "); ending it as a loss. Left: " + DescribeWhatIsLeft());
        cPlayer? player = Core.Player;
        player?.m_HP.DecreaseHP(player.m_HP.m_HP);
    }

    /// <summary>
    /// What still holds the stage open, for the stall message: the stage, every unfinished wave with its living
    /// enemies (kind and place) and every structure that must fall.
    /// </summary>
    private static string DescribeWhatIsLeft()
    {
        var text = new System.Text.StringBuilder();
        cStage? stage = Core.Level?.m_CurrentStage;
        text.Append("stage ").Append(stage?.m_StageData.name ?? "?").Append(" in ").Append(stage?.GameObject.Name ?? "?");
        cWaveManager? waves = Core.WaveManager;
        if (waves == null) return text.ToString();
        for (int i = 0; i < waves.m_Waves.Count; i++)
        {
            cWave wave = waves.m_Waves[i];
            if (wave.m_IsComplete) continue;
            text.Append("; wave ").Append(i).Append(' ').Append(wave.m_WaveData.name).Append(" spawned ").Append(wave.m_CurrentTotalSpawnCount)
                .Append('/').Append(wave.m_TargetTotalSpawnCount).Append(wave.m_IsSpawning ? " spawning" : "").Append(wave.m_IsUnlimited ? " unlimited" : "");
            AppendEnemies(text, " counted", wave.m_Enemies);
            AppendEnemies(text, " extras", wave.m_AdditionalEnemies);
        }
        foreach (cStructure structure in waves.m_Structures)
        {
            text.Append("; structure ").Append(structure.GameObject.Name).Append(" hp ").Append(structure.m_HP?.m_HP.ToString(Invariant.Culture) ?? "?");
        }
        return text.ToString();
    }

    private static void AppendEnemies(System.Text.StringBuilder text, string title, List<cEnemy> enemies)
    {
        if (enemies.Count == 0) return;
        text.Append(title).Append(':');
        foreach (cEnemy enemy in enemies)
        {
            System.Numerics.Vector3 p = enemy.Transform.Position;
            text.Append(' ').Append(enemy.m_EnemyType).Append(" at (").Append(p.X.ToString("0.0", Invariant.Culture)).Append(", ")
                .Append(p.Y.ToString("0.0", Invariant.Culture)).Append(", ").Append(p.Z.ToString("0.0", Invariant.Culture)).Append(") hp ")
                .Append(enemy.m_HP?.m_HP.ToString(Invariant.Culture) ?? "?").Append(enemy.m_Dead ? " dead" : "");
        }
    }

    /// <summary>Steps until the condition holds; false when the time runs out first.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds) => Host.RunUntil(condition, (int)(maxSeconds / StepTime), StepTime);

    public void Dispose()
    {
        Host.Dispose();
        Core.ClearRegistry();
    }
}
