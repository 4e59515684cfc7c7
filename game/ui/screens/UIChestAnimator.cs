using Engine;

namespace Game;

/// <summary>A marker the chest templates carry: it has no fields and does nothing.</summary>
public sealed class UIChestAnimator : Behaviour
{
}
