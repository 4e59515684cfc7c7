using Engine;

namespace Game.Stubs;

/// <summary>Not built yet: the player character's play figure; only its card is set so far.</summary>
public sealed class CharacterController : Behaviour
{
    public CharacterMeta? meta;
}
