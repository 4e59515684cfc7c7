namespace Engine;

/// <summary>What an input device reports once per frame, written by a backend into <see cref="RawInput"/>.</summary>
public interface IInputSource
{
    void Poll(RawInput state);
}

/// <summary>
/// Raw device state: keys held, pointers pressed (id and position in screen pixels from the
/// bottom-left), the mouse, wheel and typed text. Sources overwrite it each poll.
/// </summary>
public sealed class RawInput
{
    public const int MaxPointers = 10;
    public readonly bool[] keys = new bool[512];
    public readonly bool[] pointerPressed = new bool[MaxPointers];
    public readonly Vector2[] pointerPosition = new Vector2[MaxPointers];
    public Vector2 mousePosition;
    public readonly bool[] mouseButtons = new bool[3];
    public Vector2 mouseScrollDelta;
    /// <summary>Characters typed this frame (text entry).</summary>
    public readonly System.Text.StringBuilder typed = new();

    public void Clear()
    {
        Array.Clear(keys);
        Array.Clear(pointerPressed);
        Array.Clear(mouseButtons);
        mouseScrollDelta = default;
        typed.Clear();
    }
}
