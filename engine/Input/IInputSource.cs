namespace Engine;

/// <summary>What an input device reports once per frame, written by a backend into <see cref="RawInput"/>.</summary>
public interface IInputSource
{
    void Poll(RawInput state);
}

/// <summary>
/// Raw device state: keys held, pointers pressed (id and position in screen pixels from the
/// bottom-left), the mouse, wheel and typed text. Sources overwrite it each poll. The mouse's left
/// button is pointer 0: <see cref="mouseButtons"/>[0] is read from pointer 0.
/// </summary>
/// <remarks>
/// A source that sees the events between two polls (not only the state at the poll) also reports what
/// went down and up again meanwhile: <see cref="keyPresses"/> and <see cref="mousePresses"/> count the
/// presses, <see cref="AddPointerEdge"/> records each press and release of a pointer where it happened.
/// <see cref="Input"/> hands such changes to the game one a frame, so none is lost. A source that reports
/// only states leaves them empty.
/// </remarks>
public sealed class RawInput
{
    public const int MaxPointers = 10;
    public readonly bool[] keys = new bool[512];
    /// <summary>Times each key went down during the poll, released again or not.</summary>
    public readonly byte[] keyPresses = new byte[512];
    public readonly bool[] pointerPressed = new bool[MaxPointers];
    public readonly Vector2[] pointerPosition = new Vector2[MaxPointers];
    public Vector2 mousePosition;
    public readonly bool[] mouseButtons = new bool[3];
    /// <summary>Times the right (1) and middle (2) mouse buttons went down during the poll; the left one is pointer 0's edges.</summary>
    public readonly byte[] mousePresses = new byte[3];
    public Vector2 mouseScrollDelta;
    /// <summary>Characters typed this frame (text entry).</summary>
    public readonly System.Text.StringBuilder typed = new();

    /// <summary>A pointer's press or release seen during the poll, in the order they happened.</summary>
    public readonly record struct PointerEdge(int pointer, bool down, Vector2 position);

    readonly List<PointerEdge> m_edges = new();

    public IReadOnlyList<PointerEdge> pointerEdges => m_edges;

    /// <summary>Records that a pointer went down (or up) at a position during the poll.</summary>
    public void AddPointerEdge(int pointer, bool down, Vector2 position)
    {
        if ((uint)pointer >= MaxPointers) return;
        m_edges.Add(new PointerEdge(pointer, down, position));
    }

    public void Clear()
    {
        Array.Clear(keys);
        Array.Clear(keyPresses);
        Array.Clear(pointerPressed);
        Array.Clear(mouseButtons);
        Array.Clear(mousePresses);
        m_edges.Clear();
        mouseScrollDelta = default;
        typed.Clear();
    }
}
