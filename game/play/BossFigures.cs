using Engine;
using Engine.Skeletal;

namespace Game.Play;

/// <summary>
/// The boss's rig: the controller with its places (waiting above the field, in play above the lanes, where a failed
/// smash lands, where it stands while smashed), the moving object with its scaled container, the boss skeleton with
/// its wrapper, the meteorites and the dusts, the alert above the boss and the two boss pointers.
/// </summary>
public static class BossFigures
{
    public const string bossSkeleton = "Skeletons/Boss";
    public const string meteoritesSkeleton = "Skeletons/Meteorites";

    /// <summary>Builds the rig under <paramref name="_parent"/>, its places measured from the field's hit line.</summary>
    public static BossController Build(Transform? _parent, float _hitLineY, float _fieldTop)
    {
        var root = new GameObject("BossController");
        if (_parent is not null) root.transform.SetParent(_parent, false);
        var boss = Child(root.transform, "Boss", new Vector3(0f, _fieldTop + 5f, 0f));
        var container = Child(boss, "Container", Vector3.zero);

        var body = Child(container, "Skeleton", Vector3.zero).gameObject;
        var view = body.AddComponent<SkeletonAnimation>();
        view.skeletonDataPath = bossSkeleton;
        view.sortingOrder = 3;
        view.Initialize(false);
        var meteorites = Child(container, "Meteorites", new Vector3(0f, 0.5f, 0f)).gameObject.AddComponent<SkeletonAnimation>();
        meteorites.skeletonDataPath = meteoritesSkeleton;
        meteorites.sortingOrder = 2;
        meteorites.Initialize(false);
        var wrapper = body.AddComponent<BossSpineAnimation>();
        wrapper.skeletonAnimation = view;
        wrapper.meteoriteSkeletonAnimation = meteorites;
        if (view.skeletonData is { } data)
        {
            wrapper.UseReferencesOf(data, meteorites.skeletonData);
            Prewarm(view);
            Prewarm(meteorites);
        }
        for (int i = 0; i < 3; i++) wrapper.dusts[i] = Dust(container, i);

        var alert = Child(container, "Alert", new Vector3(0f, 2.4f, 0f));
        var frame = Child(alert, "Frame", Vector3.zero);
        var sign = Child(frame, "Sign", Vector3.zero).gameObject.AddComponent<SpriteRenderer>();
        sign.sortingOrder = 30;
        alert.gameObject.SetActive(false);

        var c = root.AddComponent<BossController>();
        c.boss = boss.gameObject;
        c.bossContainter = container;
        c.animator = wrapper;
        c.outPos = Child(root.transform, "OutPos", new Vector3(0f, _fieldTop + 5f, 0f));
        c.inPos = Child(root.transform, "InPos", new Vector3(0f, _fieldTop - 3f, 0f));
        c.hitPos = Child(root.transform, "HitPos", new Vector3(0f, _hitLineY - 0.6f, 0f));
        c.bossSmashPosition = Child(root.transform, "SmashPos", new Vector3(0f, _hitLineY + 2.2f, 0f));
        c.outPosFinal = c.outPos.position;
        c.bossAlert = alert.gameObject;
        c.bossAlertSpriteRenderer = sign;
        c.pointers = new SpriteRenderer?[] { Pointer(root.transform, "top", _hitLineY), Pointer(root.transform, "bottom", _hitLineY) };
        c.TakeAnticipationDefaults();
        // The boss, its alert and its pointers are placed in world space, which takes their parents' inverse
        // transforms: made here rather than in the frame of the boss's entry.
        root.transform.InverseTransformPoint(Vector3.zero);
        boss.InverseTransformPoint(Vector3.zero);
        container.InverseTransformPoint(Vector3.zero);
        return c;
    }

    /// <summary>
    /// A clip set on a few tracks and cleared, so the skeleton has track entries at hand before play: a wind-up, an
    /// outcome or a throw in play then allocates none.
    /// </summary>
    static void Prewarm(SkeletonAnimation _view)
    {
        if (_view.state is not { } state || _view.skeletonData is not { } data || data.clips.Count == 0) return;
        var clip = data.clips[0];
        for (int track = 0; track < 12; track++) state.SetAnimation(track, clip, true);
        state.ClearTracks();
        _view.skeleton?.SetToSetupPose();
    }

    static SpriteRenderer Pointer(Transform _parent, string _lane, float _y)
    {
        var sr = Child(_parent, "BossPointer_" + _lane, new Vector3(0f, _y + 0.9f, 0f)).gameObject.AddComponent<SpriteRenderer>();
        sr.sprite = Resources.Load<Sprite>("Art/Notes/Lava/pointer_" + _lane);
        sr.sortingOrder = 6;
        sr.color = new Color(1f, 1f, 1f, 0f);
        return sr;
    }

    static ParticleSystem Dust(Transform _parent, int _index)
    {
        float x = _index switch { 0 => -1f, 1 => 1f, _ => 0f };
        var ps = Child(_parent, "Dust" + _index, new Vector3(x, -1.2f, 0f)).gameObject.AddComponent<ParticleSystem>();
        ps.sprite = Resources.Load<Sprite>("Art/Notes/particle_dust");
        ps.rateOverTime = 0f;
        ps.bursts.Add(new ParticleBurst(0f, 5));
        ps.duration = 0.1f;
        ps.startLifetimeMin = 0.3f;
        ps.startLifetimeMax = 0.5f;
        ps.startSpeedMin = 0.5f;
        ps.startSpeedMax = 1.5f;
        ps.startSizeMin = 0.2f;
        ps.startSizeMax = 0.4f;
        ps.coneAngle = 90f;
        ps.maxParticles = 8;
        // The particle buffer is made on the first emission: made now rather than in the frame of the first throw.
        ps.Emit(1);
        ps.Clear();
        return ps;
    }

    static Transform Child(Transform _parent, string _name, Vector3 _local)
    {
        var t = new GameObject(_name).transform;
        t.SetParent(_parent, false);
        t.localPosition = _local;
        return t;
    }
}
