using Content.Art.Preview;
using Engine;
using Engine.Imaging;
using Engine.Skeletal;

namespace Content.Art.Kit;

/// <summary>
/// Poses a skeleton figure in one skin and draws it into a picture with the software renderer: the card portraits,
/// the contact sheet of the art preview and the silhouette checks all see the figure exactly as the game draws it.
/// </summary>
public static class FigureRenderer
{
    /// <summary>The skeleton data of a figure being built, its parts taken from memory rather than from disk.</summary>
    public static SkeletonData Load(FigureBuilder _figure)
    {
        var textures = new Dictionary<string, Texture2D>(StringComparer.Ordinal);
        foreach (var (path, image) in _figure.images) textures[path] = new Texture2D(image, path);
        var data = SkeletonJson.Read(_figure.Json(), _figure.name, p => textures.GetValueOrDefault(p), out string? error);
        return data ?? throw new InvalidOperationException($"{_figure.name}: {error}");
    }

    /// <summary>
    /// The figure in a skin, w x h pixels, <paramref name="_pixelsPerUnit"/> pixels a unit, its root at pixel
    /// (<paramref name="_rootX"/>, <paramref name="_rootY"/>) from the top left; in its setup pose, or
    /// <paramref name="_clip"/> played for <paramref name="_time"/> seconds; every colour multiplied by
    /// <paramref name="_tint"/>, as the collection tints a locked card's figure.
    /// </summary>
    public static Image Render(SkeletonData _data, string _skin, int _w, int _h, float _pixelsPerUnit, float _rootX, float _rootY,
        Color _tint, string? _clip = null, float _time = 0f)
    {
        var skeleton = new Skeleton(_data);
        skeleton.SetSkin(_skin);
        skeleton.SetToSetupPose();
        if (_clip is not null && _data.FindClip(_clip) is { } clip)
        {
            var state = new AnimationState(_data);
            state.SetAnimation(0, clip, true);
            state.Update(_time);
            state.Apply(skeleton);
        }
        skeleton.UpdateWorldTransform();
        var backend = new SoftwareBackend(_w, _h);
        backend.BeginView(new PixelRect(0, 0, _w, _h), true, Color.clear);
        new SkeletonDrawer().Draw(backend, skeleton, _pixelsPerUnit, 0f, 0f, -_pixelsPerUnit, _rootX, _rootY, _tint);
        return backend.frame;
    }

    /// <summary>The smallest rectangle (x, y, width, height) holding every pixel the picture covers at all.</summary>
    public static (int x, int y, int width, int height) Bounds(Image _image)
    {
        int x0 = _image.width, y0 = _image.height, x1 = -1, y1 = -1;
        for (int y = 0; y < _image.height; y++)
            for (int x = 0; x < _image.width; x++)
            {
                if (_image.pixels[y * _image.width + x].a == 0) continue;
                x0 = Math.Min(x0, x); x1 = Math.Max(x1, x);
                y0 = Math.Min(y0, y); y1 = Math.Max(y1, y);
            }
        return x1 < 0 ? (0, 0, 0, 0) : (x0, y0, x1 - x0 + 1, y1 - y0 + 1);
    }

    /// <summary>Which pixels a picture covers (alpha of at least a half).</summary>
    public static bool[] Mask(Image _image)
    {
        var mask = new bool[_image.pixels.Length];
        for (int i = 0; i < mask.Length; i++) mask[i] = _image.pixels[i].a >= 128;
        return mask;
    }

    /// <summary>The share of the union of two masks that only one of them covers: 0 for the same silhouette.</summary>
    public static float Difference(bool[] _a, bool[] _b)
    {
        int union = 0, differ = 0;
        for (int i = 0; i < _a.Length; i++)
        {
            if (_a[i] || _b[i]) union++;
            if (_a[i] != _b[i]) differ++;
        }
        return union == 0 ? 0f : differ / (float)union;
    }
}
