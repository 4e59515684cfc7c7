namespace Engine.UI;

/// <summary>The width of a piece of text at a size, in the same units as the size.</summary>
public interface ITextMeasurer
{
    float Measure(ReadOnlySpan<char> text, float size);
}
