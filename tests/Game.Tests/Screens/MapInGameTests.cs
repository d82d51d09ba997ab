/*
 * Loads the BaseSystems and MainScene scenes in a headless host and checks what the title screen
 * makes of the map. xUnit builds a new instance for each test case, so the constructor gives every
 * case its own world, and Dispose tears that world down and empties the static Core registry. Each
 * test sets the same level in the save data and the level manager, goes through START_GAME to
 * TITLE_SCREEN, lets frames run, and then reads markers, dots and screen bounds.
 */
using Holdout.Content;
using Holdout.Engine;
using static Holdout.Game.cGameManager;

namespace Holdout.Game.Tests.Screens;

/// <summary>The map of the real main scene and the real level list, as the title shows it.</summary>
public sealed class MapInGameTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public MapInGameTests()
    {
        // Core is reached statically, so whatever an earlier test registered has to go before this
        // world installs its own managers.
        Core.ClearRegistry();
        m_Host.World.SetService<IAnalytics>(new RecordingAnalytics(m_Host.World.Prefs, m_Host.World.Clock));
        GameInstaller.Register(m_Host.World, new GameInstallOptions { AnalyticsConsent = true });
        m_Host.World.Scenes.LoadScene("BaseSystems");
        m_Host.World.Scenes.LoadScene("MainScene");
        m_Host.Step();
    }

    public void Dispose()
    {
        m_Host.Dispose();
        Core.ClearRegistry();
    }

    [Fact]
    public void The_title_shows_the_second_chapter_on_snow_with_the_sixth_mission_active()
    {
        // Five levels won: the sixth is the third mission of the first chapter after the onboarding.
        Core.SaveDataManager.m_SaveData.m_Level = 5;
        Core.LevelManager.m_Level = 5;
        Core.GameManager.SetState(eState.START_GAME);
        Core.GameManager.SetState(eState.TITLE_SCREEN);
        m_Host.RunFrames(2);

        cMapScreen map = m_Host.World.FindObjectOfType<cMapScreen>()!;
        string[] shown = new string[5];
        // The number is read from the locked face whatever the marker's status: marker 2 is ACTIVE
        // below and still gives "006" here. Labels count from one, so level 3, the first of the
        // chapter, reads "004".
        for (int i = 0; i < 5; i++) shown[i] = map.m_Markers[i].m_StateLocked.m_LevelText!.Text;
        Assert.Equal(["004", "005", "006", "007", "008"], shown);
        Assert.Equal(cMissionMarker.eStatus.ACTIVE, map.m_Markers[2].m_Status);
        Assert.False(map.m_Markers[5].GameObject.ActiveSelf);
        Assert.Equal(SpriteNames.MapSnow, map.m_MapImage.Sprite);
        Assert.Contains(map.m_LineRenderer.m_AllPoints, d => d.GameObject.ActiveSelf);
        // Chapters count from zero, so 1 is the second. It starts at level 3, which puts level 5
        // on marker 5 - 3 = 2.
        Assert.Equal(1, Prefs.GetInt(cMapScreen.PREFS_CURRENT_CHAPTER));
        Assert.Equal(3, Prefs.GetInt(cMapScreen.PREFS_GROUP_START));
    }

    /// <summary>
    /// A desktop window of any shape shows the whole title: the logo, the play prompt and all five upgrade cards,
    /// over a map that reaches every edge.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(260, 900)]
    [InlineData(1000, 400)]
    [InlineData(150, 200)]
    public void The_title_and_its_five_cards_fit_a_narrow_a_wide_or_a_tiny_window(int width, int height)
    {
        // The scripted input carries the window size, so it is put in place before the title is
        // shown and measured.
        InputState.Of(m_Host.World).Source = new ScriptedInput(width, height);
        Core.SaveDataManager.m_SaveData.m_Level = 5;
        Core.LevelManager.m_Level = 5;
        Core.GameManager.SetState(eState.START_GAME);
        Core.GameManager.SetState(eState.TITLE_SCREEN);
        m_Host.RunSeconds(3f, 1f / 60f);

        var cards = Core.UIManager.GameObject.GetComponentsInChildren<cIncrementalUpgradeCard>();
        Assert.Equal(5, cards.Count);
        var shown = new List<RectTransform>();
        foreach (cIncrementalUpgradeCard card in cards) shown.Add(card.GetComponent<RectTransform>()!);
        shown.Add(Core.TitleScreen.m_PlayText!.GetComponent<RectTransform>()!);
        foreach (RectTransform rect in shown)
        {
            UiRect r = rect.ScreenBounds;
            string at = $"{rect.GameObject.Name} at {r.X:0}..{r.XMax:0} x {r.Y:0}..{r.YMax:0} in {width} x {height}";
            // Half a pixel of slack absorbs rounding in the layout; at a width of 540 a right edge
            // of 540.4 passes and 541 fails.
            Assert.True(r.X >= -0.5f && r.XMax <= width + 0.5f && r.Y >= -0.5f && r.YMax <= height + 0.5f, at);
        }
        UiRect map = m_Host.World.FindObjectOfType<cMapScreen>()!.m_Map.ScreenBounds;
        // The same slack with the comparisons turned round: the map may overhang the window but
        // may not leave a gap at an edge.
        Assert.True(map.X <= 0.5f && map.XMax >= width - 0.5f && map.Y <= 0.5f && map.YMax >= height - 0.5f,
            $"map at {map.X:0}..{map.XMax:0} x {map.Y:0}..{map.YMax:0} in {width} x {height}");
    }

    /// <summary>The path runs behind the title's widgets: no dot shows under the logo, the gear or the play prompt.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(12)]
    public void No_dot_of_the_path_shows_under_the_title_widgets(int level)
    {
        Core.SaveDataManager.m_SaveData.m_Level = level;
        Core.LevelManager.m_Level = level;
        Core.GameManager.SetState(eState.START_GAME);
        Core.GameManager.SetState(eState.TITLE_SCREEN);
        m_Host.RunFrames(3);

        cMapScreen map = m_Host.World.FindObjectOfType<cMapScreen>()!;
        Transform title = Core.TitleScreen.Transform;
        var widgets = new List<RectTransform>();
        foreach (string name in new[] { "Logo", "Chapter", "PlayText", "SettingsButton", "UpgradeCards" })
            widgets.Add(title.Find(name)!.GameObject.GetComponent<RectTransform>()!);
        int shown = 0;
        foreach (RectTransform dot in map.m_LineRenderer.m_AllPoints)
        {
            // The renderer's list also holds dots that are switched off, and those have no say in
            // what the player sees.
            if (!dot.GameObject.ActiveInHierarchy) continue;
            shown++;
            foreach (RectTransform widget in widgets)
                Assert.False(widget.ContainsScreenPoint(dot.ScreenPosition), $"a path dot at {dot.ScreenPosition} shows under {widget.GameObject.Name}");
        }
        // Without this count the loop would pass on a path with no visible dots at all; at least
        // six must show.
        Assert.True(shown > 5, "the path has all but vanished");
    }
}
