using Engine;
using Engine.UI;

namespace Game.Widgets;

/// <summary>Adapts the orthographic camera size and the interface scaler's match to the screen's aspect ratio.</summary>
public sealed class AspectRatioCorrector : Behaviour
{
    public Camera? cam;
    public float referenceSize = 5f;
    public float inflexSize = 6f;
    public int startingWidth = 9;
    public int startingLength = 16;
    public int inflexWidth = 3;
    public int inflexLength = 4;
    public CanvasScaler? canvasScaler;

    protected override void Update()
    {
        if (cam == null || Screen.height <= 0 || startingLength == 0 || inflexLength == 0)
            return;
        float size = Size((float)Screen.width / Screen.height);
        if (cam.orthographicSize == size)
            return;
        float a = (float)Screen.width / Screen.height;
        float c = (float)inflexWidth / inflexLength;
        if (canvasScaler != null)
        {
            if (a > c)
                canvasScaler.matchWidthOrHeight = 1f;
            else if (a < c)
                canvasScaler.matchWidthOrHeight = 0f;
        }
        cam.orthographicSize = size;
    }

    /// <summary>The camera size for an aspect; equal starting and inflexion aspects switch at that aspect instead of dividing by zero.</summary>
    public float Size(float a)
    {
        float b = (float)startingWidth / startingLength;
        float c = (float)inflexWidth / inflexLength;
        float t = c != b ? Mathf.Clamp01((a - b) / (c - b)) : a >= c ? 1f : 0f;
        return referenceSize + (inflexSize - referenceSize) * t;
    }
}
