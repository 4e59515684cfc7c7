using System.Globalization;
using System.Text;

namespace Kestal.CloudSync;

/// <summary>
/// Database keys may not hold ". $ # [ ]", "/" or control characters, so those (and "%" itself) travel as "%XX" and
/// come back unchanged; ordinary keys are left exactly as they are.
/// </summary>
internal static class CloudKeys
{
    /// <summary>A short digest of an identifier for the log, which never shows the identifier itself.</summary>
    public static string Digest(string? _id)
    {
        if (string.IsNullOrEmpty(_id))
            return "none";
        byte[] hash = System.Security.Cryptography.SHA256.HashData(Encoding.UTF8.GetBytes(_id));
        return "#" + Convert.ToHexStringLower(hash, 0, 4);
    }

    /// <summary>A database path for the log: the player node's, and the references', identifiers as digests.</summary>
    public static string ForLog(string _path)
    {
        string[] parts = _path.Split('/');
        for (int i = 0; i + 1 < parts.Length; i++)
        {
            if (parts[i] is "users" or "references" or "references_devices")
            {
                parts[i + 1] = Digest(Uri.UnescapeDataString(parts[i + 1]));
                i++;
            }
        }
        return string.Join('/', parts);
    }

    static bool NeedsEscape(char c) => c is '.' or '$' or '#' or '[' or ']' or '/' or '%' || c < ' ' || c == '\u007f';

    public static string Escape(string key)
    {
        int i = 0;
        while (i < key.Length && !NeedsEscape(key[i]))
            i++;
        if (i == key.Length)
            return key;
        var text = new StringBuilder(key.Length + 8);
        text.Append(key, 0, i);
        for (; i < key.Length; i++)
        {
            char c = key[i];
            if (NeedsEscape(c))
                text.Append('%').Append(((int)c).ToString("X2", CultureInfo.InvariantCulture));
            else
                text.Append(c);
        }
        return text.ToString();
    }

    public static string Unescape(string key)
    {
        if (key.IndexOf('%', StringComparison.Ordinal) < 0)
            return key;
        var text = new StringBuilder(key.Length);
        for (int i = 0; i < key.Length; i++)
        {
            if (key[i] == '%' && i + 2 < key.Length
                && int.TryParse(key.AsSpan(i + 1, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int code))
            {
                text.Append((char)code);
                i += 2;
            }
            else
            {
                text.Append(key[i]);
            }
        }
        return text.ToString();
    }

    /// <summary>Escapes each segment of a "/"-joined path, keeping the separators (and a leading "/").</summary>
    public static string EscapePath(string path)
    {
        string[] parts = path.Split('/');
        for (int i = 0; i < parts.Length; i++)
            parts[i] = Escape(parts[i]);
        return string.Join('/', parts);
    }
}
