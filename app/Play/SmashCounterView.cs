using Engine;
using Game.Play;

namespace App.Play;

/// <summary>The smash phase's counter of touches: big digits over the field's middle, shown only while a phase runs.</summary>
internal static class SmashCounterView
{
    static readonly Color s_colour = new(1f, 0.957f, 0.863f, 1f);

    public static void Build(GameObject _root, Gameplay _gameplay)
    {
        var holder = new GameObject("SmashCounter");
        holder.transform.SetParent(_root.transform, false);
        holder.transform.localPosition = new Vector3(0f, _gameplay.gameZoneOffset - 7f + 2.6f, 0f);
        var go = new GameObject("Count");
        go.transform.SetParent(holder.transform, false);
        var text = go.AddComponent<TextMesh>();
        text.text = "0";
        text.fontSize = 110;
        text.characterSize = 0.1f;
        text.anchor = TextAnchor.MiddleCenter;
        text.alignment = TextAlignment.Center;
        text.color = s_colour;
        text.sortingOrder = 40;
        _gameplay.smashScoreDisplay = text;
        holder.SetActive(false);
    }
}
