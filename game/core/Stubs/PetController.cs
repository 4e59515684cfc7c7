using Engine;

namespace Game.Stubs;

/// <summary>Not built yet: the companion's play figure; only its card is set so far.</summary>
public sealed class PetController : Behaviour
{
    public PetMeta? meta;
}
