using Engine;

namespace Game.Play;

/// <summary>
/// Slides the companion in at the start of a song, in step with the character's entrance: a wait, then an eased
/// slide from the out position to rest at local zero. The curve is not clamped, so an overshooting one carries the
/// companion past its rest before it settles.
/// </summary>
public sealed class TuffoAnimation : Behaviour
{
    public float startOffsetTimer = -1f;
    public float startOffsetTime = 1f;
    public Transform? outPosition;
    public float animationTime = 1f;
    public float animationTimer = -1f;
    public AnimationCurve animationCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public Transform? tuffo;

    public void StartFirstAnimation()
    {
        startOffsetTimer = startOffsetTime;
        animationTimer = -1f;
        SetOutPosition();
    }

    public void SetOutPosition()
    {
        if (tuffo is not null && outPosition is not null) tuffo.localPosition = outPosition.localPosition;
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (startOffsetTimer > 0f)
        {
            startOffsetTimer -= dt;
            if (startOffsetTimer <= 0f) animationTimer = animationTime;
        }
        if (animationTimer <= 0f) return;
        animationTimer -= dt;
        if (tuffo is null) return;
        var from = outPosition?.localPosition ?? Vector3.zero;
        float t = 1f - Mathf.Max(0f, animationTimer) / animationTime;
        tuffo.localPosition = Vector3.LerpUnclamped(from, Vector3.zero, animationCurve.Evaluate(t));
    }
}
