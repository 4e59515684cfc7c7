using System.Globalization;
using System.Text;

namespace Kestal.CloudSync;

/// <summary>
/// Database keys may not hold ". $ # [ ]", "/" or control characters, so those (and "%" itself) travel as "%XX" and
/// come back unchanged; ordinary keys are left exactly as they are.
/// </summary>
internal static class CloudKeys
{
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
