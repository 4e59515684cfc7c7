using Engine;
using Engine.UI;
using Game.Play;
using Image = Engine.UI.Image;

namespace App.Play;

/// <summary>The smash phase's counter of touches: big sprite digits over the field's middle, shown only while a phase runs.</summary>
internal static class SmashCounterView
{
    static readonly Color s_colour = new(1f, 0.957f, 0.863f, 1f);

    /// <summary>
    /// The counter's height above the canvas's middle: under the combo and clear of the hit line, whether or not the
    /// camera zooms in on the phase.
    /// </summary>
    const float Height = 20f;

    public static void Build(RectTransform _canvas, Gameplay _gameplay, Sprite?[] _digits)
    {
        var holder = new GameObject("SmashCounter").AddComponent<RectTransform>();
        holder.SetParent(_canvas, false);
        holder.anchorMin = holder.anchorMax = new Vector2(0.5f, 0.5f);
        holder.anchoredPosition = new Vector2(0f, Height);
        holder.sizeDelta = new Vector2(300f, 130f);
        var display = PlayFieldDisplays.DigitRow(holder, "Count", 3, 110f, _digits, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f),
            Vector2.zero, TextAnchor.MiddleCenter);
        foreach (var image in display.scoreNumbersImages) image.color = s_colour;
        _gameplay.smashScoreDisplay = display;
        holder.gameObject.SetActive(false);
    }
}
