using Engine;
using Engine.UI;
using Image = Engine.UI.Image;

namespace Game.Widgets;

/// <summary>
/// A fixed row of digit images that shows a number without leading zeros; it changes only sprites and active flags,
/// so it can show the score and the combo every frame.
/// </summary>
public sealed class ScoreController : Behaviour
{
    public Image[] scoreNumbersImages = Array.Empty<Image>();
    public Sprite?[] scoreNumbersSprites = new Sprite?[10];
    public RectTransform? rect;

    public void UpdateNumber(int number)
    {
        int n = scoreNumbersImages.Length;
        if (n == 0)
            return;
        // Scores are never negative; a negative number would index the sprites below 0, so it shows as 0.
        long value = Math.Max(0, number);
        long limit = 1;
        for (int i = 0; i < n && limit <= int.MaxValue; i++)
            limit *= 10;
        if (value >= limit)
            value = limit - 1;
        long power = 1;
        for (int p = 0; p < n; p++, power = power <= int.MaxValue ? power * 10 : power)
        {
            var image = scoreNumbersImages[n - 1 - p];
            long q = value / power;
            bool show = p == 0 || q > 0;
            if (image.gameObject.activeSelf != show)
                image.gameObject.SetActive(show);
            image.sprite = null;
            image.sprite = scoreNumbersSprites[(int)(q % 10)];
        }
    }
}
