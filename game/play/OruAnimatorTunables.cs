/*
 * Lets buttons nudge the character's placement, strike and timing values while the game runs. Step
 * changes a field, stores it and refreshes its label; Place does the same and then applies the
 * placement to the container at once. Times and Ease change their fields and labels only. Movement
 * reads the strike values and times when a movement starts, so a change to them shows from the
 * next movement on.
 */
using System.Globalization;
using Engine;

namespace Game.Play;

/// <summary>
/// The debug panel's buttons of the player character. The seven placement and strike tunables are kept in the plain
/// preference store under their field names (renaming a key loses the stored value); time and ease are not kept.
/// </summary>
public sealed partial class OruAnimator
{
    public float GetOruScaleOffset() => oruScaleOffset;
    public float GetOruXPosOffset() => oruXPosOffset;
    public float GetOruYPosOffest() => oruYPosOffset;
    public float GetSideHitAnimTime() => sideHitAnimTime;
    public float GetSideAnimReturnTime() => sideAnimReturnTime;
    public float GetSideHitAnimXOffset() => sideHitAnimXOffset;
    public float GetSideHitAnimYOffset() => sideHitAnimYOffset;

    public void AddOruScaleOffset() => Place(ref oruScaleOffset, 0.05f, "oruScaleOffset", oruScaleOffsetText);
    public void SubOruScaleOffset() => Place(ref oruScaleOffset, -0.05f, "oruScaleOffset", oruScaleOffsetText);
    public void AddOruXPosOffset() => Place(ref oruXPosOffset, 0.1f, "oruXPosOffset", oruXPosOffsetText);
    public void SubOruXPosOffset() => Place(ref oruXPosOffset, -0.1f, "oruXPosOffset", oruXPosOffsetText);
    public void AddOruYPosOffset() => Place(ref oruYPosOffset, 0.1f, "oruYPosOffset", oruYPosOffsetText);
    public void SubOruYPosOffset() => Place(ref oruYPosOffset, -0.1f, "oruYPosOffset", oruYPosOffsetText);
    public void AddSideHitAnimTime() => Step(ref sideHitAnimTime, 0.05f, "sideHitAnimTime", sideHitAnimTimeText);
    public void SubSideHitAnimTime() => Step(ref sideHitAnimTime, -0.05f, "sideHitAnimTime", sideHitAnimTimeText);
    public void AddSideAnimReturnTime() => Step(ref sideAnimReturnTime, 0.05f, "sideAnimReturnTime", sideAnimReturnTimeText);
    public void SubSideAnimReturnTime() => Step(ref sideAnimReturnTime, -0.05f, "sideAnimReturnTime", sideAnimReturnTimeText);
    public void AddSideHitAnimXOffset() => Step(ref sideHitAnimXOffset, 0.1f, "sideHitAnimXOffset", sideHitAnimXOffsetText);
    public void SubSideHitAnimXOffset() => Step(ref sideHitAnimXOffset, -0.1f, "sideHitAnimXOffset", sideHitAnimXOffsetText);
    public void AddSideHitAnimYOffset() => Step(ref sideHitAnimYOffset, 0.1f, "sideHitAnimYOffset", sideHitAnimYOffsetText);
    public void SubSideHitAnimYOffset() => Step(ref sideHitAnimYOffset, -0.1f, "sideHitAnimYOffset", sideHitAnimYOffsetText);

    public void AddTime() => Times(0.05f);
    public void SubTime() => Times(-0.05f);

    public void AddEase() => Ease(1);
    public void SubEase() => Ease(-1);

    /// <summary>
    /// Cycles through 0, 1, 2, 3 and back to 0; mode 1 puts the character at the top anchor, the
    /// others at the middle one. The mode advances even when the anchor is missing.
    /// </summary>
    public void ToggleAnimMode()
    {
        mode = (mode + 1) % 4;
        var anchor = mode == 1 ? topPos : middlePos;
        if (anchor is not null) transform.position = anchor.position;
    }

    void Step(ref float _field, float _step, string _key, TextMesh? _label)
    {
        _field += _step;
        PlayerPrefs.SetFloat(_key, _field);
        // The invariant culture keeps a dot as the decimal sign whatever the device's language.
        if (_label is not null) _label.text = _field.ToString("0.00", CultureInfo.InvariantCulture);
    }

    void Place(ref float _field, float _step, string _key, TextMesh? _label)
    {
        Step(ref _field, _step, _key, _label);
        // Has to come after Step, because it reads the field that Step has just changed.
        RefreshCharacterPos();
    }

    /// <summary>
    /// Attack and return times move by the same step, so their difference stays the same; the label
    /// shows the attack time alone.
    /// </summary>
    void Times(float _step)
    {
        attackAnimTime += _step;
        returnAnimTime += _step;
        if (timeText is not null) timeText.text = attackAnimTime.ToString("0.00", CultureInfo.InvariantCulture);
    }

    void Ease(int _step)
    {
        int n = Easing.KindCount;
        // C#'s remainder keeps the sign, so n is added and the remainder taken again to wrap
        // downwards. With n = 5, stepping back from 0 gives -1, then 4; stepping on from 4 gives
        // 0. This relies on the EaseType values running from 0 to n - 1.
        attackEaseType = (EaseType)((((int)attackEaseType + _step) % n + n) % n);
        if (easeText is not null) easeText.text = attackEaseType.ToString();
    }
}
