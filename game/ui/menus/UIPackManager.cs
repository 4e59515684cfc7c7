/*
 * Plays the album list as two phases that follow each other: a height tween, which also turns the
 * arrow, and staggered fades of the options. Opening grows the list and then fades the options in;
 * closing fades them out first and then shrinks the list, while the veil's colour tween starts
 * with either. Button handlers only set targets and flags, and Step, run by Update, advances them
 * and hands one phase over to the next. Initialize has to come before the first opening, because
 * it measures the list, sizes the finished flags and wires each option's button back to the
 * manager.
 */
using Engine;
using Engine.UI;
using Game.Tweens;

namespace Game.Ui.Menus;

/// <summary>
/// The album drop-down above the carousel: a tap grows the list under a darkening veil and the options fade in one
/// after another; choosing an option selects its album and closes the list, fading the options out from the last.
/// </summary>
public sealed class UIPackManager : Behaviour
{
    public Text? labelDropdown;
    public Canvas? canvas;
    public RectTransform? dropdownRect;
    public Transform? arrowImage;
    public UIDropdownOption[] dropdownOptions = Array.Empty<UIDropdownOption>();
    /// <summary>The album each option selects, by option.</summary>
    public int[] albumIds = { 1, 2, 0 };
    public Image? veil;
    public Color initialVeilColor = new(0f, 0f, 0f, 0f);
    public Color endVeilColor = new(0f, 0f, 0f, 0.6f);
    public CanvasGroup? dropdownCanvasGroup;
    public Button? dropdownButton;

    public TweenCurve dropdownAnimation = new(0.25f);
    public TweenCurve veilAnimation = new(0.25f);
    public float delayBetweenOptions = 0.2f;
    public float durationFadeIn = 0.5f;

    /// <summary>
    /// Sum of the option heights measured in Initialize, used as the height the opening tween grows
    /// to.
    /// </summary>
    public float totalSize;
    /// <summary>
    /// One flag per option for the running fade; both animation starters clear them, and Step skips
    /// an option once its flag is set.
    /// </summary>
    public bool[] optionsFinished = Array.Empty<bool>();
    public bool fadeOptions;
    public float endFadeOption;
    public float startFadeOption = 1f;
    public float endRotationArrow = -90f;
    public float startRotationArrow;
    public Vector3 initialPosition;
    bool m_initializedPosition;
    /// <summary>An option's album was chosen (the carousel's album switch).</summary>
    public Action<int>? albumSelected;

    /// <summary>
    /// Read from the fade target, so it turns true when opening starts and false when closing
    /// starts, not when the motion ends. Callers that need a settled list also check the tween and
    /// fadeOptions.
    /// </summary>
    public bool isOpen => endFadeOption >= 1f;

    public void Initialize()
    {
        totalSize = 0f;
        for (int i = 0; i < dropdownOptions.Length; i++)
        {
            var option = dropdownOptions[i];
            totalSize += option.rectOption?.sizeDelta.y ?? 0f;
            option.Initialize(this, i);
            option.InitializeAnimationVariables(delayBetweenOptions * i, durationFadeIn);
        }
        RefreshTexts();
        optionsFinished = new bool[dropdownOptions.Length];
        dropdownAnimation.StopTween();
        veilAnimation.StopTween();
    }

    /// <summary>The album an option selects; the first album for an option without one.</summary>
    public int AlbumOf(int _option) => _option >= 0 && _option < albumIds.Length ? albumIds[_option] : 1;

    /// <summary>Each option is labelled with the album it selects; the closed drop-down shows the selected album.</summary>
    public void RefreshTexts()
    {
        // Labels go through AlbumOf, so with the default albumIds option 0 shows album 1 and
        // option 2 shows album 0.
        for (int i = 0; i < dropdownOptions.Length; i++)
            dropdownOptions[i].InitializeTextOption(AlbumName(AlbumOf(i)));
        if (labelDropdown is not null)
            labelDropdown.text = AlbumName(GeneralStats.actualAlbum?.content ?? 1);
    }

    static string AlbumName(int _id) => GeneralStats.idAlbums.TryGetValue(_id, out var album) ? album.albumName : "";

    public void BackgroundButton()
    {
        // Taps are ignored while the height tween or the fades run, so a half-finished animation
        // is not reversed.
        if (dropdownAnimation.CanRunTween() || fadeOptions)
            return;
        if (isOpen)
            CloseDropwdownAnimation();
        else
            OpenDropwdownAnimation();
    }

    /// <summary>An option was chosen: its album is selected and the list closes.</summary>
    public void SelectOption(int _index)
    {
        if (dropdownAnimation.CanRunTween() || fadeOptions || !isOpen)
            return;
        // The callback runs before the texts are refreshed, so a change it makes to the current
        // album shows in the closed label.
        albumSelected?.Invoke(AlbumOf(_index));
        RefreshTexts();
        CloseDropwdownAnimation();
    }

    public void OpenDropwdownAnimation()
    {
        fadeOptions = false;
        veil?.gameObject.SetActive(true);
        // Growth starts from the present height, with a missing or negative one taken as zero.
        float height = Math.Max(0f, dropdownRect?.sizeDelta.y ?? 0f);
        dropdownAnimation.SetTweenParameters(height, totalSize);
        for (int i = 0; i < dropdownOptions.Length; i++)
        {
            // The delay must be set before SetFadeValues, which reads it to decide whether the
            // option waits first. With the default 0.2 s step, three options wait 0, 0.2 and 0.4
            // s.
            dropdownOptions[i].InitializeAnimationVariables(delayBetweenOptions * i, durationFadeIn);
            optionsFinished[i] = false;
            dropdownOptions[i].SetFadeValues(0f, 1f);
        }
        endFadeOption = 1f;
        startFadeOption = 0f;
        startRotationArrow = -90f;
        endRotationArrow = 0f;
        if (canvas is not null)
        {
            canvas.overrideSorting = true;
            canvas.sortingLayerName = "Popup";
            canvas.sortingOrder = 2;
        }
        veilAnimation.SetTweenParameters(initialVeilColor, endVeilColor);
    }

    public void CloseDropwdownAnimation()
    {
        int n = dropdownOptions.Length;
        for (int i = 0; i < n; i++)
        {
            // Delays run in reverse: of three options, the last starts at once and the first after
            // 0.4 s.
            dropdownOptions[i].InitializeAnimationVariables(delayBetweenOptions * (n - 1 - i), durationFadeIn);
            // Fading from the present alpha avoids a jump if the option is not fully opaque.
            dropdownOptions[i].SetFadeValues(dropdownOptions[i].alpha, 0f);
            optionsFinished[i] = false;
        }
        // Fades start at once here; the height tween waits until Step sees them all finished.
        fadeOptions = true;
        endFadeOption = 0f;
        startFadeOption = 1f;
        startRotationArrow = 0f;
        endRotationArrow = -90f;
        veilAnimation.SetTweenParameters(endVeilColor, initialVeilColor);
    }

    public void SetPackDropdownOutOfView()
    {
        if (!m_initializedPosition)
        {
            // Saved only on the first call, since a second call while already moved away would
            // store the off-view position as the one to return to.
            initialPosition = transform.position;
            m_initializedPosition = true;
        }
        transform.position = new Vector3(20f, 20f, 20f);
    }

    public void SetPackDropwdonOnView()
    {
        if (m_initializedPosition)
            transform.position = initialPosition;
    }

    protected override void Update() => Step();

    internal void Step()
    {
        if (dropdownAnimation.CanRunTween())
        {
            float start = dropdownAnimation.initialValue, end = dropdownAnimation.endValue;
            float value = dropdownAnimation.TweenFloat();
            if (dropdownRect is not null)
                dropdownRect.sizeDelta = new Vector2(dropdownRect.sizeDelta.x, value);
            // Fraction of the height travelled, also right when shrinking: from 0 to 300 at 75 it
            // is 1 - 225/300 = 0.25, which puts the opening arrow at -67.5 degrees. Equal ends
            // count as done, avoiding a division by zero.
            float done = end == start ? 1f : 1f - (end - value) / (end - start);
            if (arrowImage is not null)
                arrowImage.localEulerAngles = new Vector3(0f, 0f, Mathf.Lerp(startRotationArrow, endRotationArrow, done));
            // True only on the step that ended the tween: an opened list now starts its fades,
            // while a closed one gives back its sorting and hides the veil.
            if (!dropdownAnimation.CanRunTween())
            {
                if (isOpen)
                    fadeOptions = true;
                else
                {
                    if (canvas is not null)
                    {
                        canvas.sortingLayerName = "GUI";
                        canvas.sortingOrder = -1;
                        canvas.overrideSorting = false;
                    }
                    veil?.gameObject.SetActive(false);
                }
            }
        }
        if (fadeOptions)
        {
            // Stays true when no unfinished option remains after this step, which is immediately
            // so for an empty list.
            bool all = true;
            for (int i = 0; i < dropdownOptions.Length; i++)
            {
                if (optionsFinished[i])
                    continue;
                dropdownOptions[i].UpdateFade();
                optionsFinished[i] = dropdownOptions[i].FadeInFinished();
                all &= optionsFinished[i];
            }
            if (all)
            {
                fadeOptions = false;
                // A closing list shrinks only now, once its options have faded out.
                if (!isOpen)
                    dropdownAnimation.SetTweenParameters(dropdownRect?.sizeDelta.y ?? 0f, 0f);
            }
        }
        if (veilAnimation.CanRunTween())
        {
            var color = veilAnimation.TweenColor();
            if (veil is not null)
                veil.color = color;
        }
    }
}

/// <summary>One option of the album drop-down: its label, a fade after a delay, and its button.</summary>
public sealed class UIDropdownOption : Behaviour
{
    public Text? optionLabel;
    public CanvasGroup? canvasGroup;
    public RectTransform? rectOption;
    public Button? button;

    public UIPackManager? packManagerAssociated;
    public int index;
    public float delay;
    public float fadeInDuration = 0.5f;
    public float startFade;
    public float endFade;
    /// <summary>
    /// Progress from 0 to 1 of the wait and, below, of the fade; -1 means that phase is not
    /// running.
    /// </summary>
    public float delayProg = -1f;
    public float fadeInProg = -1f;
    float m_alpha;

    /// <summary>
    /// Falls back to the last alpha set when there is no canvas group, so fades still have a value
    /// to start from.
    /// </summary>
    public float alpha => canvasGroup?.alpha ?? m_alpha;

    public void Initialize(UIPackManager _packManager, int _index)
    {
        packManagerAssociated = _packManager;
        index = _index;
        SetAlpha(0f);
        if (button is not null)
        {
            button.interactable = false;
            // Clearing first keeps a repeated Initialize from making one tap select several times.
            button.onClick.RemoveAllListeners();
            button.onClick.AddListener(SelectOption);
        }
    }

    public void InitializeTextOption(string _text)
    {
        if (optionLabel is not null)
            optionLabel.text = _text;
    }

    public void InitializeAnimationVariables(float _delay, float _fadeInDuration)
    {
        delay = _delay;
        fadeInDuration = _fadeInDuration;
    }

    public void SetFadeValues(float _start, float _end)
    {
        startFade = _start;
        endFade = _end;
        RefreshFadeAnimation();
    }

    public void RefreshFadeAnimation()
    {
        if (delay > 0f)
        {
            delayProg = 0f;
            fadeInProg = -1f;
        }
        else
        {
            delayProg = -1f;
            fadeInProg = 0f;
        }
    }

    public void UpdateFade()
    {
        if (delayProg >= 0f)
        {
            // The wait is entered only with a delay above zero, which keeps this division valid.
            // At 0.05 s a frame, a 0.2 s delay adds 0.25 each time, and the fade begins on the
            // call after the wait ends.
            delayProg = Mathf.Clamp01(delayProg + Time.deltaTime / delay);
            if (delayProg >= 1f)
            {
                fadeInProg = 0f;
                delayProg = -1f;
            }
            return;
        }
        if (fadeInProg < 0f)
            return;
        // A zero duration completes the fade in one call.
        fadeInProg = fadeInDuration > 0f ? Mathf.Clamp01(fadeInProg + Time.deltaTime / fadeInDuration) : 1f;
        SetAlpha(Mathf.Lerp(startFade, endFade, fadeInProg));
        if (fadeInProg >= 1f)
        {
            // The button is switched at the end of a fade: on after a full fade-in, off after a
            // fade-out. Taps during a fade are refused by the manager's SelectOption.
            if (button is not null)
                button.interactable = alpha >= 1f;
            fadeInProg = -1f;
        }
    }

    /// <summary>
    /// Holds for fades in either direction, and also before any fade has been set up.
    /// </summary>
    public bool FadeInFinished() => delayProg < 0f && fadeInProg < 0f;

    public void SelectOption() => packManagerAssociated?.SelectOption(index);

    void SetAlpha(float _a)
    {
        m_alpha = _a;
        if (canvasGroup is null)
            return;
        canvasGroup.alpha = _a;
        // A faded-out option of the closed list takes no taps: it lies over the discs below the drop-down.
        canvasGroup.blocksRaycasts = _a > 0f;
    }
}
