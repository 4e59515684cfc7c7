using System.Security.Cryptography;
using System.Text;

namespace Kestal.Storage;

/// <summary>
/// The store's older form, read only to migrate it: names and values as Base64 of AES-ECB-PKCS7 under a 32-character
/// key text. ECB is deterministic and unauthenticated, which is why nothing is written this way any more.
/// </summary>
internal static class LegacyCipher
{
    public static bool IsUsableKey(byte[] key) => key.Length is 16 or 24 or 32;

    public static string Encrypt(byte[] key, string text)
    {
        using var aes = Aes.Create();
        aes.Key = key;
        return Convert.ToBase64String(aes.EncryptEcb(Encoding.UTF8.GetBytes(text), PaddingMode.PKCS7));
    }

    /// <summary>False for anything that is not Base64 of whole blocks with valid padding and UTF-8 inside.</summary>
    public static bool TryDecrypt(byte[] key, string base64, out string text)
    {
        text = "";
        if (base64.Length == 0 || base64.Length % 4 != 0)
            return false;
        byte[] cipher;
        try
        {
            cipher = Convert.FromBase64String(base64);
        }
        catch (FormatException)
        {
            return false;
        }
        if (cipher.Length == 0 || cipher.Length % 16 != 0)
            return false;
        try
        {
            using var aes = Aes.Create();
            aes.Key = key;
            byte[] plain = aes.DecryptEcb(cipher, PaddingMode.PKCS7);
            text = new UTF8Encoding(false, true).GetString(plain);
            return true;
        }
        catch (Exception e) when (e is CryptographicException or ArgumentException)
        {
            return false;
        }
    }
}
