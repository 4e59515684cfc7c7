using Engine;
using Engine.UI;
using Game.Widgets;

namespace Game.Play;

/// <summary>
/// The play field's display references, set by whoever builds the field's interface; any of them may be missing.
/// The score, life and effects parts of the field draw through them and hold none of their own.
/// </summary>
public sealed class PlayViews
{
    // Score, combo and fever.
    public DigitText? pointsText;
    public ScoreController? pointsScoreDisplay;
    public DigitText? comboText;
    public ScoreController? comboScoreDisplay;
    /// <summary>The parent of the combo display, popped on every combo change.</summary>
    public Transform? comboDisplay;
    /// <summary>The bar sized against <see cref="feverBarWidthReference"/>'s width.</summary>
    public Image? feverBar;
    public RectTransform? feverBarWidthReference;
    /// <summary>The meter, or the fever time left as a share of the meter, over <see cref="feverMaxText"/>.</summary>
    public DigitText? feverText;
    public Text? feverMaxText;
    /// <summary>The full-screen fever picture; it slides down from above on a fever and fades out at its end.</summary>
    public SpriteRenderer? feverBackground;
    /// <summary>One flash per lane (0 top, 1 bottom) showing how the last note there was judged.</summary>
    public readonly SpriteRenderer?[] tapIndicators = new SpriteRenderer?[2];
    /// <summary>The height the lane flashes drift up to.</summary>
    public Transform? tapIndicatorTopPos;
    /// <summary>The flash of a great (0) and of a perfect (1).</summary>
    public readonly Sprite?[] tapAnimationSprites = new Sprite?[2];

    // Life.
    public Image? playerLifeImage;
    public RectTransform? playerLifeWidthReference;
    public Text? playerLifeText;
    /// <summary>Shown exactly while the pickup (or booster) shield is up.</summary>
    public GameObject? normalShieldIndicator;
}
