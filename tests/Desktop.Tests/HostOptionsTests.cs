/*
 * Pins down how HostOptions.Parse turns arguments into options and which ones it refuses. On
 * success the tests expect options and a null error; on refusal, null and a message naming what is
 * wrong. Without --seed, Parse leaves the seed at 1, and a separate call to DrawSeedUnlessGiven
 * afterwards replaces it with a random one. Flags also act on each other: --record, --replay and
 * --frames switch on the fixed step, and --replay shuts out flags such as --seed and --autoplay.
 */
namespace Holdout.Desktop.Tests;

public sealed class HostOptionsTests
{
    [Fact]
    public void Without_flags_the_window_is_portrait_and_the_run_open_ended()
    {
        HostOptions o = HostOptions.Parse([], out string? error)!;
        Assert.Null(error);
        // Zero frames means a run without an end. Seed 1 is the default, and SeedGiven staying
        // false is what tells it from an explicit --seed 1.
        Assert.Equal((540, 960, 0, 1, false, false), (o.Width, o.Height, o.Frames, o.Seed, o.Demo, o.Autoplay));
        Assert.Null(o.ScreenshotPath);
        Assert.False(o.SeedGiven);
    }

    [Fact]
    public void Every_flag_is_read_with_its_value_spaced_or_after_an_equals_sign()
    {
        HostOptions o = HostOptions.Parse(
            ["--frames", "300", "--window=720x1280", "--seed", "-7", "--demo", "--autoplay", "--screenshot", "out/a.png",
             "--data-dir=/tmp/h", "--scene", "MainScene", "--render-sounds", "wav"], out _)!;
        // The seed -7 stands as an argument of its own, so a single leading dash must not make a
        // value look like a flag.
        Assert.Equal((300, 720, 1280, -7), (o.Frames, o.Width, o.Height, o.Seed));
        Assert.True(o.Demo && o.Autoplay && !o.Help && o.SeedGiven);
        Assert.Equal(("out/a.png", "/tmp/h", "MainScene", "wav"), (o.ScreenshotPath, o.DataDir, o.Scene, o.RenderSoundsDir));
    }

    [Theory]
    [InlineData("--autoplay", false)]
    [InlineData("--autoplay-as-player", true)]
    public void The_bot_plays_steadily_unless_asked_to_play_as_a_player(string flag, bool asPlayer)
    {
        HostOptions o = HostOptions.Parse([flag], out string? error)!;
        Assert.Null(error);
        // Both flags turn Autoplay on and the second adds AutoplayAsPlayer, so code that asks
        // about Autoplay alone sees a bot in either case.
        Assert.Equal((true, asPlayer), (o.Autoplay, o.AutoplayAsPlayer));
        Assert.Contains(flag, HostOptions.Usage);
    }

    [Fact]
    public void The_demo_carries_the_window_checks_marker_only_when_it_is_asked_for()
    {
        Assert.False(HostOptions.Parse(["--demo"], out _)!.SmokeMarker);
        HostOptions o = HostOptions.Parse(["--demo", "--smoke-marker"], out string? error)!;
        Assert.Null(error);
        Assert.True(o.Demo && o.SmokeMarker);
        Assert.Contains("--smoke-marker", HostOptions.Usage);
    }

    [Fact]
    public void Without_a_seed_each_launch_draws_a_fresh_one_and_says_how_to_repeat_it()
    {
        var seeds = new HashSet<int>();
        // A fixed source gives the same five draws on each test run, so the count at the end
        // cannot fail by chance.
        var random = new Random(42);
        for (int launch = 0; launch < 5; launch++)
        {
            HostOptions o = HostOptions.Parse([], out _)!;
            string? line = o.DrawSeedUnlessGiven(random);
            Assert.InRange(o.Seed, 1, HostOptions.MaxDrawnSeed);
            Assert.Equal($"seed {o.Seed} — repeat with --seed {o.Seed}", line);
            // Drawing a seed leaves SeedGiven false: it tells whether the command line held the
            // flag, not whether the seed has been settled.
            Assert.False(o.SeedGiven);
            seeds.Add(o.Seed);
        }
        // One repeat among five draws is allowed; a seed that stayed the same would give a count
        // of 1.
        Assert.True(seeds.Count >= 4, "launches without --seed kept playing the same dice");
    }

    [Fact]
    public void A_given_seed_is_kept_and_nothing_is_drawn()
    {
        HostOptions o = HostOptions.Parse(["--seed", "81234"], out _)!;
        // Null in place of the line means there is nothing to announce, since the player already
        // knows the seed.
        Assert.Null(o.DrawSeedUnlessGiven(new Random(1)));
        Assert.Equal(81234, o.Seed);
    }

    [Theory]
    [InlineData("low", RenderQuality.Low)]
    [InlineData("Medium", RenderQuality.Medium)]
    [InlineData("high", RenderQuality.High)]
    [InlineData("auto", null)]
    public void The_quality_flag_names_a_level_or_auto(string value, RenderQuality? expected)
    {
        HostOptions o = HostOptions.Parse(["--quality", value, "--frame-log=out/frames.csv"], out string? error)!;
        Assert.Null(error);
        // The value auto gives a null Quality, so QualityGiven is what shows that the flag was
        // there at all.
        Assert.True(o.QualityGiven);
        Assert.Equal(expected, o.Quality);
        Assert.Equal("out/frames.csv", o.FrameLogPath);
        Assert.False(HostOptions.Parse([], out _)!.QualityGiven);
    }

    [Fact]
    public void Screenshots_every_n_frames_are_numbered_beside_the_last_one()
    {
        HostOptions o = HostOptions.Parse(["--screenshot", "shots/run.png", "--screenshot-every=600", "--frames", "3000"], out string? error)!;
        Assert.Null(error);
        Assert.Equal(600, o.ScreenshotEvery);
        // The number goes before the extension and is padded to six digits, so the files sort in
        // frame order up to frame 999999.
        Assert.Equal("shots/run-001200.png", o.NumberedScreenshotPath(1200));
        Assert.Equal(0, HostOptions.Parse([], out _)!.ScreenshotEvery);
        // The interval has no path of its own to number, so it is refused without --screenshot.
        Assert.Null(HostOptions.Parse(["--screenshot-every", "600"], out error));
        Assert.Contains("--screenshot-every needs --screenshot", error);
    }

    /// <summary>
    /// The window rows fail in different ways: 540 and 540x960x2 have the wrong number of parts,
    /// while 10x10 is well formed but under the smallest side of 64.
    /// </summary>
    [Theory]
    [InlineData("--screenshot-every", "0")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-3")]
    [InlineData("--frames", "ten")]
    [InlineData("--window", "540")]
    [InlineData("--window", "10x10")]
    [InlineData("--window", "540x960x2")]
    [InlineData("--seed", "1.5")]
    [InlineData("--quality", "ultra")]
    [InlineData("--quality", "")]
    [InlineData("--bogus", "")]
    public void A_bad_flag_or_value_is_refused_with_its_name(string flag, string value)
    {
        // An empty value in a row means the flag stands alone, so the empty --quality row tests a
        // missing value, not an empty argument.
        string[] args = value.Length == 0 ? [flag] : [flag, value];
        Assert.Null(HostOptions.Parse(args, out string? error));
        Assert.Contains(flag, error);
    }

    [Theory]
    [InlineData("--frames")]
    [InlineData("--screenshot")]
    [InlineData("--data-dir")]
    [InlineData("--quality")]
    [InlineData("--frame-log")]
    public void A_flag_missing_its_value_is_refused(string flag)
    {
        Assert.Null(HostOptions.Parse([flag], out string? error));
        Assert.Contains(flag, error);
    }

    [Fact]
    public void Record_and_replay_take_a_file_and_step_fixed_frames()
    {
        HostOptions record = HostOptions.Parse(["--record", "run.holdoutreplay", "--autoplay", "--seed", "4", "--data-dir", "/tmp/r"], out string? error)!;
        Assert.Null(error);
        // Frames stays 0 while FixedStep is true: a recording has no set end, yet still advances
        // by fixed frames.
        Assert.Equal(("run.holdoutreplay", (string?)null, true, 0), (record.RecordPath, record.ReplayPath, record.FixedStep, record.Frames));

        HostOptions replay = HostOptions.Parse(["--replay=run.holdoutreplay", "--headless"], out error)!;
        Assert.Null(error);
        Assert.Equal(("run.holdoutreplay", true, true), (replay.ReplayPath, replay.Headless, replay.FixedStep));

        HostOptions plain = HostOptions.Parse([], out _)!;
        Assert.False(plain.FixedStep || plain.Headless);
        Assert.True(HostOptions.Parse(["--frames", "10"], out _)!.FixedStep);
    }

    [Theory]
    [InlineData("--record", "--record")]
    [InlineData("--replay", "--replay")]
    [InlineData("--headless", "--headless only goes with --replay")]
    [InlineData("--replay a --record b", "cannot be used together")]
    [InlineData("--replay a --seed 3", "--seed cannot go with it")]
    [InlineData("--replay a --frames=30", "--frames cannot go with it")]
    [InlineData("--replay a --autoplay", "--autoplay cannot go with it")]
    [InlineData("--replay a --analytics allow", "--analytics cannot go with it")]
    [InlineData("--replay a --headless --screenshot s.png", "--screenshot needs the window")]
    [InlineData("--record a --scene Enemies", "--scene cannot go with it")]
    [InlineData("--record a --demo", "--demo cannot go with it")]
    public void A_recording_flag_that_cannot_work_is_refused_in_plain_words(string line, string message)
    {
        // Each row is split at single spaces, so its values cannot contain one. The rows with
        // --record or --replay alone become one argument and test the missing file.
        Assert.Null(HostOptions.Parse(line.Split(' '), out string? error));
        Assert.Contains(message, error);
    }
}
