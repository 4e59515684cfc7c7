using Engine;

namespace Kestal;

/// <summary>Runs framework routines when no scene host exists; lives on "Kestal_CoroutineCaller", kept across loads.</summary>
public sealed class CoroutineCaller : Behaviour
{
}
