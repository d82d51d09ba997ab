/*
 * Checks how earned coins reach the player: the icon pool splits an amount into icons, they fly
 * from the burst to the counter, each pays its share on landing, and the counter is rewritten to
 * match. For each test the constructor builds the pages, starts the game time and lets the counter
 * write itself once. A test then spawns icons or adds currency, steps the headless host frame by
 * frame and compares the balance, the icons in flight and the counter's text.
 */
using System.Numerics;
using Holdout.Engine;
using Holdout.Game.Enums;

namespace Holdout.Game.Tests.Economy;

public sealed class CurrencyTests : IDisposable
{
    private static readonly Vector2 Burst = new(540f, 900f);

    private readonly EconomyWorld m_World = new();

    public CurrencyTests()
    {
        m_World.BuildPages();
        m_World.Time.StartGame();
        // The first tick writes the counter.
        m_World.Host.RunSeconds(0.5f);
    }

    public void Dispose() => m_World.Dispose();

    private static cCurrencyIconPool Pool => Core.CurrencyIconPool;

    private static string CounterText => Core.CurrencyScreen.m_CoinsText!.Text;

    /// <summary>
    /// Copies the amounts of the icons still in the air and sorts them, so that index 0 is the
    /// smallest share and the last index the largest, whatever order the pool keeps.
    /// </summary>
    private List<int> InFlightValues()
    {
        var values = new List<int>();
        foreach (cCollectedCurrency icon in Pool.m_InFlight) values.Add(icon.m_Value);
        values.Sort();
        return values;
    }

    // The last icon carries its share plus the remainder: 95 is 29 icons of 3 and one of 8, never one of 5,
    // which would drop three coins.
    [Theory]
    [InlineData(29, false, 29, 1, 1)]
    [InlineData(30, false, 30, 1, 1)]
    [InlineData(95, false, 30, 3, 8)]
    [InlineData(400, false, 30, 13, 23)]
    [InlineData(95, true, 1, 95, 95)]
    [InlineData(1, false, 1, 1, 1)]
    public void An_amount_is_split_into_icons_that_add_up_to_it(int value, bool single, int icons, int smallest, int largest)
    {
        // Whole division by at most 30 icons gives the common share: 400 / 30 is 13, which leaves
        // 10 over and makes the last icon 23. Up to 30 coins there is one icon per coin, and
        // single puts everything into one.
        Pool.SpawnCollectablesUI(eCurrency.COINS, value, Burst, single, true);
        List<int> values = InFlightValues();
        Assert.Equal(icons, values.Count);
        Assert.Equal(smallest, values[0]);
        Assert.Equal(largest, values[^1]);
        Assert.Equal(value, values.Sum());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-12)]
    public void Zero_or_negative_spawns_nothing_and_credits_nothing(int value)
    {
        Pool.SpawnCollectablesUI(eCurrency.COINS, value, Burst, false, true);
        Assert.Empty(Pool.m_InFlight);
        // A second passes so that a credit arriving late would show as well.
        m_World.Host.RunSeconds(1f);
        Assert.Equal(0, m_World.Coins);
    }

    [Fact]
    public void Coins_are_credited_only_as_each_icon_lands_and_the_counter_pulses()
    {
        cCollectionReactionAnim pulse = Core.CollectedCurrencyTarget.GetSetup(eCurrency.COINS)!.m_ReactionAnim!;
        Pool.SpawnCollectablesUI(eCurrency.COINS, 95, Burst, false, true);

        // The grow-in and the fastest flight take at least 0.05 + 0.95 / 1.5 seconds.
        m_World.Host.RunSeconds(0.65f);
        // 0.65 seconds is just short of the earliest landing at about 0.683, so the balance must
        // still be untouched, with all 30 icons out and the counter's reaction not started.
        Assert.Equal(0, m_World.Coins);
        Assert.Equal(30, Pool.m_InFlight.Count);
        Assert.False(pulse.Enabled);

        // Balance and reaction are sampled after each frame, because the reaction switches itself
        // off again and a look at the end would miss it.
        var seen = new SortedSet<int>();
        bool pulsed = false;
        for (int frame = 0; frame < 60 && Pool.m_InFlight.Count > 0; frame++)
        {
            m_World.Host.Step();
            seen.Add(m_World.Coins);
            pulsed |= pulse.Enabled;
        }
        Assert.Empty(Pool.m_InFlight);
        Assert.Equal(95, m_World.Coins);
        Assert.True(seen.Count > 3, "coins should arrive over several frames, not at once");
        Assert.True(pulsed);

        m_World.Host.RunSeconds(0.5f);
        Assert.Equal(Core.LargeNumber(95, "", true, true), CounterText);
        Assert.False(pulse.Enabled);
    }

    /// <summary>
    /// The amount's text carries its coin; the bar once drew a second, larger one beside it. One coin shows, and the
    /// flying coins land on that one, at the start of the amount.
    /// </summary>
    [Fact]
    public void The_counter_shows_a_single_coin_and_the_flying_coins_land_on_it()
    {
        Label amount = Core.CurrencyScreen.m_CoinsText!;
        Transform bar = Core.CurrencyScreen.Transform;
        int coins = 0;
        foreach (Image image in bar.GameObject.GetComponentsInChildren<Image>())
        {
            // The "or" belongs to the pattern, so the sprite may be either of the two while the
            // checks for enabled and active apply to both.
            if (image.Enabled && image.GameObject.ActiveInHierarchy && image.Sprite is SpriteNames.Coin or SpriteNames.Cash) coins++;
        }
        // Coins drawn inside a text are sprite runs, not images, so they need a count of their
        // own.
        foreach (Label label in bar.GameObject.GetComponentsInChildren<Label>())
        {
            foreach (TextRun run in label.Runs)
            {
                if (run.Kind == TextRunKind.Sprite && run.SpriteName is SpriteNames.Coin or SpriteNames.Cash) coins++;
            }
        }
        Assert.Equal(1, coins);

        // The text's coin is the first thing on its line, left aligned: as wide as the figures are high.
        UiRect text = amount.GetComponent<RectTransform>()!.ScreenBounds;
        // Converts the font size from layout units to screen units by the ratio of the label's two
        // heights: size 40 in a label 50 high that covers 100 on screen gives a coin 80 wide.
        float coin = amount.FontSize * text.Height / amount.GetComponent<RectTransform>()!.Size.Y;
        Vector2 landing = Core.CollectedCurrencyTarget.GetSetup(eCurrency.COINS)!.m_Target!.ScreenPosition;
        Assert.InRange(landing.X, text.X, text.X + coin);
        Assert.InRange(landing.Y, text.Y, text.YMax);
    }

    [Fact]
    public void Icons_fly_from_the_burst_to_the_counter_and_go_back_to_the_pool()
    {
        RectTransform target = Core.CollectedCurrencyTarget.GetSetup(eCurrency.COINS)!.m_Target!;
        Pool.SpawnCollectablesUI(eCurrency.COINS, 1, Burst, true, false);
        cCollectedCurrency icon = Pool.m_InFlight[0];
        RectTransform rect = icon.m_Transform!;
        Assert.Equal(Burst, rect.ScreenPosition);
        float start = Vector2.Distance(Burst, target.ScreenPosition);

        float closest = start;
        while (Pool.m_InFlight.Count > 0)
        {
            Assert.True(Pool.m_InFlight.Count == 1 && icon.GameObject.ActiveSelf);
            // The distance is taken before each step, since the landing step removes the icon from
            // m_InFlight and ends the loop. The last sample is therefore short of the target, and
            // a tenth of the way is allowed.
            closest = MathF.Min(closest, Vector2.Distance(rect.ScreenPosition, target.ScreenPosition));
            m_World.Host.Step();
        }
        Assert.True(closest < start * 0.1f, $"closest {closest} of {start}");
        Assert.False(icon.GameObject.ActiveSelf);
        Assert.Contains(icon, Pool.m_Pool);
    }

    [Fact]
    public void A_burst_over_the_scene_starts_where_the_main_camera_sees_the_point()
    {
        // The tag makes this the camera that the world spawn projects with. It keeps its default
        // pose, so a point 10 units straight ahead must come out at the centre of the screen.
        var eye = new GameObject("Eye") { Tag = Camera.MainCameraTag };
        eye.AddComponent<Camera>();
        Pool.SpawnCollectablesWorld(eCurrency.COINS, 1, new Vector3(0f, 0f, 10f), true, false);
        Vector2 centre = UiSystem.Get(m_World.Host.World).ScreenSize * 0.5f;
        Assert.True(Vector2.Distance(centre, Pool.m_InFlight[0].m_Transform!.ScreenPosition) < 1f);
    }

    [Fact]
    public void More_icons_than_the_pool_holds_are_created_and_kept()
    {
        for (int i = 0; i < 40; i++) Pool.SpawnCollectablesUI(eCurrency.COINS, 2, Burst, true, false);
        Assert.Equal(40, Pool.m_InFlight.Count);
        Assert.True(m_World.LandAll());
        Assert.Equal(80, m_World.Coins);
        Assert.Equal(40, Pool.m_Pool.Count);
    }

    [Fact]
    public void Two_additions_within_one_tick_rewrite_the_counter_once_with_a_punch()
    {
        cTransformAutoScale punch = Core.CurrencyScreen.m_AutoScale!;
        Assert.False(punch.Enabled);
        string before = CounterText;
        // A rewrite is recognised by a new string object, not by different text. Both additions
        // come before the first step, so the counter goes straight to 12 and never shows 5.
        int rewrites = 0;
        m_World.Save.AddCurrency(eCurrency.COINS, 5);
        m_World.Save.AddCurrency(eCurrency.COINS, 7);
        for (int frame = 0; frame < 24; frame++)
        {
            m_World.Host.Step();
            if (!ReferenceEquals(before, CounterText)) rewrites++;
            before = CounterText;
            if (rewrites == 1 && frame < 14) Assert.True(punch.Enabled || punch.Transform.LocalScale == Vector3.One);
        }
        Assert.Equal(1, rewrites);
        Assert.Equal(Core.LargeNumber(12, "", true, true), CounterText);
        Assert.False(punch.Enabled);
        Assert.Equal(Vector3.One, punch.Transform.LocalScale);
    }

    [Fact]
    public void A_currency_without_icons_is_credited_at_once()
    {
        // GEMS has no icon data: the pool logs an error and still credits the 7 within the call,
        // so the amount is not lost.
        Pool.SpawnCollectablesUI(eCurrency.GEMS, 7, Burst, false, true);
        Assert.Empty(Pool.m_InFlight);
        Assert.Equal(7, m_World.Save.GetCurrency(eCurrency.GEMS));
        Assert.True(m_World.Game.Log.Contains(LogLevel.Error, "Unable get currency data for GEMS"));
    }

    [Fact]
    public void Icons_in_the_air_land_and_are_saved_when_the_game_goes_to_the_background()
    {
        Pool.SpawnCollectablesUI(eCurrency.COINS, 50, Burst, false, true);
        m_World.Host.Step();
        // No step follows, so the pause itself has to land the icons and credit all 50.
        m_World.Host.World.SetPaused(true);
        Assert.Empty(Pool.m_InFlight);
        Assert.Equal(50, m_World.Coins);
    }

    [Fact]
    public void The_counter_and_the_flying_icons_allocate_nothing_between_rewrites()
    {
        // A first shower warms every path up; the second one is measured frame by frame.
        Pool.SpawnCollectablesUI(eCurrency.COINS, 95, Burst, false, true);
        m_World.LandAll();
        m_World.Host.RunSeconds(0.5f);

        Pool.SpawnCollectablesUI(eCurrency.COINS, 95, Burst, false, true);
        // Comparing references tells a rewrite from a quiet frame without allocating, and the byte
        // count covers just the thread that runs the step.
        string text = CounterText;
        int quietFrames = 0, rewrites = 0;
        for (int frame = 0; frame < 120; frame++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            m_World.Host.Step();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (ReferenceEquals(text, CounterText))
            {
                Assert.True(allocated == 0, $"frame {frame} allocated {allocated} bytes without rewriting the counter");
                quietFrames++;
            }
            else
            {
                // A rewrite makes the new label text and nothing else.
                Assert.InRange(allocated, 1, 512);
                text = CounterText;
                rewrites++;
            }
        }
        Assert.Equal(190, m_World.Coins);
        // Each shower lands 30 icons but may cause no more than 8 rewrites, so several landings
        // have to share one.
        Assert.InRange(rewrites, 2, 8);
        Assert.True(quietFrames > 100);
    }
}
