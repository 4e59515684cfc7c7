using Engine;
using Engine.UI;
using Game.Tweens;

namespace Game;

/// <summary>
/// The menus' on-screen guidance: a veil over the whole interface, the widgets to press lifted above it (a canvas of
/// their own sorted on the "Veil" layer at order 1, with a raycaster, so they still take taps) and the pointing hand
/// on them. The widgets come from <see cref="TutorialTargets"/>; a step whose widget is not registered yet waits
/// for it. The first chest's hand only comes while the first-chest tutorial still runs and slot 0 holds its chest,
/// so it never comes back on a chest already opened.
/// </summary>
public sealed class InterfaceTutorial : Behaviour
{
    public static InterfaceTutorial? instance;

    /// <summary>What the replay's fade leads to: the tutorial song is prepared.</summary>
    public static Action loadTutorial = static () => FirstLaunchTutorial.LoadTutorial();

    public const float HandRotationButtons = -154f, HandRotationBooster = 197f;
    public const string VeilLayer = "Veil";

    public Image? veilInterface;
    public Color veilColor = new(0.102f, 0.082f, 0.188f, 0.78f);
    public Color disabledVeilColor = new(0f, 0f, 0f, 0f);
    public GameObject? cursorControllerPrefab;
    /// <summary>The rectangle the hand lives in, drawn above the lifted widgets.</summary>
    public RectTransform? handLayer;
    public TweenCurve tutorialOpenAnimation = new(1f) { unscaledTime = true };

    public UICursorController? cursorControllerInstance;

    readonly Dictionary<Transform, Canvas> m_lifts = new();
    readonly Dictionary<Transform, CanvasGroup> m_groups = new();
    Transform? m_cursorParent;
    Vector2 m_cursorPosition;
    bool m_replayFading;

    /// <summary>The first chest's step: 0 idle, 1 waiting for slot 0's widget, 2 waiting for the chest to be ready.</summary>
    public int firstChestWait;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Start-up (unless the tutorial is finished): the replay fade at rest, a character or pet tutorial resumed.</summary>
    public void Initialize()
    {
        tutorialOpenAnimation.InitializeTween();
        m_replayFading = false;
        if (!TutorialManager.IsInChestTutorial())
            enabled = false;
        if ((TutorialManager.characterTutorial?.content ?? false))
        {
            SetCharacterButtonTutorial();
            TutorialManager.firstCharacter = GeneralStats.GetFirstCharacterUpgradeable();
        }
        else if ((TutorialManager.petTutorial?.content ?? false))
        {
            SetPetButtonTutorial();
            TutorialManager.firstPet = GeneralStats.GetFirstPetUnlocked();
        }
    }

    // Veil ---------------------------------------------------------------------------------------------------------

    public bool veilShown => veilInterface != null && veilInterface.gameObject.activeSelf;

    public bool veilBlocking => veilShown && veilInterface!.raycastTarget;

    void Veil(bool _shown, bool _blocking, Color? _color = null)
    {
        if (veilInterface == null)
            return;
        veilInterface.gameObject.SetActive(_shown);
        veilInterface.raycastTarget = _blocking;
        if (_color is { } c) veilInterface.color = c;
    }

    public void ShowFullVeil() => Veil(true, true, Color.black);

    public void RestartVeil() => Veil(false, false, veilColor);

    /// <summary>The replay from the settings: the veil fades from its starting colour to black, then the tutorial song is prepared.</summary>
    public void OpenTutorial()
    {
        Veil(true, true, disabledVeilColor);
        tutorialOpenAnimation.SetTweenParameters(disabledVeilColor, Color.black);
        m_replayFading = true;
    }

    // Lifts --------------------------------------------------------------------------------------------------------

    /// <summary>Sorting order of the first renderer of a lifted world widget; its others keep their order above it.</summary>
    public const int LiftedOrder = 1;

    /// <summary>The world widgets lifted now, with each renderer's own layer and order to put back when lowered.</summary>
    readonly Dictionary<Transform, List<(Renderer renderer, string layer, int order)>> m_worldLifts = new();

    public bool IsLifted(Transform? _widget) =>
        _widget != null && ((m_lifts.TryGetValue(_widget, out var c) && c != null && c.overrideSorting) || m_worldLifts.ContainsKey(_widget));

    /// <summary>Whether the veil keeps a press on this widget from it: the veil blocks and the widget is not lifted.</summary>
    public static bool Blocks(Transform? _widget) =>
        instance != null && instance.veilBlocking && !instance.IsLifted(_widget);

    /// <summary>
    /// Lifts a widget above the veil: an interface rectangle by a canvas of its own; a world widget (the lobby's
    /// buttons are pictures in the world) by moving its pictures onto the veil's layer, in their own order. The
    /// world widget takes its presses itself and asks <see cref="Blocks"/>.
    /// </summary>
    public bool Lift(Transform _widget)
    {
        if (_widget is not RectTransform)
        {
            LiftWorld(_widget);
            return true;
        }
        if (!m_lifts.TryGetValue(_widget, out var canvas) || canvas == null)
        {
            canvas = _widget.GetComponent<Canvas>() ?? _widget.gameObject.AddComponent<Canvas>();
            if (_widget.GetComponent<GraphicRaycaster>() == null) _widget.gameObject.AddComponent<GraphicRaycaster>();
            m_lifts[_widget] = canvas;
        }
        canvas.overrideSorting = true;
        canvas.sortingLayerName = VeilLayer;
        canvas.sortingOrder = LiftedOrder;
        return true;
    }

    void LiftWorld(Transform _widget)
    {
        if (m_worldLifts.ContainsKey(_widget))
            return;
        var renderers = _widget.GetComponentsInChildren<Renderer>(true);
        int lowest = int.MaxValue;
        foreach (var r in renderers) lowest = Math.Min(lowest, r.sortingOrder);
        var kept = new List<(Renderer, string, int)>(renderers.Length);
        foreach (var r in renderers)
        {
            kept.Add((r, r.sortingLayerName, r.sortingOrder));
            r.sortingLayerName = VeilLayer;
            r.sortingOrder = LiftedOrder + r.sortingOrder - lowest;
        }
        m_worldLifts[_widget] = kept;
    }

    public void Lower(Transform? _widget)
    {
        if (_widget == null)
            return;
        if (m_lifts.TryGetValue(_widget, out var canvas) && canvas != null)
            canvas.overrideSorting = false;
        if (m_worldLifts.Remove(_widget, out var kept))
        {
            foreach (var (r, layer, order) in kept)
            {
                if (r == null) continue;
                r.sortingLayerName = layer;
                r.sortingOrder = order;
            }
        }
    }

    CanvasGroup Group(Transform _widget)
    {
        if (!m_groups.TryGetValue(_widget, out var group) || group == null)
        {
            group = _widget.GetComponent<CanvasGroup>() ?? _widget.gameObject.AddComponent<CanvasGroup>();
            m_groups[_widget] = group;
        }
        return group;
    }

    // The hand -------------------------------------------------------------------------------------------------------

    public bool cursorShown => cursorControllerInstance != null && cursorControllerInstance.gameObject.activeSelf;

    /// <summary>Where the hand points: the widget or anchor it follows.</summary>
    public Transform? cursorParent => cursorShown ? m_cursorParent : null;

    UICursorController? Cursor()
    {
        if (cursorControllerInstance == null)
        {
            if (cursorControllerPrefab == null)
            {
                Debug.LogError("TUTORIAL: no pointing hand template");
                return null;
            }
            var go = EngineObject.Instantiate(cursorControllerPrefab, handLayer, false);
            go.SetActive(true);
            cursorControllerInstance = go.GetComponent<UICursorController>();
        }
        return cursorControllerInstance;
    }

    /// <summary>The hand follows <paramref name="_parent"/>, placed at <paramref name="_position"/> from its middle.</summary>
    public void SetCursor(Transform? _parent, Vector2 _position)
    {
        if (Cursor() is not { } hand)
            return;
        m_cursorParent = _parent;
        m_cursorPosition = _position;
        hand.gameObject.SetActive(_parent != null);
        Follow();
    }

    public void SetCursorRotation(Vector3 _rotation)
    {
        if (Cursor() is { } hand) hand.transform.localEulerAngles = _rotation;
    }

    /// <summary>The hand is parked at (20, 20, 20), out of sight, with its squash stopped.</summary>
    public void HideCursor()
    {
        m_cursorParent = null;
        if (cursorControllerInstance == null)
            return;
        cursorControllerInstance.FreezeIdle();
        cursorControllerInstance.transform.position = new Vector3(20f, 20f, 20f);
        cursorControllerInstance.gameObject.SetActive(false);
    }

    void PointAt(string _target, float _rotation, bool _restart)
    {
        var anchor = TutorialTargets.Anchor(_target);
        if (anchor is null)
        {
            Debug.LogError("TUTORIAL: nothing is registered as " + _target + " to point at");
            return;
        }
        SetCursor(anchor, Vector2.zero);
        SetCursorRotation(new Vector3(0f, 0f, _rotation));
        if (_restart) cursorControllerInstance?.RestartScaleAndIdle();
        else cursorControllerInstance?.ResumeIdle();
    }

    void Follow()
    {
        if (m_cursorParent == null || cursorControllerInstance == null || handLayer == null)
            return;
        if (cursorControllerInstance.transform is not RectTransform rt)
            return;
        if (m_cursorParent is not RectTransform)
        {
            // A world widget (the lobby's buttons) stands in the same world as the hand's canvas.
            var p = handLayer.InverseTransformPoint(m_cursorParent.position);
            rt.anchoredPosition = new Vector2(p.x, p.y) + m_cursorPosition;
            return;
        }
        var screen = ScreenPoint(m_cursorParent);
        if (RectTransformUtility.ScreenPointToLocalPointInRectangle(handLayer, screen, null, out var local))
            rt.anchoredPosition = local + m_cursorPosition;
    }

    /// <summary>A widget's middle on screen: through its canvas's camera, none for an overlay canvas.</summary>
    public static Vector2 ScreenPoint(Transform _target)
    {
        if (_target is RectTransform rect)
        {
            var canvas = rect.GetComponentInParent<Canvas>();
            var camera = canvas != null && canvas.renderMode != RenderMode.ScreenSpaceOverlay ? canvas.worldCamera : null;
            return RectTransformUtility.WorldToScreenPoint(camera, rect.TransformPoint(rect.rect.center));
        }
        var main = Camera.main;
        if (main == null) return Vector2.zero;
        var p = main.WorldToScreenPoint(_target.position);
        return new Vector2(p.x, p.y);
    }

    // Button tutorials -------------------------------------------------------------------------------------------------

    public void SetCharacterButtonTutorial() => ButtonStep(TutorialTargets.charactersButton);

    public void SetPetButtonTutorial() => ButtonStep(TutorialTargets.petsButton);

    /// <summary>The lobby button a button step waits for, when the lobby has not registered it yet.</summary>
    public string? pendingButton;

    /// <summary>
    /// Veil, the button lifted and the hand on it. A step that starts before the lobby has built its buttons (a
    /// tutorial resumed at start-up) waits for the button, veil included, which would leave nothing to press. The
    /// component is switched on for the step, as the hand follows its button each frame.
    /// </summary>
    void ButtonStep(string _name)
    {
        enabled = true;
        if (TutorialTargets.Get(_name) is not { } button)
        {
            pendingButton = _name;
            return;
        }
        pendingButton = null;
        Veil(true, true, veilColor);
        Lift(button);
        PointAt(_name, HandRotationButtons, false);
    }

    /// <summary>A card or a detail's button lifted above the veil with the hand on it, placed from its middle.</summary>
    public void PointAtWidget(Transform _widget, Vector2 _handPosition, float _rotation)
    {
        if (!Lift(_widget))
            return;
        Veil(true, true, veilColor);
        SetCursor(_widget, _handPosition);
        SetCursorRotation(new Vector3(0f, 0f, _rotation));
        cursorControllerInstance?.ResumeIdle();
    }

    public void HideCharacterButton() => LowerButton(TutorialTargets.charactersButton);

    public void HidePetButton() => LowerButton(TutorialTargets.petsButton);

    void LowerButton(string _name)
    {
        if (pendingButton == _name) pendingButton = null;
        Lower(TutorialTargets.Get(_name));
    }

    public void FinishCharacterTutorial() => EndStep();

    public void FinishPetTutorial() => EndStep();

    void EndStep()
    {
        pendingButton = null;
        Veil(false, false);
        HideCursor();
    }

    // Boosters -------------------------------------------------------------------------------------------------------

    public void SetBoosterButtonTutorial(int _index)
    {
        Veil(true, true);
        PrepareBoosterCanvas(_index);
        PointAt(TutorialTargets.Booster(_index), HandRotationBooster, false);
    }

    public void PrepareBoosterCanvas(int _boosterIndex)
    {
        if (TutorialTargets.Get(TutorialTargets.Booster(_boosterIndex)) is { } booster) Lift(booster);
    }

    public void HideBoosterCanvas(int _boosterIndex)
    {
        Lower(TutorialTargets.Get(TutorialTargets.Booster(_boosterIndex)));
        EndStep();
    }

    // The first chest ----------------------------------------------------------------------------------------------

    /// <summary>
    /// The first chest's highlight: veil, slot 0 lifted but not pressable yet, and the hand on it once the chest can
    /// be opened (at once when it is ready, otherwise with its buy button hidden until then).
    /// </summary>
    public void SetFirstChest()
    {
        if (!TutorialManager.IsInFirstChestTutorial())
            return;
        enabled = true;
        TutorialManager.giveFirstChest?.SetValue(false);
        if (TutorialTargets.Get(TutorialTargets.ChestSlot(0)) is null)
        {
            // The slots are not on screen yet: the highlight (veil included, which would leave nothing to press)
            // starts when they are.
            firstChestWait = 1;
            return;
        }
        StartFirstChest();
    }

    void StartFirstChest()
    {
        Veil(true, true, veilColor);
        PrepareChestCanvas(0);
        if (SlotManager.GetTimeLeft(0) <= 0)
        {
            firstChestWait = 0;
            SetOpenFirstChest();
            return;
        }
        SlotManager.HideBuyButton(0);
        firstChestWait = 2;
    }

    /// <summary>Lifts a chest slot above the veil, not pressable until the hand comes.</summary>
    public void PrepareChestCanvas(int _chestIndex)
    {
        if (TutorialTargets.Get(TutorialTargets.ChestSlot(_chestIndex)) is not { } slot || !Lift(slot))
            return;
        Group(slot).interactable = false;
    }

    /// <summary>The hand on the first slot, which becomes pressable; only while its tutorial chest waits there.</summary>
    public void SetOpenFirstChest()
    {
        firstChestWait = 0;
        if (!TutorialManager.IsInFirstChestTutorial() || SlotManager.IsFree(0))
        {
            HideChestCanvas(0);
            HideCursor();
            return;
        }
        var slot = TutorialTargets.Get(TutorialTargets.ChestSlot(0));
        if (slot is null)
            return;
        Veil(true, true);
        PointAt(TutorialTargets.ChestSlot(0), HandRotationButtons, true);
        Group(slot).interactable = true;
        if (SlotManager.GetTimeLeft(0) > 0) SlotManager.ShowBuyButton(0);
    }

    public void HideChestCanvas(int _chestIndex)
    {
        firstChestWait = _chestIndex == 0 ? 0 : firstChestWait;
        var slot = TutorialTargets.Get(TutorialTargets.ChestSlot(_chestIndex));
        Lower(slot);
        if (slot != null && m_groups.TryGetValue(slot, out var group) && group != null) group.interactable = true;
        Veil(false, false);
    }

    // Each frame -----------------------------------------------------------------------------------------------------

    protected override void Update()
    {
        FirstLaunchTutorial.Step(Time.unscaledDeltaTime);
        if (m_replayFading && tutorialOpenAnimation.CanRunTween())
        {
            var c = tutorialOpenAnimation.TweenColor();
            if (veilInterface != null) veilInterface.color = c;
            if (!tutorialOpenAnimation.CanRunTween())
            {
                m_replayFading = false;
                loadTutorial();
            }
        }
        if (pendingButton is { } button && TutorialTargets.Get(button) is not null)
            ButtonStep(button);
        if (firstChestWait == 1 && TutorialTargets.Get(TutorialTargets.ChestSlot(0)) is not null)
            StartFirstChest();
        else if (firstChestWait == 2 && SlotManager.GetTimeLeft(0) <= 0)
            SetOpenFirstChest();
    }

    protected override void LateUpdate() => Follow();
}
