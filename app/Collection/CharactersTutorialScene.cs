using App.Start;
using Engine;
using Game;

namespace App.Collection;

/// <summary>
/// "characters-tutorial": the main scene for a player past the tutorial song and the first chest whose first
/// unlocked character has just got what its next level needs, so the lobby's badge starts the characters lesson:
/// the veil, the characters button lifted and the hand on it; then the card, level up and select as a player
/// follows it.
/// </summary>
internal static class CharactersTutorialScene
{
    public const string Name = "characters-tutorial";

    public static IEnumerator<float> Build(Scene _scene)
    {
        FirstLaunchTutorial.pastTutorial = true;
        UILobby.parts.Remove(ArrangeLesson);
        UILobby.parts.Add(ArrangeLesson);
        return MainScene.Build(_scene);
    }

    static void ArrangeLesson(UILobby _lobby)
    {
        if (TutorialManager.HasCharacterTutorialStarted())
            return;
        var card = GeneralStats.GetAllCharacters().FirstOrDefault(c => c.IsUnlocked() && !c.IsMaxLevel());
        if (card is null)
            return;
        card.AddFragments(Math.Max(0, card.FragmentsNeededToUpgradeActualLevel() - card.GetActualFragments()));
        GeneralStats.AddMonedas(Math.Max(0, card.GetCoinsNeededToUpgrade() - GeneralStats.GetCurrencyQuantity(Currencies.Monedas)));
        GeneralStats.AddGemas(Math.Max(0, card.GetHardCoinsToUpgrade() - GeneralStats.GetCurrencyQuantity(Currencies.Gemas)));
        HeaderController.SoftRefresh();
        Engine.Debug.Log("[SCENE] " + card.characterName + " can level up: the lobby's badge starts the characters lesson");
        UIController.RefreshSelectorNotification();
    }
}
