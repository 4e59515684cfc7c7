namespace Engine.Imaging;

/// <summary>
/// PNG reading and writing for textures and screenshots. Decoding accepts every standard colour type, bit depth,
/// filter and Adam7 interlacing and yields RGBA8; any malformed, truncated or oversized input throws
/// <see cref="PngException"/> and nothing else. Encoding always writes RGBA8.
/// </summary>
public static class Png
{
    /// <summary>Pictures of more pixels than this are refused (<see cref="PngException"/>) before decoding.</summary>
    public const long MaxPixels = PngDecoder.MaxPixels;

    public static Image Decode(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return PngDecoder.Decode(data);
    }

    /// <summary>Reads the stream to its end and decodes it. Read failures of the stream itself propagate as they are.</summary>
    public static Image Decode(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        using var buffer = new MemoryStream();
        stream.CopyTo(buffer);
        return PngDecoder.Decode(buffer.GetBuffer().AsSpan(0, (int)buffer.Length));
    }

    /// <summary>
    /// The size a PNG claims, read from its signature and IHDR chunk (CRC checked) without decoding anything.
    /// False, never an exception, for data that does not start like a PNG. The pixel limit is not applied here.
    /// </summary>
    public static bool TryReadSize(ReadOnlySpan<byte> data, out int width, out int height)
        => PngDecoder.TryReadSize(data, out width, out height);

    public static byte[] Encode(Image image) => PngEncoder.Encode(image);

    /// <summary>
    /// Writes the image as a PNG, creating the folder if needed. The bytes go to a temporary file beside the target
    /// that is flushed and then renamed over it, so a crash never leaves a half-written PNG under the real name.
    /// </summary>
    public static void Save(Image image, string path)
    {
        ArgumentNullException.ThrowIfNull(image);
        ArgumentException.ThrowIfNullOrEmpty(path);
        byte[] bytes = Encode(image);
        string fullPath = Path.GetFullPath(path);
        string? folder = Path.GetDirectoryName(fullPath);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }
        string temporary = fullPath + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp";
        try
        {
            using (var file = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                file.Write(bytes);
                file.Flush(flushToDisk: true);
            }
            File.Move(temporary, fullPath, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
            // The original failure is the one worth reporting.
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
