using Engine;
using Game.Notes;

namespace Game.Play;

/// <summary>
/// The note sprites of the play field, pooled: a level takes one per lane note and gives it back when the note is
/// removed, so a long level allocates its views once. Without a note container (headless rules tests) notes have no view.
/// </summary>
public sealed class NoteViews
{
    readonly Stack<GameObject> m_free = new();
    Sprite?[] m_top = Array.Empty<Sprite?>();
    Sprite?[] m_bottom = Array.Empty<Sprite?>();
    Sprite?[] m_bigTop = Array.Empty<Sprite?>();
    Sprite?[] m_bigBottom = Array.Empty<Sprite?>();
    Sprite? m_bomb;
    Sprite? m_review;
    Transform? m_container;

    /// <summary>The parent of the note views; none in headless rules tests.</summary>
    public Transform? container => m_container;

    /// <summary>Takes the skins of a background ("Art/Notes/&lt;name&gt;/...") and the parent of the note views.</summary>
    public void Use(Transform? _container, string _background)
    {
        m_container = _container;
        string n = "Art/Notes/" + _background + "/";
        m_top = Load(n + "normal_top_", 3);
        m_bottom = Load(n + "normal_bottom_", 3);
        m_bigTop = Load(n + "big_top_", 2);
        m_bigBottom = Load(n + "big_bottom_", 2);
        m_bomb = Resources.Load<Sprite>("Art/Notes/bomb_0");
    }

    /// <summary>Takes the note skins of the background in use; notes skinned from now on wear them.</summary>
    public void Use(ScenarioAssetContainer _scenario)
    {
        m_top = _scenario.normalTapTop;
        m_bottom = _scenario.normalTapBottom;
        m_bigTop = _scenario.bigTapTop;
        m_bigBottom = _scenario.bigTapBottom;
        m_bomb ??= Resources.Load<Sprite>("Art/Notes/bomb_0");
    }

    static Sprite?[] Load(string _prefix, int _count)
    {
        var sprites = new Sprite?[_count];
        for (int i = 0; i < _count; i++) sprites[i] = Resources.Load<Sprite>(_prefix + i);
        return sprites;
    }

    /// <summary>How many skins the top lane's set of the size holds: the last one is where a note's skin index stops.</summary>
    public int SkinCount(bool _big) => (_big ? m_bigTop : m_top).Length;

    public void Attach(SubTap _note)
    {
        if (m_container is null) return;
        GameObject go;
        if (m_free.Count > 0)
        {
            go = m_free.Pop();
            go.SetActive(true);
        }
        else
        {
            go = new GameObject("Note");
            go.transform.SetParent(m_container, false);
            var skin = new GameObject("Skin");
            skin.transform.SetParent(go.transform, false);
            var sr = skin.AddComponent<SpriteRenderer>();
            sr.sortingOrder = 10;
            // The review marker: how the note was judged, shown while the song is not played.
            var review = new GameObject("Review");
            review.transform.SetParent(go.transform, false);
            review.transform.localPosition = new Vector3(1f / 3f, 1f / 3f, 1f / 3f);
            review.transform.localScale = new Vector3(0.5f, 0.5f, 1f);
            var rr = review.AddComponent<SpriteRenderer>();
            rr.sprite = m_review ??= Resources.Load<Sprite>("Art/Notes/debug_indicator");
            rr.sortingOrder = 11;
        }
        _note.basePoint = go.transform;
        _note.finalRenderer = go.transform.GetChild(0).GetComponent<SpriteRenderer>();
        _note.debugIndicator = go.transform.GetChild(1).GetComponent<SpriteRenderer>();
        // A pooled view may come from a bomb that went off.
        _note.finalRenderer!.enabled = true;
        _note.finalRenderer.color = Color.white;
        _note.finalRenderer.transform.localRotation = Quaternion.identity;
        go.transform.localRotation = Quaternion.identity;
        // The note object carries the size; its skin takes the beat pulse.
        float scale = _note.isBig ? 0.75f : 0.6f;
        go.transform.localScale = new Vector3(scale, scale, 1f);
    }

    /// <summary>Lane skins, each set clamped on its own so a short bottom set never indexes past its end.</summary>
    public void Skin(SubTap _note, bool _top)
    {
        if (_note.finalRenderer is null) return;
        if (_note is BombPickup)
        {
            _note.finalRenderer.sprite = m_bomb;
            return;
        }
        var set = _note.isBig ? (_top ? m_bigTop : m_bigBottom) : (_top ? m_top : m_bottom);
        if (set.Length == 0) return;
        _note.finalRenderer.sprite = set[Math.Clamp(_note.skinIndex, 0, set.Length - 1)];
    }

    public void Release(SubTap _note)
    {
        if (_note.basePoint is null) return;
        var go = _note.basePoint.gameObject;
        go.SetActive(false);
        m_free.Push(go);
    }
}
