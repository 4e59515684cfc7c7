using System.ComponentModel;
using System.Diagnostics;

namespace Engine;

/// <summary>
/// Decides which addresses may leave the program and hands them to the desktop opener. Addresses can come from
/// remote configuration, so only plain web addresses pass, and the opener gets them as one argument, never through
/// a shell.
/// </summary>
internal static class UrlOpener
{
    /// <summary>Checks an address and gives back its canonical form, the exact text the opener will see.</summary>
    public static bool TryNormalize(string? url, out string address, out string reason)
    {
        address = "";
        if (string.IsNullOrEmpty(url))
        {
            reason = "the address is empty";
            return false;
        }
        foreach (char c in url)
        {
            // Whitespace and control characters have no place in an address and are how arguments or log lines
            // get smuggled in; refuse rather than escape them.
            if (char.IsControl(c) || char.IsWhiteSpace(c))
            {
                reason = "the address holds whitespace or control characters";
                return false;
            }
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri))
        {
            reason = "it is not an absolute address";
            return false;
        }
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
        {
            reason = "only http and https addresses are opened";
            return false;
        }
        if (string.IsNullOrEmpty(uri.Host))
        {
            reason = "the address names no host";
            return false;
        }
        address = uri.AbsoluteUri;
        reason = "";
        return true;
    }

    /// <summary>Starts xdg-open without waiting for it; the browser outlives the call.</summary>
    public static bool LaunchWithXdgOpen(string address)
    {
        var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
        start.ArgumentList.Add(address);
        try
        {
            using Process? process = Process.Start(start);
            if (process is null)
            {
                PlatformLog.Error("Application.OpenURL: xdg-open did not start.");
                return false;
            }
            return true;
        }
        catch (Win32Exception e)
        {
            PlatformLog.Error($"Application.OpenURL: cannot start xdg-open ({e.Message}); is xdg-utils installed?");
            return false;
        }
    }
}
