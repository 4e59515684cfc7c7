/*
 * Checks how UILobby turns the stored selection into figures and a title. The constructor resets
 * the UI statics, loads the game data and builds a bare lobby with two parent transforms and a
 * text. Tests then write an index into GeneralStats and call Initialize, LoadCharacter or LoadPet,
 * because the lobby is told to reload rather than watching the value. Results are read from the
 * lobby's selected figures, the children of the parents and the title.
 */
using Engine;

namespace Game.Tests.Menus;

/// <summary>The lobby's figures of the selected character and pet, and its title.</summary>
public sealed class LobbyTests : GameTestBase
{
    readonly UILobby m_lobby;

    public LobbyTests()
    {
        UIController.ResetStatics();
        InitGame();
        var go = new GameObject("Lobby");
        m_lobby = go.AddComponent<UILobby>();
        m_lobby.characterVisualTransform = new GameObject("CharacterVisual").transform;
        m_lobby.petVisualTransform = new GameObject("PetVisual").transform;
        var title = new GameObject("Title");
        m_lobby.songTitleText = title.AddComponent<TextMesh>();
    }

    /// <summary>
    /// Nothing is selected here, so the test rests on the starting selection: a character and no
    /// pet. The title is then the bare name, without the " &amp; " that joins a pet.
    /// </summary>
    [Fact]
    public void The_lobby_shows_the_selected_character_in_its_skin_and_with_no_pet_only_its_name()
    {
        m_lobby.Initialize();

        var card = GeneralStats.GetActualCharacter()!;
        var view = m_lobby.selectedCharacter!;
        Assert.Same(m_lobby.characterVisualTransform, view.transform.parent);
        Assert.Equal(card.skin, view.skeletonAnimation!.instance!.skeleton.skin?.name);
        Assert.Equal(card.selectedOffset, view.transform.localPosition);
        Assert.Null(m_lobby.selectedPet);
        Assert.Equal(0, m_lobby.petVisualTransform!.childCount);
        Assert.Equal(card.GetName(), m_lobby.songTitleText!.text);
    }

    [Fact]
    public void A_selected_pet_stands_beside_the_character_and_joins_the_title()
    {
        GeneralStats.actualPetSelected!.SetValue(1);
        m_lobby.Initialize();

        var pet = GeneralStats.GetPet(1)!;
        Assert.Same(m_lobby.petVisualTransform, m_lobby.selectedPet!.transform.parent);
        Assert.Equal(pet.nameSkin, m_lobby.selectedPet.skeletonAnimation!.instance!.skeleton.skin?.name);
        Assert.Equal(GeneralStats.GetActualCharacter()!.GetName() + " & " + pet.GetShortName(), m_lobby.songTitleText!.text);
    }

    [Fact]
    public void Selecting_another_character_swaps_the_figure_at_once_and_the_same_one_changes_nothing()
    {
        m_lobby.Initialize();
        var first = m_lobby.selectedCharacter!;
        // With the selection unchanged, a reload must keep the same instance rather than build an
        // equal one.
        m_lobby.LoadCharacter();
        Assert.Same(first, m_lobby.selectedCharacter);

        GeneralStats.actualCharacterSelected!.SetValue(1);
        m_lobby.LoadCharacter();

        Assert.NotSame(first, m_lobby.selectedCharacter);
        Assert.Equal(GeneralStats.GetCharacter(1)!.skin, m_lobby.selectedCharacter!.skeletonAnimation!.instance!.skeleton.skin?.name);
        Assert.Equal(GeneralStats.GetCharacter(1)!.GetName(), m_lobby.songTitleText!.text);
        // The new figure is checked before any frame passes, but the children are counted after a
        // step, which gives the old figure's removal time to finish.
        host.Step();
        Assert.Equal(1, m_lobby.characterVisualTransform!.childCount);
    }

    [Fact]
    public void Deselecting_the_pet_takes_its_figure_away()
    {
        // Index 0 is a real pet and -1 means none, so a test for "no pet" must not treat 0 as
        // empty.
        GeneralStats.actualPetSelected!.SetValue(0);
        m_lobby.Initialize();
        Assert.NotNull(m_lobby.selectedPet);
        GeneralStats.actualPetSelected.SetValue(-1);
        m_lobby.LoadPet();
        host.Step();
        Assert.Null(m_lobby.selectedPet);
        Assert.Equal(0, m_lobby.petVisualTransform!.childCount);
    }

    [Fact]
    public void A_selection_naming_no_card_is_reported_and_the_figure_shown_stays()
    {
        m_lobby.Initialize();
        var shown = m_lobby.selectedCharacter;
        GeneralStats.actualCharacterSelected!.SetValue(999);
        m_lobby.LoadCharacter();
        Assert.Same(shown, m_lobby.selectedCharacter);
        Assert.True(Logged("the collection has no character card 999"));
    }

    [Fact]
    public void The_lobbys_parts_are_built_once_with_the_lobby()
    {
        int built = 0;
        UILobby.parts.Add(l => { built++; Assert.Same(m_lobby, l); });
        try
        {
            m_lobby.Initialize();
            m_lobby.Initialize();
        }
        finally
        {
            // The list is static and outlives this test, so it is emptied even after a failure;
            // otherwise the callback would run for another test's lobby and fail its Assert.Same.
            UILobby.parts.Clear();
        }
        Assert.Equal(1, built);
    }
}
