using Engine;

namespace Game.Play;

/// <summary>
/// Animators that start after a delay: each is set on its state at the start and at speed 0, and runs at speed 1 once
/// its delay has passed. Room for the animators is made once, so a start allocates nothing.
/// </summary>
public sealed class DelayedAnimatorStarts
{
    readonly List<(Animator animator, float delay)> m_pending = new(16);

    /// <summary>Plays <paramref name="_state"/> from its start, held, to run after <paramref name="_delay"/> seconds.</summary>
    public void Hold(Animator? _animator, string _state, float _delay)
    {
        if (_animator is null) return;
        _animator.speed = 0f;
        if (_animator.HasState(_state)) _animator.Play(_state, -1, 0f);
        m_pending.Add((_animator, _delay));
    }

    /// <summary>An animator already held runs after <paramref name="_delay"/> seconds.</summary>
    public void After(Animator? _animator, float _delay)
    {
        if (_animator is not null) m_pending.Add((_animator, _delay));
    }

    public void Step(float _dt)
    {
        for (int i = m_pending.Count - 1; i >= 0; i--)
        {
            var (animator, delay) = m_pending[i];
            delay -= _dt;
            if (delay > 0f)
            {
                m_pending[i] = (animator, delay);
                continue;
            }
            animator.speed = 1f;
            m_pending.RemoveAt(i);
        }
    }

    public void Clear() => m_pending.Clear();
}

/// <summary>The play field's animated interface: the full-combo letters, the score display's intro, the icons and the attack alert.</summary>
public sealed partial class Gameplay
{
    /// <summary>One animator per full-combo letter, each coming in <see cref="letterDelay"/> seconds after the one before.</summary>
    public Animator?[] fullComboLetterAnimators = Array.Empty<Animator?>();
    public float letterDelay;
    /// <summary>The score display's intro, run <see cref="comboDelay"/> seconds after a start.</summary>
    public Animator? comboAnimator;
    public float comboDelay;
    /// <summary>The interface icons' intros; the i-th active icon runs after <see cref="iconDelays"/>[i] seconds.</summary>
    public Animator?[] iconAnimators = Array.Empty<Animator?>();
    public float[] iconDelays = Array.Empty<float>();
    public readonly DelayedAnimatorStarts delayedStarts = new();

    // The attack alert: a warning sign shown before a boss cue or a smash note arrives.
    public GameObject? smashAlert;
    public SpriteRenderer? smashAlertSpriteRendrer;
    public Sprite? hitAlertSprite;
    public Sprite? smashAlertSprite;
    public bool smashAlertActive;
    public float alertTime = -1f;
    public float alertTimer = -1f;

    /// <summary>The full-combo letters come in: each plays its entry, started one letter delay after the one before.</summary>
    void ShowFullComboLetters()
    {
        fullCombo?.SetActive(true);
        for (int k = 0; k < fullComboLetterAnimators.Length; k++) delayedStarts.Hold(fullComboLetterAnimators[k], "letter_in", letterDelay * k);
        Sound("full_combo");
    }

    /// <summary>At a start: the score display's intro and the active icons' intros are set on their first frame and run after their delays.</summary>
    void StartInterfaceIntros()
    {
        delayedStarts.Clear();
        delayedStarts.Hold(comboAnimator, "score_display_in", comboDelay);
        int active = 0;
        foreach (var icon in iconAnimators)
        {
            if (icon is null || !icon.gameObject.activeInHierarchy) continue;
            delayedStarts.Hold(icon, "icon_in", active < iconDelays.Length ? iconDelays[active] : 0f);
            active++;
        }
    }

    /// <summary>The score display's intro runs.</summary>
    public void StartComboAnimator()
    {
        if (comboAnimator is not null) comboAnimator.speed = 1f;
    }

    /// <summary>Shows the attack alert for <paramref name="_time"/> seconds: the smash sign or the hit sign, its inner part grown from nothing.</summary>
    public void ActiveSmashAlert(float _time, bool _smash)
    {
        smashAlertActive = true;
        if (smashAlert is not null)
        {
            smashAlert.SetActive(true);
            if (AlertInner() is { } inner) inner.localScale = Vector3.zero;
        }
        if (smashAlertSpriteRendrer is not null) smashAlertSpriteRendrer.sprite = _smash ? smashAlertSprite : hitAlertSprite;
        alertTime = _time;
        alertTimer = 0f;
    }

    public void EndSmashAlert()
    {
        smashAlertActive = false;
        smashAlert?.SetActive(false);
    }

    /// <summary>The alert's inner part: the first child of its first child.</summary>
    Transform? AlertInner()
    {
        var t = smashAlert?.transform;
        if (t is null || t.childCount == 0) return null;
        var first = t.GetChild(0);
        return first.childCount > 0 ? first.GetChild(0) : null;
    }

    void StepAlert(float _dt)
    {
        if (!smashAlertActive) return;
        if (AlertInner() is { } inner) inner.localScale = BossController.instance?.SmashAlertAnim(alertTimer, false) ?? Vector3.one;
        alertTimer += _dt;
        if (alertTimer > alertTime) EndSmashAlert();
    }
}
