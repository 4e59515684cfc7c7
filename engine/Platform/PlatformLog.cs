namespace Engine;

internal enum PlatformLogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>
/// The platform services' one way into the engine log, so that tests can see what was reported without depending
/// on how the core log is hooked.
/// </summary>
internal static class PlatformLog
{
    /// <summary>Raised before the message reaches the engine log; tests listen here.</summary>
    internal static event Action<PlatformLogLevel, string>? messageLogged;

    public static void Info(string message)
    {
        messageLogged?.Invoke(PlatformLogLevel.Info, message);
        Debug.Log(message);
    }

    public static void Warning(string message)
    {
        messageLogged?.Invoke(PlatformLogLevel.Warning, message);
        Debug.LogWarning(message);
    }

    public static void Error(string message)
    {
        messageLogged?.Invoke(PlatformLogLevel.Error, message);
        Debug.LogError(message);
    }

    /// <summary>
    /// Makes outside text safe to put in a log line: control characters are escaped so that a crafted value cannot
    /// forge extra lines, and very long values are cut.
    /// </summary>
    public static string Quote(string? text, int maxLength = 200)
    {
        if (text is null)
            return "null";
        var builder = new System.Text.StringBuilder(Math.Min(text.Length, maxLength) + 2);
        builder.Append('"');
        for (int i = 0; i < text.Length && i < maxLength; i++)
        {
            char c = text[i];
            if (char.IsControl(c) || c == '\u2028' || c == '\u2029')
                builder.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
            else
                builder.Append(c);
        }
        if (text.Length > maxLength)
            builder.Append("...");
        builder.Append('"');
        return builder.ToString();
    }
}
