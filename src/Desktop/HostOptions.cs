using System.Globalization;
using Holdout.Engine;

namespace Holdout.Desktop;

/// <summary>The command line of `holdout`, parsed. A bad flag or value is reported in plain words.</summary>
public sealed class HostOptions
{
    public const string Usage = """
        Usage: holdout [options]

          --help              show this text and exit
          --version           print the game's version and exit
          --write-icon PATH   write the game's icon to PATH as a 256x256 PNG and exit
          --data-dir PATH     keep preferences and saves in PATH (default: $XDG_DATA_HOME/holdout)
          --seed N            seed of the game's random numbers, so a run can be repeated (without it every
                              launch draws a fresh seed and logs it)
          --window WxH        window size in pixels (default 540x960)
          --frames N          run exactly N frames of 1/60 s each, as fast as possible, then exit
                              (with --seed the game's clock is also fixed, so the run repeats exactly)
          --screenshot PATH   write the last frame drawn to PATH as PNG
          --screenshot-every N
                              with --screenshot, also write every Nth frame beside it (a.png gives
                              a-000600.png, a-001200.png, ...), for looking through a long run
          --demo              show the renderer's demo scene instead of the game
          --smoke-marker      put the window check's magenta marker into the demo scene
          --autoplay          let the bot play (steadily, as the benchmarks measure it)
          --autoplay-as-player
                              let the bot play as a player would: heads, tokens, upgrades bought
          --scene NAME        open one scene alone (Renderer: the demo without its widget page)
          --render-sounds DIR write every synthesised sound and music piece to DIR as WAV, print their
                              measurements, and exit
          --analytics allow|deny
                              answer the first-start question about local play statistics up front
                              (--autoplay alone answers deny)
          --record FILE       record the run (seed, clock, every frame's input) to FILE; the run starts from
                              a fresh save (an empty --data-dir, or a new temporary folder), steps 1/60 s per
                              frame with the clock fixed, and the file is written when the window closes
          --replay FILE       play a recording back frame for frame in a fresh data folder, then say whether
                              it ended as the recorded run did (exit 1 if not)
          --headless          with --replay: no window, as fast as possible
          --quality low|medium|high|auto
                              drawing quality (default auto: measured on this machine once, then
                              remembered; low suits software renderers, high adds smoothed edges)
          --frame-log PATH    write each frame's step, drawing and swap times, collections and
                              memory to PATH as CSV when the window closes
        """;

    public bool Help { get; private set; }
    public bool Version { get; private set; }
    public string? WriteIconPath { get; private set; }
    public string? DataDir { get; private set; }
    public int Seed { get; private set; } = 1;

    /// <summary>True when --seed was given, asking for a run that repeats exactly.</summary>
    public bool SeedGiven { get; private set; }
    public int Width { get; internal set; } = 540;
    public int Height { get; internal set; } = 960;

    /// <summary>True when --window was given (a replay otherwise opens the window at the recorded size).</summary>
    public bool WindowGiven { get; private set; }
    public int Frames { get; internal set; }
    public string? ScreenshotPath { get; private set; }

    /// <summary>With a screenshot path, every this many frames a numbered picture is written too; 0 for none.</summary>
    public int ScreenshotEvery { get; private set; }

    /// <summary>The numbered picture of one frame: "shots/a.png" at frame 600 is "shots/a-000600.png".</summary>
    public string NumberedScreenshotPath(int frame)
    {
        string path = ScreenshotPath ?? "screenshot.png";
        string ext = Path.GetExtension(path);
        return string.Concat(path.AsSpan(0, path.Length - ext.Length), "-", frame.ToString("D6", CultureInfo.InvariantCulture), ext.Length == 0 ? ".png" : ext);
    }
    public bool Demo { get; private set; }

    /// <summary>The demo shows the magenta box the window smoke check looks for.</summary>
    public bool SmokeMarker { get; private set; }
    public bool Autoplay { get; private set; }

    /// <summary>The bot plays as a player would (heads, tokens, upgrades) instead of the steady play the benchmarks measure.</summary>
    public bool AutoplayAsPlayer { get; private set; }
    public string? Scene { get; private set; }
    public string? RenderSoundsDir { get; private set; }

    /// <summary>Where to write a recording of this run, or null.</summary>
    public string? RecordPath { get; private set; }

    /// <summary>A recording to play back, or null.</summary>
    public string? ReplayPath { get; private set; }

    /// <summary>Replay without a window.</summary>
    public bool Headless { get; private set; }

    /// <summary>
    /// Every frame advances the game by exactly 1/60 s: scripted runs, and recorded and replayed ones (a
    /// recording in the window still runs at the normal pace, so a person can play it).
    /// </summary>
    public bool FixedStep => Frames > 0 || RecordPath != null || ReplayPath != null;
    /// <summary>The drawing quality asked for; null for automatic.</summary>
    public RenderQuality? Quality { get; private set; }
    public bool QualityGiven { get; private set; }
    public string? FrameLogPath { get; private set; }

    /// <summary>The answer to the local play statistics question given on the command line, or null.</summary>
    public bool? AnalyticsConsent { get; private set; }

    /// <summary>Parses the arguments; on failure returns null and sets <paramref name="error"/>.</summary>
    public static HostOptions? Parse(string[] args, out string? error)
    {
        var o = new HostOptions();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string flag = args[i];
            string? value = null;
            int eq = flag.IndexOf('=');
            if (flag.StartsWith("--", StringComparison.Ordinal) && eq > 0)
            {
                value = flag[(eq + 1)..];
                flag = flag[..eq];
            }

            bool NeedValue(out string v)
            {
                if (value != null) { v = value; return true; }
                // "--screenshot --frames 60" has lost its path: the next flag is not taken for it.
                if (i + 1 < args.Length && !IsFlag(args[i + 1])) { v = args[++i]; return true; }
                v = "";
                return false;
            }

            switch (flag)
            {
                case "--help":
                case "-h":
                    o.Help = true;
                    break;
                case "--version":
                    o.Version = true;
                    break;
                case "--write-icon":
                    if (!NeedValue(out string icon) || icon.Length == 0) { error = "--write-icon needs a file path."; return null; }
                    o.WriteIconPath = icon;
                    break;
                case "--demo":
                    o.Demo = true;
                    break;
                case "--smoke-marker":
                    o.SmokeMarker = true;
                    break;
                case "--autoplay":
                    o.Autoplay = true;
                    break;
                case "--autoplay-as-player":
                    o.Autoplay = true;
                    o.AutoplayAsPlayer = true;
                    break;
                case "--data-dir":
                    if (!NeedValue(out string dir) || dir.Length == 0) { error = "--data-dir needs a folder path."; return null; }
                    o.DataDir = dir;
                    break;
                case "--screenshot":
                    if (!NeedValue(out string shot) || shot.Length == 0) { error = "--screenshot needs a file path."; return null; }
                    o.ScreenshotPath = shot;
                    break;
                case "--render-sounds":
                    if (!NeedValue(out string soundDir) || soundDir.Length == 0) { error = "--render-sounds needs a folder path."; return null; }
                    o.RenderSoundsDir = soundDir;
                    break;
                case "--scene":
                    if (!NeedValue(out string scene) || scene.Length == 0) { error = "--scene needs a scene name."; return null; }
                    o.Scene = scene;
                    break;
                case "--analytics":
                    if (!NeedValue(out string answer) || answer is not ("allow" or "deny"))
                    {
                        error = $"--analytics needs allow or deny, not '{Shown(answer)}'.";
                        return null;
                    }
                    o.AnalyticsConsent = answer == "allow";
                    break;
                case "--record":
                    if (!NeedValue(out string record) || record.Length == 0) { error = "--record needs a file path."; return null; }
                    o.RecordPath = record;
                    break;
                case "--replay":
                    if (!NeedValue(out string replay) || replay.Length == 0) { error = "--replay needs a recording's file path."; return null; }
                    o.ReplayPath = replay;
                    break;
                case "--headless":
                    o.Headless = true;
                    break;
                case "--quality":
                    if (!NeedValue(out string quality) || !RenderQualityLevels.TryParse(quality, out RenderQuality? level))
                    {
                        error = $"--quality needs low, medium, high or auto, not '{Shown(quality)}'.";
                        return null;
                    }
                    o.Quality = level;
                    o.QualityGiven = true;
                    break;
                case "--frame-log":
                    if (!NeedValue(out string log) || log.Length == 0) { error = "--frame-log needs a file path."; return null; }
                    o.FrameLogPath = log;
                    break;
                case "--seed":
                    if (!NeedValue(out string seed) || !int.TryParse(seed, NumberStyles.Integer, CultureInfo.InvariantCulture, out int s))
                    {
                        error = $"--seed needs a whole number, not '{Shown(seed)}'.";
                        return null;
                    }
                    o.Seed = s;
                    o.SeedGiven = true;
                    break;
                case "--screenshot-every":
                    if (!NeedValue(out string every) || !int.TryParse(every, NumberStyles.None, CultureInfo.InvariantCulture, out int e) || e <= 0)
                    {
                        error = $"--screenshot-every needs a positive whole number, not '{Shown(every)}'.";
                        return null;
                    }
                    o.ScreenshotEvery = e;
                    break;
                case "--frames":
                    if (!NeedValue(out string frames) || !int.TryParse(frames, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n <= 0)
                    {
                        error = $"--frames needs a positive whole number, not '{Shown(frames)}'.";
                        return null;
                    }
                    o.Frames = n;
                    break;
                case "--window":
                    if (!NeedValue(out string size) || !TryParseSize(size, out int w, out int h))
                    {
                        error = $"--window needs a size like 540x960 (each side 64 to 8192 pixels), not '{Shown(size)}'.";
                        return null;
                    }
                    o.Width = w;
                    o.Height = h;
                    o.WindowGiven = true;
                    break;
                default:
                    error = $"Unknown option '{Shown(args[i])}'.";
                    return null;
            }
        }
        error = CheckRecordingFlags(o, args);
        return error == null ? o : null;
    }

    /// <summary>
    /// A recording is of the game from its start; a replay brings its own seed, clock, frames and launch
    /// answers. Flags that would change those are refused.
    /// </summary>
    private static string? CheckRecordingFlags(HostOptions o, string[] args)
    {
        if (o.Headless && o.ReplayPath == null) return "--headless only goes with --replay.";
        if (o.Headless && o.ScreenshotPath != null) return "--screenshot needs the window; it cannot go with --headless.";
        if (o.ScreenshotEvery > 0 && o.ScreenshotPath == null) return "--screenshot-every needs --screenshot PATH to name the pictures.";
        if (o.ReplayPath != null && o.RecordPath != null) return "--replay and --record cannot be used together.";
        string[] refused = o.ReplayPath != null ? ["--seed", "--frames", "--autoplay", "--autoplay-as-player", "--scene", "--analytics", "--demo"]
            : o.RecordPath != null ? ["--scene", "--demo"] : [];
        string what = o.ReplayPath != null ? "--replay plays the recording as it was made" : "--record records the game from its start";
        foreach (string flag in refused)
        {
            foreach (string a in args)
            {
                if (a == flag || a.StartsWith(flag + "=", StringComparison.Ordinal)) return $"{what}; {flag} cannot go with it.";
            }
        }
        return null;
    }

    /// <summary>The largest seed a launch draws by itself: short enough to read off the log and type back.</summary>
    public const int MaxDrawnSeed = 99999;

    /// <summary>
    /// Without --seed every launch plays different dice: draws a fresh seed from <paramref name="random"/> and
    /// returns the line that tells how to repeat the run; with --seed keeps it and returns null.
    /// </summary>
    public string? DrawSeedUnlessGiven(Random random)
    {
        if (SeedGiven) return null;
        Seed = random.Next(1, MaxDrawnSeed + 1);
        return $"seed {Seed} — repeat with --seed {Seed}";
    }

    private static readonly string[] s_Flags =
    [
        "--help", "-h", "--version", "--write-icon", "--demo", "--smoke-marker", "--autoplay", "--autoplay-as-player", "--data-dir", "--screenshot",
        "--render-sounds", "--scene", "--analytics", "--record", "--replay", "--headless", "--quality", "--frame-log", "--seed",
        "--screenshot-every", "--frames", "--window",
    ];

    private static bool IsFlag(string arg)
    {
        int eq = arg.IndexOf('=');
        return Array.IndexOf(s_Flags, arg.StartsWith("--", StringComparison.Ordinal) && eq > 0 ? arg[..eq] : arg) >= 0;
    }

    /// <summary>A value as a message shows it: on one line, long values cut.</summary>
    private static string Shown(string value) => MessageText.OneLine(value, 64);

    private static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        int x = text.IndexOfAny(['x', 'X']);
        if (x <= 0) return false;
        return int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 64 and <= 8192 && height is >= 64 and <= 8192;
    }
}
