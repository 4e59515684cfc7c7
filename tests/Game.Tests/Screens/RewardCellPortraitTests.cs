using Engine;
using Game.Tests.Economy;
using Image = Engine.UI.Image;

namespace Game.Tests.Screens;

/// <summary>A reward card shows the portrait of the card it was dressed for, whichever card came before it.</summary>
public sealed class RewardCellPortraitTests : EconomyTestBase
{
    public RewardCellPortraitTests() => StartEconomy();

    [Fact]
    public void Every_character_and_pet_card_shows_its_own_portrait_on_a_reused_reward_card()
    {
        var cell = new GameObject("Card").AddComponent<RewardCell>();
        cell.portrait = new GameObject("Portrait").AddComponent<Image>();
        var cards = new List<(CollectableMeta card, PrizeTypes prize, string skin)>();
        foreach (var c in GeneralStats.GetAllCharacters()) cards.Add((c, PrizeTypes.CharacterFragments, c.skin));
        foreach (var p in GeneralStats.GetAllPets()) cards.Add((p, PrizeTypes.PetFragments, p.nameSkin));
        Assert.Equal(32, cards.Count);

        var seen = new HashSet<Sprite>();
        // Backwards as well as forwards: a portrait left over from the card before is the fault this guards.
        foreach (var order in new[] { cards, Enumerable.Reverse(cards).ToList() })
            foreach (var (card, prize, skin) in order)
            {
                cell.PrepareCell(new Reward(prize, 3, card), false);
                var sprite = cell.portrait.sprite;
                Assert.NotNull(sprite);
                Assert.Equal(skin, sprite!.texture.name);
                Assert.EndsWith((card is PetMeta ? "Pets/" : "Characters/") + skin, CardPortrait.PathOf(card));
                seen.Add(sprite);
            }
        Assert.Equal(32, seen.Count);
    }
}
