using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Every press and release of the mouse's buttons, as the window system delivers them. Raylib keeps only whether a
/// button is down when a frame's events have been read, so a click whose press and release arrive between two frames
/// leaves no trace there. Raylib's native library carries its own copy of GLFW, whose functions it does not export;
/// their addresses are read from the library's symbol table, and a callback of ours goes in front of Raylib's mouse
/// button callback (which it still calls) to record each event with the pointer's place at that moment.
/// Where the symbols cannot be found (another platform, a stripped build) <see cref="Install"/> says so and nothing
/// changes: quick clicks are then seen only when a frame happens to fall between press and release.
/// </summary>
internal static unsafe class GlfwMouseEvents
{
    /// <summary>One press or release, in window pixels from the top-left.</summary>
    public readonly record struct Event(int button, bool down, float x, float y);

    const int GlfwPress = 1;
    const int MaxEvents = 64;

    static readonly List<Event> s_events = new(16);
    static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> s_raylibCallback;
    static IntPtr s_getCurrentContext, s_setMouseButtonCallback;

    /// <summary>
    /// Puts our callback in front of Raylib's on the window now open (each window Raylib opens needs it once). False
    /// with the reason when it cannot.
    /// </summary>
    public static bool Install(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux())
        {
            reason = "the window system's events are reached only on Linux";
            return false;
        }
        if (s_setMouseButtonCallback == IntPtr.Zero && !NativeGlfw.TryFind(out s_getCurrentContext, out s_setMouseButtonCallback, out reason))
            return false;
        var getContext = (delegate* unmanaged[Cdecl]<IntPtr>)s_getCurrentContext;
        var setCallback = (delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>, IntPtr>)s_setMouseButtonCallback;
        IntPtr window = getContext();
        if (window == IntPtr.Zero)
        {
            reason = "no current window";
            return false;
        }
        delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> ours = &OnMouseButton;
        var previous = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)setCallback(window, ours);
        // Already in front on this window: Raylib's callback is the one kept from before, never ours (that would loop).
        if ((nint)previous != (nint)ours) s_raylibCallback = previous;
        s_events.Clear();
        return true;
    }

    /// <summary>The events since the last call, oldest first; the list is reused.</summary>
    public static void Drain(List<Event> into)
    {
        into.Clear();
        into.AddRange(s_events);
        s_events.Clear();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnMouseButton(IntPtr window, int button, int action, int mods)
    {
        if (s_raylibCallback != null) s_raylibCallback(window, button, action, mods);
        try
        {
            // Raylib's position is as of the last motion event before this one: where the button went down or up.
            var p = RL.GetMousePosition();
            if (s_events.Count < MaxEvents) s_events.Add(new Event(button, action == GlfwPress, p.X, p.Y));
        }
        catch
        {
            // Nothing may unwind into native code; a lost event only makes this click as if polled.
        }
    }
}

/// <summary>The addresses of GLFW's functions inside Raylib's native library, from its ELF symbol table.</summary>
internal static class NativeGlfw
{
    [StructLayout(LayoutKind.Sequential)]
    struct DlInfo
    {
        public IntPtr fileName;
        public IntPtr fileBase;
        public IntPtr symbolName;
        public IntPtr symbolAddress;
    }

    [DllImport("libc", EntryPoint = "dladdr")]
    static extern int DlAddr(IntPtr address, out DlInfo info);

    const string Anchor = "InitWindow";

    public static bool TryFind(out IntPtr getCurrentContext, out IntPtr setMouseButtonCallback, out string reason)
    {
        getCurrentContext = setMouseButtonCallback = IntPtr.Zero;
        try
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(RL).Assembly, null, out var handle))
            {
                reason = "Raylib's native library was not found";
                return false;
            }
            if (!NativeLibrary.TryGetExport(handle, Anchor, out var anchor) || DlAddr(anchor, out var info) == 0 || info.fileName == IntPtr.Zero)
            {
                reason = "Raylib's native library does not say where it was loaded";
                return false;
            }
            string path = Marshal.PtrToStringUTF8(info.fileName) ?? "";
            var symbols = ElfSymbols.Read(path, Anchor, "glfwGetCurrentContext", "glfwSetMouseButtonCallback");
            if (symbols is null)
            {
                reason = "Raylib's native library has no symbol table to read (" + path + ")";
                return false;
            }
            // The anchor, an exported function, must land where the loader put it: then the other offsets hold too.
            if (!symbols.TryGetValue(Anchor, out ulong anchorOffset) || (ulong)info.fileBase + anchorOffset != (ulong)anchor)
            {
                reason = "Raylib's symbol table does not match the library loaded";
                return false;
            }
            if (!symbols.TryGetValue("glfwGetCurrentContext", out ulong context) || !symbols.TryGetValue("glfwSetMouseButtonCallback", out ulong set))
            {
                reason = "Raylib's native library names no GLFW functions";
                return false;
            }
            getCurrentContext = (IntPtr)((ulong)info.fileBase + context);
            setMouseButtonCallback = (IntPtr)((ulong)info.fileBase + set);
            reason = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            reason = e.Message;
            return false;
        }
    }
}

/// <summary>Function symbols of a 64-bit little-endian ELF file, by name: their offsets from the load base.</summary>
internal static class ElfSymbols
{
    const uint SymTab = 2;
    const int FunctionType = 2;

    /// <summary>The wanted names found in the file's static symbol table; null when the file is no such ELF or has none.</summary>
    public static Dictionary<string, ulong>? Read(string path, params string[] names)
    {
        byte[] file = File.ReadAllBytes(path);
        var span = new ReadOnlySpan<byte>(file);
        if (span.Length < 64 || span[0] != 0x7F || span[1] != (byte)'E' || span[2] != (byte)'L' || span[3] != (byte)'F') return null;
        if (span[4] != 2 || span[5] != 1) return null; // 64-bit, little-endian
        ulong sectionsAt = U64(span, 0x28);
        int sectionSize = U16(span, 0x3A), sectionCount = U16(span, 0x3C);
        if (sectionSize < 64 || sectionsAt + (ulong)(sectionSize * sectionCount) > (ulong)span.Length) return null;
        var wanted = new HashSet<string>(names, StringComparer.Ordinal);
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        for (int s = 0; s < sectionCount; s++)
        {
            int header = (int)sectionsAt + s * sectionSize;
            if (U32(span, header + 4) != SymTab) continue;
            ulong at = U64(span, header + 0x18), size = U64(span, header + 0x20), entry = U64(span, header + 0x38);
            int strings = (int)U32(span, header + 0x28);
            if (entry < 24 || at + size > (ulong)span.Length || strings >= sectionCount) return null;
            int stringsHeader = (int)sectionsAt + strings * sectionSize;
            ulong stringsAt = U64(span, stringsHeader + 0x18), stringsSize = U64(span, stringsHeader + 0x20);
            if (stringsAt + stringsSize > (ulong)span.Length) return null;
            var table = span.Slice((int)stringsAt, (int)stringsSize);
            for (ulong off = at; off + 24 <= at + size; off += entry)
            {
                int sym = (int)off;
                if ((span[sym + 4] & 0xF) != FunctionType) continue;
                ulong value = U64(span, sym + 8);
                uint nameAt = U32(span, sym);
                if (value == 0 || nameAt >= table.Length) continue;
                var rest = table[(int)nameAt..];
                int end = rest.IndexOf((byte)0);
                string name = System.Text.Encoding.ASCII.GetString(end < 0 ? rest : rest[..end]);
                if (wanted.Contains(name)) found[name] = value;
            }
        }
        return found.Count > 0 ? found : null;
    }

    static ushort U16(ReadOnlySpan<byte> s, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt16LittleEndian(s[at..]);
    static uint U32(ReadOnlySpan<byte> s, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(s[at..]);
    static ulong U64(ReadOnlySpan<byte> s, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt64LittleEndian(s[at..]);
}
