using Engine;
using Engine.UI;
using Game.Notes;
using Game.Sound;
using Kestal;

namespace Game.Play;

/// <summary>
/// The tutorial song's script: each tutorial marker the action line passes performs the next of 41 steps (a text
/// box, veils that dim one or both lanes, arrows, and two hands that show a tap, a hold and release and a smash on
/// the beat); the last step fades screen and music to black and ends the song as a won tutorial. Arrays of two hold
/// one element per hand or lane side; which lane each covers is the scene's choice (hand 1 and veil 0 share a lane).
/// </summary>
public sealed partial class Gameplay
{
    /// <summary>The objects shown only while the tutorial song runs.</summary>
    public List<GameObject> tutorialObjects = new();
    public Text? tutorialText;
    /// <summary>Its width centres the text.</summary>
    public RectTransform? tutorialTextParent;
    public Animator? tutorialTextBoxAnimator;
    public GameObject?[] tutorialArrowsContainers = new GameObject?[2];
    public Transform?[] tutorialArrows = new Transform?[2];
    /// <summary>Where each arrow reaches on the beat.</summary>
    public Transform?[] tutorialArrowsAnimPosition = new Transform?[2];
    public AnimationCurve? tutorialArrowCurve;
    public GameObject?[] tutorialVeils = new GameObject?[2];
    public Animator?[] tutorialVeilsAnimator = new Animator?[2];
    public Animator?[] tutoriaHandsAnimator = new Animator?[2];
    public Transform?[] tutorialHands = new Transform?[2];
    public Transform?[] tutorialHandsScale = new Transform?[2];
    public Transform?[] tutorialHandsRotation = new Transform?[2];
    /// <summary>The scale and rotation a hand takes when it presses, and when it lets go.</summary>
    public Transform?[] tutorialHandsAnimPosition = new Transform?[2];
    public Transform?[] tutorialHandsReleaseAnimPosition = new Transform?[2];
    public AnimationCurve? tutorialHandBeatCurve;
    public AnimationCurve? tutorialHandSmashCurve;
    /// <summary>The hands' containers follow the camera: to their end places in a smash phase, else their start places.</summary>
    public Transform?[] tutoHandsContainer = new Transform?[2];
    public Transform?[] tutoHandsContainerStart = new Transform?[2];
    public Transform?[] tutoHandsContainerEnd = new Transform?[2];
    public Image? tutorialEndVeil;

    public readonly bool[] handTapAnimationActive = new bool[2];
    public readonly bool[] handTapHoldAnimationActive = new bool[2];
    public readonly bool[] handTapHoldedAnimationActive = new bool[2];
    public readonly bool[] handTapReleaseAnimationActive = new bool[2];
    public readonly bool[] handTapSmashAnimationActive = new bool[2];
    public readonly bool[] handTapSmashingAnimationActive = new bool[2];
    public readonly bool[] handTapSmashEndAnimationActive = new bool[2];
    /// <summary>The beat phase of the previous frame: a lower phase now means a new beat began.</summary>
    public float lastInterpolation = -1f;
    public bool tutorialEnding;
    public float tutorialEndingTimer = -1f;
    public float startVolume = -1f;

    public const string TutorialSection = "Tutorial";

    public bool TutorialActive() => tutorialActive;

    public void ActivateTutorial() => tutorialActive = true;

    public void ActiveTutorialObjects(bool _active)
    {
        foreach (var go in tutorialObjects)
            if (go is not null && go.activeSelf != _active) go.SetActive(_active);
    }

    /// <summary>
    /// The set-up of the tutorial objects when the field is prepared: with the tutorial on, the box hidden, the
    /// arrows hidden, both veils clear and both hands frozen at the start of their fade-in; otherwise hidden.
    /// </summary>
    void PrepareTutorial()
    {
        if (!tutorialActive)
        {
            ActiveTutorialObjects(false);
            return;
        }
        ActiveTutorialObjects(true);
        tutorialTextBoxAnimator?.Play("textbox_out", 0, 1f);
        for (int k = 0; k < 2; k++)
        {
            tutorialArrowsContainers[k]?.SetActive(false);
            tutorialVeils[k]?.SetActive(true);
            tutorialVeilsAnimator[k]?.Play("veil_fade", 0, 1f);
            if (tutoriaHandsAnimator[k] is { } hand)
            {
                hand.Play("hands_fade_in", 0, 0f);
                hand.speed = 0f;
            }
            handTapAnimationActive[k] = handTapHoldAnimationActive[k] = handTapHoldedAnimationActive[k] = false;
            handTapReleaseAnimationActive[k] = handTapSmashAnimationActive[k] = false;
            handTapSmashingAnimationActive[k] = handTapSmashEndAnimationActive[k] = false;
            if (tutorialHandsRotation[k] is { } rotation) rotation.localRotation = Quaternion.identity;
            if (tutorialHandsScale[k] is { } scale) scale.localScale = Vector3.one;
            if (tutorialHands[k] is { } h) h.localScale = Vector3.one;
            if (tutorialArrows[k] is { } arrow) arrow.localPosition = Vector3.zero;
        }
    }

    /// <summary>A new attempt starts without the closing fade.</summary>
    void ResetTutorialEnding()
    {
        tutorialEnding = false;
        tutorialEndingTimer = -1f;
        tutorialEndVeil?.gameObject.SetActive(false);
    }

    /// <summary>Performs step <see cref="tutorialIndex"/> and moves on; a step past the script only moves on.</summary>
    public void NextTutorialEvent()
    {
        switch (tutorialIndex)
        {
            case 1: ShowText(0); Arrows(true); break;
            case 2: BoxOut(); Arrows(false); break;
            case 3:
                ShowText(1);
                foreach (var hand in tutoriaHandsAnimator)
                    if (hand is not null) hand.speed = 1f;
                Veil(0, true);
                Veil(1, true);
                break;
            case 4: BoxOut(); Veil(0, false); break;
            case 5: case 6: handTapAnimationActive[1] = true; break;
            case 7: Veil(1, false); Veil(0, true); break;
            case 8: case 9: handTapAnimationActive[0] = true; break;
            case 11: ShowText(2); Veil(1, true); Veil(0, true); break;
            case 12: case 19: case 25: case 29: case 33: case 39: BoxOut(); break;
            case 13: case 14: case 15: case 16: handTapAnimationActive[1] = handTapAnimationActive[0] = true; break;
            case 17: Veil(0, false); Veil(1, false); break;
            case 18: ShowText(3); break;
            case 20: handTapHoldAnimationActive[1] = true; break;
            case 21: Release(1); break;
            case 22: handTapHoldAnimationActive[0] = true; break;
            case 23: Release(0); break;
            case 24: ShowText(4); break;
            case 26: case 34: case 35: case 40: handTapAnimationActive[1] = true; break;
            case 27: case 36: case 37: handTapAnimationActive[0] = true; break;
            case 28: ShowText(5); break;
            case 30: handTapSmashAnimationActive[1] = handTapSmashAnimationActive[0] = true; break;
            case 31:
                for (int k = 0; k < 2; k++)
                {
                    handTapSmashEndAnimationActive[k] = true;
                    handTapSmashingAnimationActive[k] = false;
                }
                break;
            case 32: ShowText(6); break;
            case 38: ShowText(7); break;
            case 41: StartTutorialEnding(); break;
        }
        tutorialIndex++;
    }

    void ShowText(int _id)
    {
        tutorialTextBoxAnimator?.Play("textbox_in");
        if (tutorialText is not null)
        {
            float width = tutorialTextParent?.rect.width ?? 0f;
            tutorialText.rectTransform.anchoredPosition = new Vector2(-width / 2f, 0f);
            tutorialText.text = Localization.GetText(TutorialSection, _id);
        }
    }

    void BoxOut() => tutorialTextBoxAnimator?.Play("textbox_out");

    void Arrows(bool _shown)
    {
        foreach (var container in tutorialArrowsContainers) container?.SetActive(_shown);
    }

    /// <summary>A veil dims its lane ("veil_fade_in") or clears it ("veil_fade").</summary>
    void Veil(int _k, bool _dim) => tutorialVeilsAnimator[_k]?.Play(_dim ? "veil_fade_in" : "veil_fade");

    void Release(int _hand)
    {
        handTapReleaseAnimationActive[_hand] = true;
        handTapHoldedAnimationActive[_hand] = false;
    }

    /// <summary>The last step: the screen and the music fade to black from the song's playing volume.</summary>
    void StartTutorialEnding()
    {
        tutorialEnding = true;
        if (tutorialEndVeil is not null)
        {
            tutorialEndVeil.gameObject.SetActive(true);
            tutorialEndVeil.color = new Color(0f, 0f, 0f, 0f);
        }
        startVolume = PlayingVolume;
        tutorialEndingTimer = tutorialEndingTime;
    }

    /// <summary>The song's volume as the start sets it.</summary>
    static float PlayingVolume => VexaAudio.musicVolume * 0.8f * 0.5f;

    /// <summary>The hands pulse, press and let go on the beat phase <paramref name="_p"/>; the arrows swing.</summary>
    void StepTutorialHands(float _p)
    {
        if (lastInterpolation > _p)
        {
            for (int k = 0; k < 2; k++)
            {
                handTapAnimationActive[k] = handTapReleaseAnimationActive[k] = handTapSmashEndAnimationActive[k] = false;
                if (handTapHoldAnimationActive[k])
                {
                    handTapHoldAnimationActive[k] = false;
                    handTapHoldedAnimationActive[k] = true;
                }
                if (handTapSmashAnimationActive[k])
                {
                    handTapSmashAnimationActive[k] = false;
                    handTapSmashingAnimationActive[k] = true;
                }
            }
        }
        lastInterpolation = _p;
        float arrow = tutorialArrowCurve?.Evaluate(_p) ?? 0f;
        for (int k = 0; k < tutorialArrows.Length; k++)
        {
            if (tutorialArrows[k] is not { } a || tutorialArrowsAnimPosition[k] is not { } target) continue;
            a.localPosition = Vector3.Lerp(Vector3.zero, target.localPosition, arrow);
        }
        float beat = tutorialHandBeatCurve?.Evaluate(_p) ?? 0f;
        for (int k = 0; k < tutorialArrows.Length && k < tutorialHands.Length; k++)
        {
            if (tutorialHands[k] is { } hand) hand.localScale = Vector3.one * Mathf.Lerp(1f, 1.1f, beat);
            if (handTapAnimationActive[k] || handTapHoldAnimationActive[k] || handTapSmashAnimationActive[k])
                Press(k, tutorialHandsAnimPosition[k], beat);
            if (handTapHoldedAnimationActive[k]) Rest(k);
            if (handTapReleaseAnimationActive[k] || handTapSmashEndAnimationActive[k])
                Press(k, tutorialHandsReleaseAnimPosition[k], beat);
            if (handTapSmashingAnimationActive[k]) Smash(k, _p);
        }
    }

    /// <summary>Hand k's scale and rotation toward the pose of <paramref name="_pose"/> by <paramref name="_t"/>.</summary>
    void Press(int _k, Transform? _pose, float _t)
    {
        if (_pose is null) return;
        if (tutorialHandsScale[_k] is { } scale) scale.localScale = Vector3.Lerp(Vector3.one, _pose.localScale, _t);
        if (tutorialHands[_k] is { } hand) hand.localScale = Vector3.one;
        if (tutorialHandsRotation[_k] is { } rotation) rotation.localRotation = Quaternion.Lerp(Quaternion.identity, _pose.localRotation, _t);
    }

    void Rest(int _k)
    {
        if (tutorialHandsScale[_k] is { } scale) scale.localScale = Vector3.one;
        if (tutorialHands[_k] is { } hand) hand.localScale = Vector3.one;
        if (tutorialHandsRotation[_k] is { } rotation) rotation.localRotation = Quaternion.identity;
    }

    /// <summary>Continuous smashing: hand 0 half a beat ahead of hand 1.</summary>
    void Smash(int _k, float _p)
    {
        if (tutorialHandsAnimPosition[_k] is not { } pose) return;
        float phase = (_p + (_k == 0 ? 0.5f : 0f)) % 1f;
        float t = tutorialHandSmashCurve?.Evaluate(phase) ?? 0f;
        if (tutorialHandsScale[_k] is { } scale) scale.localScale = Vector3.Lerp(Vector3.one, pose.localScale, t);
        if (tutorialHands[_k] is { } hand) hand.localScale = Vector3.one;
    }

    /// <summary>The closing fade: music and veil in a straight line over the fade's time, then the tutorial's end.</summary>
    void StepTutorialEnding(float _dt)
    {
        if (!tutorialEnding) return;
        if (tutorialEndingTimer > 0f)
        {
            float t = 1f - tutorialEndingTimer / tutorialEndingTime;
            clock.SetVolume(Mathf.Lerp(startVolume, 0f, t));
            if (tutorialEndVeil is not null) tutorialEndVeil.color = new Color(0f, 0f, 0f, t);
            tutorialEndingTimer -= _dt;
            return;
        }
        tutorialEnding = false;
        clock.SetVolume(0f);
        if (tutorialEndVeil is not null)
        {
            tutorialEndVeil.color = new Color(0f, 0f, 0f, 1f);
            tutorialEndVeil.gameObject.SetActive(false);
        }
        TutorialEnd();
    }

    /// <summary>The hands' containers ease to their places as the camera does.</summary>
    void StepTutorialHandsContainers(float _dt)
    {
        float rate = _dt * cameraZoomSpeed;
        for (int i = 0; i < tutoHandsContainer.Length; i++)
        {
            var target = smashActive ? tutoHandsContainerEnd[i] : tutoHandsContainerStart[i];
            if (tutoHandsContainer[i] is not { } c || target is null) continue;
            c.position = Vector3.Lerp(c.position, target.position, rate);
            c.localScale = Vector3.Lerp(c.localScale, target.localScale, rate);
        }
    }

    /// <summary>
    /// The notes already judged that the miss line has not reached yet are counted now: the fade ends the song with
    /// the line still short of them, and a result that counts their hits but not the notes gave -1 misses.
    /// </summary>
    void SettleJudgedNotes()
    {
        var list = tapPositionsList;
        if (list is null) return;
        var values = tapDictionary.Values;
        while (actualHitIndex < list.Count && actualHitIndex < actualIndex)
        {
            var e = values[actualHitIndex];
            if (e is Tap tap)
            {
                bool judged = (!tap.TopTap() || tap.IsTapped(true)) && (!tap.BottomTap() || tap.IsTapped(false));
                if (!judged) break;
                tap.AddFinalStats();
            }
            actualHitIndex++;
        }
    }

    /// <summary>
    /// Ends the tutorial song as a won tutorial. Once per song: the clip's end while the fade runs does not start an
    /// ending of its own (it would hand on a second win), and a debug finish during the fade stops the fade.
    /// </summary>
    public void TutorialEnd()
    {
        if (!play || !tutorialActive) return;
        tutorialEnding = false;
        tutorialEndingTimer = -1f;
        ending = false;
        pauseMenu?.SetActive(false);
        Time.timeScale = 1f;
        paused = false;
        SettleJudgedNotes();
        RefreshStats(true);
        UnloadClip();
        Sound("win_music");
        // The tutorial's own win sound, whichever character plays it.
        Sound("win_4");
        ActiveTutorialObjects(false);
        PrepareForGameOver(false);
        GameSongManager.instance?.EndTutorial();
        PauseRoutine();
    }
}
