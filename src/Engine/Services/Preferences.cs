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

    public void SetFloat(string key, float value)
    {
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

    /// <summary>Writes the store to disk; a store without a folder only forgets that it changed.</summary>
    public bool Save()
    {
        if (m_Store == null)
        {
            IsDirty = false;
            return true;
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
        string? text = m_Store!.ReadText(FileName);
        if (text == null) return;
        try
        {
            JsonObject root = JsonNode.Parse(text)?.AsObject() ?? throw new FormatException("the file holds no object");
            Read(root, "ints", m_Ints, static n => n.GetValue<int>());
            Read(root, "floats", m_Floats, static n => n.GetValue<float>());
            Read(root, "strings", m_Texts, static n => n.GetValue<string>());
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            m_Ints.Clear();
            m_Floats.Clear();
            m_Texts.Clear();
            string? aside = m_Store.KeepAside(FileName, "unreadable");
            Log.Warning($"The preferences file could not be read ({e.Message}); it was kept as {aside ?? "(could not be moved)"} and the preferences start empty.");
        }
    }

    private static void Read<T>(JsonObject root, string section, Dictionary<string, T> into, Func<JsonNode, T> read)
    {
        if (root[section] is not JsonObject values) return;
        foreach (KeyValuePair<string, JsonNode?> pair in values)
        {
            if (pair.Value == null) continue;
            into[pair.Key] = read(pair.Value);
        }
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
