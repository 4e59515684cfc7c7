using Engine;
using Engine.UI;
using Game.Tweens;

namespace Game.PopUps;

/// <summary>
/// A popup with the standard entrance, a scale-in from 0.9 to 1.1 along <see cref="inCurve"/> on real time (it also
/// runs while the game is paused), and a veil behind it whose colour is tweened in.
/// </summary>
public class GenericPopUp : PopUp
{
    const float MinScale = 0.9f;
    const float MaxScale = 1.1f;

    public Image? veil;
    public float animationDuration = 0.25f;
    public AnimationCurve inCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 0.5f);
    public TweenCurve veilAnimation = new(0.25f) { unscaledTime = true };
    public Color initialVeilColor = new(0f, 0f, 0f, 0f);
    public Color endVeilColor = new(0f, 0f, 0f, 0.7f);
    public float prog = -1f;

    public override void OpenPopUp()
    {
        if (veil == null && PopUpManager.instance != null)
            veil = PopUpManager.instance.popUpVeil;
        prog = 0f;
        SetScale(inCurve.Evaluate(0f));
        gameObject.SetActive(true);
        veilAnimation.InitializeTween();
        veilAnimation.SetTweenParameters(initialVeilColor, endVeilColor);
        if (veil != null)
        {
            veil.color = initialVeilColor;
            veil.gameObject.SetActive(true);
            PlaceVeilBehind(this);
        }
        base.OpenPopUp();
    }

    /// <summary>
    /// Hides the popup and the veil and clears the current popup, whichever it was: a popup opened before this one
    /// stays on screen, without the veil and no longer current.
    /// </summary>
    public override void ClosePopUp()
    {
        gameObject.SetActive(false);
        transform.localScale = new Vector3(MinScale, MinScale, MinScale);
        if (veil != null)
            veil.gameObject.SetActive(false);
        base.ClosePopUp();
        PopUpManager.CleanActualPopUp();
    }

    protected override void Update() => PopUpUpdate();

    /// <summary>One frame of the scale-in and the veil; subclasses with their own per-frame work run it too.</summary>
    protected virtual void PopUpUpdate()
    {
        if (prog >= 0f)
        {
            prog = animationDuration > 0f ? Mathf.Clamp01(prog + Time.unscaledDeltaTime / animationDuration) : 1f;
            SetScale(inCurve.Evaluate(prog));
            if (prog >= 1f)
                prog = -1f;
        }
        if (veilAnimation.CanRunTween())
        {
            var c = veilAnimation.TweenColor();
            if (veil != null)
                veil.color = c;
        }
    }

    void SetScale(float factor)
    {
        float s = Mathf.Lerp(MinScale, MaxScale, factor);
        transform.localScale = new Vector3(s, s, s);
    }

    static void PlaceVeilBehind(GenericPopUp popUp)
    {
        var v = popUp.veil!.transform;
        var p = popUp.transform;
        if (v.parent != p.parent || v.parent is null)
            return;
        int target = p.GetSiblingIndex();
        if (v.GetSiblingIndex() < target)
            target--;
        v.SetSiblingIndex(target);
    }
}
