using Engine;

namespace Game.Play;

/// <summary>
/// A strategy for an expression that has no clip: the figure hands itself to these hooks. The shipped strategies do
/// nothing; the duration and curve are designer data kept for them.
/// </summary>
[Serializable]
public class CharacterExpression
{
    public float duration;
    public AnimationCurve? curveAnimation;

    public virtual void SetupAnimation(CharacterAnimation _animation) { }
    public virtual void Update(CharacterAnimation _animation) { }
    public virtual void FinishAnimation(CharacterAnimation _animation) { }
    public virtual void InterrupAnimation(CharacterAnimation _animation) { }
}
