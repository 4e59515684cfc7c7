using System.Globalization;

namespace Engine;

public enum LogType { Log, Warning, Error, Exception }

/// <summary>
/// The engine log. Lines go to the console and to every listener; any thread may write, listeners
/// are called under the log's lock so they must be quick and must not log themselves.
/// </summary>
public static class Debug
{
    static readonly object s_lock = new();
    static readonly List<Action<string, LogType>> s_listeners = new();

    /// <summary>When false nothing reaches the console (tests keep their output readable).</summary>
    public static bool writeToConsole = true;

    public static bool isDebugBuild =>
#if DEBUG
        true;
#else
        false;
#endif

    public static void AddListener(Action<string, LogType> listener)
    {
        lock (s_lock) s_listeners.Add(listener);
    }

    public static void RemoveListener(Action<string, LogType> listener)
    {
        lock (s_lock) s_listeners.Remove(listener);
    }

    public static void Log(object? message) => Write(Format(message), LogType.Log);
    public static void LogWarning(object? message) => Write(Format(message), LogType.Warning);
    public static void LogError(object? message) => Write(Format(message), LogType.Error);
    public static void LogException(Exception exception) => Write(exception.ToString(), LogType.Exception);

    public static void LogFormat(string format, params object?[] args) =>
        Write(string.Format(CultureInfo.InvariantCulture, format, args), LogType.Log);

    static string Format(object? message) => message switch
    {
        null => "Null",
        string s => s,
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => message.ToString() ?? "Null",
    };

    static void Write(string text, LogType type)
    {
        lock (s_lock)
        {
            if (writeToConsole)
            {
                if (type == LogType.Log) Console.Out.WriteLine(text);
                else Console.Error.WriteLine(type == LogType.Warning ? "WARNING: " + text : "ERROR: " + text);
            }
            for (int i = 0; i < s_listeners.Count; i++)
                s_listeners[i](text, type);
        }
    }
}
