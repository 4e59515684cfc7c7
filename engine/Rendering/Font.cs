using System.Diagnostics;

namespace Engine;

/// <summary>
/// A TrueType font by file, or the renderer's built-in font when <see cref="path"/> is null. The
/// default font is the system's sans-serif face as fontconfig names it.
/// </summary>
public sealed class Font
{
    public Font(string name, string? path)
    {
        this.name = name;
        this.path = path;
    }

    public string name { get; }
    public string? path { get; }
    internal object? backendHandle;

    static Font? s_default;
    static Font? s_builtin;
    static readonly object s_defaultLock = new();

    public static Font builtin => s_builtin ??= new Font("builtin", null);

    /// <summary>
    /// The system's sans-serif font, else the built-in one (logged once). Safe to ask from any thread: the window
    /// backend looks it up on a worker to bake its glyphs ahead of the first text.
    /// </summary>
    public static Font defaultFont
    {
        get
        {
            if (Volatile.Read(ref s_default) is { } known) return known;
            lock (s_defaultLock)
            {
                if (s_default is not null) return s_default;
                var file = Locate("sans-serif:style=Bold") ?? Locate("sans-serif");
                if (file is null) Debug.LogWarning("No TrueType font found through fontconfig; using the built-in font");
                Volatile.Write(ref s_default, file is null ? builtin : new Font(Path.GetFileNameWithoutExtension(file), file));
                return s_default;
            }
        }
    }

    /// <summary>Asks fontconfig for the file of a pattern; null when fontconfig is missing or has no TrueType match.</summary>
    public static string? Locate(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                CreateNoWindow = true,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p is null) return null;
            var output = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(5000)) return null;
            if (p.ExitCode != 0 || output.Length == 0 || !File.Exists(output)) return null;
            var ext = Path.GetExtension(output).ToLowerInvariant();
            return ext is ".ttf" or ".otf" ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            return null;
        }
    }
}
