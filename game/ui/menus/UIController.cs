using Engine;
using Game.Play;
using Game.Pool;
using Game.Sound;
using Game.Tweens;
using Kestal;

namespace Game;

/// <summary>
/// The menu scene's interface controller: the screen state and the state it came from, the stack of open full-screen
/// menus taken from pooled templates (each with an optional twin outside the safe area), back navigation by the back
/// button and Esc, the full-screen veil before a chest's reward screen, the characters and pets badges, and the one
/// entry into the shop with its reason key. The lobby is not on the stack: it lies under every menu.
/// </summary>
public sealed class UIController : Behaviour
{
    public static UIController? instance;

    /// <summary>The current screen state; setting it does nothing else.</summary>
    public static UIState uiState = UIState.PreGame;

    /// <summary>The state before the last recorded transition; back navigation reads it.</summary>
    public static UIState prevUiState = UIState.PreGame;

    /// <summary>The reason key of the latest shop opening; purchases report it as their origin.</summary>
    public static string from = "null";

    public static Camera? mainCamera;

    /// <summary>The open menus, the top one last.</summary>
    public static readonly List<UIMenu> actualMenus = new();

    /// <summary>Whether the song screen has its selected-song panel open; the song screen sets it.</summary>
    public static Func<bool> songSelected = static () => false;

    /// <summary>The song screen's animated return from the selected-song panel to the lobby; the song screen sets it.</summary>
    public static Action? getBackToMainLobby;

    /// <summary>Fades the song preview out; the preview sets it.</summary>
    public static Action? stopSelectedMusic;

    /// <summary>Opens the remembered slot's chest once the veil is full; the chest slots' default.</summary>
    public static Action openSlotChest = static () => SlotManager.OpenChest(-1);

    /// <summary>Hands the shop button to the paid continue offer while it is active; the offer sets it.</summary>
    public static Action? continueGoToShop;

    public Transform? menuContainer, menuNoSafeContainer, lobby, lobbyNoSafe;
    public GameObject? characterMenuPrefab, characterMenuNoSafePrefab, petMenuPrefab, petMenuNoSafePrefab;
    public GameObject? shopMenuPrefab, achievementsMenuPrefab, creditMenuPrefab, creditMenuNoSafePrefab;
    public GameObject? auxInstantiatedMenu;

    public SpriteRenderer? characterNotificationImage, petNotificationImage;
    public TweenCurve characterNotificationAnimation = new(0.6f), petNotificationAnimation = new(0.6f);

    public SpriteRenderer? veil;
    public float veilAnimation = 0.4f;
    public AnimationCurve fadeInCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public Color initialVeilColor = new(1f, 1f, 1f, 0f);
    public Color endVeilColor = Color.white;

    public float progVeil = -1f;
    public bool inverseVeilAnimation, rewardCalledFromSlot, veilBlocking;
    public Action? rewardCallback;

    /// <summary>
    /// The reward entries waiting for the veil to be full, in the order asked: a second entry during the fade (a
    /// purchase delivered, another slot tapped) is added, never put in place of the first, so every chest paid for
    /// opens.
    /// </summary>
    readonly List<(bool fromSlot, int slot, Action? callback)> m_rewardEntries = new(2);

    Action? m_restoreMain, m_restoreSongSelected, m_restoreGame;
    Action? m_restorePets, m_restorePetsDescription, m_restoreCharacters, m_restoreCharactersDescription;

    protected override void Awake()
    {
        instance = this;
        actualMenus.Clear();
        progVeil = -1f;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    /// <summary>Once, from the start-up: the header's flight layer, the camera, then the lobby.</summary>
    public static void Initialize()
    {
        HeaderController.Initialize("Popup", 10);
        mainCamera = Camera.main;
        EnterMain();
        mainCamera = Camera.main;
    }

    public static void EnterMain()
    {
        prevUiState = uiState;
        uiState = UIState.Main;
        Sound("enter_menu");
        DoEnterMain();
    }

    /// <summary>The lobby back in view with its bars; also when a song is left, so prevUiState is then Game.</summary>
    public static void DoEnterMain()
    {
        prevUiState = uiState;
        uiState = UIState.Main;
        if (instance is { } ui)
        {
            if (ui.lobby != null) ui.lobby.localPosition = Vector3.zero;
            if (ui.lobbyNoSafe != null) ui.lobbyNoSafe.localPosition = Vector3.zero;
        }
        HeaderController.ShowHeader();
        FooterController.ShowFooter();
        RefreshSelectorNotification();
    }

    /// <summary>A song starts: the bars and the lobby are parked.</summary>
    public static void PrepareEnterGame()
    {
        prevUiState = uiState;
        uiState = UIState.Game;
        HeaderController.HideHeader();
        FooterController.HideFooter();
        if (instance is { } ui)
        {
            if (ui.lobby != null) ui.lobby.position = ObjectPool.parking;
            if (ui.lobbyNoSafe != null) ui.lobbyNoSafe.position = ObjectPool.parking;
        }
    }

    /// <summary>Starts the veil before a chest's reward screen; when it is full the slot's chest opens, or the callback runs.</summary>
    public static void DoEnterReward(bool fromSlot, Action? _callback)
    {
        if (instance is not { } ui)
        {
            Debug.LogError("UIController.DoEnterReward: no menu controller in this scene");
            return;
        }
        if (TutorialManager.IsInFirstChestTutorial()) TutorialManager.PassFirstOpenChest();
        ui.rewardCallback = _callback;
        ui.rewardCalledFromSlot = fromSlot;
        ui.m_rewardEntries.Add((fromSlot, SlotManager.slotToOpen, _callback));
        // A veil fading out turns back from where it is (blocking again); one fading in goes on and takes this entry too.
        if (ui.inverseVeilAnimation && ui.progVeil > 0f) ui.veilBlocking = true;
        ui.inverseVeilAnimation = false;
        if (ui.progVeil < 0f) ui.progVeil = 0f;
    }

    /// <summary>Whether the veil is fading in towards reward entries still to run.</summary>
    public static bool RewardEntryUnderWay() => instance is { } ui && ui.m_rewardEntries.Count > 0;

    /// <summary>Whether the opening of this slot's chest already waits for the veil.</summary>
    public static bool SlotEntryQueued(int _slot) => instance is { } ui && ui.m_rewardEntries.Exists(e => e.fromSlot && e.slot == _slot);

    public static void ShowCharactersButton() => ShowCharacters(null);

    public static void ShowCharacters(Action? _closeExtraCallback)
    {
        if (TutorialManager.isInCharacterTutorial()) TutorialManager.PassCharacterButtonPressed();
        var ui = instance;
        if (ui?.characterMenuPrefab == null)
        {
            Debug.LogError("UIController.ShowCharacters: no characters screen template in this scene");
            return;
        }
        prevUiState = uiState;
        uiState = UIState.Characters;
        stopSelectedMusic?.Invoke();
        Sound("button");
        Sound("music_loop");
        OpenFromTemplate(ui, ui.characterMenuPrefab, ui.characterMenuNoSafePrefab, _closeExtraCallback);
    }

    public static void ShowPets()
    {
        if (TutorialManager.isInPetTutorial()) TutorialManager.PassPetButtonPressed();
        var ui = instance;
        if (ui?.petMenuPrefab == null)
        {
            Debug.LogError("UIController.ShowPets: no pets screen template in this scene");
            return;
        }
        prevUiState = uiState;
        uiState = UIState.Pets;
        stopSelectedMusic?.Invoke();
        Sound("button");
        Sound("music_loop");
        OpenFromTemplate(ui, ui.petMenuPrefab, ui.petMenuNoSafePrefab, null);
    }

    public static void ShowAchievements()
    {
        var ui = instance;
        if (ui?.achievementsMenuPrefab == null)
        {
            Debug.LogError("UIController.ShowAchievements: no achievements menu template in this scene");
            return;
        }
        prevUiState = uiState;
        uiState = UIState.Achievements;
        OpenFromTemplate(ui, ui.achievementsMenuPrefab, ui.creditMenuNoSafePrefab, null);
    }

    /// <summary>The credits leave the screen state alone.</summary>
    public static void ShowCredits(Action? _closeExtraCallback)
    {
        var ui = instance;
        if (ui?.creditMenuPrefab == null)
        {
            Debug.LogError("UIController.ShowCredits: no credits template in this scene");
            return;
        }
        OpenFromTemplate(ui, ui.creditMenuPrefab, ui.creditMenuNoSafePrefab, _closeExtraCallback);
    }

    /// <summary>
    /// The shop as the place to get what could not be afforded, for the reason given; the callback restores the
    /// caller when it closes. In a scene without the shop's template the reason is recorded, an error says so and
    /// nothing else changes, so the callback is not called.
    /// </summary>
    public static void ShowShop(string _from, Action? _closeExtraCallback, bool _moveOutBackButton)
    {
        from = _from;
        var ui = instance;
        if (ui?.shopMenuPrefab == null)
        {
            Debug.LogError("UIController.ShowShop: no shop template in this scene (" + _from + ")");
            return;
        }
        prevUiState = uiState;
        uiState = UIState.Shop;
        stopSelectedMusic?.Invoke();
        Sound("button");
        if (prevUiState != UIState.Game) Sound("music_loop");
        shopBackButtonStays = !_moveOutBackButton;
        var go = InstantiateMenu(ui.shopMenuPrefab, ui.menuContainer);
        if (go.GetComponent<UIMenu>() is not { } shop)
            return;
        // A menu that opens itself when the pool enables it is on the stack already.
        if (!actualMenus.Contains(shop)) shop.OpenMenu(null);
        if (_closeExtraCallback != null) shop.closeExtraCallback = _closeExtraCallback;
    }

    /// <summary>Whether the back button stays on screen when the open shop closes; the shop reads it.</summary>
    public static bool shopBackButtonStays;

    /// <summary>The shop button: the reason key and the restoring callback follow the screen state.</summary>
    public static void ShowShopButton()
    {
        var ui = instance;
        switch (uiState)
        {
            case UIState.Shop:
                return;
            case UIState.Pets:
                ShowShop("Pets_Header", ui?.m_restorePets ??= static () => uiState = UIState.Pets, false);
                return;
            case UIState.PetsDescription:
                ShowShop("PetsDescription_Header", ui?.m_restorePetsDescription ??= static () => uiState = UIState.PetsDescription, false);
                return;
            case UIState.Characters:
                ShowShop("Characters_Header", ui?.m_restoreCharacters ??= static () => uiState = UIState.Characters, false);
                return;
            case UIState.CharactersDescription:
                ShowShop("CharactersDescription_Header", ui?.m_restoreCharactersDescription ??= static () => uiState = UIState.CharactersDescription, false);
                return;
            case UIState.Game when Gameplay.continueActive:
                if (continueGoToShop != null) continueGoToShop();
                else Debug.Log("UIController.ShowShopButton: no continue offer on screen to take the shop button");
                return;
            case UIState.Game:
                ShowShop("GameOverWin_Header", ui?.m_restoreGame ??= static () => uiState = UIState.Game, true);
                return;
        }
        if (songSelected())
            ShowShop("SongSelected_Header", ui?.m_restoreSongSelected ??= RestoreSongSelected, false);
        else
            ShowShop("Main", ui?.m_restoreMain ??= RestoreMain, true);
    }

    /// <summary>What the lobby does when a shop opened from it closes; the lobby sets it.</summary>
    public static Action? shopClosedToMain, shopClosedToSongSelected;

    static void RestoreMain()
    {
        Game.UISongManager.PlayParticles();
        shopClosedToMain?.Invoke();
    }

    static void RestoreSongSelected()
    {
        FooterController.ActivatePreLevelContent(true);
        Sound("cancel_menu");
        shopClosedToSongSelected?.Invoke();
    }

    /// <summary>Takes an instance of a menu template from the interface pool, drawn over everything under the parent.</summary>
    public static GameObject InstantiateMenu(GameObject _objectToInstantiate, Transform? _parent)
    {
        var go = InstantiateMenuAndReturnObject(_objectToInstantiate, _parent);
        if (instance != null) instance.auxInstantiatedMenu = go;
        return go;
    }

    public static GameObject InstantiateMenuAndReturnObject(GameObject _objectToInstantiate, Transform? _parent)
    {
        var go = ObjectPool.GetUIObject(_objectToInstantiate);
        go.transform.SetParent(_parent, false);
        go.transform.localPosition = Vector3.zero;
        go.transform.localScale = Vector3.one;
        go.transform.SetAsLastSibling();
        return go;
    }

    static void OpenFromTemplate(UIController _ui, GameObject _template, GameObject? _twin, Action? _closeExtraCallback)
    {
        var go = InstantiateMenu(_template, _ui.menuContainer);
        var twin = _twin != null ? InstantiateMenuAndReturnObject(_twin, _ui.menuNoSafeContainer) : null;
        if (go.GetComponent<UIMenu>() is not { } menu)
            return;
        if (!actualMenus.Contains(menu)) menu.OpenMenu(twin);
        else if (twin != null) menu.noSafeMenu = twin;
        menu.closeExtraCallback = _closeExtraCallback;
    }

    public static void AddMenuToQueue(UIMenu _menuToAdd) => actualMenus.Add(_menuToAdd);

    public static void RemoveMenuInQueue(UIMenu _menuToRemove) => actualMenus.Remove(_menuToRemove);

    /// <summary>
    /// Back navigation: closes the top menu; once the stack is empty the state goes back to Game after play, else to
    /// the lobby. With no menu open the song screen goes back from its selected-song panel to the lobby.
    /// </summary>
    public static void CloseActualMenu()
    {
        if (actualMenus.Count == 0)
        {
            getBackToMainLobby?.Invoke();
            return;
        }
        var top = actualMenus[^1];
        if (top == null)
            return;
        bool kept = top.keepsScreenState;
        top.CloseMenu(true);
        if (actualMenus.Count > 0)
            return;
        // The credits changed no state, so they go back to the one they were opened in: the lobby after a song
        // stays the lobby, with Esc and the shop's own reason key, not the end-of-song screen's.
        if (kept && uiState != UIState.Main)
            return;
        if (!kept && prevUiState == UIState.Game)
        {
            uiState = UIState.Game;
            return;
        }
        uiState = UIState.Main;
        RefreshSelectorNotification();
        Sound("enter_menu");
    }

    /// <summary>After a language change: the song screen's texts (album names, title), the chest slots' and the header's.</summary>
    public static void RefreshLocalizationTexts()
    {
        UISongManager.RefreshTexts();
        SlotManager.RefreshTexts();
        // The level text reads "Max Level" at the top level.
        HeaderController.SoftRefresh();
    }

    /// <summary>Set while one badge refresh runs once it has started the character tutorial.</summary>
    public static bool fragmentTutorialStarted;

    /// <summary>
    /// The characters and pets badges, shown while a card can be upgraded or is new, and the two button tutorials
    /// they start, each once: the characters one when a character can be upgraded (a new card alone does not start
    /// it), the pets one on any shown pets badge, but not in the refresh that started the characters one.
    /// </summary>
    public static void RefreshSelectorNotification()
    {
        if (instance is not { } ui)
            return;
        bool characters = GeneralStats.IsAnyCharacterUpgradable() || GeneralStats.IsAnyCharacterNew();
        bool pets = GeneralStats.IsAnyPetUpgradable() || GeneralStats.IsAnyPetNew();
        Badge(ui.characterNotificationImage, ref ui.characterNotificationAnimation, characters);
        if (characters && !TutorialManager.HasCharacterTutorialStarted() && GeneralStats.IsAnyCharacterUpgradable() && !fragmentTutorialStarted)
        {
            TutorialManager.characterTutorial?.SetValue(true);
            TutorialManager.SetCharacterButtonTutorial();
            fragmentTutorialStarted = true;
        }
        Badge(ui.petNotificationImage, ref ui.petNotificationAnimation, pets);
        if (pets && !TutorialManager.HasPetTutorialStarted() && !fragmentTutorialStarted)
            TutorialManager.StartPetButtonTutorial();
        fragmentTutorialStarted = false;
    }

    static void Badge(SpriteRenderer? _image, ref TweenCurve _pulse, bool _shown)
    {
        if (_image == null)
            return;
        _image.gameObject.SetActive(_shown);
        if (_shown) _pulse.SetTweenParameters(1f, 1.2f);
        else _pulse.StopTween();
    }

    /// <summary>The horizontal swipe test of the detail screens.</summary>
    public static bool SwipeValidator(Vector2 _currentPosition, Vector2 _dragStartPos, float _startTime, float _swipeTime,
        float _swipeVelocityThreshold, out SwipeTypes _swipeType)
    {
        var d = _currentPosition - _dragStartPos;
        bool swipe = Math.Abs(d.x) > Math.Abs(d.y) && Math.Abs(d.x) > _swipeVelocityThreshold && Time.time - _startTime < _swipeTime;
        _swipeType = !swipe ? SwipeTypes.None : d.x > 0f ? SwipeTypes.Left : SwipeTypes.Right;
        return swipe;
    }

    /// <summary>The chest contents popup on its chest selector (the shop's info button).</summary>
    public static void OpenChestInfoPopUp()
    {
        if (ChestInfoPopUp.instance is { } popUp) popUp.OpenPopUp(false);
        else Debug.LogError("UIController.OpenChestInfoPopUp: no chest contents popup in this scene");
    }

    /// <summary>The chest contents popup straight on one chest's drops (the slot popup's info button).</summary>
    public static void OpenChestInfoPopUp(Chest _chestInfo)
    {
        if (ChestInfoPopUp.instance is { } popUp) popUp.OpenPopUp(_chestInfo);
        else Debug.LogError("UIController.OpenChestInfoPopUp: no chest contents popup in this scene");
    }

    /// <summary>Closes the popup in front.</summary>
    public static void ClosePopUp() => Game.PopUps.PopUpManager.ClosePopUp();

    /// <summary>The full-screen rectangle of the menu canvas; the bottom unsafe band is measured in its units.</summary>
    public Engine.UI.RectTransform? uiControllerRect;

    /// <summary>
    /// The height of the bottom band outside the safe area, in the menu canvas's units (its reference height
    /// without a canvas rectangle); 0 on a screen of no height.
    /// </summary>
    public static float GetBotSafeAnchoredDistance()
    {
        if (Screen.height <= 0)
            return 0f;
        float canvasHeight = instance?.uiControllerRect is { } rect && rect != null ? rect.rect.height : 960f;
        return canvasHeight * Screen.safeArea.y / Screen.height;
    }

    /// <summary>A new copy of an interface template; the interface pool's preloading makes its copies with it.</summary>
    public static GameObject InstantiateUIObject(GameObject _prefab) => EngineObject.Instantiate(_prefab);

    /// <summary>One tap of the debug overlay's hidden opener; the scene binds it to an interface element.</summary>
    public static void TickDebugMenu() => DebugMenu.TickOpen();

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape) && uiState != UIState.Game && uiState != UIState.PreGame)
            FooterController.CloseMenuButton();
        StepVeil(Time.deltaTime);
        StepBadge(characterNotificationImage, ref characterNotificationAnimation);
        StepBadge(petNotificationImage, ref petNotificationAnimation);
    }

    /// <summary>One frame of the reward veil: in over veilAnimation, out in half that time.</summary>
    public void StepVeil(float _dt)
    {
        if (progVeil < 0f)
            return;
        if (progVeil <= 0f) veilBlocking = true;
        float d = inverseVeilAnimation ? -1f : 1f;
        float duration = inverseVeilAnimation ? veilAnimation * 0.5f : veilAnimation;
        progVeil = Mathf.Clamp01(progVeil + _dt * d / duration);
        if (veil != null)
            veil.color = Color.Lerp(initialVeilColor, endVeilColor, inverseVeilAnimation ? progVeil : fadeInCurve.Evaluate(progVeil));
        if (!inverseVeilAnimation && progVeil >= 1f)
        {
            if (uiState != UIState.Game && uiState != UIState.Shop)
            {
                Sound("music_loop");
                stopSelectedMusic?.Invoke();
            }
            inverseVeilAnimation = true;
            // Taken out first: an entry may ask for the veil again, and that one waits for the next fade.
            var entries = m_rewardEntries.ToArray();
            m_rewardEntries.Clear();
            foreach (var (fromSlot, slot, callback) in entries)
            {
                if (fromSlot)
                {
                    prevUiState = uiState;
                    if (uiState != UIState.Game) uiState = UIState.Main;
                    SlotManager.slotToOpen = slot;
                    openSlotChest();
                }
                else
                {
                    callback?.Invoke();
                }
            }
            veilBlocking = false;
        }
        else if (inverseVeilAnimation && progVeil <= 0f)
        {
            progVeil = -1f;
            inverseVeilAnimation = false;
            veilBlocking = false;
        }
    }

    static void StepBadge(SpriteRenderer? _image, ref TweenCurve _pulse)
    {
        if (_image == null || !_pulse.CanRunTween())
            return;
        float value = _pulse.TweenFloat();
        _image.transform.localScale = Vector3.one * value;
        if (_pulse.IsTweenFinished()) _pulse.SetTweenParameters(1f, 1.2f, 0f);
    }

    static void Sound(string _trigger) => VexaAudio.WEvent(_trigger, 0f, 1f, 1f);

    /// <summary>Back to a fresh scene's statics (tests and scene reloads).</summary>
    internal static void ResetStatics()
    {
        uiState = prevUiState = UIState.PreGame;
        from = "null";
        actualMenus.Clear();
        songSelected = static () => false;
        getBackToMainLobby = stopSelectedMusic = continueGoToShop = shopClosedToMain = shopClosedToSongSelected = null;
        openSlotChest = static () => SlotManager.OpenChest(-1);
        shopBackButtonStays = false;
        fragmentTutorialStarted = false;
    }
}
