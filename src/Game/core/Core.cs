/*
 * Gives the game's components one static place to find each other, and holds the logging, clock
 * and label helpers beside it. A setter stores the raw reference; the matching getter passes it
 * through Alive, so a destroyed component reads as null while its field still holds it.
 * ClearRegistry resets the fields directly. On the label side, LargeNumber takes its magnitude
 * from Digits and writes into one static StringBuilder, so calls must not overlap across threads.
 */
using System.Text;
using Holdout.Engine;
using Holdout.Game.SaveData;

namespace Holdout.Game;

/// <summary>
/// Service Locator for the game's managers: each manager writes itself into its slot when it is created and
/// the others read the slot when they need it. A slot whose component was destroyed reads as null.
/// Also home to a few small helpers every subsystem shares: log wrappers, the clock and money labels.
/// </summary>
public static partial class Core
{
    /// <summary>
    /// Read these through the properties: a direct read skips the Alive test and can hand out a
    /// destroyed component.
    /// </summary>
    private static cPlayer? s_Player;
    private static cPoolingManager? s_Pooling;
    private static cWaveManager? s_WaveManager;
    private static cLevel? s_Level;
    private static cSettings? s_Settings;
    private static cUIManager? s_UIManager;
    private static cGameManager? s_GameManager;
    private static cTimeManager? s_TimeManager;
    private static cTitleScreen? s_TitleScreen;
    private static cLevelManager? s_LevelManager;
    private static cInputManager? s_InputManager;
    private static cAudioManager? s_AudioManager;
    private static cCameraManager? s_CameraManager;
    private static cResultsScreen? s_ResultsScreen;
    private static cCurrencyScreen? s_CurrencyScreen;
    private static cGameplayScreen? s_GameplayScreen;
    private static cSaveDataManager? s_SaveDataManager;
    private static cCurrencyIconPool? s_CurrencyIconPool;
    private static cObjectDataManager? s_ObjectDataManager;
    private static cCollectedCurrencyTarget? s_CollectedCurrencyTarget;

    /// <summary>
    /// The ! only quiets the compiler: a getter returns null before registration and after
    /// destruction, so code that may run at those times has to test the result. Setters overwrite
    /// without checking, so the last component to register holds the slot.
    /// </summary>
    public static cPlayer Player { get => Alive(s_Player)!; set => s_Player = value; }
    public static cPoolingManager Pooling { get => Alive(s_Pooling)!; set => s_Pooling = value; }
    public static cWaveManager WaveManager { get => Alive(s_WaveManager)!; set => s_WaveManager = value; }
    public static cLevel Level { get => Alive(s_Level)!; set => s_Level = value; }
    public static cSettings Settings { get => Alive(s_Settings)!; set => s_Settings = value; }
    public static cUIManager UIManager { get => Alive(s_UIManager)!; set => s_UIManager = value; }
    public static cGameManager GameManager { get => Alive(s_GameManager)!; set => s_GameManager = value; }
    public static cTimeManager TimeManager { get => Alive(s_TimeManager)!; set => s_TimeManager = value; }
    public static cTitleScreen TitleScreen { get => Alive(s_TitleScreen)!; set => s_TitleScreen = value; }
    public static cLevelManager LevelManager { get => Alive(s_LevelManager)!; set => s_LevelManager = value; }
    public static cInputManager InputManager { get => Alive(s_InputManager)!; set => s_InputManager = value; }
    public static cAudioManager AudioManager { get => Alive(s_AudioManager)!; set => s_AudioManager = value; }
    public static cCameraManager CameraManager { get => Alive(s_CameraManager)!; set => s_CameraManager = value; }
    public static cResultsScreen ResultsScreen { get => Alive(s_ResultsScreen)!; set => s_ResultsScreen = value; }
    public static cCurrencyScreen CurrencyScreen { get => Alive(s_CurrencyScreen)!; set => s_CurrencyScreen = value; }
    public static cGameplayScreen GameplayScreen { get => Alive(s_GameplayScreen)!; set => s_GameplayScreen = value; }
    public static cSaveDataManager SaveDataManager { get => Alive(s_SaveDataManager)!; set => s_SaveDataManager = value; }
    public static cCurrencyIconPool CurrencyIconPool { get => Alive(s_CurrencyIconPool)!; set => s_CurrencyIconPool = value; }
    public static cObjectDataManager ObjectDataManager { get => Alive(s_ObjectDataManager)!; set => s_ObjectDataManager = value; }
    public static cCollectedCurrencyTarget CollectedCurrencyTarget { get => Alive(s_CollectedCurrencyTarget)!; set => s_CollectedCurrencyTarget = value; }

    /// <summary>Empties every slot (a new world in tests, or a restart).</summary>
    public static void ClearRegistry()
    {
        // Only the references are dropped; the components themselves are not destroyed. A new slot
        // needs its line here as well, or a component that is still alive would stay visible after
        // the reset.
        s_Player = null;
        s_Pooling = null;
        s_WaveManager = null;
        s_Level = null;
        s_Settings = null;
        s_UIManager = null;
        s_GameManager = null;
        s_TimeManager = null;
        s_TitleScreen = null;
        s_LevelManager = null;
        s_InputManager = null;
        s_AudioManager = null;
        s_CameraManager = null;
        s_ResultsScreen = null;
        s_CurrencyScreen = null;
        s_GameplayScreen = null;
        s_SaveDataManager = null;
        s_CurrencyIconPool = null;
        s_ObjectDataManager = null;
        s_CollectedCurrencyTarget = null;
    }

    /// <summary>The form every time stamp of the game is stored in (24-hour clock, invariant culture).</summary>
    public const string TIME_STAMP_FORMAT = "MM/dd/yyyy HH:mm:ss";

    private const string MONEY_ICON = "<sprite name=\"cash\">";
    private const string MONEY_ICON_BLACK = "<sprite color=#000000 name=\"cash\"></color>";

    // One builder for every money label: labels refresh often, and the caller takes the text before the next call.
    private static readonly StringBuilder m_Builder = new(64);
    /// <summary>
    /// Position is meaning here: index 0 stands for one factor of 1000, index 1 for two, and so on.
    /// Reordering or inserting a character changes the labels of the amounts that use the later
    /// ones.
    /// </summary>
    private static readonly string m_Suffix = "KMBTabcdefghijklmnopqrstuvwxyz";

    public static void Log(string message, object? context = null) => Engine.Log.Info(message, context);
    public static void LogWarning(string message, object? context = null) => Engine.Log.Warning(message, context);
    public static void LogError(string message, object? context = null) => Engine.Log.Error(message, context);
    /// <summary>
    /// Braces in the format are placeholders here, unlike in Log, and a malformed format throws.
    /// The invariant culture keeps numbers written alike on every device.
    /// </summary>
    public static void LogFormat(string format, params object?[] args) => Engine.Log.Info(string.Format(Invariant.Culture, format, args));

    public static DateTime GetTimeNow() => Clock.Now;
    public static string GetTimeNowString() => Invariant.Format(Clock.Now, TIME_STAMP_FORMAT);
    public static DateTime GetTimeToday() => Clock.Today;

    public static string Reversed(string value)
    {
        char[] chars = value.ToCharArray();
        Array.Reverse(chars);
        return new string(chars);
    }

    /// <summary>−1 or +1 with even odds; never 0.</summary>
    public static int RandomSign() => Rng.Value > 0.5f ? -1 : 1;

    /// <summary>Characters of <paramref name="n"/> in decimal, minus sign included; comparisons only, no division.</summary>
    public static int Digits(long n)
    {
        // Limits rise, so the first one that exceeds n gives the count: 1234 fails n < 1000,
        // passes n < 10000 and returns 4. Zero counts as one digit.
        if (n >= 0)
        {
            if (n < 10L) return 1;
            if (n < 100L) return 2;
            if (n < 1000L) return 3;
            if (n < 10000L) return 4;
            if (n < 100000L) return 5;
            if (n < 1000000L) return 6;
            if (n < 10000000L) return 7;
            if (n < 100000000L) return 8;
            if (n < 1000000000L) return 9;
            if (n < 10000000000L) return 10;
            if (n < 100000000000L) return 11;
            if (n < 1000000000000L) return 12;
            if (n < 10000000000000L) return 13;
            if (n < 100000000000000L) return 14;
            if (n < 1000000000000000L) return 15;
            if (n < 10000000000000000L) return 16;
            if (n < 100000000000000000L) return 17;
            if (n < 1000000000000000000L) return 18;
            return 19;
        }
        // Negative values are compared with negative limits instead of being negated, because
        // long.MinValue has no positive counterpart. The sign adds one: -5 gives 2, and
        // long.MinValue falls through to 20.
        if (n > -10L) return 2;
        if (n > -100L) return 3;
        if (n > -1000L) return 4;
        if (n > -10000L) return 5;
        if (n > -100000L) return 6;
        if (n > -1000000L) return 7;
        if (n > -10000000L) return 8;
        if (n > -100000000L) return 9;
        if (n > -1000000000L) return 10;
        if (n > -10000000000L) return 11;
        if (n > -100000000000L) return 12;
        if (n > -1000000000000L) return 13;
        if (n > -10000000000000L) return 14;
        if (n > -100000000000000L) return 15;
        if (n > -1000000000000000L) return 16;
        if (n > -10000000000000000L) return 17;
        if (n > -100000000000000000L) return 18;
        if (n > -1000000000000000000L) return 19;
        return 20;
    }

    /// <summary>
    /// Compact money label: amounts below 1000 in full, larger ones scaled by 1000 per suffix (K, M, B, T, a...).
    /// The suffix is chosen before rounding, so 999999 reads 1000K rather than jumping to 1M.
    /// </summary>
    public static string LargeNumber(long amount, string prefix = "", bool useMoneyIcon = false, bool moneyColorBlack = false)
    {
        // The builder still holds the previous label, so it must be emptied before anything is
        // appended.
        m_Builder.Clear();
        if (!string.IsNullOrEmpty(prefix)) m_Builder.Append(prefix);
        if (useMoneyIcon) m_Builder.Append(moneyColorBlack ? MONEY_ICON_BLACK : MONEY_ICON);
        // Negative amounts take this branch too and are written in full, -5000 as -5000. Digits
        // below therefore sees only values from 1000 up, and its count never includes a sign.
        if (amount < 1000)
        {
            m_Builder.Append(amount);
            return m_Builder.ToString();
        }
        // Counts the whole groups of three digits after the leading one: 1000 has 4 digits and
        // gives 1, 999999 has 6 and still gives 1, 1000000 has 7 and gives 2. It is at least 1
        // here, which keeps count - 1 a valid index.
        int count = (Digits(amount) - 1) / 3;
        // Scaling happens in double because integer division would lose the fraction the label
        // shows.
        double scaled = amount;
        for (int i = 0; i < count; i++) scaled *= 0.001;
        // Two decimals below 10, otherwise one: 1234 becomes 1.23 and 12345 becomes 12.3. The test
        // uses the unrounded value, so 9999 is rounded as 9.999 to two decimals and reads 10K.
        // Trailing zeros are not written, so 1500 reads 1.5K.
        scaled = Math.Round(scaled, scaled < 10.0 ? 2 : 1, MidpointRounding.ToEven);
        m_Builder.Append(scaled);
        // A long has at most 19 digits, so count stops at 6 and long.MaxValue reads 9.22b. The
        // question mark keeps the index in range should the suffix string ever be cut below six
        // characters.
        m_Builder.Append(count - 1 < m_Suffix.Length ? m_Suffix[count - 1] : '?');
        return m_Builder.ToString();
    }

    /// <summary>
    /// Turns a destroyed component into a real null, so one null test or ?. at the caller covers
    /// both an empty slot and a dead one. The null test must come first, since IsAlive is read from
    /// the component itself.
    /// </summary>
    private static T? Alive<T>(T? component) where T : Component => component != null && component.IsAlive ? component : null;
}
