using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Holdout.Engine;

namespace Holdout.Game.SaveData;

/// <summary>
/// Base of a record kept in its own encrypted file in the data folder: compact JSON of the public fields,
/// encrypted, Base64. Without a data folder (some tests) the record lives in memory only.
/// </summary>
public class cSaveDataModule : IRequireFilePath, ILoadData
{
    private static readonly JsonSerializerOptions s_Json = new()
    {
        IncludeFields = true,
        WriteIndented = false,
    };

    [JsonIgnore]
    public string m_SaveDataPath;

    /// <summary>Set when an unreadable file could not be moved aside: it stays as it is rather than being overwritten.</summary>
    [JsonIgnore]
    public bool m_KeepUnreadableFile;

    public cSaveDataModule()
    {
        string fileName = GetFileName();
        FileStore? files = World.Current?.Files;
        m_SaveDataPath = files != null ? files.Folder + "/" + fileName : fileName;
    }

    public string GetFilePath() => m_SaveDataPath;
    public void SetFilePath(string path) => m_SaveDataPath = path;

    public virtual void DataLoaded() { }

    /// <summary>Record types name their own file; this fallback only marks one that forgot to.</summary>
    public virtual string GetFileName()
    {
        Engine.Log.Error("Save Data Path not set!");
        return "saveData.sav";
    }

    /// <summary>
    /// Replaces <paramref name="module"/> with the record read from its file. False, with the record untouched,
    /// when there is no file, or when the file cannot be read: such a file is moved aside, never overwritten.
    /// </summary>
    public static bool Load<T>(ref T module) where T : cSaveDataModule
    {
        FileStore? files = World.Current?.Files;
        string fileName = Path.GetFileName(module.m_SaveDataPath);
        if (files == null || !files.Exists(fileName)) return false;
        string? text = files.ReadText(fileName);
        if (text == null) return false;

        string reason;
        try
        {
            T? loaded = JsonSerializer.Deserialize<T>(cEncryption.DecryptString(text.Trim()), s_Json);
            if (loaded != null)
            {
                loaded.SetFilePath(module.m_SaveDataPath);
                module = loaded;
                module.DataLoaded();
                return true;
            }
            reason = "it holds no record";
        }
        catch (FormatException) { reason = "it is not Base64 text"; }
        catch (CryptographicException) { reason = "it does not decrypt with this installation's key"; }
        catch (DecoderFallbackException) { reason = "its decrypted content is not UTF-8 text"; }
        catch (JsonException e) { reason = "its content is not a valid record (" + e.Message + ")"; }

        string? aside = files.KeepAside(fileName, "unreadable");
        module.m_KeepUnreadableFile = aside == null;
        Engine.Log.Error($"The save file {fileName} could not be read: {reason}. It was kept as {aside ?? "(could not be moved)"} and play continues with a new record.");
        return false;
    }

    /// <summary>Writes the record over its file (atomically); false when it could not be written.</summary>
    public bool Save()
    {
        FileStore? files = World.Current?.Files;
        if (files == null) return false;
        string fileName = Path.GetFileName(m_SaveDataPath);
        if (m_KeepUnreadableFile && files.Exists(fileName))
        {
            Engine.Log.Error($"The save file {fileName} was not written: the unreadable file could not be moved aside and is kept as it is.");
            return false;
        }
        m_KeepUnreadableFile = false;
        return files.WriteText(fileName, cEncryption.EncryptString(ToJson()));
    }

    /// <summary>The compact JSON the file is made of, before encryption.</summary>
    public string ToJson() => JsonSerializer.Serialize(this, GetType(), s_Json);
}
