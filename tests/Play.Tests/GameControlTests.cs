/*
 * Checks that the game control builds a figure for a character or pet card, hands it that card and
 * gives a separate object on each call, using the templates from the real resource folder.
 */
using Engine;
using Engine.Skeletal;
using Game;
using Game.Play;

namespace Play.Tests;

/// <summary>The game control makes a card's play figure from its registered template, each call a new object.</summary>
public class GameControlTests : PlayTestBase
{
    public GameControlTests() => Resources.root = RepoPaths.resources;

    [Fact]
    public void A_character_and_a_pet_card_each_get_a_new_figure_holding_their_card()
    {
        var control = new GameObject("GameControl").AddComponent<GameControl>();
        var character = new CharacterMeta();
        var pet = new PetMeta();

        var first = control.InstantiateCharacter(character);
        var second = control.InstantiateCharacter(character);
        var companion = control.InstantiatePet(pet);

        Assert.NotNull(first);
        Assert.Same(character, first!.meta);
        // The same card was passed twice, so a figure kept and handed out again would show up
        // here.
        Assert.NotSame(first, second);
        Assert.NotNull(first.GetComponentInChildren<CharacterSpineAnimation>());
        Assert.NotNull(companion);
        Assert.Same(pet, companion!.meta);
        Assert.NotNull(companion.GetComponentInChildren<SkeletonAnimation>());
        Assert.Empty(Errors);
    }
}
