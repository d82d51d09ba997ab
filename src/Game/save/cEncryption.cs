using System.Security.Cryptography;
using System.Text;

namespace Holdout.Game.SaveData;

/// <summary>
/// The save file cipher: AES-256 in ECB mode with PKCS#7 padding, Base64 outside. ECB is what the save file format
/// has always used, so files stay readable across versions; the record holds no secrets, the cipher only keeps
/// casual edits out.
/// </summary>
public static class cEncryption
{
    public static string s_Key = cSaveDataKey.DEFAULT_KEY;
    private static Aes? s_Encriptor;
    private static readonly UTF8Encoding s_Utf8 = new(false, true);

    /// <summary>Changes the key; the cipher is made again on its next use.</summary>
    public static void SetKey(string key)
    {
        if (key == s_Key) return;
        s_Key = key;
        s_Encriptor?.Dispose();
        s_Encriptor = null;
    }

    public static string EncryptString(string text)
    {
        Aes cipher = PrepareEncryptor();
        byte[] cipherText = cipher.EncryptEcb(s_Utf8.GetBytes(text), PaddingMode.PKCS7);
        return Convert.ToBase64String(cipherText);
    }

    /// <summary>Throws FormatException for bad Base64, CryptographicException for a wrong key or a damaged file.</summary>
    public static string DecryptString(string base64)
    {
        Aes cipher = PrepareEncryptor();
        byte[] plain = cipher.DecryptEcb(Convert.FromBase64String(base64), PaddingMode.PKCS7);
        return s_Utf8.GetString(plain);
    }

    /// <summary>Decrypts with another key than the installation's, leaving the shared cipher as it is.</summary>
    public static string DecryptString(string base64, string key)
    {
        using Aes cipher = Create(key);
        byte[] plain = cipher.DecryptEcb(Convert.FromBase64String(base64), PaddingMode.PKCS7);
        return s_Utf8.GetString(plain);
    }

    private static Aes PrepareEncryptor() => s_Encriptor ??= Create(s_Key);

    private static Aes Create(string key)
    {
        Aes aes = Aes.Create();
        aes.Mode = CipherMode.ECB;
        aes.Padding = PaddingMode.PKCS7;
        aes.Key = Encoding.UTF8.GetBytes(key);
        return aes;
    }
}
