/*
 * Turns presses into movement of the player character. SetCharacter builds the two instances,
 * reads the tunables through FirstStart and prepares the tint blocks; until it has run, animator
 * is null and pose or tint calls are skipped. TapTop and TapBottom meet in LaneTap, and MiddleTap
 * and ReturnToMiddle are its counterparts; all of them branch on mode. Modes 0 and 1 slide this
 * object's transform through TweenTo, mode 2 only mirrors it, and other values drive the
 * sideAnimState machine with its timers. The calls share lastPos and prevLastPos, which remember
 * the lanes last pressed.
 */
using Engine;
using Engine.Skeletal;

namespace Game.Play;

/// <summary>
/// The player character on the play field: two instances of the selected character's template (the character and a
/// translucent duplicate that strikes the other lane during a hold), moved per judged press by one of four lunge
/// styles, plus the entrance slide, the hurt blink, the star's golden pulse and seven persisted tunables.
/// Per-frame order: invulnerability, duplicate fade, star, duplicate tween, the character's movement, the
/// duplicate's movement, entrance.
/// </summary>
public sealed partial class OruAnimator : Behaviour
{
    /// <summary>
    /// The order matters: SideLaneTap tests for &gt;= Top to tell a character that is out in a pose
    /// from one that is idle or gliding back. A new state must go on the right side of Top.
    /// </summary>
    public enum SideAnimState { IdleMid, Returning, Top, Bottom, Center, GuitarTop, GuitarBottom, GuitarForward, GuitarReturn }

    /// <summary>
    /// Time.time of the latest lane or middle press, set even when the press was a whiff that did
    /// not lunge.
    /// </summary>
    public float triggerTimeStamp;
    /// <summary>
    /// Anchors read in world space when a move starts. A missing anchor cancels the move towards it
    /// and leaves a running tween alone.
    /// </summary>
    public Transform? topPos, bottomPos, middlePos;
    public TextMesh? timeText, easeText;
    public float attackAnimTime = 0.4f;
    public float returnAnimTime = 0.4f;
    public EaseType attackEaseType = EaseType.easeOutExpo;
    public EaseType returnEaseType = EaseType.easeOutExpo;
    /// <summary>
    /// Chooses the lunge style: 0 stays at the lane struck, 1 springs back to the middle unless the
    /// press is a hold, 2 flips the character without moving it, and any other value uses the side
    /// animations.
    /// </summary>
    public int mode;
    public Transform? movementContainer;
    public Transform? oruContainer;
    public TextMesh? oruScaleOffsetText, oruXPosOffsetText, oruYPosOffsetText, sideHitAnimTimeText, sideAnimReturnTimeText, sideHitAnimXOffsetText, sideHitAnimYOffsetText;
    public CharacterSpineAnimation? animator, duplicate;
    public AnimationCurve blinkCurve = new(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f));
    public AnimationCurve hitAnimXCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public AnimationCurve returnAnimXCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    /// <summary>
    /// Only copied, once per material of the character, so each override can carry its own
    /// settings.
    /// </summary>
    public Material normalMaterial = new("Sprites/Tint");
    public Material tintMaterial = new("Sprites/Tint");
    public Transform? mainContainer, duplicateContainer;
    public Transform? duplicateMover;
    public float duplicateAlpha = 0.6f;
    /// <summary>
    /// This and the six offsets and times around it are defaults: FirstStart replaces them with
    /// stored values under keys spelled like the fields, so changing a key string loses what was
    /// stored under it.
    /// </summary>
    public float sideHitAnimTime = 0.05f;
    public float sideAnimReturnTime = 0.7f;
    public float sideHitAnimXOffset = 2f, sideHitAnimYOffset = 2f;
    public float oruScaleOffset = -0.45f, oruXPosOffset = -0.1f, oruYPosOffset = 0.6f;
    /// <summary>
    /// True means the top lane. prevLastPos holds the lane before, so that MiddleTap can step back
    /// to it.
    /// </summary>
    public bool lastPos, prevLastPos;
    public List<MaterialPropertyBlock> rendBlocks = new();
    public List<MaterialPropertyBlock> duplicateRendBlocks = new();
    public SideAnimState sideAnimState, lastSideTapAnim;
    public SideAnimState duplicateSideAnimState, duplicateLastSideTapAnim;
    /// <summary>
    /// Time left or run of the current side move, and its full length; -1 in both means there is
    /// none, which keeps SideLaneTap from rescaling a glide that does not exist.
    /// </summary>
    public float sideAnimTimer = -1f, sideAnimTime = -1f;
    public Vector3 sideAnimStartPos, sideAnimEndPos;
    public Func<float, float>? sideAnimCurve;
    public float duplicateSideAnimTimer = -1f, duplicateSideAnimTime = -1f;
    public Vector3 duplicateSideAnimStartPos, duplicateSideAnimEndPos;
    public Func<float, float>? duplicateSideAnimCurve;
    public bool initialised;
    public float characterStartOffsetTimer = -1f, characterStartOffsetTime = 1f;
    public Transform? characterOutPosition;
    public float characterAnimationTime = 1f, characterAnimationTimer = -1f;
    public AnimationCurve characterAnimationCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public Vector3 duplicateAnimStartPos, duplicateAnimEndPos;
    public Func<float, float>? duplicateAnimFunction;
    public float duplicateAnimTime, duplicateAnimTimer, duplicateAnimTimerExtended = -1f;
    public Action? duplicateAnimOnEnd;
    public bool duplicateAnimActive;
    public float invulnerabilityTimer = -1f;
    public float starTimer = -1f, starAnimTimer = -1f;
    /// <summary>
    /// Used only when the character has no hurt animation; otherwise SetCharacter overwrites it
    /// with that animation's duration.
    /// </summary>
    public float invulnerabilityAnimationHurtTime = 0.1f;
    public float invulnerabilityAnimationBlinkTime = 0.2f;
    public float invulnerabilityAnimationHurtTimer = -1f, invulnerabilityAnimationBlinkTimer = -1f;
    public float duplicateFadeTimer = -1f, duplicateFadeTime = -1f, duplicateFadeDelay = -1f;
    /// <summary>
    /// Length of the shortened return used when a lane press must not lunge sideways.
    /// </summary>
    public float smashReturn = 0.3f;

    /// <summary>The companion's skeleton, reset and posed with the character in the side-animation mode.</summary>
    public SkeletonAnimation? tuffo;

    Func<float, float>? m_hitCurve, m_returnCurve;
    /// <summary>
    /// Fast start, slow finish: t = 0.1 already gives 0.5 and t = 0.5 gives about 0.97. At t = 1
    /// the formula reaches only about 0.999, so the end is pinned to exactly 1.
    /// </summary>
    static readonly Func<float, float> s_expoOut = t => t >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
    /// <summary>
    /// Delegates made once by TweenTo and reused, so a press does not allocate new ones.
    /// </summary>
    Action? m_null, m_forceReturn;
    Action<Vector3>? m_applyWorld;

    SkeletonAnimation? Tuffo => tuffo ?? Gameplay.instance?.tuffo;

    protected override void Start() => FirstStart();

    /// <summary>Reads the tunables once (the current values are the defaults) and places the character's container.</summary>
    void FirstStart()
    {
        // Both Start and SetCharacter come here, in either order. Without this guard a Start that
        // runs second would swap the filled tint list for an empty one, and Tint would then change
        // nothing.
        if (initialised) return;
        oruScaleOffset = PlayerPrefs.GetFloat("oruScaleOffset", oruScaleOffset);
        oruXPosOffset = PlayerPrefs.GetFloat("oruXPosOffset", oruXPosOffset);
        oruYPosOffset = PlayerPrefs.GetFloat("oruYPosOffset", oruYPosOffset);
        sideHitAnimTime = PlayerPrefs.GetFloat("sideHitAnimTime", sideHitAnimTime);
        sideAnimReturnTime = PlayerPrefs.GetFloat("sideAnimReturnTime", sideAnimReturnTime);
        sideHitAnimXOffset = PlayerPrefs.GetFloat("sideHitAnimXOffset", sideHitAnimXOffset);
        sideHitAnimYOffset = PlayerPrefs.GetFloat("sideHitAnimYOffset", sideHitAnimYOffset);
        rendBlocks = new List<MaterialPropertyBlock>();
        duplicateRendBlocks = new List<MaterialPropertyBlock>();
        // Has to follow the reads above, since it places the character by the offsets just loaded.
        RefreshCharacterPos();
        initialised = true;
    }

    /// <summary>
    /// Builds both instances of a character. The tint blocks are rebuilt for every character: blocks kept from the
    /// last one would carry its pictures. The material copies of the previous character go with its instances.
    /// </summary>
    public void SetCharacter(GameObject _template, string _skin)
    {
        if (animator is not null) Destroy(animator.gameObject);
        if (duplicate is not null) Destroy(duplicate.gameObject);
        var templateView = _template.GetComponentInChildren<SkeletonAnimation>();
        // The skin is set on the template itself before cloning, so both clones start out with it.
        if (templateView is not null) templateView.initialSkinName = _skin;
        animator = Instantiate(_template, mainContainer ?? transform, false).GetComponentInChildren<CharacterSpineAnimation>();
        duplicate = Instantiate(_template, duplicateContainer ?? transform, false).GetComponentInChildren<CharacterSpineAnimation>();
        int selected = GeneralStats.actualCharacterSelected?.content ?? 0;
        // No selection counts as 0 and gets full size; only characters 9, 10 and 11 are shrunk,
        // and both instances get the same scale.
        float scale = selected is 9 or 10 or 11 ? 0.71515f : 1f;
        foreach (var instance in new[] { animator, duplicate })
        {
            if (instance is null) continue;
            instance.transform.localScale = new Vector3(scale, scale, scale);
            instance.materialSource = this;
            instance.InitializeAnimations();
            instance.SetSkin(_skin);
        }
        animator?.SetupExpression(CharacterExpressions.Idle, null, 1f);
        FirstStart();
        if (duplicate is not null)
        {
            FinishDuplicateAnim();
            duplicate.PrepareAlpha();
            duplicate.SetNeedsMaterialOrderRefresh(true);
            duplicate.SetAlpha(duplicateAlpha);
        }
        // Runs after the skin is set, because the blocks follow the list of materials the view has
        // at this moment.
        BuildTintBlocks();
        var hurt = animator?.hurtAnimation?.Resolve(animator.spineState?.data);
        if (hurt is not null) invulnerabilityAnimationHurtTime = hurt.duration;
        // The new character must not inherit a pose or a half-done glide: WhiffLunges would judge
        // the first press by the old states.
        sideAnimState = lastSideTapAnim = duplicateSideAnimState = duplicateLastSideTapAnim = SideAnimState.IdleMid;
        sideAnimTimer = sideAnimTime = duplicateSideAnimTimer = duplicateSideAnimTime = -1f;
        transform.localPosition = Vector3.zero;
    }

    void BuildTintBlocks()
    {
        // Cleared before the validity check, so a view that is not ready leaves no blocks and Tint
        // has nothing to write.
        rendBlocks.Clear();
        var view = animator?.skeletonAnimation;
        if (view is null || !view.valid) return;
        var materials = view.sharedMaterials;
        for (int i = 0; i < materials.Count; i++)
        {
            var material = materials[i];
            // Materials already overridden keep their copy, so a material that appears twice in
            // the list is copied once.
            if (!view.CustomMaterialOverride.ContainsKey(material)) view.CustomMaterialOverride[material] = new Material(normalMaterial);
            var block = new MaterialPropertyBlock();
            view.GetPropertyBlock(block, i);
            block.SetColor("_Color", Color.white);
            block.SetFloat("_Blend", 0f);
            // The override is a copy of normalMaterial and lacks the character's picture, so the
            // picture comes from the material it replaces.
            block.SetTexture("_MainTex", material.mainTexture);
            view.SetPropertyBlock(block, i);
            rendBlocks.Add(block);
        }
    }

    /// <summary>Sets the tint on every block of the character's renderer.</summary>
    void Tint(Color _color, float _blend)
    {
        var view = animator?.skeletonAnimation;
        if (view is null) return;
        // Block i belongs to material i, the order in which BuildTintBlocks added them.
        for (int i = 0; i < rendBlocks.Count; i++)
        {
            rendBlocks[i].SetColor(Shader.ColorId, _color);
            rendBlocks[i].SetFloat(Shader.BlendId, _blend);
            view.SetPropertyBlock(rendBlocks[i], i);
        }
    }

    // Lane calls ---------------------------------------------------------------------------------------------------

    public void TapTop(bool _longTap, bool _hit, bool _avoidSideAnim) => LaneTap(true, _longTap, _hit, _avoidSideAnim);

    public void TapBottom(bool _longTap, bool _hit, bool _avoidSideAnim) => LaneTap(false, _longTap, _hit, _avoidSideAnim);

    void LaneTap(bool _top, bool _longTap, bool _hit, bool _avoidSideAnim)
    {
        switch (mode)
        {
            case 0:
            case 1:
                // The last argument decides what follows arrival: true stays at the lane, false
                // returns to the middle. Mode 0 always stays; mode 1 stays only for a hold, until
                // ReturnToMiddle is called.
                TweenTo(_top ? topPos : bottomPos, attackEaseType, attackAnimTime, mode == 0 || _longTap);
                break;
            case 2:
                transform.localScale = _top ? new Vector3(-1f, 1f, 1f) : Vector3.one;
                break;
            default:
                SideLaneTap(_top, _longTap, _hit, _avoidSideAnim);
                break;
        }
        // The old lane must be saved before it is overwritten. After bottom then top, prevLastPos
        // is false and lastPos is true.
        prevLastPos = lastPos;
        lastPos = _top;
        triggerTimeStamp = Time.time;
    }

    public void MiddleTap(bool _longTap)
    {
        switch (mode)
        {
            case 0:
            case 1:
                // A press that is not a hold goes on to ForceReturnToMiddle on arrival, which in
                // mode 0 means the lane anchor chosen by lastPos.
                TweenTo(middlePos, attackEaseType, attackAnimTime, _longTap);
                break;
            case 2:
                transform.localScale = Vector3.one;
                break;
            default:
                if (_longTap) HoldPose(SideAnimState.GuitarForward);
                else
                {
                    StartAnim(SideAnimState.Center);
                    animator?.SetupExpression(CharacterExpressions.FullSlash, null, 1f);
                }
                break;
        }
        // Takes back the latest lane: after bottom, top, middle, lastPos is bottom again, and that
        // is where mode 0 returns. A second middle press in a row changes nothing more.
        lastPos = prevLastPos;
        triggerTimeStamp = Time.time;
    }

    void SideLaneTap(bool _top, bool _longTap, bool _hit, bool _avoidSideAnim)
    {
        if (_longTap)
        {
            HoldPose(_top ? SideAnimState.GuitarTop : SideAnimState.GuitarBottom);
            return;
        }
        // A refused whiff changes neither pose nor movement, though LaneTap still records its lane
        // and time.
        if (!_hit && !WhiffLunges(sideAnimState, lastSideTapAnim, _top)) return;
        if (!_avoidSideAnim) StartAnim(_top ? SideAnimState.Top : SideAnimState.Bottom);
        else if (sideAnimState >= SideAnimState.Top)
        {
            StartAnim(SideAnimState.GuitarReturn);
            // Written after StartAnim so that the return runs for smashReturn from its beginning.
            sideAnimTime = sideAnimTimer = smashReturn;
        }
        else if (sideAnimTime > 0f && sideAnimTime != smashReturn)
        {
            // The glide keeps the share it has done; a finished one stays finished.
            if (sideAnimTimer >= 0f) sideAnimTimer = smashReturn * sideAnimTimer / sideAnimTime;
            // Set only after the timer is rescaled by the old length: a timer of 0.35 out of 0.7
            // becomes 0.15 out of 0.3, still halfway, so the character does not jump.
            sideAnimTime = smashReturn;
        }
        animator?.SetupExpression(_top ? CharacterExpressions.LAttack : CharacterExpressions.RAttack, null, 1f);
    }

    /// <summary>Whether a press that struck nothing may lunge, by the state now and the one before it.</summary>
    public static bool WhiffLunges(SideAnimState _state, SideAnimState _previous, bool _top) => _state switch
    {
        SideAnimState.IdleMid => true,
        SideAnimState.Returning => _previous != (_top ? SideAnimState.Top : SideAnimState.Bottom),
        SideAnimState.Top => !_top && _previous != SideAnimState.Bottom,
        SideAnimState.Bottom => _top && _previous != SideAnimState.Top,
        SideAnimState.GuitarTop => !_top && _previous != SideAnimState.GuitarBottom,
        SideAnimState.GuitarBottom => _top && _previous != SideAnimState.GuitarTop,
        SideAnimState.GuitarReturn => _previous != (_top ? SideAnimState.GuitarTop : SideAnimState.GuitarBottom),
        _ => false,
    };

    void HoldPose(SideAnimState _state)
    {
        StartAnim(_state);
        animator?.SetupExpression(CharacterExpressions.Playing, null, 1f);
        var pet = Tuffo;
        var state = pet?.state;
        if (state is null) return;
        // Holds in a row keep the companion's loop running instead of restarting it.
        if (state.GetCurrent(0)?.animation.name == "Playing") return;
        // Emptied first so that "Playing" is not queued behind the current animation.
        state.ClearTracks();
        state.AddAnimation(0, "Playing", true, 0f);
    }

    /// <summary>
    /// Has no parameters so that it can be a tween's completion callback, and passes false so that
    /// a tween still counted as running cannot block the return.
    /// </summary>
    public void ForceReturnToMiddle() => ReturnToMiddle(false);

    /// <summary>
    /// A soft return gives way to a tween in progress; a forced one replaces it. Despite the name,
    /// mode 0 goes to the anchor of the last lane and mode 2 does nothing.
    /// </summary>
    public void ReturnToMiddle(bool _soft)
    {
        if (_soft && Tween.IsRunning(gameObject)) return;
        switch (mode)
        {
            case 0:
                TweenTo(lastPos ? topPos : bottomPos, returnEaseType, returnAnimTime, true);
                break;
            case 1:
                // Completes with Null, because finishing with another forced return would start
                // this same tween over and over.
                TweenTo(middlePos, returnEaseType, returnAnimTime, true);
                break;
            case 2:
                break;
            default:
                StartAnim(SideAnimState.GuitarReturn);
                animator?.SetupExpression(CharacterExpressions.Idle, null, 1f);
                ResetCompanion();
                break;
        }
    }

    void ResetCompanion()
    {
        var pet = Tuffo;
        if (pet?.state is not { } state || pet.skeleton is not { } skeleton) return;
        state.ClearTracks();
        // Clearing tracks alone may leave slots as the last animation set them, so they are reset
        // before "Idle" starts.
        skeleton.SetSlotsToSetupPose();
        state.AddAnimation(0, "Idle", true, 0f);
    }

    void TweenTo(Transform? _anchor, EaseType _ease, float _time, bool _completeWithNull)
    {
        if (_anchor is null) return;
        m_applyWorld ??= p => transform.position = p;
        m_null ??= Null;
        m_forceReturn ??= ForceReturnToMiddle;
        // Leaves one move at a time on this object. The next one starts from the current position,
        // so an interrupted lunge bends towards its new target without a jump.
        Tween.Stop(gameObject);
        Tween.ValueTo(gameObject, Tween.Hash("from", transform.position, "to", _anchor.position, "time", _time,
            "easetype", _ease, "onupdate", m_applyWorld, "oncomplete", _completeWithNull ? m_null : m_forceReturn));
    }

    /// <summary>
    /// The completion callback for tweens that should simply end where they arrive.
    /// </summary>
    public void Null() { }
}
