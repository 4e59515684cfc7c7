using Engine;
using Game;
using Game.Pool;
using Kestal;
using Visual;

namespace App.Screens;

/// <summary>
/// "chests": the chest screens on their own over the lobby's backdrop, over a throwaway player whose three slots
/// hold a waiting chest, a ready one and another waiting one. Space (or Right) goes on to the next view: the slots
/// with their countdowns, a chest mid-opening, a revealed card, the slot popup, the contents popup, the warning
/// that every slot is full (the slot row lifted above its veil) and the end-of-song panel for a chest that found no
/// slot (with the mirror set of slot views). "chests-slots", "chests-opening", "chests-card", "chests-popup",
/// "chests-contents", "chests-noslots" and "chests-fullslots" start on one view each.
/// </summary>
internal static class ChestsScene
{
    public const string Name = "chests";
    public static readonly string[] views = { "slots", "opening", "card", "popup", "contents", "noslots", "fullslots" };

    public static IEnumerable<string> Names => new[] { Name }.Concat(views.Select(v => Name + "-" + v));

    public static void Build(Scene _scene)
    {
        // A throwaway player: the scene rearranges the slots and the wallet, never those of the real save.
        Application.OverridePaths(persistent: Path.Combine(Path.GetTempPath(), "chests-scene-" + Environment.ProcessId));
        SceneSetup.Basics(Art.Night, false);
        var lobby = new GameObject("Lobby");
        Art.Place("Backdrop", Art.Backdrop("chestsBackdrop", Art.Night, Art.Dusk), lobby.transform, Art.At(270, 480), "Default", 0);
        var start = new GameObject("ChestsStart").AddComponent<ChestsSceneStart>();
        start.view = Math.Max(0, Array.IndexOf(views, _scene.name.StartsWith(Name + "-", StringComparison.Ordinal) ? _scene.name[(Name.Length + 1)..] : ""));
        start.lobby = lobby;
    }
}

/// <summary>Starts the framework and the game's stores on their own, fills the slots, builds the chest screens and shows the chosen view.</summary>
internal sealed class ChestsSceneStart : Behaviour
{
    public int view;
    public GameObject lobby = null!;
    RewardController? m_reward;
    int m_shown = -1;

    protected override void Start()
    {
        Main.PreInitialize();
        Main.Initialize();
        GeneralStats.Initialize();
        SettingsManager.Initialize();
        Progression.Initialize();
        TutorialManager.Initialize();
        SlotManager.Initialize();
        QuestManager.Initialize();
        var pool = new GameObject("Pool");
        ObjectPool.Initialize(pool.transform, pool.transform);
        var refs = new GameObject("ResourcesReferences").AddComponent<ResourcesReferences>();
        new GameObject("PopUpManager").AddComponent<Game.PopUps.PopUpManager>();
        ChestScreens.Register(refs);
        UIController.uiState = UIState.Main;
        // A lobby of its own for the slot row; the figures and the carousel are not part of this scene.
        var songs = lobby.AddComponent<UILobby>();
        songs.partsBuilt = true;
        ChestScreens.BuildSlots(songs);

        SlotManager.RestartSlots();
        // A player past the chest tutorial: its first chest would hide slot 0's open button on the mirror views.
        TutorialManager.chestTutorial?.SetValue(false);
        GeneralStats.gemas?.SetValue(3);
        SlotManager.StoreChest(0, 2 * 3600 + 754, 0, false, -1);
        SlotManager.StoreChest(1, 1, 1, false, -1);
        SlotManager.StoreChest(2, 9 * 3600 + 1500, 2, false, -1);
        SlotManager.TravelToTheFuture(0);
        SlotManager.SetAddedTime(2, 1);
        Show(view);
    }

    protected override void Update()
    {
        // The chest slots drive their views each frame, as the director does in the game.
        SlotManager.Update();
        if (Input.GetKeyDown(KeyCode.Space) || Input.GetKeyDown(KeyCode.RightArrow)) Show((m_shown + 1) % ChestsScene.views.Length);
        // The opening view holds the chest in its charge, the card view holds the first card in place.
        if (m_shown == 1 && m_reward?.chestAnimator is { } chest && chest.animationPhase == OpenChestFase.Idle) chest.OpenChest();
        if (m_shown == 1 && m_reward?.chestAnimator is { animationPhase: OpenChestFase.Charge } charging && charging.progCharge > 0.6f) charging.progCharge = 0.6f;
        if (m_shown == 2 && m_reward is { } screen)
        {
            if (screen.chestAnimator is { animationPhase: OpenChestFase.Idle } idle) idle.OpenChest();
            // Held on the first card of a character's or a pet's fragments.
            if (screen.outCard is { reward.prizeType: PrizeTypes.CharacterFragments or PrizeTypes.PetFragments } && screen.progDelay >= 0f) screen.progDelay = 0f;
        }
    }

    void Show(int _view)
    {
        m_shown = _view;
        Game.PopUps.PopUpManager.ClosePopUp();
        NewNoSlotsPopup.instance?.Close();
        if (m_reward != null) EngineObject.Destroy(m_reward.gameObject);
        m_reward = null;
        UIController.actualMenus.Clear();
        UIController.uiState = UIState.Main;
        Engine.Debug.Log("CHESTS SCENE: " + ChestsScene.views[_view]);
        switch (_view)
        {
            case 1:
            case 2:
                // A showcase opening of a kind, drawn for the scene's throwaway player.
                var chest = GeneralStats.gachaDataMeta!.GetChestByIndex(_view == 1 ? 2 : 1, false);
                m_reward = ChestController.instance!.InstantiateNewReward(chest, true, false, false, null);
                if (m_reward?.chestAnimator is { } animator) animator.fallDuration = 0.2f;
                break;
            case 3:
                SlotManager.OpenChestButton(2);
                break;
            case 4:
                ChestInfoPopUp.instance!.OpenPopUp(SlotManager.GetChest(2));
                break;
            case 5:
                NoSlotsPopUp.instance!.OpenPopUp();
                break;
            case 6:
                // As after a won song: the lobby is away, the won chest waits for a slot and the panel offers it.
                UIController.uiState = UIState.Game;
                if (!PendingChest.any) PendingChest.Keep(2, false);
                else NewNoSlotsPopup.instance!.Prepare(2, false);
                break;
        }
    }
}
