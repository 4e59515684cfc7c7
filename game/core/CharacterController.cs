namespace Game;

/// <summary>The player character's figure template's component.</summary>
public sealed class CharacterController : FigureController<CharacterMeta>
{
}
