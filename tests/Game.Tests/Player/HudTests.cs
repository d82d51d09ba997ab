/*
 * Drives the in-game display directly, lets simulated time pass and reads back its fills, alphas,
 * texts and positions. The constructor builds a small world with scripted input, managers, a
 * camera and the real page; xunit makes a new instance for each test case, so no case sees the
 * display state of another. Arrow tests go through Enemy, which places and registers an enemy, and
 * Arrow, which finds the indicator lent to it. The display is updated by frames of the headless
 * host, so a test must step the host before it reads anything that moves or fades. Managers live
 * in the static Core registry, which is cleared before and after a case.
 */
using System.Numerics;
using Holdout.Content.Pages;
using Holdout.Engine;
using Holdout.Game;
using Holdout.Game.Enums;

namespace Holdout.Game.Tests.Player;

/// <summary>The gameplay page as built for the game, shown over a fixed camera looking down +z.</summary>
public sealed class HudTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    private readonly cGameplayScreen m_Hud;
    private readonly Camera m_Camera;

    /// <summary>
    /// The order matters: the registry is emptied before any component is added, and the 540 by 960
    /// screen and the GAMEPLAY state are set before the page is built. ShowPage needs the page that
    /// Build has made, and the display is fetched from Core after both. The closing Step gives the
    /// page one frame before a test touches it.
    /// </summary>
    public HudTests()
    {
        Core.ClearRegistry();
        InputState.Of(m_Host.World).Source = new ScriptedInput(540, 960);
        new GameObject("Settings").AddComponent<cSettings>();
        new GameObject("GameManager").AddComponent<cGameManager>().m_State = cGameManager.eState.GAMEPLAY;
        var cam = new GameObject("MainCamera") { Tag = Camera.MainCameraTag };
        m_Camera = cam.AddComponent(new Camera { FieldOfView = 60f });
        cam.AddComponent<cCameraManager>();
        var ui = new GameObject("UI");
        ui.AddComponent<RectTransform>().Stretch();
        ui.AddComponent<Canvas>();
        ui.AddComponent<cUIManager>();
        GameplayPage.Build(ui.Transform);
        Core.UIManager.ShowPage(cPage.ePage.GAMEPLAY_SCREEN);
        m_Hud = Core.GameplayScreen;
        m_Host.Step();
    }

    /// <summary>
    /// Clears the registry only after the host is gone, so Core stays filled while the world shuts
    /// down and no entry is left for the next test.
    /// </summary>
    public void Dispose()
    {
        m_Host.Dispose();
        Core.ClearRegistry();
    }

    [Fact]
    public void A_drop_in_hit_points_leaves_a_trail_that_follows_after_a_quarter_second()
    {
        m_Hud.SetHPBar(0.6f);
        Assert.Equal(0.6f, m_Hud.m_HPBar!.Value);
        // These 0.2 s lie inside the quarter-second delay, so the trail must still be full
        // although the bar itself has already jumped to 0.6.
        m_Host.RunSeconds(0.2f);
        Assert.Equal(1f, m_Hud.m_HPBarTrail!.Value);
        // 0.45 s have now passed since the drop. Less the 0.25 s delay that leaves 0.2 s of
        // movement, so the trail is near 1 - 0.2 = 0.8; the range allows for whole frames.
        m_Host.RunSeconds(0.25f);
        // About 0.2 s of following at one bar per second.
        Assert.InRange(m_Hud.m_HPBarTrail.Value, 0.78f, 0.83f);
        m_Host.RunSeconds(1f);
        Assert.Equal(0.6f, m_Hud.m_HPBarTrail.Value, 4);

        // A rise sets no delay: the trail climbs at once.
        m_Hud.SetHPBar(0.9f);
        // From 0.6 the trail climbs for 0.1 s at one bar per second and reaches about 0.7. If the
        // delay also held for a rise, it would still read 0.6 here.
        m_Host.RunSeconds(0.1f);
        Assert.InRange(m_Hud.m_HPBarTrail.Value, 0.68f, 0.72f);
    }

    /// <summary>
    /// Follows a single pulse through a second drop and a recovery, so the timing of the steps adds
    /// up: 0.5 s before the recovery and 0.6 s after it.
    /// </summary>
    [Fact]
    public void Low_health_pulses_and_finishes_its_pulse_after_recovering()
    {
        m_Hud.SetHPBar(0.3f);
        Image frame = m_Hud.m_LowHealthFrame!;
        Assert.True(frame.Enabled);
        m_Host.RunSeconds(0.5f);
        Assert.InRange(frame.Color.A, 0.75f, 0.8f);
        // Dropping again does not restart the pulse.
        m_Hud.SetHPBar(0.2f);
        // The timer still reads about the 0.5 s already run. A restart by the second drop would
        // have put it back to zero.
        Assert.InRange(m_Hud.m_LowHealthTimer, 0.45f, 0.55f);
        m_Hud.SetHPBar(0.8f);
        // Health is back at 0.8, yet the frame stays on, because a pulse that has begun is played
        // to its end and not cut off.
        Assert.True(frame.Enabled);
        // This brings the pulse to 1.1 s in total, past its end, and with health recovered no new
        // one follows.
        m_Host.RunSeconds(0.6f);
        Assert.False(frame.Enabled);
    }

    /// <summary>
    /// The inputs are screen fractions with the centre at (0.5, 0.5). Zero degrees is up and angles
    /// grow counterclockwise, so the right edge gives -90 and the left edge 90. Straight down must
    /// come out as -180, not 180, since the comparison is on the plain number.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, -90f)]
    [InlineData(0.5f, 1f, 0f)]
    [InlineData(0f, 0.5f, 90f)]
    [InlineData(0.5f, 0f, -180f)]
    public void The_hit_arrow_points_at_the_source(float x, float y, float angle)
    {
        Assert.Equal(angle, cGameplayScreen.HitDirectionAngle(x, y), 3);
    }

    [Fact]
    public void A_hit_flashes_and_turns_the_arrow_towards_the_attacker()
    {
        var attacker = new GameObject("Attacker");
        // With the camera looking down +z, a point 20 to the right and 10 ahead is level with the
        // view and off its right side, which is the -90 case of the angle table.
        attacker.Transform.Position = new Vector3(20f, 0f, 10f);
        m_Hud.ShowHitOverlay(attacker.Transform);
        Assert.Equal(1f, m_Hud.m_HitOverlay!.Alpha);
        Assert.Equal(-90f, m_Hud.m_HitDirection!.GetComponent<RectTransform>()!.LocalRotationDegrees, 1);
        // The two fade at different speeds: after 0.25 s the overlay has lost 0.5 and the arrow
        // only 0.25, so the direction can be read longer than the flash.
        m_Host.RunSeconds(0.25f);
        Assert.Equal(0.5f, m_Hud.m_HitOverlay.Alpha, 1);
        Assert.Equal(0.75f, m_Hud.m_HitDirection.Alpha, 1);
    }

    [Fact]
    public void Shots_squash_the_crosshair_and_hits_flash_the_markers()
    {
        m_Hud.SetCrosshairActive(true);
        m_Hud.SquashCrosshair();
        Assert.Equal(0.25f, m_Hud.m_TriggerOverlay!.Transform.LocalScale.X);
        // One second is enough for the squashed scale of 0.25 to settle back to a resting size a
        // little above 0.16.
        m_Host.RunSeconds(1f);
        Assert.InRange(m_Hud.m_TriggerOverlay.Transform.LocalScale.X, 0.16f, 0.166f);

        m_Hud.TargetHit();
        Assert.Equal(1f, m_Hud.m_ImpactSprites[0].Color.A);
        m_Host.RunSeconds(0.25f);
        // The flash is checked on sprite 0 when it starts and on sprite 3 while it fades, which
        // shows that the markers flash together. Losing 0.5 in 0.25 s is a fade of 2 per second.
        Assert.Equal(0.5f, m_Hud.m_ImpactSprites[3].Color.A, 1);
    }

    [Fact]
    public void A_special_wave_warning_keeps_the_old_text_for_an_unknown_type_and_hides_after_three_seconds()
    {
        m_Hud.ShowSpecialWaveWarning(eSpecialWaveType.TANK);
        Assert.Equal("Tank Incoming!", m_Hud.m_SpecialWaveWarningText!.Text);
        // NONE has no text of its own, so the label is left alone while the holder is still shown.
        // A new wave type without a text would likewise show the previous warning.
        m_Hud.ShowSpecialWaveWarning(eSpecialWaveType.NONE);
        Assert.Equal("Tank Incoming!", m_Hud.m_SpecialWaveWarningText.Text);
        Assert.True(m_Hud.m_SpecialWaveWarningHolder!.ActiveSelf);
        // Runs just past the three seconds, with 0.05 s to spare so that frame rounding can't
        // leave the holder on.
        m_Host.RunSeconds(3.05f);
        Assert.False(m_Hud.m_SpecialWaveWarningHolder.ActiveSelf);
    }

    [Fact]
    public void Level_start_shows_the_level_numbers_and_the_scope_fades_at_its_speed()
    {
        m_Hud.LevelStart();
        Assert.Equal("1", m_Hud.m_CurrentLevelText!.Text);
        Assert.Equal("2", m_Hud.m_NextLevelText!.Text);
        m_Hud.EnableScope(true);
        m_Host.RunSeconds(0.25f);
        // Half the alpha after a quarter second means the scope fades in at 2 per second and is
        // fully shown after half a second.
        Assert.Equal(0.5f, m_Hud.m_Scope!.Alpha, 1);
        m_Hud.SetProgressBar(0.4f);
        Assert.Equal(0.4f, m_Hud.m_ProgressBar!.Value);
    }

    /// <summary>
    /// Sets the position before registering. Registration lends an arrow at once, but its icon
    /// stays invisible until a later frame has worked out where the enemy is, so callers step the
    /// host before checking the icon.
    /// </summary>
    private cEnemy Enemy(Vector3 position)
    {
        var go = new GameObject("Enemy");
        go.Transform.Position = position;
        cEnemy enemy = go.AddComponent<cEnemy>();
        m_Hud.RegisterEnemy(enemy);
        return enemy;
    }

    /// <summary>
    /// cx and cy are screen fractions, with side and bottom margins of 0.025 and the top limit at
    /// 0.85. The arrow's zero angle points down and grows counterclockwise: 90 is right, 180 is up.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, false, 0f, 0f, 0f)]          // in view: no arrow
    [InlineData(100f, 0f, true, 0.975f, 0.5f, 90f)]  // straight right
    [InlineData(0f, -100f, true, 0.5f, 0.025f, 0f)]  // straight below
    [InlineData(0f, 100f, true, 0.5f, 0.85f, 180f)]  // above the top band sits at 0.85
    public void Arrows_sit_on_the_clamped_edge_pointing_at_enemies_out_of_view(float x, float y, bool shown, float cx, float cy, float angle)
    {
        cEnemy enemy = Enemy(new Vector3(x, y, 10f));
        m_Host.Step();
        cOffscreenIndicatorUI indicator = Arrow(enemy);
        Assert.Equal(shown ? 1f : 0f, indicator.m_Icon!.Color.A);
        if (!shown) return;
        RectTransform icon = indicator.m_Icon.RectTransform;
        Vector2 root = m_Hud.m_RootTransformRect!.Size;
        // Turns the fraction into an offset from the centre of the root: 0.975 becomes 0.475 of
        // its width to the right, 0.025 the same distance to the left.
        Assert.Equal((cx - 0.5f) * root.X, icon.AnchoredPosition.X, 1);
        Assert.Equal((cy - 0.5f) * root.Y, icon.AnchoredPosition.Y, 1);
        // Brings the rotation into 0 to 360 before comparing, so that -90 and 270 count as the
        // same direction and a full turn counts as 0.
        Assert.Equal(angle, Quat.Wrap360(icon.LocalRotationDegrees + 360f) % 360f, 1);
    }

    /// <summary>
    /// The enemies stand at z = -10, where a plain projection would mirror left and right. The
    /// expected edges keep the enemy's true side: x = -6 gives the left edge, x = 6 the right.
    /// Straight behind has no side at all and falls to the bottom.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0.5f, 0.025f, 0f)]       // straight behind: at the bottom edge, not on the crosshair
    [InlineData(-6f, 0f, 0.025f, 0.5f, 270f)]    // behind on the left
    [InlineData(6f, 0f, 0.975f, 0.5f, 90f)]      // behind on the right
    [InlineData(0f, 4f, 0.5f, 0.85f, 180f)]      // behind and above: under the top band
    public void An_enemy_behind_the_camera_gets_its_arrow_on_the_edge_towards_it(float x, float y, float cx, float cy, float angle)
    {
        cEnemy enemy = Enemy(new Vector3(x, y, -10f));
        m_Host.Step();
        cOffscreenIndicatorUI indicator = Arrow(enemy);
        Assert.Equal(1f, indicator.m_Icon!.Color.A);
        RectTransform icon = indicator.m_Icon.RectTransform;
        Vector2 root = m_Hud.m_RootTransformRect!.Size;
        Assert.Equal((cx - 0.5f) * root.X, icon.AnchoredPosition.X, 1);
        Assert.Equal((cy - 0.5f) * root.Y, icon.AnchoredPosition.Y, 1);
        Assert.Equal(angle, Quat.Wrap360(icon.LocalRotationDegrees + 360f) % 360f, 1);
    }

    /// <summary>
    /// A crowd off to one side clamps to one spot on the edge: the arrows spread along it, each clear of the others,
    /// and each still points at its own enemy. Left, right, below and behind.
    /// </summary>
    [Theory]
    [InlineData(-100f, 0f, 10f, 270f)]
    [InlineData(100f, 0f, 10f, 90f)]
    [InlineData(0f, -100f, 10f, 0f)]
    [InlineData(-6f, 0f, -10f, 270f)]
    public void Arrows_of_a_crowd_off_to_one_side_spread_along_the_edge(float x, float y, float z, float angle)
    {
        var crowd = new List<cEnemy>();
        // Neighbours differ by only 0.05 units, so without spreading the five arrows would land on
        // practically the same spot.
        for (int i = 0; i < 5; i++) crowd.Add(Enemy(new Vector3(x + 0.05f * i, y + 0.05f * i, z)));
        m_Host.Step();
        m_Host.Step();
        var boxes = new List<UiRect>();
        foreach (cEnemy enemy in crowd)
        {
            cOffscreenIndicatorUI arrow = Arrow(enemy);
            Assert.Equal(1f, arrow.m_Icon!.Color.A);
            RectTransform icon = arrow.m_Icon.RectTransform;
            // Gives the shortest difference between two angles, also across the 0/360 seam: an
            // icon at 358 against 0 gives 538, wrapped to 178, less 180 is -2, so it is 2 degrees
            // off.
            float off = MathF.Abs(Quat.Wrap360(icon.LocalRotationDegrees - angle + 180f) - 180f);
            Assert.True(off < 5f, $"an arrow points {off:0.0} degrees off the crowd");
            UiRect box = icon.ScreenBounds;
            // A box is compared with those before it and added afterwards, so all ten pairs of the
            // five arrows are covered and none is compared with itself.
            foreach (UiRect other in boxes) Assert.False(box.Overlaps(other), $"the arrows at {box} and {other} lie on one another");
            boxes.Add(box);
        }
    }

    /// <summary>
    /// Guards the hand-over of an arrow from a dead enemy on the right to a new one on the left.
    /// The icon must be invisible between registration and the next frame, or it would flash at the
    /// old enemy's place.
    /// </summary>
    [Fact]
    public void A_reused_arrow_shows_for_an_enemy_that_spawns_out_of_view()
    {
        cEnemy first = Enemy(new Vector3(100f, 0f, 10f));
        cOffscreenIndicatorUI arrow = Arrow(first);
        m_Host.Step();
        Assert.Equal(1f, arrow.m_Icon!.Color.A);
        first.m_Dead = true;
        m_Host.Step();

        cEnemy next = Enemy(new Vector3(-100f, 0f, 10f));
        Assert.Same(arrow, Arrow(next));
        Assert.Equal(0f, arrow.m_Icon.Color.A);
        m_Host.Step();
        Assert.Equal(1f, arrow.m_Icon.Color.A);
    }

    /// <summary>
    /// Follows the count of made arrows through lending, freeing and lending again; it may grow
    /// only when no free arrow is left.
    /// </summary>
    [Fact]
    public void A_dead_enemy_frees_its_arrow_the_same_frame_and_extra_enemies_get_new_ones()
    {
        int made = m_Hud.m_CreatedIndicators.Count;
        Assert.True(made >= 2, "the page makes its arrows up front");
        cEnemy first = Enemy(new Vector3(100f, 0f, 10f));
        cEnemy second = Enemy(new Vector3(-100f, 0f, 10f));
        cOffscreenIndicatorUI freed = Arrow(first);
        Assert.NotSame(freed, Arrow(second));
        m_Host.Step();
        first.m_Dead = true;
        m_Host.Step();
        Assert.False(freed.GameObject.ActiveSelf);
        Assert.Same(freed, Arrow(Enemy(new Vector3(0f, -100f, 10f))));
        Assert.True(freed.GameObject.ActiveSelf);
        Assert.Equal(made, m_Hud.m_CreatedIndicators.Count);
        // Two arrows are in use; enemies beyond the made ones get new arrows.
        for (int i = 0; i < made - 1; i++) Enemy(new Vector3(100f + i, 0f, 10f));
        Assert.Equal(made + 1, m_Hud.m_CreatedIndicators.Count);
    }

    [Fact]
    public void Every_arrow_still_out_goes_back_at_the_start_of_a_level_also_the_ones_made_beyond_the_prepared_ones()
    {
        int made = m_Hud.m_CreatedIndicators.Count;
        // Enemies of a level that ended under the hidden page: their arrows never got to see them go.
        for (int i = 0; i < made + 3; i++) Enemy(new Vector3(100f + i, 0f, 10f));
        Assert.Equal(made + 3, m_Hud.m_CreatedIndicators.Count);
        Assert.Equal(m_Hud.m_CreatedIndicators.Count, m_Hud.m_AllIndicators.Count);

        m_Hud.LevelStart();

        Assert.All(m_Hud.m_CreatedIndicators, a => Assert.False(a.GameObject.ActiveSelf));
        Assert.Equal(made + 3, m_Hud.m_AvailableIndicators.Count);
        // The next level's enemies take the freed arrows; none is made anew.
        for (int i = 0; i < made + 3; i++) Enemy(new Vector3(-100f - i, 0f, 10f));
        Assert.Equal(made + 3, m_Hud.m_CreatedIndicators.Count);
    }

    /// <summary>
    /// Requires the arrow to be switched on as well as tied to the enemy, so one that has been put
    /// back is not taken for a lent one. Throws when none matches, which fails the test with a
    /// clear message.
    /// </summary>
    private cOffscreenIndicatorUI Arrow(cEnemy enemy)
    {
        foreach (cOffscreenIndicatorUI indicator in m_Hud.m_CreatedIndicators)
        {
            if (indicator.m_Enemy == enemy && indicator.GameObject.ActiveSelf) return indicator;
        }
        throw new Xunit.Sdk.XunitException("no active arrow for the enemy");
    }

    [Fact]
    public void The_display_and_its_arrows_allocate_nothing_per_frame()
    {
        // One enemy is out of view and one in view, and the low health keeps the pulse running, so
        // the measured frames go through these paths too.
        Enemy(new Vector3(100f, 0f, 10f));
        Enemy(new Vector3(0f, 0f, 10f));
        m_Hud.SetHPBar(0.3f);
        // Warm-up: allocations made on first use happen in these 60 frames, before the counter is
        // read.
        m_Host.RunFrames(60);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++)
        {
            if (i % 10 == 0) m_Hud.SquashCrosshair();
            if (i % 15 == 0) m_Hud.TargetHit();
            m_Host.Step();
        }
        // The counter covers the current thread only and must not move by a single byte over 120
        // frames, which include 12 crosshair squashes and 8 hits.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
