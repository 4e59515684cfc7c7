/*
 * Exercises two test screens on the tools' throwaway state: a console that handles chest slots,
 * simulated wins and resources, and a list of windows that level up cards. Console and LevelUp
 * build each screen in a test build, and the tests then call the methods its buttons would call.
 * Results are read both from the game's state and from the texts and colours on screen. One test
 * turns the build flag off and checks that neither screen opens or changes anything.
 */
using Engine;
using Engine.UI;
using Game.Balancing;
using Game.Editors;
using Kestal;

namespace Game.Tests.ToolTests;

/// <summary>The slot and resource console and the level-up test screen, on the tools' throwaway state in a test build.</summary>
public sealed class EditorsTests : ToolsTestBase
{
    /// <summary>
    /// Builds the console with its page and output text but no resource text, which the test that
    /// lists resources adds itself.
    /// </summary>
    SlotGameEditor Console()
    {
        Main.data.adsTestBuild = true;
        StartTools();
        var go = new GameObject("Console");
        var console = go.AddComponent<SlotGameEditor>();
        console.editorGame = new GameObject("Page");
        console.outputText = go.AddComponent<Text>();
        return console;
    }

    /// <summary>
    /// The screen works with positions in this list, while the game works with ScoreRank values.
    /// The last check ties the two together: position 4 is S, and S also has the value 4. F is left
    /// out of the list.
    /// </summary>
    [Fact]
    public void The_rank_list_holds_only_real_ranks_and_its_fifth_entry_is_s()
    {
        Assert.Equal(new[] { "D", "C", "B", "A", "S", "SS", "SSS" }, SlotGameEditor.ranks.Select(r => r.ToString()));
        Assert.All(SlotGameEditor.ranks, r => Assert.True(Enum.IsDefined(r) && r != ScoreRank.F));
        Assert.Equal((ScoreRank.S, 4), (SlotGameEditor.RankAt(4), (int)SlotGameEditor.RankAt(4)));
    }

    [Fact]
    public void Four_hours_twice_bring_a_ten_hour_chest_to_two_hours_left()
    {
        var console = Console();
        SlotManager.StoreChest(0, 10 * 3600, 0, false, -1);
        console.SpeedUpTime(4);
        console.SpeedUpTime(4);
        // Chest times are in seconds: 10 h less twice 4 h leaves 2 h, or 7200.
        Assert.Equal(2 * 3600, SlotManager.GetTimeLeft(0));
    }

    [Fact]
    public void Random_chest_with_every_slot_full_still_counts_a_chest_but_stores_none()
    {
        var console = Console();
        // Fills each slot, so that the random chest below finds no room; the -1 from GetFreeSlot
        // confirms it.
        for (int k = 0; k < SlotManager.slotCount; k++)
            console.AddChest(0);
        Assert.Equal(-1, SlotManager.GetFreeSlot());
        int won = GeneralStats.totalChests!.content;
        console.AddRandomChest();
        // The count follows chests won, not chests stored, so it rises even though this one has
        // nowhere to go.
        Assert.Equal(won + 1, GeneralStats.totalChests.content);
        Assert.Equal(-1, SlotManager.GetFreeSlot());
    }

    [Fact]
    public void A_simulated_win_across_a_level_names_the_prize_and_marks_it_new()
    {
        var console = Console();
        var prize = Progression.GetPrizeForLevelUp(2)!;
        // The prize is locked first, so that finding it unlocked and new can only come from the
        // win.
        prize.SetBlocked();
        console.rankSong = 6;
        console.difficultySong = 2;
        // One point short of the next level, any gain from the song is enough to cross it.
        Progression.SetActualLevelExperience(Progression.ExperienceNeededToUpgradeActualLevel() - 1);
        console.PlayLevel();
        Assert.Equal(2, Progression.GetActualLevel());
        Assert.Contains("Por subir de nivel has desbloqueado a " + prize.GetName(), console.outputText!.text, StringComparison.Ordinal);
        Assert.True(prize.IsNew());
    }

    [Fact]
    public void The_resource_list_and_the_wipe_work_on_the_throwaway_state()
    {
        var console = Console();
        // The list is written to this text, so it has to be in place before the resources are
        // prepared.
        console.fullText = new GameObject("Full").AddComponent<Text>();
        console.AddCoins(500, 0);
        console.PrepareForShowResources();
        Assert.StartsWith("MONEDAS: 500\nGEMAS: ", console.fullText.text, StringComparison.Ordinal);
        Assert.Contains("\nORU: 0\n", console.fullText.text, StringComparison.Ordinal);
        Assert.True(console.fullText.gameObject.activeSelf);
        SlotManager.StoreChest(1, 3600, 0, false, -1);
        // The wipe is checked in the state and again in the text, since the screen has to be drawn
        // anew to stop showing the old 500.
        console.DeleteAllResources();
        Assert.Equal(0, GeneralStats.GetCurrencyQuantity(Currencies.Monedas));
        Assert.True(SlotManager.IsFree(0));
        // The console reopens on the tab it was on, now listing the wiped state.
        Assert.Equal(4, console.actualTab);
        Assert.StartsWith("MONEDAS: 0\n", console.fullText.text, StringComparison.Ordinal);
    }

    [Fact]
    public void Outside_a_test_build_the_console_and_the_level_up_screen_stay_closed()
    {
        StartTools();
        Main.data.adsTestBuild = false;
        var page = new GameObject("Page");
        // The page is closed beforehand; otherwise a refused opening could not be told from one
        // that worked.
        page.SetActive(false);
        var console = new GameObject("Console").AddComponent<SlotGameEditor>();
        console.editorGame = page;
        console.OpenEditor();
        GeneralStats.AddMonedas(10);
        // The 10 coins added just before are the evidence: they survive if the wipe is refused.
        console.DeleteAllResources();
        Assert.False(page.activeSelf);
        Assert.Equal(10, GeneralStats.GetCurrencyQuantity(Currencies.Monedas));
        var editor = new GameObject("LevelUp").AddComponent<LevelUpEditor>();
        editor.gameObject.SetActive(false);
        editor.OpenEditor();
        Assert.False(editor.gameObject.activeSelf);
    }

    LevelUpEditor LevelUp()
    {
        Main.data.adsTestBuild = true;
        StartTools();
        var editor = new GameObject("LevelUp").AddComponent<LevelUpEditor>();
        editor.levelUpWindowParentTransform = new GameObject("Windows").transform;
        editor.OpenEditor();
        return editor;
    }

    /// <summary>
    /// Picks a card by product list and by position in that list, the same numbering the level-up
    /// screen uses.
    /// </summary>
    static CollectableMeta Card(int _list, int _index) => (CollectableMeta)GeneralStats.gachaDataMeta!.allProductLists[_list]!.allMetas[_index];

    [Fact]
    public void A_reused_window_drops_the_green_of_the_card_it_showed_before()
    {
        var editor = LevelUp();
        var card = Card(0, 0);
        // Levelling up takes both enough fragments and enough currency, so the card gets its exact
        // fragments and the player far more money than needed.
        card.AddFragments(card.FragmentsNeededToUpgradeActualLevel());
        GeneralStats.AddMonedas(100000);
        GeneralStats.AddGemas(100000);
        editor.PrepareLevelUpEditor();
        var window = editor.instantiatedGenericWindows[0];
        Assert.Equal(LevelUpWindow.ready, window.buttonImage!.color);
        // Taking the coins away leaves the fragments complete. The window must then keep its full
        // bar and its text while the button loses the ready colour.
        GeneralStats.AddMonedas(-100000);
        editor.PrepareLevelUpEditor();
        Assert.Same(window, editor.instantiatedGenericWindows[0]);
        Assert.Equal("SUBELO LOCO", window.fragmentsText!.text);
        Assert.Equal(1f, window.fillFragmentsImage!.fillAmount);
        Assert.Equal(LevelUpWindow.idle, window.buttonImage.color);
        int level = card.GetActualLevel();
        // The button's colour is not the only barrier: the call itself must refuse a card that
        // can't be paid for.
        window.LevelUp();
        Assert.Equal(level, card.GetActualLevel());
    }

    [Fact]
    public void A_ready_card_levels_up_paying_its_price_and_the_chosen_list_is_remembered()
    {
        var editor = LevelUp();
        Assert.Equal(0, LevelUpEditor.productListIndex);
        var card = Card(1, 0);
        card.AddFragments(card.FragmentsNeededToUpgradeActualLevel());
        GeneralStats.AddMonedas(100000);
        GeneralStats.AddGemas(100000);
        editor.PrepareWindows(1);
        var window = editor.instantiatedGenericWindows[0];
        Assert.Same(card, window.meta);
        int coins = GeneralStats.GetCurrencyQuantity(Currencies.Monedas);
        // The price is read before levelling up, because afterwards it would be that of the next
        // level.
        int price = card.GetCoinsNeededToUpgrade();
        int level = card.GetActualLevel();
        window.LevelUp();
        Assert.Equal((level + 1, coins - price), (card.GetActualLevel(), GeneralStats.GetCurrencyQuantity(Currencies.Monedas)));
        editor.CloseEditor();
        editor.OpenEditor();
        // The chosen list is static, so it survives closing the screen, and reopening shows list 1
        // again instead of starting from 0.
        Assert.Equal(1, LevelUpEditor.productListIndex);
        Assert.Same(card, editor.instantiatedGenericWindows[0].meta);
    }
}
