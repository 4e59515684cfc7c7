using Engine;
using Game.Tweens;

namespace Game.Ui.Menus;

/// <summary>
/// The lobby's shine behind the figures: a glow that breathes in scale and never settles (each cycle goes from where
/// it is to a new size between 1.3 and 1.56 over 4 or 5 seconds), and its sparkles, which full-screen menus stop
/// while they cover the lobby and start again when they close.
/// </summary>
public sealed class LobbyShine : Behaviour
{
    public static LobbyShine? instance;

    public Transform? backgroundShineContainer;
    public TweenCurve shineAnimation = new(4f);
    public ParticleSystem? shineParticles;

    public const float firstFrom = 1.2f, firstTo = 1.56f, lowest = 1.3f, highest = 1.56f;

    protected override void Awake()
    {
        instance = this;
        shineAnimation.InitializeTween();
        shineAnimation.SetTweenParameters(firstFrom, firstTo);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void StopParticles()
    {
        if (shineParticles == null) return;
        shineParticles.Clear();
        shineParticles.Stop();
    }

    public void PlayParticles() => shineParticles?.Play();

    protected override void Update()
    {
        if (!shineAnimation.CanRunTween())
            return;
        float value = shineAnimation.TweenFloat();
        if (backgroundShineContainer != null) backgroundShineContainer.localScale = Vector3.one * value;
        if (!shineAnimation.IsTweenFinished())
            return;
        shineAnimation.animationDuration = Engine.Random.Range(4, 6);
        shineAnimation.SetTweenParameters(value, Engine.Random.Range(lowest, highest));
    }
}
