using Engine;
using Game.Play;

namespace Game.Notes;

/// <summary>The pictures of the note kinds: the icons are shared, the rest follow the background in use.</summary>
public static class NoteKindArt
{
    public static Sprite? Icon(string _name) => Resources.Load<Sprite>("Art/Notes/" + _name);

    /// <summary>A picture of the background the field plays on ("Art/Notes/&lt;background&gt;/&lt;name&gt;").</summary>
    public static Sprite? Skin(Gameplay _field, string _name)
    {
        string background = _field.actualScenario?.scenarioName is { Length: > 0 } n ? n : Scenarios.names[0];
        return Resources.Load<Sprite>("Art/Notes/" + background + "/" + _name) ?? Resources.Load<Sprite>("Art/Notes/" + Scenarios.names[0] + "/" + _name);
    }

    /// <summary>A sprite object of its own under the note container, for a note's second part (a hold's end, a portal).</summary>
    public static SpriteRenderer? Part(Gameplay? _field, string _name, int _order)
    {
        if (_field?.noteViews.container is not { } container) return null;
        var go = new GameObject(_name);
        go.transform.SetParent(container, false);
        go.transform.localScale = new Vector3(0.6f, 0.6f, 1f);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sortingOrder = _order;
        return sr;
    }
}
