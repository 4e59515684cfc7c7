namespace Engine.UI;

/// <summary>
/// An on/off control; <see cref="graphic"/> (the check mark) shows while on. Setting <see cref="isOn"/>
/// to a new value raises <see cref="onValueChanged"/>; <see cref="SetIsOnWithoutNotify"/> does not, so a
/// screen can show a stored option without the option's handler flipping it again.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    bool m_isOn = true;

    public Graphic? graphic { get; set; }
    public UIEvent<bool> onValueChanged { get; set; } = new();

    public bool isOn
    {
        get => m_isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    void Set(bool value, bool notify)
    {
        if (m_isOn == value)
        {
            ShowGraphic();
            return;
        }
        m_isOn = value;
        ShowGraphic();
        if (notify) onValueChanged.Invoke(value);
    }

    void ShowGraphic()
    {
        if (graphic is not null && graphic) graphic.enabled = m_isOn;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        ShowGraphic();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !isActiveAndEnabled || !IsInteractable()) return;
        isOn = !m_isOn;
    }
}
