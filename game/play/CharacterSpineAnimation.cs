using Engine;
using Engine.Skeletal;

namespace Game.Play;

/// <summary>
/// The player character's skeletal wrapper (also its translucent duplicate). In clip mode an expression plays its
/// clip on track 0 and the clip's start queues the way back: a lunge or a full slash returns to idle, a hurt clip to
/// the holding pose while a long note is held, else to idle. An expression with no clip switches to the base
/// strategies until the next expression that has one.
/// </summary>
public sealed class CharacterSpineAnimation : CharacterAnimation
{
    public SkeletonAnimation? skeletonAnimation;
    public AnimationState? spineState;
    public Skeleton? skeleton;
    public AnimationReferenceAsset? animationToRun;
    public AnimationReferenceAsset? animationToAdd;
    public AnimationReferenceAsset? idleAnimation, koAnimation, playing, fullSlash, hurtAnimation;
    public AnimationReferenceAsset[] attackAnimationL = Array.Empty<AnimationReferenceAsset>();
    public AnimationReferenceAsset[] attackAnimationR = Array.Empty<AnimationReferenceAsset>();
    public Renderer? meshRenderer;
    public SpriteRenderer? shield;
    public bool runBase;
    public CharacterExpressions actualExpression = CharacterExpressions.None;
    public bool needsMaterialOrderRefresh;
    /// <summary>Whose materials the duplicate's slots copy; the play field's animator when none is set.</summary>
    public OruAnimator? materialSource;

    AnimationState? m_subscribed;
    Action<TrackEntry>? m_onStart, m_onInterrupt, m_onComplete;

    /// <summary>The renderer whose sorting the visual order and layer set (the skeleton view itself).</summary>
    public Renderer? skeletonMesh => skeletonAnimation;

    public TrackEntry? ActiveTrack => skeletonAnimation is null ? null : spineState?.GetCurrent(0);

    /// <summary>
    /// Takes the state and skeleton and listens to clip starts. A second call on the same state does not listen
    /// twice (each start would queue its follow-up twice); a new state is listened to instead of the old one.
    /// </summary>
    public override void InitializeAnimations()
    {
        if (skeletonAnimation is null) return;
        if (!skeletonAnimation.valid) skeletonAnimation.Initialize(false);
        spineState = skeletonAnimation.state;
        skeleton = skeletonAnimation.skeleton;
        runBase = false;
        if (ReferenceEquals(m_subscribed, spineState)) return;
        m_onStart ??= StartAnimation;
        m_onInterrupt ??= InterruptAnimation;
        m_onComplete ??= FinishAnimation;
        if (m_subscribed is not null)
        {
            m_subscribed.Start -= m_onStart;
            m_subscribed.Interrupt -= m_onInterrupt;
            m_subscribed.Complete -= m_onComplete;
        }
        m_subscribed = spineState;
        if (spineState is null) return;
        spineState.Start += m_onStart;
        spineState.Interrupt += m_onInterrupt;
        spineState.Complete += m_onComplete;
    }

    /// <summary>Fills the clip references from the ones stored with the skeleton's data, by field name.</summary>
    public void UseReferencesOf(SkeletonData _data)
    {
        idleAnimation = _data.FindReference("idleAnimation");
        koAnimation = _data.FindReference("koAnimation");
        playing = _data.FindReference("playing");
        fullSlash = _data.FindReference("fullSlash");
        hurtAnimation = _data.FindReference("hurtAnimation");
        attackAnimationL = Numbered(_data, "attackAnimationL_");
        attackAnimationR = Numbered(_data, "attackAnimationR_");
    }

    static AnimationReferenceAsset[] Numbered(SkeletonData _data, string _prefix)
    {
        var list = new List<AnimationReferenceAsset>();
        for (int i = 0; _data.FindReference(_prefix + i) is { } r; i++) list.Add(r);
        return list.ToArray();
    }

    public override void SetupExpression(CharacterExpressions _expression, AnimationReferenceAsset? _animation, float _speedUp)
    {
        var reference = _animation ?? GetAnimationByExpression(_expression);
        animationToRun = reference;
        if (runBase)
        {
            base.SetupExpression(_expression, _animation, _speedUp);
            return;
        }
        actualExpression = _expression;
        var clip = reference?.Resolve(spineState?.data);
        if (clip is not null && reference is not null) spineState!.SetAnimation(0, clip, reference.loop);
    }

    /// <summary>The reference of an expression; none (and strategy mode) for an expression without a clip.</summary>
    public AnimationReferenceAsset? GetAnimationByExpression(CharacterExpressions _expression)
    {
        runBase = true;
        AnimationReferenceAsset? found;
        switch (_expression)
        {
            case CharacterExpressions.Idle: found = idleAnimation; break;
            case CharacterExpressions.Playing: found = playing; break;
            case CharacterExpressions.LAttack: found = Pick(attackAnimationL); break;
            case CharacterExpressions.RAttack: found = Pick(attackAnimationR); break;
            case CharacterExpressions.Death: found = koAnimation; break;
            case CharacterExpressions.FullSlash: found = fullSlash; break;
            case CharacterExpressions.Hurt: found = hurtAnimation; break;
            default: return null;
        }
        runBase = false;
        return found;
    }

    static AnimationReferenceAsset? Pick(AnimationReferenceAsset[] _choices) =>
        _choices.Length == 0 ? null : _choices[Engine.Random.Range(0, _choices.Length)];

    public override void RunAnimation(float _speed)
    {
        if (runBase) currentExpression?.Update(this);
    }

    public override void SetVisualOrder(int _order)
    {
        if (skeletonMesh is not null) skeletonMesh.sortingOrder = _order;
    }

    public override void SetVisualLayer(string _string)
    {
        if (skeletonMesh is not null) skeletonMesh.sortingLayerName = _string;
    }

    public void SetSkin(string _skin) => skeletonAnimation?.instance?.SetSkin(_skin);

    /// <summary>Every slot draws with its own material (every slot is a separate draw here; the list is kept for callers).</summary>
    public void PrepareAlpha()
    {
        if (skeletonAnimation is null || skeleton is null) return;
        skeletonAnimation.separatorSlots.Clear();
        foreach (var slot in skeleton.slots) skeletonAnimation.separatorSlots.Add(slot);
    }

    public void SetAlpha(float _a)
    {
        if (skeleton is not null) skeleton.color = skeleton.color with { a = _a };
    }

    public void SetNeedsMaterialOrderRefresh(bool _active) => needsMaterialOrderRefresh = _active;

    public void ChangeStatusCharacter(CharacterExpressions _expression) => actualExpression = _expression;

    /// <summary>A clip started: note what it shows and queue the way back after lunges and hurts.</summary>
    public void StartAnimation(TrackEntry _entry)
    {
        if (runBase) return;
        actualExpression = (CharacterExpressions)_entry.animation.expression;
        AnimationReferenceAsset? next = actualExpression switch
        {
            CharacterExpressions.LAttack or CharacterExpressions.RAttack or CharacterExpressions.FullSlash => idleAnimation,
            CharacterExpressions.Hurt => Gameplay.instance is { } g && g.LongTapActive() ? playing : idleAnimation,
            _ => null,
        };
        if (next is not null && next.Resolve(spineState?.data) is { } clip)
        {
            spineState!.AddAnimation(0, clip, next.loop, 0f);
            animationToAdd = next;
        }
        if (needsMaterialOrderRefresh) RefreshAlpha();
    }

    public void InterruptAnimation(TrackEntry _entry) { }

    public void FinishAnimation(TrackEntry _entry) { }

    /// <summary>
    /// The duplicate's slots each get a material of their own with a render queue falling from 3500 along the draw
    /// order. A new material takes no picture of its own: a slot changes pictures as it plays (eyes, mouth, swipe), and
    /// a pinned picture would freeze it on the one it showed first, so each draw keeps its attachment's picture.
    /// </summary>
    public void RefreshAlpha()
    {
        if (skeletonAnimation is null || skeleton is null) return;
        var source = materialSource ?? Gameplay.instance?.oruAnimator;
        var own = skeletonAnimation.CustomSlotMaterials;
        int queue = 3500;
        var order = skeleton.drawOrder;
        for (int i = 0; i < order.Count; i++, queue--)
        {
            var slot = order[i];
            if (own.TryGetValue(slot, out var material))
            {
                material.renderQueue = queue;
                continue;
            }
            bool swipe = slot.data.name == "Punch_Swipe";
            var template = swipe ? source?.normalMaterial : source?.tintMaterial;
            if (template is null) continue;
            own[slot] = new Material(template) { renderQueue = swipe ? 3101 : queue };
        }
    }
}
