using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Holdout.Bench;

/// <summary>
/// The start-up baseline: a bare raylib window the game's size that opens, draws one cleared frame and closes,
/// reporting the frame the way the game does (its time since the process started).
/// </summary>
internal static class BareWindow
{
    public static int Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(540, 960, "bare window");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.EndDrawing();
        double seconds = (DateTime.UtcNow - Process.GetCurrentProcess().StartTime.ToUniversalTime()).TotalSeconds;
        Console.Error.WriteLine($"[info] First frame drawn {seconds.ToString("F3", CultureInfo.InvariantCulture)} s after the process started.");
        Raylib.CloseWindow();
        return 0;
    }
}
