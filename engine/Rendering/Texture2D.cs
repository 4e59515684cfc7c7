using Engine.Imaging;

namespace Engine;

public enum FilterMode { Point, Bilinear }
public enum TextureWrapMode { Clamp, Repeat }

/// <summary>
/// A picture for drawing. It keeps its pixels on the CPU (they are small, and headless runs and tests
/// read them); the window backend uploads them on first draw and again after <see cref="Apply"/>.
/// </summary>
public sealed class Texture2D
{
    public Texture2D(Image image, string name = "")
    {
        this.image = image;
        this.name = name;
    }

    public Texture2D(int width, int height, string name = "") : this(new Image(width, height), name) { }

    public string name { get; set; }
    public Image image { get; }
    public int width => image.width;
    public int height => image.height;
    public FilterMode filterMode { get; set; } = FilterMode.Bilinear;
    public TextureWrapMode wrapMode { get; set; } = TextureWrapMode.Clamp;
    /// <summary>Bumped by <see cref="Apply"/>; backends re-upload when it moves.</summary>
    public int version { get; private set; }
    /// <summary>Backend-owned GPU object.</summary>
    internal object? backendHandle;
    internal int backendVersion = -1;

    public Color32 GetPixel(int x, int y) => image.GetPixel(x, y);
    public void SetPixel(int x, int y, Color32 c) => image.SetPixel(x, y, c);

    public void Apply() => version++;

    public static Texture2D? LoadPng(string path)
    {
        try
        {
            var tex = new Texture2D(Png.Decode(File.ReadAllBytes(path)), Path.GetFileNameWithoutExtension(path));
            return tex;
        }
        catch (Exception e) when (e is IOException or PngException or UnauthorizedAccessException)
        {
            Debug.LogError($"Texture '{path}' couldn't be loaded: {e.Message}");
            return null;
        }
    }

    static Texture2D? s_white;
    /// <summary>A 4x4 white texture for plain-colour sprites.</summary>
    public static Texture2D whiteTexture
    {
        get
        {
            if (s_white is null)
            {
                var img = new Image(4, 4);
                img.Fill(new Color32(255, 255, 255, 255));
                s_white = new Texture2D(img, "white");
            }
            return s_white;
        }
    }
}
