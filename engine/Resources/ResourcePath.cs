namespace Engine;

/// <summary>Resource paths: '/' or '\' separated, no leading or trailing separator, no extension.</summary>
public static class ResourcePath
{
    public static string Normalize(string path)
    {
        if (string.IsNullOrEmpty(path)) return "";
        var s = path.Replace('\\', '/');
        while (s.Contains("//", StringComparison.Ordinal)) s = s.Replace("//", "/", StringComparison.Ordinal);
        return s.Trim('/');
    }
}
