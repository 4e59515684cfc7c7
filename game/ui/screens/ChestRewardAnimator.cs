using Engine;
using Engine.UI;
using Game.Sound;
using Image = Engine.UI.Image;

namespace Game;

/// <summary>The reward chest's phase.</summary>
public enum OpenChestFase
{
    Fall = 0,
    Idle = 1,
    Charge = 2,
    SmallCharge = 3,
    Explode = 4,
    IdleAfterExplode = 5,
    Revealed = 6,
}

/// <summary>
/// The chest of the reward screen: it falls in, breathes until tapped, charges and bursts (the first card comes out),
/// gives a small charge for every further card and at last slides to its resting place. Places are local positions
/// in the screen's canvas; every progress is 0..1 and -1 while idle.
/// </summary>
public sealed class ChestRewardAnimator : Behaviour
{
    public Transform? chest;
    public Image? coverChest, baseChest, openCoverChest, eyeLeftChest, eyeRightChest, mouthChest, crankRenderer;
    public RectTransform? closedCoverTransform, openCoverTransform;
    public RewardController? rewardController;

    public Vector3 initialChestPosition = new(0f, 700f, 0f), endChestPosition = new(0f, 40f, 0f), revealedChestPosition = new(0f, 300f, 0f);
    /// <summary>Where the open cover sits on each kind's base.</summary>
    public Vector3[] openCoverPosition = Array.Empty<Vector3>();

    public float fallDuration = 0.6f;
    public AnimationCurve fallCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public Vector3 minFallScale = new(0.8f, 1.2f, 1f), maxFallScale = Vector3.one;
    public AnimationCurve fallScaleXCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f), fallScaleYCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public float idleDuration = 1.6f;
    public AnimationCurve idleCurve = new(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f));
    public Vector3 initialIdleScale = Vector3.one, endIdleScale = new(1.04f, 0.96f, 1f);
    public float chargeDuration = 0.7f;
    public AnimationCurve chargeScaleX = new(new Keyframe(0f, 1f), new Keyframe(0.8f, 1.2f), new Keyframe(1f, 1.25f));
    public AnimationCurve chargeScaleY = new(new Keyframe(0f, 1f), new Keyframe(0.8f, 0.8f), new Keyframe(1f, 0.75f));
    public float smallChargeDuration = 0.45f;
    public AnimationCurve smallChargeScaleX = new(new Keyframe(0f, 1f), new Keyframe(0.6f, 1.12f), new Keyframe(1f, 1f));
    public AnimationCurve smallChargeScaleY = new(new Keyframe(0f, 1f), new Keyframe(0.6f, 0.88f), new Keyframe(1f, 1f));
    public float explodeDuration = 0.35f;
    public AnimationCurve explodeScaleX = new(new Keyframe(0f, 0.75f), new Keyframe(0.4f, 1.15f), new Keyframe(1f, 1f));
    public AnimationCurve explodeScaleY = new(new Keyframe(0f, 1.3f), new Keyframe(0.4f, 0.9f), new Keyframe(1f, 1f));
    /// <summary>Negative: the screen's duration is taken at <see cref="PrepareRevealed"/>.</summary>
    public float revealedDuration = -1f;
    public AnimationCurve revealedFallCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

    public bool running, showCard;
    public OpenChestFase animationPhase = OpenChestFase.Fall;
    public float progChest = -1f, progIdle = -1f, progCharge = -1f, progExplode = -1f, progRevealed = -1f, progSmallCharge = -1f;
    public int chestIndex;
    /// <summary>The face now shown: true while very happy (white closed eyes).</summary>
    public bool veryHappy;
    /// <summary>The chest's place and scale of this frame, also applied to <see cref="chest"/>.</summary>
    public Vector3 chestPosition, chestScale = Vector3.one;
    public bool coverOpen;

    /// <summary>Where the cover not shown waits, out of view (local; designer data like the other places).</summary>
    public Vector3 parkedOpenCover = new(40f, 40f, 20f), parkedClosedCover = new(20f, 20f, 20f);

    /// <summary>Dresses the chest for a kind: its cover, base, open cover and crank, with the happy face.</summary>
    public void PrepareChest(int _chestIndex)
    {
        chestIndex = _chestIndex;
        var refs = ResourcesReferences.instance;
        if (refs != null && _chestIndex >= 0 && _chestIndex < refs.coverChest.Length)
        {
            Set(coverChest, refs.GetCoverChestSprite(_chestIndex));
            Set(baseChest, refs.GetBaseChestSprite(_chestIndex));
            Set(openCoverChest, refs.GetOpenCoverChestSprite(_chestIndex));
            Set(crankRenderer, refs.GetCrankChestSprite(_chestIndex));
            Set(mouthChest, refs.happyChestMouth);
        }
        if (openCoverTransform != null && _chestIndex >= 0 && _chestIndex < openCoverPosition.Length)
            openCoverTransform.localPosition = openCoverPosition[_chestIndex];
        PrepareHappyFace();
    }

    static void Set(Image? _image, Sprite? _sprite)
    {
        if (_image != null && _sprite != null) _image.sprite = _sprite;
    }

    /// <summary>The fall starts: the closed cover on, the open one parked.</summary>
    public void StartAnimation()
    {
        VexaAudio.WEvent("chest_open", 0f, 1f, 1f);
        SetCover(false);
        animationPhase = OpenChestFase.Fall;
        progChest = 0f;
        running = true;
    }

    void SetCover(bool _open)
    {
        coverOpen = _open;
        if (openCoverTransform != null) openCoverTransform.localPosition = _open ? OpenCoverPlace() : parkedOpenCover;
        if (closedCoverTransform != null) closedCoverTransform.localPosition = _open ? parkedClosedCover : Vector3.zero;
    }

    Vector3 OpenCoverPlace() => chestIndex >= 0 && chestIndex < openCoverPosition.Length ? openCoverPosition[chestIndex] : Vector3.zero;

    /// <summary>The tap while the chest breathes: the charge starts.</summary>
    public void OpenChest()
    {
        if (animationPhase != OpenChestFase.Idle || progChest > -1f)
            return;
        animationPhase = OpenChestFase.Charge;
        progCharge = 0f;
        VexaAudio.WEvent("chest_prize1", 0f, 1f, 1f);
        PrepareVeryHappyFace();
    }

    /// <summary>A further card is due: a small charge, which asks for the card at 60 % of its length.</summary>
    public void PrepareSmallCharge()
    {
        animationPhase = OpenChestFase.SmallCharge;
        showCard = false;
        progSmallCharge = 0f;
        VexaAudio.WEvent("chest_prize2", 0f, 1f, 1f);
        PrepareVeryHappyFace();
    }

    /// <summary>Every card was shown: the chest slides to its resting place.</summary>
    public void PrepareRevealed(float _revealedDuration)
    {
        if (revealedDuration < 0f) revealedDuration = _revealedDuration;
        animationPhase = OpenChestFase.Revealed;
        progRevealed = 0f;
    }

    /// <summary>A tap during the fall: the next frame puts the chest at its end and lets it breathe.</summary>
    public void FinishFallAnimation()
    {
        if (progChest >= 0f) progChest = 1f;
    }

    public bool InitialAnimationFinished() => progChest <= -1f;

    public void PrepareHappyFace() => veryHappy = false;

    public void PrepareVeryHappyFace() => veryHappy = true;

    protected override void Update() => Step(Time.deltaTime);

    /// <summary>One frame of the phase machine (only once the animation has started).</summary>
    public void Step(float _dt)
    {
        if (!running)
            return;
        switch (animationPhase)
        {
            case OpenChestFase.Fall:
                if (progChest < 0f)
                    break;
                progChest = Advance(progChest, _dt, fallDuration);
                float f = fallCurve.Evaluate(progChest);
                chestPosition = Vector3.Lerp(initialChestPosition, endChestPosition, f);
                chestScale = new Vector3(Mathf.Lerp(minFallScale.x, maxFallScale.x, fallScaleXCurve.Evaluate(progChest)),
                    Mathf.Lerp(minFallScale.y, maxFallScale.y, fallScaleYCurve.Evaluate(progChest)), 1f);
                if (progChest >= 1f)
                {
                    progChest = -1f;
                    progIdle = 0f;
                    animationPhase = OpenChestFase.Idle;
                }
                break;
            case OpenChestFase.Idle:
            case OpenChestFase.IdleAfterExplode:
                Breathe(_dt);
                break;
            case OpenChestFase.Charge:
                progCharge = Advance(progCharge, _dt, chargeDuration);
                chestScale = new Vector3(chargeScaleX.Evaluate(progCharge), chargeScaleY.Evaluate(progCharge), 1f);
                if (progCharge >= 1f)
                {
                    animationPhase = OpenChestFase.Explode;
                    SetCover(true);
                    progExplode = 0f;
                    rewardController?.PrepareReveal();
                    PrepareHappyFace();
                    progCharge = -1f;
                }
                break;
            case OpenChestFase.Explode:
                if (progExplode >= 0f && progExplode < 1f)
                {
                    progExplode = Advance(progExplode, _dt, explodeDuration);
                    chestScale = new Vector3(explodeScaleX.Evaluate(progExplode), explodeScaleY.Evaluate(progExplode), 1f);
                    if (progExplode >= 1f) progExplode = -1f;
                }
                else
                    Breathe(_dt);
                break;
            case OpenChestFase.SmallCharge:
                progSmallCharge = Advance(progSmallCharge, _dt, smallChargeDuration);
                chestScale = new Vector3(smallChargeScaleX.Evaluate(progSmallCharge), smallChargeScaleY.Evaluate(progSmallCharge), 1f);
                if (!showCard && progSmallCharge >= 0.6f)
                {
                    showCard = true;
                    rewardController?.ShowNextCard();
                    PrepareHappyFace();
                }
                if (progSmallCharge >= 1f)
                {
                    progSmallCharge = -1f;
                    animationPhase = OpenChestFase.IdleAfterExplode;
                }
                break;
            case OpenChestFase.Revealed:
                if (progRevealed >= 0f)
                {
                    progRevealed = Advance(progRevealed, _dt, revealedDuration);
                    chestPosition = Vector3.Lerp(endChestPosition, revealedChestPosition, revealedFallCurve.Evaluate(progRevealed));
                }
                Breathe(_dt);
                break;
        }
        Apply();
    }

    void Breathe(float _dt)
    {
        if (progIdle < 0f) progIdle = 0f;
        progIdle = Advance(progIdle, _dt, idleDuration);
        chestScale = Vector3.Lerp(initialIdleScale, endIdleScale, idleCurve.Evaluate(progIdle));
        if (progIdle >= 1f) progIdle = 0f;
    }

    void Apply()
    {
        if (chest == null)
            return;
        chest.localPosition = chestPosition;
        chest.localScale = chestScale;
    }

    /// <summary>A zero duration ends the step at once instead of dividing by zero.</summary>
    public static float Advance(float _p, float _dt, float _duration) => _duration > 0f ? Mathf.Clamp01(_p + _dt / _duration) : 1f;
}
