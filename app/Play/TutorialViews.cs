using Engine;
using Engine.UI;
using Game.Play;
using Image = Engine.UI.Image;

namespace App.Play;

/// <summary>
/// The tutorial song's objects on the play field: the prompt panel at the top of the play canvas, a veil over each
/// lane, an arrow down each lane and a pointing hand under each lane's target, and the black veil of the closing
/// fade over everything. Hand 1 and veil 0 sit on the top lane (left), hand 0 and veil 1 on the bottom lane (right),
/// as the script pairs them. The play field drives all of it and shows it only in the tutorial song.
/// </summary>
internal static class TutorialViews
{
    static readonly Color s_ink = new(0.169f, 0.129f, 0.251f, 1f);

    public static void Build(Gameplay _gameplay, GameObject _field, RectTransform _canvas)
    {
        BuildPrompt(_gameplay, _canvas);
        var arrows = new GameObject("TutorialArrows");
        arrows.transform.SetParent(_field.transform, false);
        _gameplay.tutorialObjects.Add(arrows);
        float line = _gameplay.gameZoneOffset - 7f;
        for (int k = 0; k < 2; k++)
        {
            // Lane side: hand 1 and veil 0 on the top lane.
            bool top = k == 1;
            float x = _gameplay.LaneX(top);
            BuildVeil(_gameplay, _field, 1 - k, x);
            BuildHand(_gameplay, _field, k, new Vector3(x, line - 0.45f, 0f));
            BuildArrow(_gameplay, arrows, k, new Vector3(x, line + 3.2f, 0f));
        }
        _gameplay.tutorialArrowCurve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f));
        // A press on the beat that lets go by a third of it; the smash presses twice a beat.
        _gameplay.tutorialHandBeatCurve = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.35f, 0f), new Keyframe(1f, 0f));
        _gameplay.tutorialHandSmashCurve = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.25f, 0f), new Keyframe(0.5f, 1f),
            new Keyframe(0.75f, 0f), new Keyframe(1f, 1f));
        BuildEndVeil(_gameplay, _canvas);
    }

    static void BuildPrompt(Gameplay _gameplay, RectTransform _canvas)
    {
        var panel = Node(_canvas, "TutorialPrompt");
        panel.anchorMin = panel.anchorMax = new Vector2(0.5f, 1f);
        panel.anchoredPosition = new Vector2(0f, -215f);
        panel.sizeDelta = new Vector2(480f, 170f);
        var image = panel.gameObject.AddComponent<Image>();
        image.sprite = Resources.Load<Sprite>("Art/Tutorial/prompt_panel");
        image.raycastTarget = false;
        // The script anchors the text at minus half the panel's width: the text hangs from the right edge.
        var text = Node(panel, "Text");
        text.anchorMin = text.anchorMax = new Vector2(1f, 0.5f);
        text.sizeDelta = new Vector2(430f, 120f);
        var label = text.gameObject.AddComponent<Text>();
        label.fontSize = 22;
        label.alignment = TextAnchor.MiddleCenter;
        label.color = s_ink;
        label.raycastTarget = false;
        label.resizeTextForBestFit = true;
        label.resizeTextMinSize = 14;
        label.resizeTextMaxSize = 22;
        var animator = panel.gameObject.AddComponent<Animator>();
        var grow = AnimationCurve.EaseInOut(0f, 0f, 0.25f, 1f);
        var shrink = AnimationCurve.EaseInOut(0f, 1f, 0.2f, 0f);
        animator.states.Add(new AnimatorClip("textbox_in", 0.25f, false,
            new AnimatorCurve("", AnimatedProperty.ScaleX, grow), new AnimatorCurve("", AnimatedProperty.ScaleY, grow)));
        animator.states.Add(new AnimatorClip("textbox_out", 0.2f, false,
            new AnimatorCurve("", AnimatedProperty.ScaleX, shrink), new AnimatorCurve("", AnimatedProperty.ScaleY, shrink)));
        _gameplay.tutorialTextBoxAnimator = animator;
        _gameplay.tutorialTextParent = panel;
        _gameplay.tutorialText = label;
        _gameplay.tutorialObjects.Add(panel.gameObject);
    }

    /// <summary>A dark wash over one half of the track; "veil_fade_in" dims the lane, "veil_fade" clears it.</summary>
    static void BuildVeil(Gameplay _gameplay, GameObject _field, int _k, float _x)
    {
        var veil = new GameObject("TutorialVeil" + _k);
        veil.transform.SetParent(_field.transform, false);
        // Half the screen's width and a little more, so the two veils meet without a seam.
        veil.transform.position = new Vector3(MathF.Sign(_x) * 1.35f, 0f, 0f);
        veil.transform.localScale = new Vector3(2.74f, 12f, 1f);
        var sr = veil.AddComponent<SpriteRenderer>();
        sr.sprite = Resources.Load<Sprite>("Art/Tutorial/lane_veil");
        sr.sortingOrder = 30;
        var animator = veil.AddComponent<Animator>();
        animator.states.Add(new AnimatorClip("veil_fade_in", 0.3f, false,
            new AnimatorCurve("", AnimatedProperty.ColorA, AnimationCurve.EaseInOut(0f, 0f, 0.3f, 1f))));
        animator.states.Add(new AnimatorClip("veil_fade", 0.3f, false,
            new AnimatorCurve("", AnimatedProperty.ColorA, AnimationCurve.EaseInOut(0f, 1f, 0.3f, 0f))));
        _gameplay.tutorialVeils[_k] = veil;
        _gameplay.tutorialVeilsAnimator[_k] = animator;
        _gameplay.tutorialObjects.Add(veil);
    }

    /// <summary>
    /// container (follows the camera) → hand (fades in) → rotation → scale → picture (the beat pulse), and the poses
    /// of a press and of a release beside them.
    /// </summary>
    static void BuildHand(Gameplay _gameplay, GameObject _field, int _k, Vector3 _at)
    {
        var container = new GameObject("TutorialHand" + _k);
        container.transform.SetParent(_field.transform, false);
        container.transform.position = _at;
        var start = Marker(_field, "TutorialHandStart" + _k, _at, 1f);
        var end = Marker(_field, "TutorialHandEnd" + _k, _at + new Vector3(0f, 0.7f, 0f), 0.85f);
        var hand = Child(container, "Hand");
        hand.transform.localScale = new Vector3(0.6f, 0.6f, 1f);
        var rotation = Child(hand, "Rotation");
        var scale = Child(rotation, "Scale");
        var picture = Child(scale, "Picture");
        // The fingertip at the pivot's height, so presses tilt about the finger.
        picture.transform.localPosition = new Vector3(0f, -0.85f, 0f);
        var sr = picture.AddComponent<SpriteRenderer>();
        sr.sprite = Resources.Load<Sprite>("Art/Tutorial/hand");
        sr.sortingOrder = 35;
        sr.color = new Color(1f, 1f, 1f, 0f);
        var animator = hand.AddComponent<Animator>();
        animator.states.Add(new AnimatorClip("hands_fade_in", 0.4f, false,
            new AnimatorCurve("Rotation/Scale/Picture", AnimatedProperty.ColorA, AnimationCurve.EaseInOut(0f, 0f, 0.4f, 1f))));
        float tilt = _k == 1 ? 10f : -10f;
        var press = Child(container, "PressPose");
        press.transform.localScale = new Vector3(0.8f, 0.8f, 1f);
        press.transform.localRotation = Quaternion.Euler(0f, 0f, tilt);
        var release = Child(container, "ReleasePose");
        release.transform.localScale = new Vector3(1.12f, 1.12f, 1f);
        release.transform.localRotation = Quaternion.Euler(0f, 0f, -tilt);
        _gameplay.tutoHandsContainer[_k] = container.transform;
        _gameplay.tutoHandsContainerStart[_k] = start;
        _gameplay.tutoHandsContainerEnd[_k] = end;
        _gameplay.tutoriaHandsAnimator[_k] = animator;
        _gameplay.tutorialHandsRotation[_k] = rotation.transform;
        _gameplay.tutorialHandsScale[_k] = scale.transform;
        _gameplay.tutorialHands[_k] = picture.transform;
        _gameplay.tutorialHandsAnimPosition[_k] = press.transform;
        _gameplay.tutorialHandsReleaseAnimPosition[_k] = release.transform;
        _gameplay.tutorialObjects.Add(container);
    }

    static void BuildArrow(Gameplay _gameplay, GameObject _root, int _k, Vector3 _at)
    {
        var container = new GameObject("TutorialArrow" + _k);
        container.transform.SetParent(_root.transform, false);
        container.transform.position = _at;
        var arrow = Child(container, "Arrow");
        arrow.transform.localScale = new Vector3(0.8f, 0.8f, 1f);
        var sr = arrow.AddComponent<SpriteRenderer>();
        sr.sprite = Resources.Load<Sprite>("Art/Tutorial/arrow");
        sr.sortingOrder = 34;
        var target = Child(container, "Reach");
        target.transform.localPosition = new Vector3(0f, -0.45f, 0f);
        _gameplay.tutorialArrowsContainers[_k] = container;
        _gameplay.tutorialArrows[_k] = arrow.transform;
        _gameplay.tutorialArrowsAnimPosition[_k] = target.transform;
    }

    /// <summary>Black over the whole canvas, in front of everything on it; hidden until the closing fade.</summary>
    static void BuildEndVeil(Gameplay _gameplay, RectTransform _canvas)
    {
        var veil = Node(_canvas, "TutorialEndVeil");
        veil.anchorMin = Vector2.zero;
        veil.anchorMax = Vector2.one;
        veil.sizeDelta = Vector2.zero;
        veil.SetAsLastSibling();
        var image = veil.gameObject.AddComponent<Image>();
        image.color = new Color(0f, 0f, 0f, 0f);
        image.raycastTarget = false;
        veil.gameObject.SetActive(false);
        _gameplay.tutorialEndVeil = image;
    }

    static Transform Marker(GameObject _field, string _name, Vector3 _at, float _scale)
    {
        var go = new GameObject(_name);
        go.transform.SetParent(_field.transform, false);
        go.transform.position = _at;
        go.transform.localScale = new Vector3(_scale, _scale, 1f);
        return go.transform;
    }

    static GameObject Child(GameObject _parent, string _name)
    {
        var go = new GameObject(_name);
        go.transform.SetParent(_parent.transform, false);
        return go;
    }

    static RectTransform Node(RectTransform _parent, string _name)
    {
        var rt = new GameObject(_name).AddComponent<RectTransform>();
        rt.SetParent(_parent, false);
        return rt;
    }
}
