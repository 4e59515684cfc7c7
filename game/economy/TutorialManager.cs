/*
 * Holds the saved progress of the new-player tutorials (chest, song, character, pet, booster) and
 * answers questions about it. Initialize must run first: it fetches the saved cells, starts the
 * interface guidance unless the tutorial is finished, then turns the fixed chest table into reward
 * lists. Until then queries answer false, -1, zero or an empty list, and writes to cells do
 * nothing. The chest flow turns on one number, the current row: it picks kind and rewards,
 * AddChest moves it on, and -1 means the table is done. Visual steps go to
 * InterfaceTutorial.instance, which may be absent.
 */
using Engine;
using Kestal.Prefs;
using Kestal.Save;

namespace Game;

/// <summary>
/// The tutorial's persistent state and the fixed table of the chest tutorial: ten chests with fixed contents, one
/// per won song, the first opened under guidance. The on-screen guidance comes with the interface tutorial.
/// </summary>
public static class TutorialManager
{
    /// <summary>
    /// Both public tables and s_table are read by row up to this count, so each needs an entry per
    /// row when it changes; a shorter s_table would throw in BuildChestRewards.
    /// </summary>
    public const int tutorialChests = 10;

    /// <summary>
    /// Null until Initialize and again after ResetForTests, which is why reads go through V and
    /// writes use the null-conditional operator.
    /// </summary>
    public static PrefBool? loadFirstTutorial, chestTutorial, characterTutorial, characterTutorialStarted, petTutorial, petTutorialStarted,
        giveFirstChest, tutorialFinished;
    /// <summary>
    /// boosterGivenTutorial runs 0 to 2 while active and is -1 otherwise; chestGivenTutorial is the
    /// current row, 0 to 9, then -1; chestOpenedTutorial is a plain count that starts at 0.
    /// </summary>
    public static PrefInt? boosterGivenTutorial, chestGivenTutorial, chestOpenedTutorial;

    /// <summary>
    /// Kept in memory only, so a restart forgets it, unlike the cells above.
    /// </summary>
    public static bool tutorialOpened;
    public static int firstCharacter, firstPet;

    /// <summary>Seconds to open each tutorial chest, by row.</summary>
    public static readonly long[] chestTutorialTimes = { 5, 60, 60, 120, 120, 300, 360, 540, 900, 1800 };

    /// <summary>Chest kind of each tutorial chest, by row.</summary>
    public static readonly int[] chestTutorialIndex = { 0, 1, 1, 1, 1, 2, 2, 1, 2, 3 };

    /// <summary>(coins, gems, then (family, card position, fragments)) of each row, in the order granted.</summary>
    static readonly (int coins, int gems, (DuplicateTypes family, int card, int fragments)[] cards)[] s_table =
    {
        (25, 0, new[] { (DuplicateTypes.Character, 0, 1) }),
        (50, 1, new[] { (DuplicateTypes.Character, 0, 2), (DuplicateTypes.Pet, 0, 1) }),
        (100, 2, new[] { (DuplicateTypes.Character, 0, 3), (DuplicateTypes.Pet, 0, 2) }),
        (150, 2, new[] { (DuplicateTypes.Character, 0, 4), (DuplicateTypes.Pet, 0, 3) }),
        (75, 2, new[] { (DuplicateTypes.Character, 0, 2), (DuplicateTypes.Character, 9, 1) }),
        (150, 3, new[] { (DuplicateTypes.Character, 0, 4), (DuplicateTypes.Character, 9, 2), (DuplicateTypes.Pet, 0, 3) }),
        (250, 3, new[] { (DuplicateTypes.Character, 0, 3), (DuplicateTypes.Character, 9, 3), (DuplicateTypes.Pet, 0, 3) }),
        (150, 2, new[] { (DuplicateTypes.Character, 0, 1), (DuplicateTypes.Pet, 0, 2) }),
        (150, 3, new[] { (DuplicateTypes.Character, 0, 2), (DuplicateTypes.Pet, 0, 3), (DuplicateTypes.Pet, 2, 1) }),
        (450, 7, new[] { (DuplicateTypes.Character, 0, 4), (DuplicateTypes.Character, 9, 2), (DuplicateTypes.Pet, 0, 4), (DuplicateTypes.Pet, 2, 4) }),
    };

    /// <summary>
    /// Entries are null until BuildChestRewards fills them.
    /// </summary>
    public static readonly List<Reward>[] chestRewards = new List<Reward>[tutorialChests];

    public static void Initialize()
    {
        // This flag and chestTutorial start true and are only ever lowered in this class, so the
        // lower value is the more advanced one when saves merge; the flags below start false.
        loadFirstTutorial = SaveCentral.GetPref("loadFirstTutorial", true, false, Pref.MergeType.Lower);
        chestTutorial = SaveCentral.GetPref("chestTutorial", true, false, Pref.MergeType.Lower);
        characterTutorial = SaveCentral.GetPref("characterTutorial", false, false, Pref.MergeType.Greater);
        characterTutorialStarted = SaveCentral.GetPref("characterTutorialStarted", false, false, Pref.MergeType.Greater);
        petTutorial = SaveCentral.GetPref("petTutorial", false, false, Pref.MergeType.Greater);
        petTutorialStarted = SaveCentral.GetPref("petTutorialStarted", false, false, Pref.MergeType.Greater);
        giveFirstChest = SaveCentral.GetPref("giveFirstChest", false, false, Pref.MergeType.Greater);
        tutorialFinished = SaveCentral.GetPref("tutorialFinished", false, false, Pref.MergeType.Greater);
        boosterGivenTutorial = SaveCentral.GetPref("boosterGivenTutorial", -1, false, Pref.MergeType.Greater);
        // The row climbs from 0 to 9 and then drops to -1, so neither the higher nor the lower
        // value reliably marks the further progress; this is the one cell here merged with Server.
        chestGivenTutorial = SaveCentral.GetPref("chestGivenTutorial", 0, false, Pref.MergeType.Server);
        chestOpenedTutorial = SaveCentral.GetPref("chestOpenedTutorial", 0, false, Pref.MergeType.Greater);
        // Has to follow the assignments above, because a null tutorialFinished would read as not
        // finished.
        if (!V(tutorialFinished)) InterfaceTutorial.instance?.Initialize();
        BuildChestRewards();
    }

    /// <summary>The rows hold the card assets, so they are built once the store has loaded the card lists.</summary>
    static void BuildChestRewards()
    {
        for (int row = 0; row < tutorialChests; row++)
        {
            // Row 0 yields two rewards, 25 Monedas and 1 fragment of character card 0, since zero
            // gems add no entry. Row 1 yields four: 50 Monedas, 1 Gemas, 2 fragments of character
            // card 0 and 1 of pet card 0.
            var (coins, gems, cards) = s_table[row];
            var list = new List<Reward> { new(PrizeTypes.Monedas, coins, null) };
            if (gems > 0)
                list.Add(new Reward(PrizeTypes.Gemas, gems, null));
            foreach (var (family, card, fragments) in cards)
            {
                var pool = family == DuplicateTypes.Character ? GeneralStats.characterList : GeneralStats.petList;
                // An unloaded list, a position past its end and an entry of another type all end
                // as null; card 9 therefore needs a list of at least ten.
                var meta = pool is not null && card < pool.allMetas.Length ? pool.allMetas[card] as CollectableMeta : null;
                if (meta is null)
                {
                    // Only this card is dropped; the row keeps its coins, gems and remaining
                    // cards.
                    Debug.LogError("TUTORIAL: tutorial chest " + row + " names " + family + " " + card + ", which the collection does not hold; it is left out");
                    continue;
                }
                list.Add(new Reward(GeneralStats.GetDuplicatePrizeType(family), fragments, meta));
            }
            // Assigns a new list rather than adding to the old one, so a second Initialize does
            // not double the rewards.
            chestRewards[row] = list;
        }
    }

    static bool V(PrefBool? _cell) => _cell?.content ?? false;

    /// <summary>
    /// A cell not yet loaded gives -1, the same answer as a finished table.
    /// </summary>
    static int Step => chestGivenTutorial?.content ?? -1;

    // Chest tutorial ---------------------------------------------------------------------------------------------

    public static bool IsInChestTutorial() => V(chestTutorial);

    public static bool IsInFirstChestTutorial() => V(chestTutorial) && Step == 0;

    public static int GetChestStep() => Step;

    /// <summary>(kind, a slot is free, true): the step's kind, or a random kind 1..3 once past the table.</summary>
    public static (int chestIndex, bool free, bool tutorial) GetChestIndex()
    {
        int step = Step;
        // Row 5 gives kind 2 from the table. At -1 the kind is rolled afresh on each call, so a
        // caller that needs it to stay the same must keep the result.
        int kind = step >= 0 && step < tutorialChests ? chestTutorialIndex[step] : Engine.Random.Range(1, 4);
        return (kind, SlotManager.GetFreeSlot() >= 0, true);
    }

    /// <summary>
    /// Takes a row from 0 to 9; any other value throws. CanGetRewardsOfRow makes that test.
    /// </summary>
    public static long GetTutorialTimeChest(int _numberChest) => chestTutorialTimes[_numberChest];

    /// <summary>
    /// The row must be 0 to 9. It hands out the stored list itself, so a change made by the caller
    /// shows in later reads; only an unbuilt row gives a fresh empty list.
    /// </summary>
    public static List<Reward> GetTutorialRewards(int _chestIndex) => chestRewards[_chestIndex] ?? new List<Reward>();

    public static bool CanGetTutorialRewards() => CanGetRewardsOfRow(Step);

    public static bool CanGetRewardsOfRow(int _row) => _row >= 0 && _row < tutorialChests;

    public static void AddChest()
    {
        if (chestGivenTutorial is null)
            return;
        // From row 8 the step becomes 9, the last row; from row 9 it becomes -1 and the chest
        // tutorial flag is lowered with it.
        if (chestGivenTutorial.content >= tutorialChests - 1)
        {
            chestGivenTutorial.SetValue(-1);
            chestTutorial?.SetValue(false);
        }
        else
            chestGivenTutorial.SetValue(chestGivenTutorial.content + 1);
    }

    /// <summary>
    /// Opened chests are counted apart from given ones: AddChest does not touch this number.
    /// </summary>
    public static void AddChestOpened() => chestOpenedTutorial?.Add(1);

    public static int GetChestOpenedStep() => chestOpenedTutorial?.content ?? 0;

    public static void SetFirstChestTutorial()
    {
        Analytics_Marzolette.TutorialStart("Chest");
        InterfaceTutorial.instance?.SetFirstChest();
    }

    /// <summary>The reward screen starts in the first-chest tutorial, from the lobby: the slot goes down and the hand away.</summary>
    public static void PassFirstOpenChest()
    {
        // Depends on the step still being 0, so it must run before FinishFirstChest, which sets it
        // to 1 and would leave the slot and hand on screen.
        if (Step != 0 || UIController.uiState != UIState.Main || InterfaceTutorial.instance is not { } tutorial)
            return;
        tutorial.HideChestCanvas(0);
        tutorial.HideCursor();
    }

    public static void FinishFirstChest()
    {
        Analytics_Marzolette.TutorialComplete("Chest");
        // Writes 1 instead of adding one, so a repeated call on row 1 changes nothing; a call from
        // a later row would move the tutorial back.
        chestGivenTutorial?.SetValue(1);
    }

    // Tutorial song ----------------------------------------------------------------------------------------------

    public static bool FirstLoadTutorial() => V(loadFirstTutorial);

    public static void FinishFirstLoadGameplayTutorial() => loadFirstTutorial?.SetValue(false);

    public static void StartGameplayTutorial() => tutorialOpened = true;

    public static void FinishGameplayTutorial() => tutorialOpened = false;

    /// <summary>
    /// Also true through the whole first chest step, even when no tutorial song has been opened.
    /// </summary>
    public static bool IsInGameplayTutorial() => IsInFirstChestTutorial() || tutorialOpened;

    public static bool IsInGameplayTutorialFromSettings() => SettingsManager.tutorialOpened;

    /// <summary>The settings' replay: the veil fades to black, then the tutorial song is prepared.</summary>
    public static void OpenTutorialFromSettings()
    {
        // Both flags go up before OpenTutorial, so code it runs already sees the replay as active.
        tutorialOpened = true;
        SettingsManager.tutorialOpened = true;
        if (InterfaceTutorial.instance is not { } tutorial)
        {
            Debug.LogError("TUTORIAL: no interface tutorial in this scene to replay the tutorial song");
            return;
        }
        tutorial.enabled = true;
        tutorial.OpenTutorial();
    }

    // Character and pet button tutorials -----------------------------------------------------------------------

    public static bool isInCharacterTutorial() => V(characterTutorial);

    public static bool HasCharacterTutorialStarted() => V(characterTutorialStarted);

    /// <summary>Marks the character tutorial started; the button is lifted under the hand only while it runs.</summary>
    public static void SetCharacterButtonTutorial()
    {
        characterTutorialStarted?.SetValue(true);
        if (V(characterTutorial)) InterfaceTutorial.instance?.SetCharacterButtonTutorial();
        Analytics_Marzolette.TutorialStart("Character");
    }

    public static void PassCharacterButtonPressed() => InterfaceTutorial.instance?.HideCharacterButton();

    /// <summary>The level-up is done: what is left is the select button, which still ends the strand.</summary>
    public static void PassCharacterTutorial() => characterTutorial?.SetValue(false);

    /// <summary>
    /// Changes no saved cell: PassCharacterTutorial lowers characterTutorial separately, whereas
    /// FinishPetTutorial lowers its own flag.
    /// </summary>
    public static void FinishCharacterTutorial()
    {
        Analytics_Marzolette.TutorialComplete("Character");
        InterfaceTutorial.instance?.FinishCharacterTutorial();
    }

    public static bool isInPetTutorial() => V(petTutorial);

    public static bool HasPetTutorialStarted() => V(petTutorialStarted);

    public static void StartPetButtonTutorial()
    {
        Analytics_Marzolette.TutorialStart("Pets");
        petTutorialStarted?.SetValue(true);
        // Must come before SetPetButtonTutorial, which does nothing while petTutorial is false.
        petTutorial?.SetValue(true);
        SetPetButtonTutorial();
    }

    /// <summary>
    /// Can be called again to show the button guidance without reporting another start.
    /// </summary>
    public static void SetPetButtonTutorial()
    {
        if (V(petTutorial)) InterfaceTutorial.instance?.SetPetButtonTutorial();
    }

    public static void PassPetButtonPressed() => InterfaceTutorial.instance?.HidePetButton();

    public static void FinishPetTutorial()
    {
        Analytics_Marzolette.TutorialComplete("Pets");
        petTutorial?.SetValue(false);
        InterfaceTutorial.instance?.FinishPetTutorial();
    }

    // Booster tutorial -------------------------------------------------------------------------------------------

    public static bool IsInBoosterTutorial() => (boosterGivenTutorial?.content ?? -1) >= 0;

    /// <summary>
    /// Gives 0 to 2 during the booster tutorial, or -1 when there is none.
    /// </summary>
    public static int GetFreeBooster() => boosterGivenTutorial?.content ?? -1;

    public static void AddBoosterTutorialStep()
    {
        if (boosterGivenTutorial is null)
            return;
        // Steps go -1 to 0, 0 to 1 and 1 to 2; from 2 the sum is 3, so the tutorial ends and the
        // cell returns to -1.
        if (boosterGivenTutorial.content + 1 > 2)
            FinishBoosterTutorial();
        else
            boosterGivenTutorial.SetValue(boosterGivenTutorial.content + 1);
    }

    /// <summary>
    /// Stores the same -1 the cell starts with, so finished and not yet started look alike to
    /// readers.
    /// </summary>
    public static void FinishBoosterTutorial() => boosterGivenTutorial?.SetValue(-1);

    /// <summary>
    /// Drops the references to the cells without writing to them, so saved values are not reset
    /// here; Initialize must run again before progress can be recorded.
    /// </summary>
    internal static void ResetForTests()
    {
        loadFirstTutorial = chestTutorial = characterTutorial = characterTutorialStarted = petTutorial = petTutorialStarted = giveFirstChest = tutorialFinished = null;
        boosterGivenTutorial = chestGivenTutorial = chestOpenedTutorial = null;
        tutorialOpened = false;
        firstCharacter = firstPet = 0;
        Array.Clear(chestRewards);
    }
}
