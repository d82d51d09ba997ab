using System.Globalization;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Holdout.Engine;

namespace Holdout.Game.SaveData;

/// <summary>
/// Base of a record kept in its own encrypted file in the data folder: compact JSON of the public fields,
/// encrypted, Base64. The previous good file is kept beside it as a backup (".bak", the same format). Nothing
/// the player earned is written over: a file that cannot be read is moved aside byte for byte (or, when even
/// that fails, left in place and the record is saved beside it). Without a data folder (some tests) the record
/// lives in memory only.
/// </summary>
public class cSaveDataModule : IRequireFilePath, ILoadData
{
    public const string BACKUP_SUFFIX = ".bak";

    /// <summary>A record is well under a kilobyte of JSON; anything far beyond is not one of ours.</summary>
    public const int MAX_FILE_BYTES = 64 * 1024;

    private static readonly JsonSerializerOptions s_Json = new()
    {
        IncludeFields = true,
        WriteIndented = false,
    };

    /// <summary>
    /// The record is flat, but a member it does not read may nest as deep as a file of the largest size allows: such a
    /// member is skipped like any other, and does not cost the rest of the record.
    /// </summary>
    private static readonly JsonDocumentOptions s_Document = new() { MaxDepth = MAX_FILE_BYTES };

    [JsonIgnore]
    public string m_SaveDataPath;

    /// <summary>
    /// Set when an unreadable file could not be moved aside: it stays as it is, and the record is saved to the
    /// backup beside it instead, so the progress of this run is not lost either.
    /// </summary>
    [JsonIgnore]
    public bool m_KeepUnreadableFile;

    /// <summary>The text of the last file this record was read from or written to: the next save's backup.</summary>
    [JsonIgnore]
    public string? m_LastGoodText;

    /// <summary>Members whose numbers in the file were beyond what their field can hold (held at the nearest value).</summary>
    [JsonIgnore]
    public HashSet<string> m_HeldMembers = new(StringComparer.Ordinal);

    /// <summary>
    /// What the player should be told on screen about this load (a damaged save, the backup taken instead), or
    /// null when the load went as expected. The notice banner takes it once.
    /// </summary>
    [JsonIgnore]
    public string? m_LoadNotice;

    /// <summary>Members of the file that were of the wrong kind and were left at the new record's values.</summary>
    [JsonIgnore]
    public int m_SkippedMembers;

    /// <summary>
    /// Set when the configured save key is unusable and the save does not open with the built-in key either: the file
    /// was written with the key that was meant, so it and its backup are left exactly as they are and this launch
    /// writes no save over them.
    /// </summary>
    [JsonIgnore]
    public bool m_SavesHeld;

    private bool m_SavingBesideReported;

    private const string NOT_THIS_KEY = "it does not decrypt with this installation's key";

    public cSaveDataModule()
    {
        string fileName = GetFileName();
        FileStore? files = World.Current?.Files;
        m_SaveDataPath = files != null ? files.Folder + "/" + fileName : fileName;
    }

    /// <summary>
    /// Readies on the thread pool what the first load and save of a <typeparamref name="T"/> would otherwise pay for
    /// on the main thread during the boot: loading the cipher library and building the record's JSON contract
    /// (together some tens of milliseconds on a cold start). Touches no file and no shared state; returns at once.
    /// </summary>
    public static Task WarmUp<T>() where T : cSaveDataModule, new() => Task.Run(() =>
    {
        using (Aes cipher = Aes.Create())
        {
            cipher.Key = new byte[32];
            cipher.DecryptEcb(cipher.EncryptEcb(new byte[16], PaddingMode.PKCS7), PaddingMode.PKCS7);
        }
        // Reading first, in the order a load takes: the boot reads the record well before it writes one. Members a
        // record does not have are skipped, as in any file.
        if (JsonNode.Parse("{\"m_Level\":0,\"m_OfflineEarningsHours\":0.5}") is JsonObject members)
        {
            HoldNumbers<T>(members);
            members.Deserialize<T>(s_Json);
        }
        JsonSerializer.Serialize(new T(), typeof(T), s_Json);
    });

    public string GetFilePath() => m_SaveDataPath;
    public void SetFilePath(string path) => m_SaveDataPath = path;

    public virtual void DataLoaded() { }

    /// <summary>Brings every value into its range, with one warning for each value changed; the number changed.</summary>
    public virtual int CheckValues() => 0;

    /// <summary>Record types name their own file; this fallback only marks one that forgot to.</summary>
    public virtual string GetFileName()
    {
        Engine.Log.Error("Save Data Path not set!");
        return "saveData.sav";
    }

    /// <summary>
    /// Replaces <paramref name="module"/> with the record read from its file. A file that cannot be read or
    /// fails its checks is moved aside and the backup is loaded instead, with a message; false, with the record
    /// untouched, when neither gives a record.
    /// </summary>
    /// <param name="keyUnusable">The configured save key was unusable and the built-in key stands in for it.</param>
    public static bool Load<T>(ref T module, bool keyUnusable = false) where T : cSaveDataModule
    {
        FileStore? files = World.Current?.Files;
        if (files == null) return false;
        string fileName = Path.GetFileName(module.m_SaveDataPath);
        string backupName = fileName + BACKUP_SUFFIX;

        FileRead main = files.Read(fileName, MAX_FILE_BYTES);
        string reason = main.Reason;
        if (main.IsRead && TryDecodeEitherKey(main.Text!, module.m_SaveDataPath, fileName, out T? record, out reason))
        {
            Adopt(ref module, record!, files, fileName, main.Text!);
            return true;
        }

        if (keyUnusable && main.IsPresent && reason == NOT_THIS_KEY)
        {
            module.m_SavesHeld = true;
            Engine.Log.Error($"The save file {fileName} does not open with the built-in key, so it was saved with the key that {cSaveDataKey.CONFIG_FILE} "
                + $"(or {cSaveDataKey.ENVIRONMENT_VARIABLE}) should hold. It and its backup are left untouched and nothing is saved while the key is unusable: "
                + "put the right key back and start the game again to carry on from the save.");
            module.m_LoadNotice = "Your save needs this installation's save key, which is not readable right now. Your progress is safe and untouched, but nothing is saved until the key is fixed.";
            return false;
        }

        bool keptInPlace = false;
        if (main.IsPresent)
        {
            string? aside = files.KeepAside(fileName, "unreadable");
            keptInPlace = aside == null;
            Engine.Log.Error($"The save file {fileName} could not be read: {reason}. "
                + (aside != null ? $"It was kept as {aside}." : "It could not be moved, so it is kept as it is and the game saves beside it, as " + backupName + "."));
        }

        FileRead backup = files.Read(backupName, MAX_FILE_BYTES);
        if (backup.IsPresent)
        {
            string backupReason = backup.Reason;
            if (backup.IsRead && TryDecodeEitherKey(backup.Text!, module.m_SaveDataPath, backupName, out T? saved, out backupReason))
            {
                Adopt(ref module, saved!, files, backupName, backup.Text!);
                module.m_KeepUnreadableFile = keptInPlace;
                module.m_LoadNotice = main.IsPresent
                    ? "Your last save could not be read, so the save before it was loaded. The damaged file was kept in the game's data folder."
                    : "Your save file was missing, so its backup was loaded.";
                Engine.Log.Warning(main.IsPresent
                    ? $"The backup {backupName} was loaded instead, so play goes on from the save before the last one."
                    : $"The save file {fileName} is missing; the backup {backupName} was loaded instead.");
                return true;
            }
            string? backupAside = files.KeepAside(backupName, "unreadable");
            Engine.Log.Error($"The backup {backupName} could not be read either: {backupReason}. It was kept as {backupAside ?? "it is"}.");
        }
        module.m_KeepUnreadableFile = keptInPlace;
        if (main.IsPresent)
        {
            Engine.Log.Error("Play continues with a new record.");
            module.m_LoadNotice = "Your save could not be read, so a new game has started. The damaged file was kept in the game's data folder.";
        }
        return false;
    }

    private static void Adopt<T>(ref T module, T loaded, FileStore files, string fileName, string text) where T : cSaveDataModule
    {
        loaded.SetFilePath(module.m_SaveDataPath);
        module = loaded;
        int skipped = module.m_SkippedMembers;
        int changed = module.CheckValues() + skipped;
        // The file keeps what it said until the next save writes the corrected values: keep a copy of the original.
        if (changed > 0) files.KeepCopy(fileName, text, skipped > 0 ? "unusable" : "out-of-range");
        module.m_LastGoodText = changed > 0 ? cEncryption.EncryptString(module.ToJson()) : text;
        module.DataLoaded();
    }

    /// <summary>
    /// Decodes with the installation's key and, for a file that does not decrypt with it, with the built-in key: the
    /// game saves with that key while the configured one is unusable, and the progress made then is the player's too.
    /// The next save writes it with the installation's key.
    /// </summary>
    private static bool TryDecodeEitherKey<T>(string text, string path, string fileName, out T? record, out string reason) where T : cSaveDataModule
    {
        if (TryDecode(text, path, out record, out reason)) return true;
        if (reason != NOT_THIS_KEY || cEncryption.s_Key == cSaveDataKey.DEFAULT_KEY) return false;
        if (!TryDecode(text, path, out record, out _, cSaveDataKey.DEFAULT_KEY)) return false;
        Engine.Log.Warning($"The save file {fileName} was written with the built-in save key (the configured key was unusable then); it is read with that key and saved with the configured key from now on.");
        reason = "";
        return true;
    }

    /// <summary>Base64, decryption (with the installation's key unless another is given), UTF-8 and JSON, each failure named in plain words.</summary>
    private static bool TryDecode<T>(string text, string path, out T? record, out string reason, string? key = null) where T : cSaveDataModule
    {
        record = null;
        string base64 = text.Trim();
        if (base64.Length == 0)
        {
            reason = "it is empty";
            return false;
        }
        try
        {
            string json = key == null ? cEncryption.DecryptString(base64) : cEncryption.DecryptString(base64, key);
            // A record re-encrypted after a hand edit may carry the editor's byte order mark in front.
            if (json.StartsWith('\uFEFF')) json = json[1..];
            JsonObject members;
            var skipped = new List<string>();
            using (JsonDocument doc = JsonDocument.Parse(json, s_Document))
            {
                if (doc.RootElement.ValueKind != JsonValueKind.Object)
                {
                    reason = "it holds no record";
                    return false;
                }
                members = OwnMembers<T>(doc.RootElement, skipped);
            }
            HashSet<string> held = HoldNumbers<T>(members);
            record = members.Deserialize<T>(s_Json);
            if (record == null)
            {
                reason = "it holds no record";
                return false;
            }
            record.m_HeldMembers = held;
            record.m_SkippedMembers = skipped.Count;
            record.SetFilePath(path);
            reason = "";
            return true;
        }
        catch (FormatException) { reason = "it is not Base64 text"; }
        catch (CryptographicException) { reason = NOT_THIS_KEY; }
        catch (DecoderFallbackException) { reason = "its decrypted content is not UTF-8 text"; }
        catch (JsonException e) { reason = "its content is not a valid record (" + e.Message + ")"; }
        catch (InvalidOperationException e) { reason = "its content is not a valid record (" + e.Message + ")"; }
        return false;
    }

    /// <summary>
    /// The record's own members, each from its last occurrence (a hand-edited file may name one twice). A member of
    /// the wrong kind (text where a number belongs, a number or a list for the time stamp, text that is not valid
    /// Unicode) is left out with a warning: it keeps the new record's value and the rest of the record still loads.
    /// </summary>
    private static JsonObject OwnMembers<T>(JsonElement root, List<string> skipped)
    {
        var members = new JsonObject();
        foreach (FieldInfo field in typeof(T).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (field.IsDefined(typeof(JsonIgnoreAttribute))) continue;
            JsonElement value = default;
            bool found = false;
            foreach (JsonProperty p in root.EnumerateObject())
            {
                if (!p.NameEquals(field.Name)) continue;
                value = p.Value;
                found = true;
            }
            if (!found) continue;
            if (!Fits(field.FieldType, value, out string expected))
            {
                Engine.Log.Warning($"The save data's {field.Name} is not {expected}; it keeps the value a new game starts with.");
                skipped.Add(field.Name);
                continue;
            }
            members[field.Name] = JsonValue.Create(value.Clone());
        }
        return members;
    }

    private static bool Fits(Type type, JsonElement value, out string expected)
    {
        if (type == typeof(string))
        {
            expected = "a text";
            if (value.ValueKind == JsonValueKind.Null) return true;
            if (value.ValueKind != JsonValueKind.String) return false;
            try
            {
                value.GetString();
                return true;
            }
            catch (InvalidOperationException)
            {
                expected = "valid text";
                return false;
            }
        }
        expected = "a number";
        return type != typeof(int) && type != typeof(float) && type != typeof(double) || value.ValueKind == JsonValueKind.Number;
    }

    /// <summary>
    /// Numbers too large for their field (an int beyond its range, a float beyond 3.4e38, a fraction in a
    /// whole-number field) are held at the nearest value the field can take, so they load and can be checked.
    /// </summary>
    private static HashSet<string> HoldNumbers<T>(JsonObject members)
    {
        var held = new HashSet<string>(StringComparer.Ordinal);
        foreach (FieldInfo field in typeof(T).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (field.IsDefined(typeof(JsonIgnoreAttribute))) continue;
            if (members[field.Name] is not JsonValue value || value.GetValueKind() != JsonValueKind.Number) continue;
            double d = double.Parse(value.ToJsonString(), NumberStyles.Float, CultureInfo.InvariantCulture);
            bool infinite = double.IsInfinity(d);
            if (infinite) d = d > 0 ? double.MaxValue : double.MinValue;
            if (field.FieldType == typeof(int))
            {
                if (d >= int.MinValue && d <= int.MaxValue && d == Math.Truncate(d))
                {
                    // A whole number written another way ("7e0", "40.0") is the same number, not one held at a limit.
                    if (!value.TryGetValue(out int _)) members[field.Name] = (int)d;
                    continue;
                }
                members[field.Name] = d >= int.MaxValue ? int.MaxValue : d <= int.MinValue ? int.MinValue : (int)d;
            }
            else if (field.FieldType == typeof(float))
            {
                if (Math.Abs(d) <= float.MaxValue) continue;
                members[field.Name] = d > 0 ? float.MaxValue : -float.MaxValue;
            }
            else if (field.FieldType == typeof(double))
            {
                if (!infinite) continue;
                members[field.Name] = d;
            }
            else continue;
            held.Add(field.Name);
        }
        return held;
    }

    /// <summary>
    /// Writes the record over its file (atomically) and the previous good file to the backup; false when it
    /// could not be written. Values out of range are corrected first, so the file can always be written.
    /// </summary>
    public bool Save()
    {
        FileStore? files = World.Current?.Files;
        if (files == null || m_SavesHeld) return false;
        string fileName = Path.GetFileName(m_SaveDataPath);
        string backupName = fileName + BACKUP_SUFFIX;
        CheckValues();
        string text = cEncryption.EncryptString(ToJson());
        if (m_KeepUnreadableFile && files.Exists(fileName))
        {
            if (!m_SavingBesideReported)
            {
                Engine.Log.Warning($"The save file {fileName} could not be read or moved aside and is left as it is; the game saves to {backupName} beside it.");
                m_SavingBesideReported = true;
            }
            return files.WriteText(backupName, text);
        }
        m_KeepUnreadableFile = false;
        ClearNonFile(files, fileName);
        if (!files.WriteText(fileName, text)) return false;
        if (m_LastGoodText != null && m_LastGoodText != text)
        {
            ClearNonFile(files, backupName);
            files.WriteText(backupName, m_LastGoodText);
        }
        m_LastGoodText = text;
        return true;
    }

    /// <summary>Something that is not a file (a folder, a pipe) in a file's place would stop every save: it is moved aside once.</summary>
    private static void ClearNonFile(FileStore files, string fileName)
    {
        FileRead current = files.Read(fileName, MAX_FILE_BYTES);
        if (current.Status != FileReadStatus.NotAFile) return;
        string? aside = files.KeepAside(fileName, "not-a-file");
        Engine.Log.Warning($"{fileName} was {current.Reason}; it was moved aside as {aside ?? "(it could not be moved)"} so the game can save.");
    }

    /// <summary>The compact JSON the file is made of, before encryption.</summary>
    public string ToJson() => JsonSerializer.Serialize(this, GetType(), s_Json);
}
