using Engine;

namespace Game.Widgets;

/// <summary>Plays the animator's "Shine" state at random intervals (the glint on buttons, chests and cards).</summary>
public sealed class ShineAnimation : Behaviour
{
    public const string shineClip = "Shine";

    public float delayTimeMax = 4f;
    public float delayTimeMin = 2f;
    public Animator? animator;
    public float prog = -1f;
    public float randomDuration;

    protected override void Start()
    {
        prog = 0f;
        randomDuration = Engine.Random.Range(delayTimeMin, delayTimeMax);
    }

    protected override void Update()
    {
        if (prog < 0f)
            return;
        // A wait of 0 (both delays 0) shines every frame instead of dividing by zero.
        prog = randomDuration > 0f ? Mathf.Clamp01(prog + Time.deltaTime / randomDuration) : 1f;
        if (prog < 1f)
            return;
        randomDuration = Engine.Random.Range(delayTimeMin, delayTimeMax);
        if (animator != null)
            animator.Play(shineClip, 0);
        prog = 0f;
    }
}
