/*
 * Derives one of three states from the interactable switch, the canvas groups above and a
 * left-button press, and restyles the target graphic when that state changes. Update compares the
 * state each frame, because a canvas group can change without telling the control. Pointer
 * handlers update it at once. Subclasses that override those handlers must call the base, which is
 * what keeps isPointerDown right.
 */
namespace Engine.UI;

/// <summary>
/// Base of the controls: an interactable switch (also governed by canvas groups above), and a look
/// per state (normal, pressed, disabled) by tinting the target graphic or swapping its sprite.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public enum Transition { None, ColorTint, SpriteSwap }
    protected enum SelectionState { Normal, Pressed, Disabled }

    /// <summary>
    /// -1 is no real state, so the next ShowState is bound to apply a look.
    /// </summary>
    SelectionState m_shown = (SelectionState)(-1);

    public bool interactable { get; set; } = true;
    public Transition transition { get; set; } = Transition.ColorTint;
    public Graphic? targetGraphic { get; set; }
    /// <summary>
    /// Read only when a look is applied, so new colours show at the next state change or enable.
    /// </summary>
    public ColorBlock colors { get; set; } = ColorBlock.defaultColorBlock;
    public SpriteState spriteState { get; set; }

    public Image? image
    {
        get => targetGraphic as Image;
        set => targetGraphic = value;
    }

    public RectTransform rectTransform => UIRuntime.EnsureRect(gameObject);

    protected bool isPointerDown { get; private set; }

    /// <summary>Interactable itself and under no canvas group that forbids it.</summary>
    public bool IsInteractable() => interactable && CanvasGroup.AllowsInteraction(gameObject);

    protected override void Awake()
    {
        UIRuntime.EnsureRect(gameObject);
        targetGraphic ??= GetComponent<Graphic>();
    }

    protected override void OnEnable() => ShowState(true);

    protected override void OnDisable()
    {
        isPointerDown = false;
        // Forgetting the shown state and calling Apply directly leaves the graphic looking normal
        // while disabled, and OnEnable then starts afresh with no stale press.
        m_shown = (SelectionState)(-1);
        Apply(SelectionState.Normal);
    }

    protected override void Update() => ShowState(false);

    /// <summary>
    /// Disabled outranks Pressed. A control blocked during a press looks disabled, and looks
    /// pressed again if it is allowed before the release.
    /// </summary>
    SelectionState current => !IsInteractable() ? SelectionState.Disabled : isPointerDown ? SelectionState.Pressed : SelectionState.Normal;

    void ShowState(bool force)
    {
        var s = current;
        if (!force && s == m_shown) return;
        m_shown = s;
        Apply(s);
    }

    void Apply(SelectionState s)
    {
        var g = targetGraphic;
        if (g is null || !g) return;
        // None leaves the graphic alone, as does SpriteSwap on a graphic that is not an Image.
        // Normal clears the override sprite.
        switch (transition)
        {
            case Transition.ColorTint:
                var cb = colors;
                var tint = s switch
                {
                    SelectionState.Pressed => cb.pressedColor,
                    SelectionState.Disabled => cb.disabledColor,
                    _ => cb.normalColor,
                } * cb.colorMultiplier;
                g.CrossFadeColor(tint, cb.fadeDuration, true, true);
                break;
            case Transition.SpriteSwap when g is Image img:
                var ss = spriteState;
                img.overrideSprite = s switch
                {
                    SelectionState.Pressed => ss.pressedSprite,
                    SelectionState.Disabled => ss.disabledSprite,
                    _ => null,
                };
                break;
        }
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !IsInteractable()) return;
        isPointerDown = true;
        ShowState(false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        // Interactability is not checked here, so a control blocked while held still lets go of
        // its press.
        if (eventData.button != PointerEventData.InputButton.Left) return;
        isPointerDown = false;
        ShowState(false);
    }
}
