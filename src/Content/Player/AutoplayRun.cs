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

    public HeadlessHost Host { get; }
    public cAutoplayBot? Bot { get; private set; }

    /// <summary>When set, every level after the onboarding ones starts at this difficulty (a balance check).</summary>
    public int? FixedDifficulty { get; init; }

    public AutoplayRun(int seed = 1, FileStore? files = null)
    {
        Host = new HeadlessHost(new WorldOptions { Seed = seed, Files = files, Prefs = files != null ? new Preferences(files) : null, CaptureLog = true });
        World world = Host.World;
        world.SetService(new LaunchOptions { Autoplay = true, Seed = seed });
        InputState.Of(world).Source = new ScriptedInput(540, 960);
        Core.ClearRegistry();
        GameInstaller.Start(world, new GameInstallOptions { AnalyticsConsent = false });
    }

    public cGameManager.eState State => Core.GameManager?.m_State ?? cGameManager.eState.LOADING;

    public cSaveData? Save => Core.SaveDataManager?.m_SaveData;

    /// <summary>Steps until the bot has finished <paramref name="levels"/> more levels or the time runs out; false on time-out.</summary>
    public bool PlayLevels(int levels, float maxSeconds)
    {
        int frames = (int)(maxSeconds / FrameTime);
        int target = -1;
        for (int i = 0; i < frames; i++)
        {
            Host.Step(FrameTime);
            Bot ??= Host.World.FindObjectOfType<cAutoplayBot>();
            if (Bot == null) continue;
            if (target < 0) target = Bot.m_Results.Count + levels;
            if (FixedDifficulty.HasValue && State == cGameManager.eState.TITLE_SCREEN && Save != null) Save.m_DifficultyLevel = FixedDifficulty.Value;
            if (Bot.m_Results.Count >= target) return true;
        }
        return false;
    }

    /// <summary>Steps until the condition holds; false when the time runs out first.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds) => Host.RunUntil(condition, (int)(maxSeconds / FrameTime), FrameTime);

    public void Dispose()
    {
        Host.Dispose();
        Core.ClearRegistry();
    }
}
