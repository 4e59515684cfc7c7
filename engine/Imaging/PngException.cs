namespace Engine.Imaging;

/// <summary>
/// Thrown for any PNG input that cannot be decoded: a missing signature, a broken chunk, a truncated or corrupt
/// stream, an unsupported format or a size past the decoder's limits. The message names what was wrong and where.
/// </summary>
public sealed class PngException : Exception
{
    public PngException()
        : base("The PNG data is invalid.")
    {
    }

    public PngException(string message)
        : base(message)
    {
    }

    public PngException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
