using System.Globalization;
using App.Collection;
using Engine;
using Game;

namespace App.Tour;

/// <summary>
/// The collection's stretch of the walk: from the lobby, the characters screen through a tap on the character's
/// figure, a card's detail reached with a drag and the arrow keys, a level-up (the fragments, coins and gems it needs
/// arranged first when short, as a longer play would have given them), back; the pets screen and a pet selected;
/// the achievements menu; back to the lobby. Each round levels up the next card that can still go up.
/// </summary>
internal sealed class CollectionLeg : IPlayThroughLeg
{
    public int order => 40;

    int m_card, m_level, m_pet;

    public void Plan(PlayThroughPlan _plan)
    {
        _plan.Until("collection: the lobby is ready", OnLobby);
        _plan.Press("collection: tap the character to open the characters screen", () => Areas()?.characterArea);
        _plan.Until("collection: the characters grid has flown in", () => UICharacterManager.instance is { checkCellAnimation: false } m && Top() == m);
        _plan.Shot("collection-grid");
        _plan.Do("collection: arrange a card to level up", ArrangeLevelUp);
        _plan.Press("collection: open the first card's detail", () => UICharacterManager.instance?.cells.FirstOrDefault());
        _plan.Until("collection: the detail has slid in", () => DetailShown(UICharacterManager.instance, UICharacterDescription.instance));
        _plan.Drag("collection: drag to the next card", () => Screen(0.75f), () => Screen(0.35f), 6);
        _plan.Until("collection: the detail shows the second card", () => UICharacterManager.instance?.actualAvailableIndexInDescription == 1 % Count());
        _plan.Drag("collection: drag back to the first card", () => Screen(0.3f), () => Screen(0.7f), 6);
        _plan.Until("collection: the detail shows the first card", () => UICharacterManager.instance?.actualAvailableIndexInDescription == 0);
        _plan.Until("collection: page with the Right key to the card to level up", () => PageTo(_plan, m_card));
        _plan.Shot("collection-detail");
        _plan.Press("collection: press level up", () => LevelUpButton());
        _plan.Until("collection: the card went up a level", () => GeneralStats.GetCharacter(m_card)?.GetActualLevel() == m_level + 1);
        _plan.Until("collection: back to the lobby", () => Back(_plan));

        _plan.Do("collection: arrange a pet to select", ArrangePet);
        _plan.Until("collection: open the pets screen", OpenPets);
        _plan.Until("collection: the pets grid has flown in", () => UIPetManager.instance is { checkCellAnimation: false } m && Top() == m);
        _plan.Press("collection: open the first pet's detail", () => UIPetManager.instance?.cells.FirstOrDefault());
        _plan.Until("collection: the pet detail has slid in", () => DetailShown(UIPetManager.instance, UIPetDescription.instance));
        _plan.Until("collection: page with the Right key to the pet", () => PageTo(_plan, m_pet));
        _plan.Press("collection: press select", () => UIPetDescription.instance?.selectButtonButton);
        _plan.Until("collection: the pet is selected", () => GeneralStats.actualPetSelected?.content == m_pet);
        _plan.Until("collection: back to the lobby with the pet", () => Back(_plan) && UILobby.instance?.prevPetIndex == m_pet);

        _plan.Until("collection: the lobby takes presses", LobbyButtons.Reachable);
        ScreensLegSteps.PressLobbyButton(_plan, LobbyButtons.Kind.Achievements);
        _plan.Until("collection: the achievements have slid in", () => UIAchievementController.instance is { checkCellAnimation: false } m && Top() == m);
        _plan.Shot("collection-achievements");
        _plan.Until("collection: back to the lobby from the achievements", () => Back(_plan));
    }

    static bool OnLobby() =>
        Director.initialized && UILobby.instance != null && UIController.uiState == UIState.Main && UIController.actualMenus.Count == 0 &&
        Areas() is { placed: true, characterArea: { } area } && area.gameObject.activeInHierarchy;

    static LobbyTapAreas? Areas() => EngineObject.FindObjectOfType<LobbyTapAreas>();

    static UIMenu? Top() => UIController.actualMenus.Count > 0 ? UIController.actualMenus[^1] : null;

    static int Count() => Math.Max(1, GeneralStats.GetAllCharacters().Count);

    static bool DetailShown(UICollectionManager? _manager, UICollectionDescription? _detail) =>
        _manager != null && _detail != null && Top() == _detail && !_manager.swipeTween.CanRunTween();

    /// <summary>A point across the middle of the screen, at a fraction of its width.</summary>
    static Vector2? Screen(float _x) => new Vector2(Engine.Screen.width * _x, Engine.Screen.height * 0.55f);

    static Component? LevelUpButton() =>
        UICharacterDescription.instance?.levelUpButton is { interactable: true } b && !UICharacterDescription.instance.barFragmentAnimation.CanRunTween() ? b : null;

    /// <summary>The first unlocked character below its maximum level, given what its next level costs.</summary>
    void ArrangeLevelUp()
    {
        var all = GeneralStats.GetAllCharacters();
        var card = all.FirstOrDefault(c => c.IsUnlocked() && !c.IsMaxLevel()) ?? all.FirstOrDefault(c => !c.IsUnlocked());
        if (card is null)
        {
            Engine.Debug.LogError("PLAY-THROUGH: every character is at its maximum level");
            return;
        }
        if (!card.IsUnlocked())
        {
            card.SetFreshUnlocked();
            Engine.Debug.Log("PLAY-THROUGH: collection: unlocked " + card.characterName + " as a chest would");
        }
        m_card = card.index;
        m_level = card.GetActualLevel();
        int fragments = Math.Max(0, card.FragmentsNeededToUpgradeActualLevel() - card.GetActualFragments());
        int coins = Math.Max(0, card.GetCoinsNeededToUpgrade() - GeneralStats.GetCurrencyQuantity(Currencies.Monedas));
        int gems = Math.Max(0, card.GetHardCoinsToUpgrade() - GeneralStats.GetCurrencyQuantity(Currencies.Gemas));
        if (fragments > 0) card.AddFragments(fragments);
        if (coins > 0) GeneralStats.AddMonedas(coins);
        if (gems > 0) GeneralStats.AddGemas(gems);
        ScreensLegSteps.ReportGrant(Currencies.Monedas, coins);
        ScreensLegSteps.ReportGrant(Currencies.Gemas, gems);
        HeaderController.SoftRefresh();
        Engine.Debug.Log("PLAY-THROUGH: collection: " + card.characterName + " at level " + N(m_level) + " given " + N(fragments) +
            " fragments, " + N(coins) + " coins and " + N(gems) + " gems");
    }

    /// <summary>A pet other than the selected one; one is unlocked (as a chest would) when none is.</summary>
    void ArrangePet()
    {
        int selected = GeneralStats.actualPetSelected?.content ?? -1;
        var all = GeneralStats.GetAllPets();
        var pet = all.FirstOrDefault(p => p.IsUnlocked() && p.index != selected);
        if (pet is null)
        {
            pet = all.FirstOrDefault(p => !p.IsUnlocked() && p.index != selected);
            if (pet is null)
            {
                Engine.Debug.LogError("PLAY-THROUGH: no pet to select");
                return;
            }
            pet.SetFreshUnlocked();
            Engine.Debug.Log("PLAY-THROUGH: collection: unlocked " + pet.GetName() + " as a chest would");
        }
        m_pet = pet.index;
    }

    /// <summary>A tap on the pet when the lobby shows one; with none selected yet, the pets screen's entry.</summary>
    static bool OpenPets()
    {
        if (Top() is UIPetManager)
            return true;
        if (Top() != null)
            return false;
        if (Areas()?.petArea is { } area && area.gameObject.activeInHierarchy)
            return TapOnce(area);
        // No pet on the lobby yet: the row's pets button.
        if (LobbyButtons.Reachable() && LobbyButtons.instance?.buttons[(int)LobbyButtons.Kind.Pets] is { } pets)
            return TapOnce(pets);
        return false;
    }

    static int s_tappedAt = -100;

    static bool TapOnce(Component _target)
    {
        if (Time.frameCount - s_tappedAt < 20)
            return false;
        s_tappedAt = Time.frameCount;
        if (PlayThroughPlan.ScreenPoint(_target) is { } p && EngineLoop.input is ScriptedInput input) input.Tap(0, p, Time.frameCount + 1, PlayThroughPlan.TapFrames);
        return false;
    }

    int m_keyAt = -100;

    /// <summary>Presses Right, one page at a time, until the detail shows the wanted card.</summary>
    bool PageTo(PlayThroughPlan _plan, int _index)
    {
        UICollectionManager? manager = Top() is UIPetDescription ? UIPetManager.instance : UICharacterManager.instance;
        if (manager == null)
            return false;
        if (manager.actualAvailableIndexInDescription == _index)
            return true;
        if (Time.frameCount - m_keyAt < 4)
            return false;
        m_keyAt = Time.frameCount;
        _plan.input.PressKey(KeyCode.RightArrow, Time.frameCount + 1);
        return false;
    }

    int m_escapeAt = -100;

    /// <summary>Presses Escape (the back button's key) until every menu is closed.</summary>
    bool Back(PlayThroughPlan _plan)
    {
        if (UIController.actualMenus.Count == 0 && UIController.uiState == UIState.Main)
            return true;
        if (Time.frameCount - m_escapeAt < 15)
            return false;
        m_escapeAt = Time.frameCount;
        _plan.input.PressKey(KeyCode.Escape, Time.frameCount + 1);
        return false;
    }

    static string N(int _value) => _value.ToString(CultureInfo.InvariantCulture);
}
