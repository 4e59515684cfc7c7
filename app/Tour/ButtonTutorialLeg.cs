using Engine;
using Game;
using static App.Tour.ScreensLegSteps;

namespace App.Tour;

/// <summary>
/// The lobby's button tutorials, followed where the hand points whenever one is up: for the characters, the
/// characters button, the card the grid points at, level up, then select (once more when the card was not the
/// selected one, which ends the lesson); for the pets, the pets button, the card and select. The walk passes here
/// at several points, as either lesson starts on the first return to the lobby that finds a card for it.
/// </summary>
internal sealed class ButtonTutorialLeg : IPlayThroughLeg
{
    readonly int m_order;
    bool m_characters, m_pets;

    public ButtonTutorialLeg(int _order) => m_order = _order;

    public int order => m_order;

    /// <summary>The pass before the collection's leg, which levels a card up itself and so would never meet the lesson.</summary>
    public const int ArrangeOrder = 35;

    /// <summary>
    /// The walk's chests give too few fragments for a level: the first unlocked character below its maximum level
    /// gets what its next level needs, and the lobby's badges are refreshed as its next return to the lobby would.
    /// </summary>
    static void ArrangeCharacter()
    {
        if (TutorialManager.HasCharacterTutorialStarted() || !InLobby())
            return;
        var card = GeneralStats.GetAllCharacters().FirstOrDefault(c => c.IsUnlocked() && !c.IsMaxLevel());
        if (card is null)
            return;
        int fragments = Math.Max(0, card.FragmentsNeededToUpgradeActualLevel() - card.GetActualFragments());
        int coins = Math.Max(0, card.GetCoinsNeededToUpgrade() - GeneralStats.GetCurrencyQuantity(Currencies.Monedas));
        int gems = Math.Max(0, card.GetHardCoinsToUpgrade() - GeneralStats.GetCurrencyQuantity(Currencies.Gemas));
        if (fragments > 0) card.AddFragments(fragments);
        if (coins > 0) GeneralStats.AddMonedas(coins);
        if (gems > 0) GeneralStats.AddGemas(gems);
        ReportGrant(Currencies.Monedas, coins);
        ReportGrant(Currencies.Gemas, gems);
        HeaderController.SoftRefresh();
        Engine.Debug.Log("PLAY-THROUGH: button tutorials: " + card.characterName + " given what its next level needs");
        UIController.RefreshSelectorNotification();
    }

    public void Plan(PlayThroughPlan _plan)
    {
        _plan.Until("button tutorials: the lobby has settled", () => InLobby() || HandOn(TutorialTargets.charactersButton) || HandOn(TutorialTargets.petsButton), 60f);
        if (m_order == ArrangeOrder)
            _plan.Do("button tutorials: arrange a character to level up, as a longer play would, when its lesson never came", ArrangeCharacter);
        _plan.Do("button tutorials: is the characters lesson up?", () => m_characters = Up(TutorialTargets.charactersButton, "characters"));
        When(_plan, () => m_characters, p =>
        {
            p.Frames("the hand on the characters button scales in", 40);
            p.Shot("tutorial-characters-button");
            p.Press("press the characters button the hand points at", () => TutorialTargets.Get(TutorialTargets.charactersButton));
            p.Until("the characters grid has flown in", () => UICharacterManager.instance is { checkCellAnimation: false } m && Top() == m);
            p.Until("the hand on the first upgradable card", () => CardPointedAt(UICharacterManager.instance, TutorialManager.firstCharacter));
            p.Frames("the card settles", 20);
            p.Shot("tutorial-characters-card");
            p.Press("press the card the hand points at", () => Cell(UICharacterManager.instance, TutorialManager.firstCharacter));
            p.Until("the detail has slid in with the hand on level up", () =>
                DetailShown(UICharacterManager.instance, UICharacterDescription.instance)
                && InterfaceTutorial.instance?.cursorParent == UICharacterDescription.instance!.levelUpButton?.transform);
            p.Shot("tutorial-level-up");
            p.Press("press level up", () => UICharacterDescription.instance?.levelUpButton);
            p.Until("the lesson moved on to the select button", () => !TutorialManager.isInCharacterTutorial()
                && InterfaceTutorial.instance?.cursorParent == UICharacterDescription.instance?.selectButton?.transform);
            p.Shot("tutorial-select");
            p.Press("press select", () => UICharacterDescription.instance?.selectButtonButton);
            When(p, () => UIController.actualMenus.Count > 0, q =>
                q.Press("press select on the selected card to end the lesson", () => UICharacterDescription.instance?.selectButtonButton));
            p.Until("back in the lobby with the lesson over", () => InLobby() || HandOn(TutorialTargets.petsButton));
        });
        _plan.Do("button tutorials: is the pets lesson up?", () => m_pets = Up(TutorialTargets.petsButton, "pets"));
        When(_plan, () => m_pets, p =>
        {
            p.Frames("the hand on the pets button scales in", 40);
            p.Shot("tutorial-pets-button");
            p.Press("press the pets button the hand points at", () => TutorialTargets.Get(TutorialTargets.petsButton));
            p.Until("the pets grid has flown in", () => UIPetManager.instance is { checkCellAnimation: false } m && Top() == m);
            p.Until("the hand on the first pet", () => CardPointedAt(UIPetManager.instance, TutorialManager.firstPet));
            p.Press("press the pet the hand points at", () => Cell(UIPetManager.instance, TutorialManager.firstPet));
            p.Until("the pet detail has slid in with the hand on select", () =>
                DetailShown(UIPetManager.instance, UIPetDescription.instance)
                && InterfaceTutorial.instance?.cursorParent == UIPetDescription.instance!.selectButton?.transform);
            p.Press("press select", () => UIPetDescription.instance?.selectButtonButton);
            When(p, () => UIController.actualMenus.Count > 0, q =>
                q.Press("press select on the selected pet to end the lesson", () => UIPetDescription.instance?.selectButtonButton));
            p.Until("back in the lobby with the pets lesson over", InLobby);
        });
    }

    static bool Up(string _target, string _what)
    {
        bool up = HandOn(_target);
        if (up) Engine.Debug.Log("PLAY-THROUGH: button tutorials: the " + _what + " lesson is up; the walk follows the hand");
        return up;
    }

    static bool HandOn(string _target) =>
        InterfaceTutorial.instance is { cursorShown: true, veilBlocking: true } t && t.cursorParent != null && t.cursorParent == TutorialTargets.Anchor(_target);

    static UIMenu? Top() => UIController.actualMenus.Count > 0 ? UIController.actualMenus[^1] : null;

    static UICollectionCell? Cell(UICollectionManager? _manager, int _index) =>
        _manager != null && _index >= 0 && _index < _manager.cells.Count ? _manager.cells[_index] : null;

    static bool CardPointedAt(UICollectionManager? _manager, int _index) =>
        Cell(_manager, _index) is { } cell && InterfaceTutorial.instance?.cursorParent == cell.transform;

    static bool DetailShown(UICollectionManager? _manager, UICollectionDescription? _detail) =>
        _manager != null && _detail != null && Top() == _detail && !_manager.swipeTween.CanRunTween();
}
