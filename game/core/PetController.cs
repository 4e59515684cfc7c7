namespace Game;

/// <summary>The companion's figure template's component.</summary>
public sealed class PetController : FigureController<PetMeta>
{
}
