namespace Engine;

/// <summary>What a curve (or a frame animation) does before its first key and after its last.</summary>
public enum WrapMode
{
    /// <summary>The curve's own default: clamp.</summary>
    Default = 0,
    /// <summary>Holds the end value.</summary>
    Clamp = 1,
    Once = 1,
    /// <summary>Starts again from the first key.</summary>
    Loop = 2,
    /// <summary>Runs back and forth between the first and the last key.</summary>
    PingPong = 4,
    /// <summary>Holds the end value (kept apart from Clamp for frame animations, which keep sampling).</summary>
    ClampForever = 8,
}
