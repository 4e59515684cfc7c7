using System.Runtime.InteropServices;
using Engine;

namespace App.Start;

/// <summary>
/// A termination signal (SIGTERM, or SIGINT from Ctrl+C in the terminal) ends the game as closing its window does: the
/// signal only raises a flag, and the main loop quits at its next frame, so the quit handlers and the store's save
/// run on the main thread as after a close. A second signal while the first is still being handled gets the
/// default treatment, so a game stuck on its way out can still be stopped.
/// </summary>
internal static class QuitOnSignal
{
    static volatile bool s_asked;
    static PosixSignalRegistration? s_term, s_interrupt;

    /// <summary>Listens for the signals; call once before the host runs, and <see cref="Watch"/> once the engine is up.</summary>
    public static void Listen()
    {
        s_term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        s_interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
    }

    /// <summary>The main loop's check, each frame.</summary>
    public static void Watch() => EngineLoop.AddFrameHook(Check);

    static void OnSignal(PosixSignalContext _context)
    {
        if (s_asked) return; // the second one ends the process the default way
        s_asked = true;
        _context.Cancel = true;
    }

    static void Check()
    {
        if (!s_asked || Application.isQuitting) return;
        Engine.Debug.Log("APP: a termination signal arrived; the game closes as when its window is closed");
        Application.Quit();
    }
}
