using Holdout.Engine;
using Raylib_cs;

namespace Holdout.Desktop;

/// <summary>
/// The window and its loop: poll the window, step the world, draw the scene and the painters on top, repeat.
/// A scripted run (<c>--frames N</c>) steps exactly 1/60 s per frame with no frame cap and ignores focus,
/// so it is fast and, with the same seed, the same every time.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private const float ScriptedFrameTime = 1f / 60f;

    /// <summary>A scene that keeps asking for more scenes is not held off the screen for longer than this.</summary>
    private const int MaxLoadingSteps = 10;

    private readonly HostOptions m_Options;
    private readonly RaylibInput m_RaylibInput = new();
    private readonly DesktopInput m_Input;
    private readonly X11ScreenSaver m_X11ScreenSaver = new();
    private readonly ScreenSaverGuard m_ScreenSaver;
    private readonly List<System.Runtime.InteropServices.PosixSignalRegistration> m_Signals = new();
    private volatile bool m_StopAsked;
    private WindowPlacement? m_LastWindowed;
    private SceneRenderer? m_Renderer;
    private FrameLog? m_FrameLog;
    private int m_AppliedFrameRate = int.MinValue;
    private int m_AppliedVSync = int.MinValue;
    private bool m_WasFocused;
    private readonly SceneChangeWatch m_SceneChanges = new();
    private readonly FramePace m_Pace = new();
    private bool m_AutomaticQuality;

    public DesktopHost(HostOptions options, World world)
    {
        m_Options = options;
        World = world;
        m_Input = new DesktopInput(m_RaylibInput);
        InputState.Of(world).Source = m_Input;
        m_ScreenSaver = new ScreenSaverGuard(m_X11ScreenSaver);
        // Ctrl+C in the terminal, or the desktop logging out, ends the session like closing the window: the game
        // saves and the window's place is kept.
        foreach (var signal in new[] { System.Runtime.InteropServices.PosixSignal.SIGTERM, System.Runtime.InteropServices.PosixSignal.SIGINT })
        {
            m_Signals.Add(System.Runtime.InteropServices.PosixSignalRegistration.Create(signal, context =>
            {
                context.Cancel = true;
                m_StopAsked = true;
            }));
        }

    }

    public World World { get; }

    /// <summary>Drawn after the 3D pass, in order (the user interface goes here).</summary>
    public List<IScreenPainter> Painters { get; } = new();

    /// <summary>Devices running beside the window (the audio backend goes here).</summary>
    public List<IHostModule> Modules { get; } = new();

    /// <summary>Ends the run after this many frames at the normal pace (a replay in the window), or null.</summary>
    public int? StopAfterFrames { get; init; }

    /// <summary>Frames drawn so far.</summary>
    public int FrameCount { get; private set; }

    /// <summary>The quality the renderer draws at, settled when the window opens.</summary>
    public RenderQuality Quality { get; private set; } = RenderQuality.Medium;

    /// <summary>The graphics driver's name, when it could be read.</summary>
    public string? GlRenderer { get; private set; }

    /// <summary>
    /// Opens the window on this thread and takes it over. Separate from <see cref="Run"/> so scenes can be installed
    /// with a GPU present; a played start instead opens it with <see cref="OpenWindow(HostOptions, WindowRequest)"/>
    /// while the game is built on another core, then hands it to <see cref="Adopt"/>.
    /// </summary>
    public void Open() => Adopt(OpenWindow(m_Options, WindowRequest.From(m_Options, World.Prefs)));

    /// <summary>
    /// Opens the window, shows a cleared frame at once and compiles the shaders: all the window's side of the start,
    /// which needs no world, so the game can be built on another core meanwhile (and this host with it). The window
    /// belongs to the calling thread, which must be the one that later runs <see cref="Run"/>.
    /// </summary>
    internal static OpenedWindow OpenWindow(HostOptions options, WindowRequest request)
    {
        NativeHeap.Configure(); // before the graphics driver's first buffers
        OpenWindow(options, msaa: request.Before == RenderQuality.High);
        string? glRenderer = GlInfo.Renderer();
        // Something on screen at once, while the game's set-up may still be running; its own first picture follows.
        // The icon is drawn after it: the window's title bar may wait a few milliseconds for it, its picture not.
        TimeSpan shown = ShowClearedFrame();
        GameIcon.ApplyToWindow();
        RenderQuality quality = RenderQualityLevels.Choose(request.Before, request.Automatic, glRenderer, request.DetectedFor, out bool chosenAnew);
        if (request.Before == null && quality == RenderQuality.High)
        {
            // First start on a real graphics card: smoothed edges belong to the window, so it opens once more with them.
            Raylib.CloseWindow();
            OpenWindow(options, msaa: true);
            shown = ShowClearedFrame();
            GameIcon.ApplyToWindow();
        }
        // The shaders compile while the set-up may still be running.
        return new OpenedWindow(quality, request.Automatic, glRenderer, chosenAnew, shown, new SceneRenderer(QualitySettings.For(quality)));
    }

    /// <summary>Takes over the window <see cref="OpenWindow(HostOptions, WindowRequest)"/> opened on this thread, once the set-up is done.</summary>
    internal void Adopt(OpenedWindow window)
    {
        m_Renderer = window.Renderer;
        Quality = window.Quality;
        m_AutomaticQuality = window.Automatic;
        GlRenderer = window.GlRenderer;
        if (window.ChosenAnew) RenderQualityLevels.Remember(Quality, GlRenderer, World.Prefs);
        // A scripted, recorded or replayed run opens exactly as asked, every time; a played session opens where
        // the last one closed.
        if (!m_Options.FixedStep) RestorePlacement();
        Log.Info($"Drawing at {RenderQualityLevels.Name(Quality)} quality ({GlRenderer ?? "graphics driver unknown"}).");
        if (!m_Renderer.ShadersValid) Log.Warning("Some shaders did not compile; those objects are drawn with raylib's plain shader.");
        if (Scripted) Raylib.SetTargetFPS(0);
        m_WasFocused = Raylib.IsWindowFocused();
        if (m_Options.FrameLogPath != null)
        {
            m_FrameLog = new FrameLog(m_Options.FrameLogPath, m_Options.Frames)
            {
                Quality = RenderQualityLevels.Name(Quality),
                Renderer = GlRenderer ?? "",
            };
        }
        m_FrameLog?.WindowShown(window.Shown);
    }

    private static TimeSpan ShowClearedFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib.EndDrawing();
        return FrameLog.SinceStart();
    }

    /// <summary>
    /// The window's flags. It keeps running while minimised: raylib otherwise waits inside the frame for the window to
    /// come back, so the game never saw itself minimised (no pause, no save on the way down) and a request to stop
    /// (the desktop logging out, Ctrl+C) waited until someone restored the window.
    /// </summary>
    internal static ConfigFlags WindowFlags(bool msaa)
    {
        ConfigFlags flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;
        if (msaa) flags |= ConfigFlags.Msaa4xHint;
        return flags;
    }

    /// <summary>The window is never dragged smaller than this on either side: below it the pages' text cannot be read.</summary>
    public const int SmallestSide = 240;

    /// <summary>The least size the window may be dragged to; a window asked for smaller still opens at its size.</summary>
    internal static (int Width, int Height) MinimumSize(int width, int height) => (Math.Min(width, SmallestSide), Math.Min(height, SmallestSide));

    private static void OpenWindow(HostOptions options, bool msaa)
    {
        ConfigFlags flags = WindowFlags(msaa);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, "Holdout");
        (int minWidth, int minHeight) = MinimumSize(options.Width, options.Height);
        Raylib.SetWindowMinSize(minWidth, minHeight);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key, not a way out
    }

    /// <summary>
    /// Steps the world, without drawing, through the frames in which its first scenes load, so they are built by the
    /// time the window shows its first picture (meant to run alongside the window's opening). Each step counts as a
    /// frame and lasts the scripted frame time, so a scripted run meets the same frames as one that drew them. Input
    /// is not read before the window is up. <paramref name="mayGoOn"/> (when given) is asked before each step: one that
    /// would wait long is better taken in a drawn frame, with a picture up.
    /// </summary>
    public void StepWhileLoading(Func<bool>? mayGoOn = null)
    {
        InputState input = InputState.Of(World);
        IInputSource? source = input.Source;
        input.Source = null;
        try
        {
            while (FrameCount < MaxLoadingSteps && (FrameLimit == 0 || FrameCount < FrameLimit) && (mayGoOn == null || mayGoOn()))
            {
                World.Step(ScriptedFrameTime);
                FrameCount++;
                if (World.Scenes.PendingOperations == 0) break;
            }
        }
        finally
        {
            input.Source = source;
        }
    }

    private bool Scripted => m_Options.Frames > 0;

    private int FrameLimit => Scripted ? m_Options.Frames : StopAfterFrames ?? 0;

    /// <summary>Runs until the window closes, the game quits or the scripted frames are done; returns the exit code.</summary>
    public int Run()
    {
        if (m_Renderer == null) Open();
        foreach (IHostModule module in Modules) module.Start(World);
        int exitCode = 0;
        while (true)
        {
            if (Raylib.WindowShouldClose() || World.App.QuitRequested || m_StopAsked) break;
            if (FrameLimit > 0 && FrameCount >= FrameLimit) break;

            m_FrameLog?.BeginFrame();
            // Started again while this one runs: the new start asked this window to come forward.
            if (InstanceLock.TakeRaiseRequest()) Raise();
            // A recorded or replayed run holds every frame: it does not stop for the focus either.
            bool paused = !m_Options.FixedStep && UpdatePause();
            if (!Scripted) ApplyFrameRequests();

            if (!paused)
            {
                float dt = m_Options.FixedStep ? ScriptedFrameTime : PlayedFrameTime();
                World.Step(dt);
                foreach (IHostModule module in Modules) module.AfterStep(World);
                HandleWindowKeys();
                // A level came or went, or a busy stretch of play has passed: the C heap's free pages go back.
                if (m_SceneChanges.Settled(World)) NativeHeap.Trim();
                else if (FrameCount % NativeHeap.CheckEvery == NativeHeap.CheckEvery - 1) NativeHeap.TrimIfFree(NativeHeap.FreeWorthTrimming);
            }
            if (!Scripted) m_ScreenSaver.Update(World.App.KeepScreenAwake && !paused, Raylib.GetFrameTime());
            if (!m_Options.FixedStep) TrackPlacement();
            m_FrameLog?.StepDone();

            long drawStart = System.Diagnostics.Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            // Nobody sees a minimised window: its frames only keep the events coming, ten a second.
            if (!Raylib.IsWindowMinimized() || m_Options.FixedStep) DrawFrame();
            m_FrameLog?.DrawDone();
            FrameCount++;
            bool last = FrameLimit > 0 && FrameCount >= FrameLimit;
            if (last && m_Options.ScreenshotPath != null && !WriteScreenshot(m_Options.ScreenshotPath)) exitCode = 1;
            else if (m_Options.ScreenshotEvery > 0 && FrameCount % m_Options.ScreenshotEvery == 0
                && !WriteScreenshot(m_Options.NumberedScreenshotPath(FrameCount))) exitCode = 1;
            Raylib.EndDrawing();
            if (!m_Options.FixedStep && !paused) m_Pace.Drawn((float)System.Diagnostics.Stopwatch.GetElapsedTime(drawStart).TotalSeconds);
            m_FrameLog?.EndFrame(m_Renderer!.GpuObjectCount, m_Renderer.MainTriangles, m_Renderer.ShadowTriangles);
        }
        m_FrameLog?.Write();
        if (!m_Options.FixedStep && m_Pace.Summary() is string pace) Log.Info(pace);
        if (!m_Options.FixedStep) AdjustQualityAfterSession();
        if (!m_Options.FixedStep) SavePlacement();
        // A session ended by hand still leaves its last picture behind when one was asked for.
        string? lastPicture = !Scripted && !(FrameLimit > 0 && FrameCount >= FrameLimit) ? m_Options.ScreenshotPath : null;
        if (!EndSession(lastPicture == null ? null : () => DrawLastPicture(lastPicture))) exitCode = 1;
        return exitCode;
    }

    /// <summary>
    /// An automatic level whose drawing held the frames under 25 a second is lowered for the next start; one lowered
    /// that has drawn with room to spare for a few sessions is tried one level higher again.
    /// </summary>
    private void AdjustQualityAfterSession()
    {
        float ms = m_Pace.MedianDrawMs;
        RenderQuality? next = RenderQualityLevels.AfterSession(Quality, m_AutomaticQuality, m_Pace.Seconds, ms, GlRenderer, World.Prefs);
        if (next is not RenderQuality level)
        {
            if (m_AutomaticQuality) World.Prefs.Save();
            return;
        }
        if (level < Quality)
            Log.Info($"Drawing took about {ms:0} ms a frame at {RenderQualityLevels.Name(Quality)} quality, too slow for 25 frames a second; the next start draws at {RenderQualityLevels.Name(level)} quality.");
        else
            Log.Info($"Drawing has taken about {ms:0} ms a frame at {RenderQualityLevels.Name(Quality)} quality for a few sessions; the next start tries {RenderQualityLevels.Name(level)} quality again.");
        RenderQualityLevels.Remember(level, GlRenderer, World.Prefs);
    }

    /// <summary>A played frame's step: as long as it took, up to the longest step, with a note once if frames come slowly.</summary>
    private float PlayedFrameTime()
    {
        float dt = m_Pace.Step(Raylib.GetFrameTime(), out string? note);
        if (note != null) Log.Info(note);
        return dt;
    }

    /// <summary>
    /// The session is over. Its last picture (when one is wanted) is of the game as it was played; only then is
    /// closing the window the last trip to the background, where the game gets its pause and saves: drawn after,
    /// the picture would be the pause page the game opens on its way out. False when the picture failed.
    /// </summary>
    internal bool EndSession(Func<bool>? lastPicture)
    {
        bool drawn = lastPicture?.Invoke() ?? true;
        World.SetPaused(true);
        return drawn;
    }

    private bool DrawLastPicture(string path)
    {
        Raylib.BeginDrawing();
        DrawFrame();
        bool written = WriteScreenshot(path);
        Raylib.EndDrawing();
        return written;
    }

    /// <summary>The 3D view, then the painters over it.</summary>
    private void DrawFrame()
    {
        m_Renderer!.Draw(World);
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        foreach (IScreenPainter painter in Painters) painter.Paint(World, w, h);
    }

    public void Dispose()
    {
        foreach (IHostModule module in Modules) module.Dispose();
        m_Renderer?.Dispose();
        m_Renderer = null;
        m_X11ScreenSaver.Dispose();
        m_RaylibInput.Dispose();
        foreach (var registration in m_Signals) registration.Dispose();
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
    }

    /// <summary>Size (unless --window asked for one), place and full screen as the last session left them.</summary>
    private void RestorePlacement()
    {
        WindowPlacement? stored = WindowPlacement.Load(World.Prefs, out string? problem);
        if (problem != null) Log.Warning(problem);
        if (stored is not { } placement) return;
        if (!m_Options.WindowGiven) Raylib.SetWindowSize(placement.Width, placement.Height);
        Span<(int X, int Y, int Width, int Height)> monitors = stackalloc (int, int, int, int)[8];
        int count = Math.Clamp(Raylib.GetMonitorCount(), 0, monitors.Length);
        for (int i = 0; i < count; i++)
        {
            System.Numerics.Vector2 at = Raylib.GetMonitorPosition(i);
            monitors[i] = ((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
        }
        var opened = placement with { Width = Raylib.GetScreenWidth(), Height = Raylib.GetScreenHeight() };
        if (opened.IsOnScreen(monitors[..count])) Raylib.SetWindowPosition(placement.X, placement.Y);
        else Log.Info("The window's remembered place is off every screen; it opens where the desktop puts it.");
        if (placement.FullScreen) Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>The window's size and place while it is an ordinary window: what comes back after full screen.</summary>
    private void TrackPlacement()
    {
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowMinimized()) return;
        System.Numerics.Vector2 at = Raylib.GetWindowPosition();
        m_LastWindowed = new WindowPlacement((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), false);
    }

    /// <summary>Remembers the window for the next session: its windowed size and place, and whether it filled the screen.</summary>
    private void SavePlacement()
    {
        if (!Raylib.IsWindowReady() || m_LastWindowed is not { } windowed) return;
        bool full = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        (windowed with { FullScreen = full }).Save(World.Prefs);
        World.Prefs.Save();
    }

    /// <summary>Writes the frame being drawn (before it is shown) as a PNG.</summary>
    private static bool WriteScreenshot(string path)
    {
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot create the folder for the screenshot '{path}': {e.Message}");
            return false;
        }
        Rlgl.DrawRenderBatchActive();
        Raylib_cs.Image image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (!ok) Log.Error($"Could not write the screenshot to '{path}'.");
        else Log.Info($"Screenshot written to {path}");
        return ok;
    }

    /// <summary>Out of the taskbar if minimised, and in front with the keyboard.</summary>
    private static void Raise()
    {
        if (Raylib.IsWindowMinimized()) Raylib.RestoreWindow();
        Raylib.SetWindowFocused();
    }

    /// <summary>F11 fills the screen or gives the window back; read from the engine's key queue, so a quick tap counts.</summary>
    private void HandleWindowKeys()
    {
        if (InputState.Of(World).GetKeyDown(KeyCode.F11)) Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>Minimised or unfocused is the application's pause; coming back resumes. True while paused.</summary>
    private bool UpdatePause()
    {
        bool focused = Raylib.IsWindowFocused();
        bool minimised = Raylib.IsWindowMinimized();
        // Some window systems never report focus at all: only a focus that was had and lost pauses.
        if (focused) m_WasFocused = true;
        bool away = minimised || (m_WasFocused && !focused);
        m_Input.FocusLost = away;
        if (away) m_RaylibInput.ForgetClicks();
        if (away != World.App.IsPaused) World.SetPaused(away);
        return away;
    }

    /// <summary>The game asks for a frame rate and vertical sync through Application; follow it when it changes.</summary>
    private void ApplyFrameRequests()
    {
        int rate = World.App.TargetFrameRate > 0 ? World.App.TargetFrameRate : 60;
        if (World.App.IsPaused) rate = 10; // nothing moves; keep the window responsive without burning a core
        if (rate != m_AppliedFrameRate)
        {
            Raylib.SetTargetFPS(rate);
            m_AppliedFrameRate = rate;
        }
        int vsync = World.App.VSyncCount;
        if (vsync != m_AppliedVSync)
        {
            if (vsync > 0) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            m_AppliedVSync = vsync;
        }
    }
}
