namespace Engine.UI;

/// <summary>Measures with the current renderer, as the text will be drawn (spacing a tenth of the size, as world texts use).</summary>
internal sealed class BackendTextMeasurer : ITextMeasurer
{
    public const float SpacingFactor = 0.02f;

    public Font font = Font.builtin;

    public float Measure(ReadOnlySpan<char> text, float size) =>
        EngineLoop.renderer.MeasureText(font, text, size, size * SpacingFactor).x;
}
