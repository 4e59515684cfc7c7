using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// The sound library tries the sound server first and then the ALSA devices; the ALSA library prints every device
/// it fails to open straight to the terminal. While the device is being opened those lines are dropped: whether a
/// device opened is told by one line of our own.
/// </summary>
internal static unsafe class AlsaErrors
{
    static delegate* unmanaged<nint, int> s_setHandler;
    static bool s_looked;

    /// <summary>Drops the ALSA library's error lines (true) or gives them back to its default printer (false).</summary>
    public static void Quiet(bool _quiet)
    {
        if (!OperatingSystem.IsLinux()) return;
        if (!s_looked)
        {
            s_looked = true;
            // The sound library loads the same shared library by the same name, so the handler set here is its own.
            if (NativeLibrary.TryLoad("libasound.so.2", out var library)
                && NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var export))
                s_setHandler = (delegate* unmanaged<nint, int>)export;
        }
        if (s_setHandler == null) return;
        s_setHandler(_quiet ? (nint)(delegate* unmanaged<nint, int, nint, int, nint, void>)&Ignore : 0);
    }

    /// <summary>The library's handler takes a printf-style list after these; it is left unread.</summary>
    [UnmanagedCallersOnly]
    static void Ignore(nint _file, int _line, nint _function, int _error, nint _format)
    {
    }
}
