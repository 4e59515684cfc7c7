using Engine;
using Game.Pool;
using Engine.UI;
using Image = Engine.UI.Image;

namespace Game;

/// <summary>The face widget's two faces.</summary>
public enum ChestStates
{
    Normal = 0,
    VeryHappy = 1,
}

/// <summary>
/// The chest face widget (a pooled template): a chest kind closed or open that breathes, blinks at random and looks
/// very happy for a few seconds when touched. The end-of-song panel, the slots, the popups and the shop show it.
/// </summary>
public sealed class UIChestController : Behaviour
{
    public Image? coverImage, baseImage, crankImage, eyeLeftImage, eyeRightImage, mouthImage;
    public RectTransform? coverRect;
    public Transform? chest;
    public Engine.UI.Button? chestButton;

    public float idleDuration = 1.4f, idleDelay;
    public AnimationCurve idleCurve = new(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f));
    public float blinkDuration = 0.18f, blinkDelay = 2f;
    public AnimationCurve blinkCurve = new(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f));
    public Vector3 initialScale = Vector3.one, endScale = new(1.05f, 0.95f, 1f);
    public Vector2[] sizeCovers = Array.Empty<Vector2>(), localPositionsCovers = Array.Empty<Vector2>();
    public Vector2[] sizeOpenCovers = Array.Empty<Vector2>(), localPositionsOpenCovers = Array.Empty<Vector2>();
    public float touchedDelay = 3f;

    public bool makeAnimation, doubleBlinked;
    public float startTouchedTime = -1f;
    public ChestStates actualChestState = ChestStates.Normal;
    public int chestIndex;
    public bool open;

    /// <summary>Breathing and blink progress (0..1; -1 idle), their waits, and the eye height of this frame.</summary>
    public float progIdle = -1f, progBlink = -1f, idleWait, blinkWait;
    public float eyeHeight = 1f;
    /// <summary>Seconds since the widget was dressed: the clock of the touched face.</summary>
    public float clock;

    /// <summary>Dresses the widget for a kind, breathing and blinking or still, touchable or not, open or closed.</summary>
    public void PrepareChestVisual(int _chestIndex, bool _animateChest, bool _touchBlink, bool _openChest)
    {
        chestIndex = _chestIndex;
        open = _openChest;
        var refs = ResourcesReferences.instance;
        bool known = refs != null && _chestIndex >= 0 && _chestIndex < refs.coverChest.Length;
        if (known)
        {
            var sprite = _openChest ? refs!.GetOpenCoverChestSprite(_chestIndex) : refs!.GetCoverChestSprite(_chestIndex);
            if (coverImage != null && sprite != null) coverImage.sprite = sprite;
            if (baseImage != null) baseImage.sprite = refs.GetBaseChestSprite(_chestIndex);
            if (crankImage != null) crankImage.sprite = refs.GetCrankChestSprite(_chestIndex);
            if (mouthImage != null) mouthImage.sprite = refs.happyChestMouth;
        }
        var sizes = _openChest ? sizeOpenCovers : sizeCovers;
        var places = _openChest ? localPositionsOpenCovers : localPositionsCovers;
        if (coverRect != null && _chestIndex >= 0 && _chestIndex < sizes.Length) coverRect.sizeDelta = sizes[_chestIndex];
        if (coverRect != null && _chestIndex >= 0 && _chestIndex < places.Length) coverRect.anchoredPosition = places[_chestIndex];
        PrepareHappyFace();
        makeAnimation = _animateChest;
        if (chestButton != null)
        {
            chestButton.interactable = _touchBlink;
            // An untouchable face lets the taps through to what holds it (a slot's button).
            if (chestButton.GetComponent<Image>() is { } area) area.raycastTarget = _touchBlink;
        }
        if (_animateChest)
        {
            progIdle = 0f;
            idleWait = idleDelay;
            progBlink = 0f;
            blinkWait = blinkDelay;
        }
    }

    /// <summary>The touch area's handler: very happy for <see cref="touchedDelay"/> seconds.</summary>
    public void TouchChestFace()
    {
        startTouchedTime = clock;
        PrepareVeryHappyFace();
    }

    public void PrepareHappyFace()
    {
        if (actualChestState != ChestStates.VeryHappy)
            return;
        SetEyes(ResourcesReferences.instance?.normalEye, Color.black);
        actualChestState = ChestStates.Normal;
        ScheduleBlink();
    }

    public void PrepareVeryHappyFace()
    {
        if (actualChestState != ChestStates.Normal)
            return;
        SetEyes(ResourcesReferences.instance?.blinkEye, Color.white);
        actualChestState = ChestStates.VeryHappy;
        ScheduleBlink();
    }

    void SetEyes(Sprite? _sprite, Color _colour)
    {
        SetEye(eyeLeftImage, _sprite, _colour);
        SetEye(eyeRightImage, _sprite, _colour);
    }

    static void SetEye(Image? _eye, Sprite? _sprite, Color _colour)
    {
        if (_eye == null) return;
        if (_sprite != null) _eye.sprite = _sprite;
        _eye.color = _colour;
        _eye.transform.localScale = Vector3.one;
    }

    /// <summary>
    /// The next blink: after a blink that was not itself a quick second one, a draw above 0.7 makes the next follow at
    /// once; otherwise it waits 4 to 9 whole seconds. So a blink is followed at most once by an immediate second one.
    /// </summary>
    public void ScheduleBlink()
    {
        progBlink = 0f;
        if (!doubleBlinked && Engine.Random.value > 0.7f)
        {
            blinkWait = 0f;
            doubleBlinked = true;
        }
        else
        {
            blinkWait = Engine.Random.Range(4, 10);
            doubleBlinked = false;
        }
    }

    public void ReturnChest() => ObjectPool.ReturnUIPrefab(gameObject);

    protected override void Update() => Step(Time.deltaTime);

    /// <summary>One frame: breathing, the end of a very happy spell, then the blink of a normal face.</summary>
    public void Step(float _dt)
    {
        clock += _dt;
        if (!makeAnimation)
            return;
        if (idleWait > 0f) idleWait -= _dt;
        else if (progIdle >= 0f)
        {
            progIdle = ChestRewardAnimator.Advance(progIdle, _dt, idleDuration);
            if (chest != null) chest.localScale = Vector3.Lerp(initialScale, endScale, idleCurve.Evaluate(progIdle));
            if (progIdle >= 1f) progIdle = 0f;
        }
        if (actualChestState == ChestStates.VeryHappy)
        {
            if (clock - startTouchedTime > touchedDelay) PrepareHappyFace();
            return;
        }
        if (blinkWait > 0f)
        {
            blinkWait -= _dt;
            return;
        }
        if (progBlink < 0f)
            return;
        progBlink = ChestRewardAnimator.Advance(progBlink, _dt, blinkDuration);
        eyeHeight = 1f - blinkCurve.Evaluate(progBlink);
        if (eyeLeftImage != null) eyeLeftImage.transform.localScale = new Vector3(1f, eyeHeight, 1f);
        if (eyeRightImage != null) eyeRightImage.transform.localScale = new Vector3(1f, eyeHeight, 1f);
        if (progBlink >= 1f)
        {
            eyeHeight = 1f;
            ScheduleBlink();
        }
    }
}
