using Holdout.Engine;

namespace Holdout.Desktop.Tests;

public sealed class RenderQualityTests
{
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", RenderQuality.Low)]
    [InlineData("softpipe", RenderQuality.Low)]
    [InlineData("Mesa DRI Software Rasterizer", RenderQuality.Low)]
    [InlineData("Google SwiftShader", RenderQuality.Low)]
    [InlineData("Microsoft Basic Render Driver", RenderQuality.Low)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", RenderQuality.High)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6)", RenderQuality.High)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", RenderQuality.High)]
    [InlineData("", RenderQuality.Medium)]
    [InlineData(null, RenderQuality.Medium)]
    public void A_software_renderer_gets_low_a_graphics_card_high_and_an_unknown_driver_medium(string? renderer, RenderQuality expected) =>
        Assert.Equal(expected, RenderQualityLevels.FromRenderer(renderer));

    [Fact]
    public void A_first_automatic_start_decides_after_opening_and_remembers_it_for_that_driver()
    {
        var prefs = new Preferences();
        Assert.True(RenderQualityLevels.IsAutomatic(false, null, prefs));
        Assert.Null(RenderQualityLevels.Before(false, null, prefs));
        Assert.Equal(RenderQuality.Low, RenderQualityLevels.After(null, true, "llvmpipe (LLVM 15)", prefs));

        // The next start opens its window at the remembered level, and keeps it while the driver is the same.
        RenderQuality? before = RenderQualityLevels.Before(false, null, prefs);
        Assert.Equal(RenderQuality.Low, before);
        Assert.Equal(RenderQuality.Low, RenderQualityLevels.After(before, true, "llvmpipe (LLVM 15)", prefs));

        // A new graphics card is measured again.
        Assert.Equal(RenderQuality.High, RenderQualityLevels.After(before, true, "NVIDIA GeForce RTX 3060", prefs));
        Assert.Equal(RenderQuality.High, RenderQualityLevels.Before(false, null, prefs));
    }

    /// <summary>A session whose drawing held the frames under 25 a second lowers an automatic level for the next start, once per session.</summary>
    [Theory]
    [InlineData(RenderQuality.High, true, 300.0, 55f, RenderQuality.Medium)]
    [InlineData(RenderQuality.Medium, true, 300.0, 55f, RenderQuality.Low)]
    [InlineData(RenderQuality.Low, true, 300.0, 120f, null)]     // as low as it goes
    [InlineData(RenderQuality.High, false, 300.0, 55f, null)]    // the player's own choice
    [InlineData(RenderQuality.High, true, 30.0, 55f, null)]      // too short to judge
    [InlineData(RenderQuality.High, true, 300.0, 16.5f, null)]   // sixty frames a second
    [InlineData(RenderQuality.High, true, 300.0, float.NaN, null)]
    public void Slow_drawing_lowers_an_automatic_level_for_the_next_start(RenderQuality drawn, bool automatic, double seconds, float medianMs, RenderQuality? expected) =>
        Assert.Equal(expected, RenderQualityLevels.LowerAfterSession(drawn, automatic, seconds, medianMs));

    [Fact]
    public void A_lowered_level_is_what_the_next_start_opens_with_on_the_same_driver()
    {
        var prefs = new Preferences();
        Assert.Equal(RenderQuality.High, RenderQualityLevels.After(null, true, "Mesa Intel(R) HD Graphics 2000", prefs));
        RenderQualityLevels.Remember(RenderQualityLevels.LowerAfterSession(RenderQuality.High, true, 600.0, 70f)!.Value, "Mesa Intel(R) HD Graphics 2000", prefs);
        RenderQuality? before = RenderQualityLevels.Before(false, null, prefs);
        Assert.Equal(RenderQuality.Medium, before);
        Assert.Equal(RenderQuality.Medium, RenderQualityLevels.After(before, true, "Mesa Intel(R) HD Graphics 2000", prefs));
    }

    /// <summary>
    /// Sessions one after another on a graphics card that gets high quality: <paramref name="script"/> has one letter a
    /// session, s slow (50 ms a frame), r roomy (10 ms), o ordinary (30 ms), m a minute too short to judge;
    /// <paramref name="levels"/> the level each session leaves for the next start (L, M, H).
    /// </summary>
    [Theory]
    [InlineData("s", "M")]
    [InlineData("srrr", "MMMH")]               // slow once (a busy machine): back up after three roomy sessions
    [InlineData("ssrrrrrr", "MLLLMMMH")]       // one level at a time
    [InlineData("srrorrr", "MMMMMMH")]         // an ordinary session starts the count again
    [InlineData("srrsrrrr", "MMMLLLMM")]       // and a slow one lowers as well
    [InlineData("srrrsrrrrrrrr", "MMMHMMMMMMHHH")] // the level above was slow again: twice as long before the next try
    [InlineData("srrrsrrrrrrosrrr", "MMMHMMMMMMHHMMMH")] // it held this time: the next slip waits the shortest time again
    [InlineData("srrmrrr", "MMMMHHH")]         // a session too short to judge counts for nothing
    [InlineData("rrrrr", "HHHHH")]             // never above what the card was given
    public void A_lowered_automatic_level_is_tried_higher_again_after_roomy_sessions_without_swinging(string script, string levels)
    {
        var prefs = new Preferences();
        const string card = "NVIDIA GeForce GTX 1060";
        RenderQuality level = RenderQualityLevels.After(null, true, card, prefs);
        var left = new System.Text.StringBuilder();
        foreach (char session in script)
        {
            float ms = session switch { 's' => 50f, 'r' => 10f, _ => 30f };
            double seconds = session == 'm' ? 50.0 : 600.0;
            if (RenderQualityLevels.AfterSession(level, true, seconds, ms, card, prefs) is RenderQuality next)
            {
                RenderQualityLevels.Remember(next, card, prefs);
                level = RenderQualityLevels.After(RenderQualityLevels.Before(false, null, prefs), true, card, prefs);
                Assert.Equal(next, level);
            }
            left.Append("LMH"[(int)level]);
        }
        Assert.Equal(levels, left.ToString());
    }

    [Theory]
    [InlineData("low")]
    [InlineData("medium")]
    public void A_level_the_player_chose_is_never_raised_or_lowered(string setting)
    {
        var prefs = new Preferences();
        prefs.SetString(RenderQualityLevels.SettingKey, setting);
        bool automatic = RenderQualityLevels.IsAutomatic(false, null, prefs);
        RenderQuality level = RenderQualityLevels.After(RenderQualityLevels.Before(false, null, prefs), automatic, "NVIDIA RTX", prefs);
        for (int i = 0; i < 10; i++)
        {
            Assert.Null(RenderQualityLevels.AfterSession(level, automatic, 600.0, i < 5 ? 50f : 5f, "NVIDIA RTX", prefs));
        }
        Assert.Equal(setting, RenderQualityLevels.Name(level));
    }

    /// <summary>The choice made while the game's set-up still holds the preferences: only asking whether to remember it.</summary>
    [Theory]
    [InlineData(RenderQuality.Low, true, "llvmpipe", "llvmpipe", RenderQuality.Low, false)]       // remembered for this driver
    [InlineData(RenderQuality.Low, true, "NVIDIA RTX", "llvmpipe", RenderQuality.High, true)]     // another driver: measured again
    [InlineData(null, true, "llvmpipe", "", RenderQuality.Low, true)]                             // the first start
    [InlineData(RenderQuality.Medium, false, "NVIDIA RTX", "llvmpipe", RenderQuality.Medium, false)] // chosen by hand
    public void The_level_is_chosen_without_the_preferences_and_says_when_to_remember_it(RenderQuality? before, bool automatic, string renderer,
        string detectedFor, RenderQuality expected, bool remember)
    {
        Assert.Equal(expected, RenderQualityLevels.Choose(before, automatic, renderer, detectedFor, out bool chosenAnew));
        Assert.Equal(remember, chosenAnew);
    }

    [Theory]
    [InlineData("high", true, RenderQuality.Low, RenderQuality.Low)] // the flag wins over the setting
    [InlineData("low", false, null, RenderQuality.Low)]              // the setting wins over the driver
    [InlineData("medium", false, null, RenderQuality.Medium)]
    public void A_chosen_level_is_kept_whatever_the_driver(string setting, bool flagGiven, RenderQuality? flag, RenderQuality expected)
    {
        var prefs = new Preferences();
        prefs.SetString(RenderQualityLevels.SettingKey, setting);
        Assert.False(RenderQualityLevels.IsAutomatic(flagGiven, flag, prefs));
        RenderQuality? before = RenderQualityLevels.Before(flagGiven, flag, prefs);
        Assert.Equal(expected, before);
        Assert.Equal(expected, RenderQualityLevels.After(before, false, "NVIDIA GeForce RTX 3060", prefs));
    }

    [Theory]
    [InlineData("auto")]
    [InlineData("ultra")] // not a level: reported and treated as automatic
    public void A_setting_of_auto_or_nonsense_leaves_the_choice_to_the_driver(string setting)
    {
        var prefs = new Preferences();
        prefs.SetString(RenderQualityLevels.SettingKey, setting);
        Assert.True(RenderQualityLevels.IsAutomatic(false, null, prefs));
        Assert.Null(RenderQualityLevels.Before(false, null, prefs));
        Assert.Equal(RenderQuality.Low, RenderQualityLevels.After(null, true, "llvmpipe", prefs));
    }

    [Fact]
    public void The_flag_auto_overrides_a_fixed_setting()
    {
        var prefs = new Preferences();
        prefs.SetString(RenderQualityLevels.SettingKey, "high");
        Assert.True(RenderQualityLevels.IsAutomatic(true, null, prefs));
        Assert.Null(RenderQualityLevels.Before(true, null, prefs));
    }

    [Fact]
    public void Only_the_high_level_asks_for_smoothed_edges()
    {
        Assert.True(QualitySettings.For(RenderQuality.High).Msaa);
        Assert.False(QualitySettings.For(RenderQuality.Medium).Msaa);
        Assert.False(QualitySettings.For(RenderQuality.Low).Msaa);
        Assert.True(QualitySettings.For(RenderQuality.Low).CacheStillShadows);
    }
}
