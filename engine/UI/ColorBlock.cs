/*
 * Groups the state tints, multiplier and fade time of a selectable as a value type, so assigning a
 * block copies it and comparison goes field by field.
 */
namespace Engine.UI;

/// <summary>The tints of a selectable's states, multiplied into its target graphic's colour.</summary>
public struct ColorBlock : IEquatable<ColorBlock>
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color selectedColor;
    public Color disabledColor;
    public float colorMultiplier;
    public float fadeDuration;

    /// <summary>
    /// Builds a new block on each read; default(ColorBlock) differs, with every field zero, the
    /// multiplier included.
    /// </summary>
    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(0.96f, 0.96f, 0.96f, 1f),
        pressedColor = new Color(0.78f, 0.78f, 0.78f, 1f),
        selectedColor = new Color(0.96f, 0.96f, 0.96f, 1f),
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        colorMultiplier = 1f,
        fadeDuration = 0.1f,
    };

    public readonly bool Equals(ColorBlock o) => normalColor.Equals(o.normalColor) && highlightedColor.Equals(o.highlightedColor)
        && pressedColor.Equals(o.pressedColor) && selectedColor.Equals(o.selectedColor) && disabledColor.Equals(o.disabledColor)
        && colorMultiplier == o.colorMultiplier && fadeDuration == o.fadeDuration;
    public override readonly bool Equals(object? obj) => obj is ColorBlock o && Equals(o);
    /// <summary>
    /// Hashes only some of the compared fields: equal blocks still share a hash, while blocks
    /// differing only in highlightedColor, selectedColor or fadeDuration collide and are told apart
    /// by Equals.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(normalColor, pressedColor, disabledColor, colorMultiplier);
    public static bool operator ==(ColorBlock a, ColorBlock b) => a.Equals(b);
    public static bool operator !=(ColorBlock a, ColorBlock b) => !a.Equals(b);
}
