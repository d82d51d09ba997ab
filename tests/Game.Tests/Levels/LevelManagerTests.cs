/*
 * Checks how cLevelManager turns a running level number into a group, a level and a chapter, and
 * how the zone then steers the choice of level template and stage scene. The constructor gives
 * each test its own manager, with three small level groups and two zones, inside a headless
 * LevelWorld that Dispose tears down. Level walks are compared with hand-worked tables and with
 * CountedWalk, a slow reference that steps through the groups. The zone tests set m_Level or
 * m_CurrentZone directly, so no level has to be loaded or played.
 */
using Holdout.Engine;
using Holdout.Game.Enums;

namespace Holdout.Game.Tests.Levels;

public sealed class LevelManagerTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the headless world already exists
    /// when the manager's GameObject is created.
    /// </summary>
    private readonly LevelWorld m_World = new();
    private readonly cLevelManager m_Manager;

    public LevelManagerTests()
    {
        m_Manager = new GameObject("LevelManager").AddComponent<cLevelManager>();
        // Groups A (onboarding, 3 levels), B (5) and C (4).
        m_Manager.m_LevelGroups.Add(Group("A", onboarding: true, 3));
        m_Manager.m_LevelGroups.Add(Group("B", onboarding: false, 5));
        m_Manager.m_LevelGroups.Add(Group("C", onboarding: false, 4));
        // Zone order matters: even chapters take the first entry and odd chapters the second.
        m_Manager.m_ZoneOrder.Add(new cLevelManager.sZone(eZone.SAND, false));
        m_Manager.m_ZoneOrder.Add(new cLevelManager.sZone(eZone.SNOW, true));
    }

    public void Dispose() => m_World.Dispose();

    /// <summary>
    /// Levels are named after the group and their place in it, so Group("B", false, 5) yields B0 to
    /// B4 and a failed assertion shows where the walk landed. The title goes only to the sLevel
    /// entry; the cLevelData starts without one.
    /// </summary>
    private static cLevelManager.sLevelGroup Group(string name, bool onboarding, int count)
    {
        var group = new cLevelManager.sLevelGroup { Onboarding = onboarding };
        for (int i = 0; i < count; i++) group.Levels.Add(new cLevelManager.sLevel(new cLevelData { name = name + i }, "Title " + name + i));
        return group;
    }

    /// <summary>
    /// After the 3 onboarding levels, B and C form a cycle of 5 + 4 = 9 levels and two chapters.
    /// Index 1000 lies 997 past onboarding: 110 full cycles and 7 levels over. Those 7 pass the 5
    /// of B and land on C2, in chapter 1 + 110 * 2 + 1 = 222.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "A0", 0)]
    [InlineData(2, 0, "A2", 0)]
    [InlineData(3, 1, "B0", 1)]
    [InlineData(7, 1, "B4", 1)]
    [InlineData(8, 2, "C0", 2)]
    [InlineData(11, 2, "C3", 2)]
    [InlineData(12, 1, "B0", 3)]
    [InlineData(16, 1, "B4", 3)]
    [InlineData(17, 2, "C0", 4)]
    [InlineData(20, 2, "C3", 4)]
    [InlineData(21, 1, "B0", 5)]
    [InlineData(25, 1, "B4", 5)]
    [InlineData(1000, 2, "C2", 222)]
    public void Walk_plays_onboarding_once_then_repeats_the_other_groups(int index, int group, string level, int chapter)
    {
        Assert.Equal(group, m_Manager.GetLevelGroupIndex(index));
        Assert.Equal(level, m_Manager.GetLevelData(index).name);
        Assert.Equal(chapter, m_Manager.GetChapterNumber(index));
    }

    // The walk is arithmetic: the far ends of the int range resolve at once instead of counting (or wrapping) for ever.
    [Theory(Timeout = 10000)]
    [InlineData(-2, 0, "A0", 0)]
    [InlineData(int.MinValue, 0, "A0", 0)]
    [InlineData(int.MaxValue, 2, "C2", 477218588)]
    public async Task Walk_resolves_any_level_number_at_once(int index, int group, string level, int chapter)
    {
        // xUnit can enforce the timeout only while the test awaits, so the calls run on a pool
        // thread. For int.MaxValue, 2147483644 levels past onboarding make 238609293 cycles with 7
        // over: C2 again, in chapter 1 + 2 * 238609293 + 1.
        await Task.Run(() =>
        {
            Assert.Equal(group, m_Manager.GetLevelGroupIndex(index));
            Assert.Equal(level, m_Manager.GetLevelData(index).name);
            Assert.Equal(chapter, m_Manager.GetChapterNumber(index));
        });
    }

    /// <summary>The walk as the rules tell it, step by step: the reference the arithmetic must agree with.</summary>
    private static (int Group, int Entry, int Chapter) CountedWalk(List<cLevelManager.sLevelGroup> groups, int levelIndex)
    {
        int group = 0, chapter = 0, levelBase = 0;
        bool wrapped = false;
        while (true)
        {
            // levelBase is the number of the current group's first level on this pass. It only
            // grows, so levelIndex must not be negative or the search would miss it.
            for (int p = 0; p < groups[group].Levels.Count; p++)
            {
                if (levelIndex == levelBase + p) return (group, p, chapter);
            }
            levelBase += groups[group].Levels.Count;
            // Onboarding groups are skipped only once the walk has wrapped, so they are played on
            // the first pass wherever they stand. At least one group must not be onboarding, or
            // this loop would never end.
            do
            {
                group++;
                if (group >= groups.Count)
                {
                    group = 0;
                    wrapped = true;
                }
            }
            while (wrapped && groups[group].Onboarding);
            // A skipped group adds no chapter. With "2 o1 3", levels 6 and 7 are group 0 in
            // chapter 3, and level 8 opens group 2 in chapter 4.
            chapter++;
        }
    }

    /// <summary>
    /// Each token is one group: the digits give its level count and a leading "o" marks it as
    /// onboarding. The layouts put onboarding groups first, in the middle and side by side, and
    /// include a lone group that must follow itself.
    /// </summary>
    [Theory]
    [InlineData("o3 5 4")]
    [InlineData("2 o1 3")]
    [InlineData("o2 o2 1")]
    [InlineData("1")]
    [InlineData("4 o3 2 o1 6")]
    public void Walk_agrees_with_counting_level_by_level(string layout)
    {
        m_Manager.m_LevelGroups.Clear();
        foreach (string g in layout.Split(' '))
        {
            bool onboarding = g.StartsWith('o');
            m_Manager.m_LevelGroups.Add(Group(g, onboarding, int.Parse(onboarding ? g[1..] : g, System.Globalization.CultureInfo.InvariantCulture)));
        }
        for (int index = 0; index < 2000; index++)
        {
            (int group, int entry, int chapter) = CountedWalk(m_Manager.m_LevelGroups, index);
            Assert.Equal(group, m_Manager.GetLevelGroupIndex(index));
            // Compared by reference because names can repeat: both "o2" groups of one layout hold
            // levels called o20 and o21.
            Assert.Same(m_Manager.m_LevelGroups[group].Levels[entry].LevelData, m_Manager.GetLevelData(index));
            Assert.Equal(chapter, m_Manager.GetChapterNumber(index));
        }
    }

    [Fact]
    public void A_repeated_level_shows_its_own_title_on_every_pass()
    {
        Assert.Equal("Title B0", m_Manager.GetLevelData(3).m_LevelTitle);
        // Visits another group in between, so that the second look at B0, at index 12, comes after
        // a different level was fetched.
        m_Manager.GetLevelData(8);
        Assert.Equal("Title B0", m_Manager.GetLevelData(12).m_LevelTitle);
    }

    [Theory]
    [InlineData(0, eZone.SAND, false)]
    [InlineData(3, eZone.SNOW, true)]
    [InlineData(8, eZone.SAND, false)]
    [InlineData(12, eZone.SNOW, true)]
    [InlineData(17, eZone.SAND, false)]
    public void Zone_alternates_by_chapter(int levelIndex, eZone zone, bool night)
    {
        // GetZone takes no argument and works from m_Level. Level 12 is in chapter 3, and 3 % 2 =
        // 1 selects the night-time SNOW entry.
        m_Manager.m_Level = levelIndex;
        Assert.Equal(zone, m_Manager.GetZone().Zone);
        Assert.Equal(night, m_Manager.GetZone().Night);
        Assert.Equal(m_Manager.GetChapterNumber(levelIndex) % 2, m_Manager.GetZoneIndex());
    }

    [Fact]
    public void Templates_of_the_zone_are_chosen_evenly_and_the_name_match_ignores_case()
    {
        var sandA = new Template("Level_Sand_A", p => new GameObject("a", p));
        var sandB = new Template("level_SAND_b", p => new GameObject("b", p));
        var snow = new Template("Level_Snow", p => new GameObject("c", p));
        m_Manager.m_Levels.Add(new cLevelManager.sLevelTemplate(sandA));
        m_Manager.m_Levels.Add(new cLevelManager.sLevelTemplate(snow));
        m_Manager.m_Levels.Add(new cLevelManager.sLevelTemplate(sandB));
        // Index 0 is SAND, which has to match both "Sand" and "SAND" in the template names.
        m_Manager.m_CurrentZone = 0;

        int a = 0, b = 0;
        for (int i = 0; i < 2000; i++)
        {
            Template t = m_Manager.GetLevelTemplate();
            Assert.NotSame(snow, t);
            // Snow was ruled out just above, so whatever is not sandA counts as sandB.
            if (t == sandA) a++;
            else b++;
        }
        // An even choice gives about 1000 of each with a standard deviation near 22, so the band
        // of 100 either way tolerates chance but not a lopsided pick.
        Assert.InRange(a, 900, 1100);
        Assert.Equal(2000, a + b);

        m_Manager.m_CurrentZone = 1;
        Assert.Same(snow, m_Manager.GetLevelTemplate());
    }

    [Fact]
    public void Stage_scene_choice_needs_the_zone_name_and_the_level_type()
    {
        m_Manager.m_Stages.Add(Stage("Stage_Sand_Normal", eLevelType.NORMAL));
        m_Manager.m_Stages.Add(Stage("Stage_Sand_Sniper", eLevelType.SNIPER));
        // NORMAL is supported in both zones and sand has two scenes, so neither the zone nor the
        // type alone settles the choice.
        m_Manager.m_Stages.Add(Stage("Stage_Snow_Normal", eLevelType.NORMAL, eLevelType.HELICOPTER));
        m_Manager.m_CurrentZone = 0;
        Assert.Equal("Stage_Sand_Sniper", m_Manager.GetStageSceneName(eLevelType.SNIPER));
        Assert.Equal("Stage_Sand_Normal", m_Manager.GetStageSceneName(eLevelType.NORMAL));
        m_Manager.m_CurrentZone = 1;
        // The scene name says Normal, so this match can only come from the list of supported
        // types.
        Assert.Equal("Stage_Snow_Normal", m_Manager.GetStageSceneName(eLevelType.HELICOPTER));
    }

    private static cLevelManager.sStage Stage(string name, params eLevelType[] types)
    {
        var stage = new cLevelManager.sStage { SceneName = name };
        stage.m_LevelTypesSupported.AddRange(types);
        return stage;
    }
}
