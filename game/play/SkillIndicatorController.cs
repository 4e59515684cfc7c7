using Engine;
using Engine.UI;

namespace Game.Play;

/// <summary>
/// One skill's icon in the play HUD (or on a card's description screen): three layered images from the play field's
/// icon arrays, a fill that shows the shield's recharge or the combo's way to double points, and the charges left.
/// </summary>
public sealed class SkillIndicatorController : Behaviour
{
    public Image? backRenderer;
    public Image? baseRenderer;
    public Image? frontRenderer;
    public Text? qtyText;
    public SkillSet.Skills skill;
    public Gameplay? g;
    int m_qtyShown = int.MinValue;

    /// <summary>The indicator's object is shown only for a skill; the icon layers missing for it are transparent.</summary>
    public void Initialize(SkillSet.Skills _skill, bool _outGameplay)
    {
        skill = _skill;
        g = Gameplay.instance;
        gameObject.SetActive(_skill != SkillSet.Skills.None);
        int k = (int)_skill;
        SetLayer(baseRenderer, Icon(g?.skillsIconsBase, k), 1f);
        SetLayer(frontRenderer, Icon(g?.skillsIconsFront, k), 1f);
        SetLayer(backRenderer, Icon(g?.skillsIconsBack, k), 70f / 255f);
        if (baseRenderer is not null)
        {
            baseRenderer.type = Image.Type.Simple;
            baseRenderer.fillAmount = 1f;
            baseRenderer.SetNativeSize();
        }
        frontRenderer?.SetNativeSize();
        if (qtyText is not null) qtyText.enabled = false;
        m_qtyShown = int.MinValue;
        if (_outGameplay) return;
        switch (_skill)
        {
            case SkillSet.Skills.ComboBreakProtection or SkillSet.Skills.MissToGreat or SkillSet.Skills.GreatToPerfect:
                if (qtyText is not null) qtyText.enabled = true;
                break;
            case SkillSet.Skills.Shield when baseRenderer is not null:
                baseRenderer.type = Image.Type.Filled;
                baseRenderer.fillMethod = Image.FillMethod.Radial360;
                baseRenderer.fillClockwise = true;
                break;
            case SkillSet.Skills.PointsMultiplier when baseRenderer is not null:
                baseRenderer.type = Image.Type.Filled;
                baseRenderer.fillMethod = Image.FillMethod.Vertical;
                baseRenderer.fillOrigin = 0;
                break;
        }
    }

    static Sprite? Icon(Sprite?[]? _icons, int _k) => _icons is not null && _k >= 0 && _k < _icons.Length ? _icons[_k] : null;

    static void SetLayer(Image? _image, Sprite? _sprite, float _alpha)
    {
        if (_image is null) return;
        _image.sprite = _sprite;
        _image.color = new Color(1f, 1f, 1f, _sprite is null ? 0f : _alpha);
    }

    /// <summary>The shield's recharge refreshes every frame; the other fills follow the combo.</summary>
    public void UpdateSkill()
    {
        if (skill == SkillSet.Skills.Shield) UpdateFill();
    }

    public void UpdateFill()
    {
        if (baseRenderer is null || g is null) return;
        var set = g.skillSet;
        switch (skill)
        {
            case SkillSet.Skills.PointsMultiplier:
                int threshold = set.PointsMultiplierThreshold();
                // A threshold of 0 doubles every point from the first note: the fill is full rather than 0/0.
                baseRenderer.fillAmount = threshold > 0 ? Math.Clamp((float)g.score.sessionCombo / threshold, 0f, 1f) : 1f;
                break;
            case SkillSet.Skills.Shield:
                baseRenderer.fillAmount = Math.Clamp(set.ShieldCoolDownState(), 0f, 1f);
                break;
        }
    }

    /// <summary>The charges left; the text is rebuilt only when the number changes.</summary>
    public void UpdateQty(int _qty)
    {
        if (qtyText is null || _qty == m_qtyShown) return;
        m_qtyShown = _qty;
        qtyText.text = _qty.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The charges of this indicator's skill in the set (the play field's when none is given).</summary>
    public void UpdateQty(SkillSet? _set = null)
    {
        var set = _set ?? g?.skillSet;
        if (set is null) return;
        switch (skill)
        {
            case SkillSet.Skills.GreatToPerfect: UpdateQty(set.greatToPerfects); break;
            case SkillSet.Skills.MissToGreat: UpdateQty(set.missToGreats); break;
            case SkillSet.Skills.ComboBreakProtection: UpdateQty(set.comboBreakProtections); break;
        }
    }
}
