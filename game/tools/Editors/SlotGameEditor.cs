using System.Globalization;
using System.Text;
using Engine;
using Engine.UI;
using Game.Balancing;
using Kestal;
using Kestal.Save;
using Kestal.Storage;
using Image = Engine.UI.Image;

namespace Game.Editors;

/// <summary>
/// The slot and resource test console: chests into the chest slots, currency, slot clocks moved on, the balances
/// and fragments listed, a won song simulated, every preference wiped. Test builds only, and only on the tools'
/// throwaway player state.
/// </summary>
public sealed class SlotGameEditor : Behaviour
{
    static readonly CultureInfo s_invariant = CultureInfo.InvariantCulture;

    /// <summary>The ranks a song can end with, in value order (F, a loss, is not offered).</summary>
    public static readonly ScoreRank[] ranks = { ScoreRank.D, ScoreRank.C, ScoreRank.B, ScoreRank.A, ScoreRank.S, ScoreRank.SS, ScoreRank.SSS };

    public static SlotGameEditor? instance;

    public GameObject? editorGame;
    public Func<Transform, ButtonGameEditor>? buttonPrefab;
    public Transform? buttonGameContainer;
    public Text? fullText;
    public Text? levelText;
    public Text? experienceText;
    public Text? outputText;
    public Image? fillExperience;
    public Dropdown? difficultyDropdown;
    public Dropdown? rankDropdown;
    public GameObject? levelUpContainer;

    public readonly List<ButtonGameEditor> instantiatedButtonsGameEditor = new();
    public readonly List<ButtonGameEditor> freeButtonsGameEditor = new();
    public int rankSong;
    public int difficultySong;
    public bool songInitialized;
    int m_actualTab = -1;
    public string textToShow = "";

    static EditorData? Data => BaseGachaStructure.editorData;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    /// <summary>1 chests, 2 currencies, 3 time, 4 resources; the resource list shows on tab 4 only.</summary>
    public int actualTab
    {
        get => m_actualTab;
        set
        {
            m_actualTab = value;
            fullText?.gameObject.SetActive(value == 4);
        }
    }

    /// <summary>The console may run: a test build, on the throwaway state.</summary>
    public static bool Allowed()
    {
        if (!Main.data.adsTestBuild)
        {
            Debug.LogError("SLOT CONSOLE: test builds only");
            return false;
        }
        return ToolPlayerState.Check("SLOT CONSOLE");
    }

    public void OpenEditor()
    {
        if (!Allowed())
            return;
        editorGame?.SetActive(true);
        switch (actualTab)
        {
            case 2: PrepareForCoins(); break;
            case 3: break;
            case 4: PrepareForShowResources(); break;
            default: PrepareForAddChest(); break;
        }
    }

    public void CloseEditor() => editorGame?.SetActive(false);

    public void GoToSimulation() => editorGame?.SetActive(false);

    public void PrepareForAddChest()
    {
        levelUpContainer?.SetActive(false);
        actualTab = 1;
        AddButton(0, "Random Chest", _ => AddRandomChest());
        var kinds = GeneralStats.gachaDataMeta?.allChests ?? Array.Empty<Chest>();
        for (int i = 0; i < kinds.Length; i++)
            AddButton(i + 1, "Add " + DataChestName(i), AddChest);
        RemoveUnusedButtons(kinds.Length + 1);
    }

    public void PrepareForCoins()
    {
        levelUpContainer?.SetActive(false);
        actualTab = 2;
        var currencies = Data?.allCurrencies ?? Array.Empty<Currency>();
        for (int i = 0; i < currencies.Length; i++)
            AddButton(i, "Add 500 " + currencies[i].name, index => AddCoins(500, index));
        RemoveUnusedButtons(currencies.Length);
    }

    public void PrepareForTime()
    {
        levelUpContainer?.SetActive(false);
        actualTab = 3;
        AddButton(0, "Add 1 Hour", _ => SpeedUpTime(1));
        AddButton(1, "Add 4 Hour", _ => SpeedUpTime(4));
        AddButton(2, "Add 12 Hour", _ => SpeedUpTime(12));
        RemoveUnusedButtons(3);
    }

    public void PrepareForShowResources()
    {
        levelUpContainer?.SetActive(false);
        actualTab = 4;
        RemoveUnusedButtons(0);
        textToShow = ResourcesText();
        if (fullText is not null)
            fullText.text = textToShow;
    }

    /// <summary>Each currency's balance, a blank line, then each card's total fragments, named from the balancing data.</summary>
    public static string ResourcesText()
    {
        var data = Data;
        var text = new StringBuilder();
        if (data is null)
            return "";
        for (int i = 0; i < data.allCurrencies.Length; i++)
            text.Append(data.allCurrencies[i].name.ToUpperInvariant()).Append(": ").Append(GeneralStats.GetCurrencyQuantity((Currencies)i).ToString(s_invariant)).Append('\n');
        text.Append('\n');
        for (int t = 0; t < data.allProductLists.Length; t++)
        {
            var products = data.allProductLists[t].products;
            for (int k = 0; k < products.Length; k++)
                text.Append(products[k].name.ToUpperInvariant()).Append(": ").Append(GeneralStats.GetDuplicateQuantity((DuplicateTypes)t, k).ToString(s_invariant)).Append('\n');
        }
        return text.ToString();
    }

    public void PrepareForSong()
    {
        levelUpContainer?.SetActive(true);
        if (!songInitialized)
        {
            songInitialized = true;
            if (difficultyDropdown is not null)
            {
                difficultyDropdown.ClearOptions();
                difficultyDropdown.AddOptions(new List<string> { nameof(Difficulties.Easy), nameof(Difficulties.Normal), nameof(Difficulties.Hard) });
                difficultyDropdown.onValueChanged.AddListener(ChangeDifficulty);
            }
            if (rankDropdown is not null)
            {
                rankDropdown.ClearOptions();
                rankDropdown.AddOptions(ranks.Select(static r => r.ToString()).ToList());
                rankDropdown.onValueChanged.AddListener(ChangeRank);
            }
        }
        int experience = Progression.GetActualExperience();
        int needed = Progression.ExperienceNeededToUpgradeActualLevel();
        if (levelText is not null)
            levelText.text = "Level: " + Progression.GetActualLevel().ToString(s_invariant);
        if (experienceText is not null)
            experienceText.text = experience.ToString(s_invariant) + "/" + needed.ToString(s_invariant);
        if (fillExperience is not null)
            fillExperience.fillAmount = needed > 0 ? Math.Clamp(experience / (float)needed, 0f, 1f) : 0f;
    }

    public void AddRandomChest()
    {
        if (GeneralStats.gachaDataMeta is { } config)
            AddChest(config.GetRandomValidChest(true));
    }

    /// <summary>Kind <paramref name="_index"/> into the first free slot for its own opening time; nothing when all are full.</summary>
    public void AddChest(int _index)
    {
        if (!ToolPlayerState.Check("SLOT CONSOLE"))
            return;
        int slot = SlotManager.GetFreeSlot();
        var kinds = GeneralStats.gachaDataMeta?.allChests ?? Array.Empty<Chest>();
        if (slot < 0 || _index < 0 || _index >= kinds.Length)
            return;
        SlotManager.StoreChest(_index, (long)(kinds[_index].timeToOpen * 60f * 60f), slot, false, -1);
    }

    public void AddCoins(int _quantity, int _coinsIndex)
    {
        if (ToolPlayerState.Check("SLOT CONSOLE"))
            GeneralStats.AddCurrency((Currencies)_coinsIndex, _quantity);
    }

    public void SpeedUpTime(int _hoursToSpeedUp)
    {
        if (ToolPlayerState.Check("SLOT CONSOLE"))
            SlotManager.TravelToTheFuture(_hoursToSpeedUp * 3600L);
    }

    public void ChangeDifficulty(int _input) => difficultySong = _input;

    public void ChangeRank(int _input) => rankSong = _input;

    /// <summary>The rank of a position of the rank list (D for a position outside it).</summary>
    public static ScoreRank RankAt(int _position) => _position >= 0 && _position < ranks.Length ? ranks[_position] : ScoreRank.D;

    /// <summary>
    /// The experience and the chest of a won song: the last song played, or the first song of the default album when
    /// none was played in this run.
    /// </summary>
    public void PlayLevel()
    {
        if (!ToolPlayerState.Check("SLOT CONSOLE"))
            return;
        var song = GeneralStats.songInGame ?? GeneralStats.GetSong(1, 0);
        if (song is null)
        {
            Debug.LogError("SLOT CONSOLE: no song to simulate");
            return;
        }
        if (GeneralStats.songInGame is null)
            Debug.Log("SLOT CONSOLE: no song was played; simulating " + song.name);
        int level = song.GetDifficultyLevel((Difficulties)difficultySong);
        int x = Progression.GetExperienceByRank(level, RankAt(rankSong));
        var output = new StringBuilder("Has ganado " + x.ToString(s_invariant) + " de experiencia");
        if (Progression.IsGoingToLevelUp(x))
        {
            Progression.AddExperience(x);
            if (Progression.GetPrizeForLevelUp() is { } prize)
            {
                output.Append("\n Por subir de nivel has desbloqueado a ").Append(prize.GetName()).Append(" (")
                    .Append(prize.GetType().Name.Replace("Meta", "", StringComparison.Ordinal)).Append(')');
                prize.SetFreshUnlocked();
            }
        }
        else
            Progression.AddExperience(x);
        if (outputText is not null)
            outputText.text = output.ToString();
        PrepareForSong();
        AddRandomChest();
    }

    public void DeleteSlotsInfo()
    {
        if (ToolPlayerState.Check("SLOT CONSOLE"))
            SlotManager.RestartSlots();
    }

    /// <summary>
    /// Everything back to a first start: the data's owned quantities and chest counters, the whole store, the
    /// registry and the stores of the player state, the level and the slots bound to it again.
    /// </summary>
    public void DeleteAllResources()
    {
        if (!Allowed())
            return;
        if (Data is { } data)
        {
            foreach (var currency in data.allCurrencies)
                currency.quantityInGame = 0;
            foreach (var list in data.allProductLists)
            {
                foreach (var product in list.products)
                    product.quantityInGame = 0;
            }
            foreach (var chest in data.allChests)
                chest.givenChestsInGame = 0;
        }
        SecurePlayerPrefs.DeleteAll();
        SaveCentral.prefs.Clear();
        SaveCentral.Initialize();
        GeneralStats.Initialize();
        // Bound to the wiped store again too: on their old cells they would write the old state back.
        DailySystem.Initialize();
        Progression.Initialize();
        SlotManager.Initialize();
        OpenEditor();
        SlotSimulatorEditor.instance?.ShowActualState();
    }

    static string DataChestName(int _kind) => Data is { } data && _kind < data.allChests.Length ? data.allChests[_kind].name : _kind.ToString(s_invariant);

    public void AddButton(int _index, string _name, Action<int> _callback) =>
        ButtonGameEditor.Place(instantiatedButtonsGameEditor, freeButtonsGameEditor, _index, _name, _callback, buttonGameContainer ?? transform, buttonPrefab);

    public void RemoveUnusedButtons(int _numberOfButtonsInUse) =>
        ButtonGameEditor.ParkFrom(instantiatedButtonsGameEditor, freeButtonsGameEditor, _numberOfButtonsInUse);
}
