using Engine;

namespace Game.Play;

/// <summary>Marks the duplicate's object in the character template: its renderer and wrapper, for the designer.</summary>
public sealed class OruDuplicateController : Behaviour
{
    public SpriteRenderer? duplicateRenderer;
    public CharacterSpineAnimation? duplicate;
}
