using Holdout.Engine;

namespace Holdout.Desktop;

/// <summary>
/// Picks the drawing quality. An explicit choice (the flag, then the player's setting) wins; otherwise the level
/// measured on an earlier start is used, and a first start decides from the graphics driver's name once the
/// window is open. Smoothed edges are a property of the window, so they follow the level the window was opened with.
/// </summary>
public static class RenderQualityLevels
{
    /// <summary>The player's setting: low, medium, high or auto.</summary>
    public const string SettingKey = "render_quality";

    /// <summary>The level chosen automatically, and the driver it was chosen for.</summary>
    public const string DetectedKey = "render_quality_detected";
    public const string DetectedRendererKey = "render_quality_renderer";

    // Drivers that draw on the processor: every pixel costs, and multisampling costs four times over.
    private static readonly string[] s_SoftwareRenderers = ["llvmpipe", "softpipe", "swrast", "software rasterizer", "swiftshader", "basic render driver", "lavapipe"];

    /// <summary>Reads a level name; "auto" gives null. False for anything else.</summary>
    public static bool TryParse(string? text, out RenderQuality? level)
    {
        level = null;
        switch (text?.Trim().ToLowerInvariant())
        {
            case "low": level = RenderQuality.Low; return true;
            case "medium": level = RenderQuality.Medium; return true;
            case "high": level = RenderQuality.High; return true;
            case "auto": return true;
            default: return false;
        }
    }

    public static string Name(RenderQuality level) => level switch
    {
        RenderQuality.Low => "low",
        RenderQuality.Medium => "medium",
        _ => "high",
    };

    /// <summary>The level for a driver, by its name: software renderers get low, an unknown driver medium.</summary>
    public static RenderQuality FromRenderer(string? renderer)
    {
        if (string.IsNullOrWhiteSpace(renderer)) return RenderQuality.Medium;
        foreach (string soft in s_SoftwareRenderers)
        {
            if (renderer.Contains(soft, StringComparison.OrdinalIgnoreCase)) return RenderQuality.Low;
        }
        return RenderQuality.High;
    }

    /// <summary>
    /// The level to open the window with, or null when it must be decided from the driver after opening.
    /// A setting that is not a level name is reported once and treated as auto.
    /// </summary>
    public static RenderQuality? Before(bool flagGiven, RenderQuality? flag, Preferences prefs)
    {
        if (flagGiven) return flag ?? Cached(prefs);
        if (prefs.HasKey(SettingKey))
        {
            string text = prefs.GetString(SettingKey);
            if (!TryParse(text, out RenderQuality? setting)) Log.Warning($"The quality setting '{text}' is not low, medium, high or auto; choosing automatically.");
            else if (setting != null) return setting;
        }
        return Cached(prefs);
    }

    /// <summary>
    /// Once the window is open and the driver known: the level to draw with. An automatic choice made for
    /// another driver (or none yet) is made again and remembered.
    /// </summary>
    public static RenderQuality After(RenderQuality? before, bool automatic, string? renderer, Preferences prefs)
    {
        RenderQuality level = Choose(before, automatic, renderer, prefs.GetString(DetectedRendererKey), out bool chosenAnew);
        if (chosenAnew) Remember(level, renderer, prefs);
        return level;
    }

    /// <summary>
    /// <see cref="After"/> without the preferences: <paramref name="detectedFor"/> is the driver the remembered level
    /// was chosen for (read before the window opened). <paramref name="chosenAnew"/> asks for <see cref="Remember"/>.
    /// </summary>
    public static RenderQuality Choose(RenderQuality? before, bool automatic, string? renderer, string detectedFor, out bool chosenAnew)
    {
        chosenAnew = false;
        if (!automatic && before != null) return before.Value;
        if (before != null && detectedFor == (renderer ?? "")) return before.Value;
        chosenAnew = true;
        return FromRenderer(renderer);
    }

    /// <summary>Keeps an automatic choice for the next start, with the driver it was made for.</summary>
    public static void Remember(RenderQuality level, string? renderer, Preferences prefs)
    {
        prefs.SetString(DetectedKey, Name(level));
        prefs.SetString(DetectedRendererKey, renderer ?? "");
        prefs.Save();
    }

    /// <summary>True when the level was left to the machine: no flag naming a level and no setting naming one.</summary>
    public static bool IsAutomatic(bool flagGiven, RenderQuality? flag, Preferences prefs)
    {
        if (flagGiven) return flag == null;
        return !(prefs.HasKey(SettingKey) && TryParse(prefs.GetString(SettingKey), out RenderQuality? s) && s != null);
    }

    /// <summary>A frame that takes longer than this to draw and show holds the game under 25 frames a second.</summary>
    public const float SlowDrawMs = 40f;

    /// <summary>Seconds of play before a session's drawing pace says anything about the machine.</summary>
    public const float JudgedAfterSeconds = 60f;

    /// <summary>
    /// After a session at an automatically chosen level: one level lower for the next start when drawing alone held the
    /// frames under 25 a second (the middle frame took longer than <see cref="SlowDrawMs"/> to draw and show), else null.
    /// A level the player chose is theirs; low is as low as it goes; a short session proves nothing.
    /// </summary>
    public static RenderQuality? LowerAfterSession(RenderQuality drawn, bool automatic, double playedSeconds, float medianDrawMs)
    {
        if (!automatic || drawn == RenderQuality.Low || playedSeconds < JudgedAfterSeconds || !(medianDrawMs > SlowDrawMs)) return null;
        return drawn - 1;
    }

    /// <summary>The middle frame drawn in less than this leaves room for the level above: under half the slow mark.</summary>
    public const float RoomyDrawMs = SlowDrawMs / 2f;

    /// <summary>Roomy sessions in a row at a lowered level before the level above is tried again.</summary>
    public const int RoomySessionsToRaise = 3;

    /// <summary>Each try of the level above that turned out slow doubles the wait before the next, up to this many doublings.</summary>
    public const int MostWaitDoublings = 4;

    public const string RoomySessionsKey = "render_quality_roomy_sessions";
    public const string FailedRaisesKey = "render_quality_failed_raises";
    public const string RaisedKey = "render_quality_raised";

    /// <summary>
    /// After a session at an automatically chosen level, the level for the next start, or null to keep it, with what it
    /// takes to decide kept in <paramref name="prefs"/>. Slow drawing lowers a level (<see cref="LowerAfterSession"/>).
    /// A machine slow once because it was busy should not draw at a low level for ever: after
    /// <see cref="RoomySessionsToRaise"/> sessions in a row that drew with room to spare, the level above is tried
    /// again, never above what the driver was given at first. A try that turns out slow goes back down and doubles
    /// the wait before the next, so a machine on the edge does not swing between two levels every other start.
    /// A level the player chose, and a session too short to judge, change nothing.
    /// </summary>
    public static RenderQuality? AfterSession(RenderQuality drawn, bool automatic, double playedSeconds, float medianDrawMs, string? renderer, Preferences prefs)
    {
        if (!automatic || playedSeconds < JudgedAfterSeconds || !float.IsFinite(medianDrawMs) || medianDrawMs <= 0f) return null;
        int roomy = prefs.GetInt(RoomySessionsKey);
        int failed = prefs.GetInt(FailedRaisesKey);
        bool raised = prefs.GetInt(RaisedKey) == 1;
        RenderQuality? next = null;
        if (medianDrawMs > SlowDrawMs)
        {
            roomy = 0;
            if (raised) failed++;
            raised = false;
            next = LowerAfterSession(drawn, automatic, playedSeconds, medianDrawMs);
        }
        else
        {
            // The level tried again holds 25 frames a second: it stays, and the next slip waits the shortest time again.
            if (raised) failed = 0;
            raised = false;
            RenderQuality ceiling = FromRenderer(renderer);
            if (medianDrawMs >= RoomyDrawMs || drawn >= ceiling) roomy = 0;
            else if (++roomy >= RoomySessionsToRaise << Math.Min(failed, MostWaitDoublings))
            {
                roomy = 0;
                raised = true;
                next = drawn + 1;
            }
        }
        prefs.SetInt(RoomySessionsKey, roomy);
        prefs.SetInt(FailedRaisesKey, failed);
        prefs.SetInt(RaisedKey, raised ? 1 : 0);
        return next;
    }

    private static RenderQuality? Cached(Preferences prefs) =>
        TryParse(prefs.GetString(DetectedKey), out RenderQuality? level) ? level : null;
}
