using Holdout.Engine;

namespace Holdout.Game;

/// <summary>
/// The player's own aim sensitivity from the settings page, a factor on every way of aiming (finger, mouse, keys,
/// stick), kept in the preferences store across launches. A stored value out of range or not a number reads as 1.
/// </summary>
public static class cAimSensitivity
{
    public const string PREFS_AIM_SENSITIVITY = "_aimSensitivity";
    public const float MIN = 0.25f;
    public const float MAX = 2.5f;
    public const float DEFAULT = 1f;

    public static float Get()
    {
        float value = Prefs.GetFloat(PREFS_AIM_SENSITIVITY, DEFAULT);
        if (float.IsFinite(value) && value >= MIN && value <= MAX) return value;
        Log.Warning($"The stored aim sensitivity {value} is outside {MIN} to {MAX}; using {DEFAULT}.");
        Prefs.SetFloat(PREFS_AIM_SENSITIVITY, DEFAULT);
        return DEFAULT;
    }

    /// <summary>Stores the factor (clamped to the range) and hands it to the player at once.</summary>
    public static float Set(float value)
    {
        value = float.IsFinite(value) ? Mathf.Clamp(value, MIN, MAX) : DEFAULT;
        Prefs.SetFloat(PREFS_AIM_SENSITIVITY, value);
        cPlayer? player = Core.Player;
        if (player != null && Core.Settings != null) player.ApplyLevelTypeAiming(player.m_LevelType);
        return value;
    }
}
