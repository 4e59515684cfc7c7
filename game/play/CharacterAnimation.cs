using Engine;
using Engine.Skeletal;

namespace Game.Play;

/// <summary>
/// An animated figure of the play field driven by expressions rather than clip names. The base runs the strategy
/// objects in <see cref="expression"/> (indexed by expression value); the skeletal wrappers map expressions to clips.
/// </summary>
public abstract class CharacterAnimation : Behaviour
{
    public CharacterExpression? currentExpression;
    public CharacterExpression?[] expression = Array.Empty<CharacterExpression?>();

    public virtual void InitializeAnimations() { }

    /// <summary>
    /// Makes the expression's strategy current and sets it up. A value outside the strategy array (None among them)
    /// leaves no strategy current rather than reading past the array.
    /// </summary>
    public virtual void SetupExpression(CharacterExpressions _expression, AnimationReferenceAsset? _animationToSet, float _speedUp)
    {
        int i = (int)_expression;
        currentExpression = i >= 0 && i < expression.Length ? expression[i] : null;
        currentExpression?.SetupAnimation(this);
    }

    public virtual void RunAnimation(float _speed) => currentExpression?.Update(this);

    public virtual void InterruptAnimation() => currentExpression?.InterrupAnimation(this);

    public virtual void IdleAnimation(float _speed) { }

    public virtual void SetVisualOrder(int _order) { }

    public virtual void SetVisualLayer(string _string) { }
}
