/*
 * Checks what showing the results page does to the save, the texts and the heap counters, and
 * which taps then lead back to the title. The constructor builds a small world in a headless host:
 * managers, a level with two kills and one headshot, and the page itself. A test reads the saved
 * values it cares about, calls Show with the game state that ended the level, and compares
 * afterwards. Managers are reached through the static Core, so its registry is cleared before and
 * after each test.
 */
using System.Numerics;
using Holdout.Content.Pages;
using Holdout.Engine;
using Holdout.Game;
using Holdout.Game.Enums;
using Holdout.Game.SaveData;

namespace Holdout.Game.Tests.Player;

/// <summary>Showing the results page settles the level; a tap away from the buttons and the screen edges carries on.</summary>
public sealed class ResultsTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    private readonly ScriptedInput m_Finger = new(540, 960);
    private readonly cGameManager m_GameManager;
    private readonly cLevel m_Level;
    private readonly cSaveData m_Save;

    public ResultsTests()
    {
        Core.ClearRegistry();
        InputState.Of(m_Host.World).Source = m_Finger;
        new GameObject("SaveData").AddComponent<cSaveDataManager>();
        new GameObject("Settings").AddComponent<cSettings>();
        m_GameManager = new GameObject("GameManager").AddComponent<cGameManager>();
        new GameObject("InputManager").AddComponent<cInputManager>();
        // The tests read and write this same object, so it has to be fetched after the save
        // manager has been added above.
        m_Save = Core.SaveDataManager.m_SaveData;

        var stageObject = new GameObject("Stage");
        cStage stage = stageObject.AddComponent<cStage>();
        stage.m_StageData = new cStageData();
        // Kept off: a live stage would announce itself to the level as a freshly loaded one.
        stageObject.SetActive(false);
        m_Level = new GameObject("Level").AddComponent(new cLevel { m_LevelData = new cLevelData(), m_CurrentStage = stage });
        // Clearing comes before registering, so the level holds exactly two kills and one
        // headshot, the numbers the win test expects in the texts.
        m_Level.ClearStats();
        m_Level.RegisterEnemyKill(eEnemyType.BASIC);
        m_Level.RegisterEnemyKill(eEnemyType.TANK);
        m_Level.RegisterHeadshot();

        var ui = new GameObject("UI");
        ui.AddComponent<RectTransform>().Stretch();
        ui.AddComponent<Canvas>();
        ui.AddComponent<cUIManager>();
        ResultsPage.Build(ui.Transform);
        m_Host.Step();
    }

    public void Dispose()
    {
        m_Host.Dispose();
        Core.ClearRegistry();
    }

    /// <summary>
    /// Sets the onboarding flag and the state before showing the page, because both decide the
    /// outcome. The settlement is done when ShowPage returns: callers check coins and difficulty
    /// without stepping the host.
    /// </summary>
    private cResultsScreen Show(cGameManager.eState state, bool onboarding = false)
    {
        m_Level.m_CurrentStage.m_StageData.Onboarding = onboarding;
        m_GameManager.m_State = state;
        Core.UIManager.ShowPage(cPage.ePage.RESULTS_SCREEN);
        return Core.ResultsScreen;
    }

    [Theory]
    [InlineData(cGameManager.eState.LEVEL_COMPLETE)]
    [InlineData(cGameManager.eState.LEVEL_FAILED)]
    public void The_results_tell_the_heap_a_level_ended_once_the_page_holds_still(cGameManager.eState state)
    {
        // The counter is static and keeps its value between tests, so only a rise over this
        // reading proves anything.
        int before = HeapCollections.LevelsEnded;
        Show(state);
        // 75 frames of 1/60 second are 1.25 seconds for the page to come to rest.
        m_Host.RunFrames(75, 1f / 60f);
        Assert.True(HeapCollections.LevelsEnded > before, "the results page held still and told nothing");
    }

    [Fact]
    public void Every_few_ended_levels_the_whole_heap_is_collected_in_the_background()
    {
        int before = HeapCollections.BackgroundRequests;
        // One full round of calls must include a request, whatever count earlier tests left
        // behind.
        for (int i = 0; i < HeapCollections.LEVELS_PER_BACKGROUND_COLLECTION; i++) HeapCollections.LevelEnded();
        Assert.True(HeapCollections.BackgroundRequests > before, "no collection over a whole round of levels");
    }

    [Fact]
    public void A_won_level_pays_the_reward_raises_the_difficulty_and_counts_down_the_boosts()
    {
        int coins = m_Save.m_CurrencyCoins;
        int difficulty = m_Save.m_DifficultyLevel;
        // Starting at two shows a countdown by one: the expected 1 differs from both an untouched
        // and a cleared counter.
        m_Save.m_IncrementalDamageActiveLeft = 2;
        cResultsScreen results = Show(cGameManager.eState.LEVEL_COMPLETE);
        // The reward may vary within this range, so the next check ties the exact payout to the
        // amount the page remembers.
        Assert.InRange(m_Save.m_CurrencyCoins - coins, 350, 400);
        Assert.Equal(results.m_LastReward, m_Save.m_CurrencyCoins - coins);
        Assert.Equal(difficulty + 1, m_Save.m_DifficultyLevel);
        Assert.Equal(1, m_Save.m_IncrementalDamageActiveLeft);
        Assert.Equal("KILLS: 2", results.m_SuccessKillsText!.Text);
        Assert.Equal("HEADSHOTS: 1", results.m_SuccessHeadshotsText!.Text);
        Assert.True(results.m_LevelCompleteHolder!.ActiveSelf);
        Assert.False(results.m_LevelFailedHolder!.ActiveSelf);
        Assert.True(m_Host.Log!.Contains(LogLevel.Info, "KILLS: 2"));
    }

    [Theory]
    [InlineData(false, -3)]
    [InlineData(true, 0)]
    public void A_lost_level_pays_the_consolation_and_lowers_the_difficulty_unless_onboarding(bool onboarding, int step)
    {
        int coins = m_Save.m_CurrencyCoins;
        int difficulty = m_Save.m_DifficultyLevel;
        cResultsScreen results = Show(cGameManager.eState.LEVEL_FAILED, onboarding);
        Assert.Equal(50, m_Save.m_CurrencyCoins - coins);
        // The difficulty stops at zero: from 1, a loss gives 1 - 3 = -2, which is expected as 0.
        // With onboarding the step is 0 and nothing changes.
        Assert.Equal(Math.Max(0, difficulty + step), m_Save.m_DifficultyLevel);
        Assert.True(results.m_LevelFailedHolder!.ActiveSelf);
        Assert.Equal("Tap to Retry", results.m_ContinueText!.Text);
    }

    [Theory]
    [InlineData(cGameManager.eState.LEVEL_COMPLETE)]
    [InlineData(cGameManager.eState.LEVEL_FAILED)]
    public void A_payout_at_the_largest_balance_keeps_the_largest_balance(cGameManager.eState state)
    {
        // Only 5 coins of room are left, less than the smallest payout of 50, so a plain addition
        // would overflow to a negative balance in both cases.
        m_Save.m_CurrencyCoins = int.MaxValue - 5;
        Show(state);
        Assert.Equal(int.MaxValue, m_Save.m_CurrencyCoins);
    }

    [Fact]
    public void An_onboarding_win_keeps_the_difficulty()
    {
        int difficulty = m_Save.m_DifficultyLevel;
        Show(cGameManager.eState.LEVEL_COMPLETE, onboarding: true);
        Assert.Equal(difficulty, m_Save.m_DifficultyLevel);
    }

    /// <summary>
    /// The screen is 960 high and a sixteenth of it is 60, so taps count from 60 up to, but not
    /// including, 960 - 60 = 900.
    /// </summary>
    [Theory]
    [InlineData(59f, false)]
    [InlineData(60f, true)]
    [InlineData(899f, true)]
    [InlineData(900f, false)]
    public void Taps_in_the_top_and_bottom_sixteenth_do_not_count(float y, bool counts)
    {
        cResultsScreen results = Show(cGameManager.eState.LEVEL_COMPLETE);
        Assert.Equal(counts, results.CheckInput(new Vector2(270f, y)));
    }

    [Fact]
    public void A_tap_on_an_active_button_is_not_a_continue_tap_but_one_on_a_hidden_button_is()
    {
        cResultsScreen results = Show(cGameManager.eState.LEVEL_COMPLETE);
        GameObject button = results.m_ContinueButtons[0];
        Vector2 onButton = button.GetComponent<RectTransform>()!.ScreenPosition;
        // Tap to continue hides the button.
        Assert.True(results.CheckInput(onButton));
        // Switched on by hand, so the same point is tested twice and only the button's active
        // state differs.
        button.SetActive(true);
        Assert.False(results.CheckInput(onButton));
    }

    [Fact]
    public void The_first_second_ignores_taps_then_a_tap_returns_to_the_title()
    {
        Show(cGameManager.eState.LEVEL_COMPLETE);
        m_Host.RunSeconds(0.5f);
        m_Finger.Touch(0, 270f, 480f);
        m_Host.Step();
        Assert.Equal(cGameManager.eState.LEVEL_COMPLETE, m_GameManager.m_State);
        // The finger must lift first, so that the next touch is a new tap and not the old one held
        // on.
        m_Finger.Lift(0);
        // Together with the earlier half second this makes more than 1.1 seconds, past the time in
        // which taps are ignored.
        m_Host.RunSeconds(0.6f);
        Assert.True(Core.ResultsScreen.m_ContinueText!.GameObject.ActiveSelf);
        m_Finger.Touch(0, 270f, 480f);
        m_Host.RunFrames(2);
        Assert.Equal(cGameManager.eState.TITLE_SCREEN, m_GameManager.m_State);
    }
}
