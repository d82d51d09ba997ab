using System.Text.Json;
using System.Text.Json.Nodes;

namespace Holdout.Engine;

/// <summary>
/// The persistent key-value store: whole numbers, floats and texts by key. Absent keys give the caller's
/// default. Kept in memory and written to "prefs.json" in the data folder when asked (atomically).
/// </summary>
public sealed class Preferences
{
    public const string FileName = "prefs.json";

    private readonly Dictionary<string, int> m_Ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> m_Floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> m_Texts = new(StringComparer.Ordinal);
    private readonly FileStore? m_Store;

    // Set when the file could not be read nor moved aside: it stays as it is rather than be written over.
    private bool m_KeepUnreadableFile;

    /// <summary>A store that lives in memory only (tests, or no writable data folder).</summary>
    public Preferences()
    {
    }

    public Preferences(FileStore store)
    {
        m_Store = store;
        Load();
    }

    public bool IsDirty { get; private set; }

    public int GetInt(string key, int defaultValue = 0) => m_Ints.TryGetValue(key, out int v) ? v : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => m_Floats.TryGetValue(key, out float v) ? v : defaultValue;
    public string GetString(string key, string defaultValue = "") => m_Texts.TryGetValue(key, out string? v) ? v : defaultValue;
    public bool HasKey(string key) => m_Ints.ContainsKey(key) || m_Floats.ContainsKey(key) || m_Texts.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        Forget(key);
        m_Ints[key] = value;
        IsDirty = true;
    }

    /// <summary>Stores a finite value; infinity or NaN would make the file unwritable and is refused with a warning.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            Log.Warning($"The preference {key} was not changed: {Invariant.Format(value)} is not a finite number.");
            return;
        }
        Forget(key);
        m_Floats[key] = value;
        IsDirty = true;
    }

    public void SetString(string key, string value)
    {
        Forget(key);
        m_Texts[key] = value;
        IsDirty = true;
    }

    public void DeleteKey(string key)
    {
        Forget(key);
        IsDirty = true;
    }

    public void DeleteAll()
    {
        m_Ints.Clear();
        m_Floats.Clear();
        m_Texts.Clear();
        IsDirty = true;
    }

    /// <summary>
    /// Writes the store to disk; a store without a folder only forgets that it changed. A file that could not be
    /// read and could not be moved aside is never written over.
    /// </summary>
    public bool Save()
    {
        if (m_Store == null)
        {
            IsDirty = false;
            return true;
        }
        if (m_KeepUnreadableFile)
        {
            if (m_Store.Exists(FileName))
            {
                Log.Error($"The preferences were not written: {m_Store.PathOf(FileName)} could not be read or moved aside and is kept as it is.");
                return false;
            }
            m_KeepUnreadableFile = false;
        }
        var root = new JsonObject
        {
            ["ints"] = ToObject(m_Ints, static v => JsonValue.Create(v)),
            ["floats"] = ToObject(m_Floats, static v => JsonValue.Create(v)),
            ["strings"] = ToObject(m_Texts, static v => JsonValue.Create(v)),
        };
        bool written = m_Store.WriteText(FileName, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        if (written) IsDirty = false;
        return written;
    }

    private void Forget(string key)
    {
        m_Ints.Remove(key);
        m_Floats.Remove(key);
        m_Texts.Remove(key);
    }

    private void Load()
    {
        FileStore store = m_Store!;
        FileRead read = store.Read(FileName);
        if (read.Status == FileReadStatus.Absent) return;
        string reason = read.Reason;
        if (read.IsRead)
        {
            if (PreferencesReader.TryRead(read.Text!, m_Ints, m_Floats, m_Texts)) return;
            // Not in the plain shape the store writes: the general reader takes it from the start.
            m_Ints.Clear();
            m_Floats.Clear();
            m_Texts.Clear();
            try
            {
                using JsonDocument doc = JsonDocument.Parse(read.Text!);
                if (doc.RootElement.ValueKind == JsonValueKind.Object)
                {
                    // Looked up one by one: a lookup by name stops at any name of the file that is not valid text.
                    foreach (JsonProperty p in doc.RootElement.EnumerateObject())
                    {
                        if (!TryText(() => p.Name, out string section)) continue;
                        if (section == "ints") ReadSection(p.Value, section, ReadInt);
                        else if (section == "floats") ReadSection(p.Value, section, ReadFloat);
                        else if (section == "strings") ReadSection(p.Value, section, ReadString);
                    }
                    return;
                }
                reason = "it holds no object";
            }
            catch (JsonException e)
            {
                reason = "it is not valid JSON (" + e.Message + ")";
            }
        }
        m_Ints.Clear();
        m_Floats.Clear();
        m_Texts.Clear();
        string? aside = store.KeepAside(FileName, "unreadable");
        m_KeepUnreadableFile = aside == null;
        Log.Warning($"The preferences file could not be read: {reason}. It was kept as {aside ?? "it is (it could not be moved, so it will not be written over)"} and the preferences start empty.");
    }

    private static void ReadSection(JsonElement values, string section, Action<string, JsonElement> read)
    {
        if (values.ValueKind != JsonValueKind.Object)
        {
            Log.Warning($"The preferences section \"{section}\" is not an object and was skipped.");
            return;
        }
        foreach (JsonProperty p in values.EnumerateObject())
        {
            if (p.Value.ValueKind == JsonValueKind.Null) continue;
            if (!TryText(() => p.Name, out string key))
            {
                Log.Warning($"A preference in \"{section}\" has a name with half a surrogate pair, which no text can hold, and was skipped.");
                continue;
            }
            read(key, p.Value);
        }
    }

    /// <summary>Whole numbers beyond the int range are held at its ends, fractions cut; one warning for each value changed.</summary>
    private void ReadInt(string key, JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.Number)
        {
            Log.Warning($"The preference {key} is not a whole number ({value.ValueKind}) and was skipped.");
            return;
        }
        if (value.TryGetInt32(out int exact))
        {
            m_Ints[key] = exact;
            return;
        }
        double d = NumberOf(value);
        int held = d >= int.MaxValue ? int.MaxValue : d <= int.MinValue ? int.MinValue : (int)d;
        Log.Warning($"The preference {key} was {value.GetRawText()}, not a whole number it can hold; it was set to {held}.");
        m_Ints[key] = held;
    }

    /// <summary>Numbers beyond the float range are held at its ends (with a warning), so the file can always be written again.</summary>
    private void ReadFloat(string key, JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.Number)
        {
            Log.Warning($"The preference {key} is not a number ({value.ValueKind}) and was skipped.");
            return;
        }
        double d = NumberOf(value);
        float f = (float)Math.Clamp(d, -float.MaxValue, float.MaxValue);
        if (Math.Abs(d) > float.MaxValue) Log.Warning($"The preference {key} was {value.GetRawText()}, beyond the float range; it was set to {Invariant.Format(f)}.");
        m_Floats[key] = f;
    }

    private void ReadString(string key, JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.String)
        {
            Log.Warning($"The preference {key} is not a text ({value.ValueKind}) and was skipped.");
            return;
        }
        if (!TryText(value.GetString, out string? text))
        {
            Log.Warning($"The preference {key} holds half a surrogate pair, which no text can hold, and was skipped.");
            return;
        }
        m_Texts[key] = text!;
    }

    /// <summary>A string of the file; false when its escapes leave half a surrogate pair.</summary>
    private static bool TryText(Func<string?> read, out string text)
    {
        try
        {
            text = read() ?? "";
            return true;
        }
        catch (InvalidOperationException)
        {
            text = "";
            return false;
        }
    }

    /// <summary>A JSON number as a double; one too large for a double reads as the largest double of its sign.</summary>
    private static double NumberOf(JsonElement value)
    {
        if (value.TryGetDouble(out double d) && double.IsFinite(d)) return d;
        return value.GetRawText().StartsWith('-') ? double.MinValue : double.MaxValue;
    }

    private static JsonObject ToObject<T>(Dictionary<string, T> values, Func<T, JsonNode?> write)
    {
        var obj = new JsonObject();
        foreach (KeyValuePair<string, T> pair in values) obj[pair.Key] = write(pair.Value);
        return obj;
    }
}

/// <summary>Static view of the running world's preferences store.</summary>
public static class Prefs
{
    private static Preferences Store => World.Current?.Prefs ?? throw new InvalidOperationException("No world is running.");

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    public static void Save() => Store.Save();
}
