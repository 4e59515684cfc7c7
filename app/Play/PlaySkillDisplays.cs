/*
 * Builds the skill and booster indicators of the play HUD and stores them on the play field. Build
 * first fills the icon tables by skill kind, then creates two skill indicators and two booster
 * badges, which start inactive. The UI objects come from Node, which anchors to the parent's top
 * right corner; Layer and the charge count then move their anchors elsewhere.
 */
using Engine;
using Engine.UI;
using Game.Play;
using Image = Engine.UI.Image;

namespace App.Play;

/// <summary>
/// The skill indicators and the booster indicators of the play HUD, under the life bar at the top right: the two
/// skills' three-layer icons with their charge counts, and the life and experience boosters' badges. The icons are
/// handed to the play field by skill kind.
/// </summary>
internal static class PlaySkillDisplays
{
    public static void Build(Gameplay _gameplay, RectTransform _root)
    {
        var back = Resources.Load<Sprite>("Art/Skills/skill_back");
        var front = Resources.Load<Sprite>("Art/Skills/skill_front");
        // Kinds start at 1, so slot 0 of the three tables is left untouched; the tables need at
        // least kindCount slots.
        for (int k = 1; k < SkillSet.kindCount; k++)
        {
            _gameplay.skillsIconsBase[k] = Resources.Load<Sprite>("Art/Skills/skill_" + k.ToString(System.Globalization.CultureInfo.InvariantCulture));
            _gameplay.skillsIconsBack[k] = back;
            _gameplay.skillsIconsFront[k] = front;
        }
        // Offsets run leftwards from the corner: icons shown 48 wide and 56 apart leave a gap of
        // 8, as do the 36 wide badges 44 apart.
        _gameplay.firstSkillIndicator = Indicator(_root, "FirstSkillIndicator", new Vector2(-48f, -96f));
        _gameplay.secondSkillIndicator = Indicator(_root, "SecondSkillIndicator", new Vector2(-104f, -96f));
        _gameplay.hpBoostIndicator = Badge(_root, "HpBoostIndicator", "Art/Boosters/booster_hp", new Vector2(-160f, -96f));
        _gameplay.xpBoostIndicator = Badge(_root, "XpBoostIndicator", "Art/Boosters/booster_xp", new Vector2(-204f, -96f));
    }

    /// <summary>
    /// With both anchors on one point, _size is the full size, and the central pivot makes _centre
    /// the offset of the middle: negative x goes left, negative y down.
    /// </summary>
    static RectTransform Node(RectTransform _parent, string _name, Vector2 _centre, Vector2 _size)
    {
        var rt = new GameObject(_name).AddComponent<RectTransform>();
        rt.SetParent(_parent, false);
        rt.anchorMin = rt.anchorMax = new Vector2(1f, 1f);
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = _centre;
        rt.sizeDelta = _size;
        return rt;
    }

    static Image Layer(RectTransform _parent, string _name)
    {
        var img = Node(_parent, _name, Vector2.zero, new Vector2(96f, 96f)).gameObject.AddComponent<Image>();
        var rt = img.rectTransform;
        // Moves the anchor from the corner to the parent's middle, so the zero offset centres the
        // layer on its icon.
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
        img.raycastTarget = false;
        return img;
    }

    /// <summary>The icon is drawn at 96 pixels and shown at half that.</summary>
    static SkillIndicatorController Indicator(RectTransform _root, string _name, Vector2 _centre)
    {
        var rt = Node(_root, _name, _centre, new Vector2(96f, 96f));
        rt.localScale = new Vector3(0.5f, 0.5f, 1f);
        var indicator = rt.gameObject.AddComponent<SkillIndicatorController>();
        // Creation order sets the stacking: later siblings draw over earlier ones, so Front must
        // come last.
        indicator.backRenderer = Layer(rt, "Back");
        indicator.baseRenderer = Layer(rt, "Base");
        indicator.frontRenderer = Layer(rt, "Front");
        var qty = Node(rt, "Qty", new Vector2(0f, 0f), new Vector2(60f, 44f));
        // Centres the count on the icon's bottom right corner; the parent's half scale shows its
        // 36 point text at 18.
        qty.anchorMin = qty.anchorMax = new Vector2(1f, 0f);
        var text = qty.gameObject.AddComponent<Text>();
        text.fontSize = 36;
        text.alignment = TextAnchor.MiddleCenter;
        text.color = Color.white;
        text.raycastTarget = false;
        text.enabled = false;
        indicator.qtyText = text;
        rt.gameObject.SetActive(false);
        return indicator;
    }

    static GameObject Badge(RectTransform _root, string _name, string _sprite, Vector2 _centre)
    {
        var rt = Node(_root, _name, _centre, new Vector2(36f, 36f));
        var img = rt.gameObject.AddComponent<Image>();
        img.sprite = Resources.Load<Sprite>(_sprite);
        img.raycastTarget = false;
        rt.gameObject.SetActive(false);
        return rt.gameObject;
    }
}
