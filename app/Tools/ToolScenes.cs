/*
 * Pairs each tool scene's name with a builder that lays out the widgets, wires them into a
 * component and adds a small starter behaviour. The real work begins in the starter's Start, which
 * asks StartTools for the player state and the balancing data and goes on only when it returns
 * true. BalancingView is view and starter in one and draws from BaseGachaStructure.editorData. The
 * examples scene differs: its starter switches the folder itself, in Awake, and does not ask for
 * the balancing data.
 */
using Engine;
using Engine.UI;
using Game;
using Game.Balancing;
using Game.Editors;
using Game.Examples;
using Kestal;

namespace App;

/// <summary>
/// The designers' scenes, opened only with --scene: the balancing charts ("balancing"), the chest-slot simulator
/// ("simulator"), the slot and resource console ("slot-console") and the level-up test screen ("levelup-test"), both
/// for test builds only, and the framework's usage example ("examples"). Each plays on a throwaway player state of its
/// own, so the player's save is never opened and nothing is synced.
/// </summary>
internal static class ToolScenes
{
    public const string BalancingName = "balancing";
    public const string SimulatorName = "simulator";
    public const string ConsoleName = "slot-console";
    public const string LevelUpName = "levelup-test";
    public const string ExamplesName = "examples";

    /// <summary>
    /// Kept in step by hand: a new scene needs a constant, an entry here and a Register line in
    /// RegisterAll, as none of them is derived from another.
    /// </summary>
    public static readonly string[] names = { BalancingName, SimulatorName, ConsoleName, LevelUpName, ExamplesName };

    public static void RegisterAll()
    {
        SceneManager.Register(BalancingName, BuildBalancing);
        SceneManager.Register(SimulatorName, BuildSimulator);
        SceneManager.Register(ConsoleName, BuildConsole);
        SceneManager.Register(LevelUpName, BuildLevelUp);
        SceneManager.Register(ExamplesName, BuildExamples);
    }

    /// <summary>The throwaway player state and the balancing data, once per run.</summary>
    internal static bool StartTools()
    {
        // Begin is called only while no tool state is active, so a second tool scene in the same
        // run keeps the state of the first instead of making another folder. A false result tells
        // the caller to open nothing.
        if (!ToolPlayerState.active && !ToolPlayerState.Begin(ToolPlayerState.NewFolder()))
            return false;
        // Loaded only while editorData is null, so later scenes reuse it. When Load gives null the
        // method returns false before Initialize, although the player state has already been
        // begun.
        if (BaseGachaStructure.editorData is null)
        {
            var data = BaseGachaStructure.Load();
            if (data is null)
                return false;
            BaseGachaStructure.Initialize(data);
        }
        return true;
    }

    // balancing ---------------------------------------------------------------------------------------------------------

    static void BuildBalancing(Scene _scene)
    {
        // Positions count from the centre, so the 960-high screen runs from 480 down to -480. A
        // chart at y 330 with height 230 spans 445 to 215, and the next one, at 90, starts at 205.
        // The charts keep this gap of 10 down to the last, which ends at -475. Changing one height
        // means moving the charts below it.
        var root = ToolViews.Screen("Balancing");
        // The charts are created empty here; BalancingView fills them in its Start, once the data
        // is there.
        var view = root.gameObject.AddComponent<BalancingView>();
        view.products = ToolViews.Chart(root, "Products", new Vector2(0f, 330f), new Vector2(520f, 230f), 5);
        view.values = ToolViews.Chart(root, "Values", new Vector2(0f, 90f), new Vector2(520f, 230f), 5);
        view.drops = ToolViews.Chart(root, "Drops", new Vector2(0f, -150f), new Vector2(520f, 230f), 5);
        view.chests = ToolViews.Chart(root, "Chests", new Vector2(0f, -375f), new Vector2(520f, 200f), 5);
        view.chestButtons = ToolViews.ButtonRow(root, "ChestButtons", new Vector2(0f, 460f), new Vector2(520f, 36f));
    }

    // simulator ---------------------------------------------------------------------------------------------------------

    static void BuildSimulator(Scene _scene)
    {
        var root = ToolViews.Screen("Simulator");
        var go = new GameObject("SlotSimulator");
        var rt = DialogUI.Stretch(go.AddComponent<RectTransform>());
        // Passing false keeps the stretched local layout as it is under the new parent, instead of
        // recomputing it to hold the world position.
        rt.SetParent(root, false);
        var editor = go.AddComponent<SlotSimulatorEditor>();
        ToolViews.Label(rt, "Slots", 14, new Vector2(-230f, 450f), new Vector2(60f, 30f));
        editor.numberOfSlotsInput = ToolViews.Input(rt, "slots", new Vector2(-170f, 450f), new Vector2(60f, 30f));
        ToolViews.Label(rt, "Horas", 14, new Vector2(-105f, 450f), new Vector2(60f, 30f));
        editor.hoursToSimulate = ToolViews.Input(rt, "h", new Vector2(-45f, 450f), new Vector2(60f, 30f));
        editor.enableAutoPittyTimer = ToolViews.Toggle(rt, "Auto pity", new Vector2(80f, 450f));
        ToolViews.Label(rt, "Hide", 14, new Vector2(-230f, 410f), new Vector2(60f, 30f));
        editor.autoPittyHideFactor = ToolViews.Input(rt, "0..1", new Vector2(-170f, 410f), new Vector2(60f, 30f));
        ToolViews.Label(rt, "Conv.", 14, new Vector2(-105f, 410f), new Vector2(60f, 30f));
        editor.autoPittyConvergeFactor = ToolViews.Input(rt, "C", new Vector2(-45f, 410f), new Vector2(60f, 30f));
        // The button runs the same GoSimulate that SimulatorStart calls once on opening, so a
        // press repeats the run with whatever the inputs then hold.
        ToolViews.Button(rt, "Simular", new Vector2(200f, 430f), new Vector2(120f, 60f), editor.GoSimulate);
        editor.selectorProductListTransform = ToolViews.ButtonRow(rt, "Lists", new Vector2(0f, 368f), new Vector2(520f, 36f));
        var report = ToolViews.Box(rt, "Report", new Vector2(0f, 190f), new Vector2(520f, 300f), ToolViews.panel);
        // The label is 10 narrower and 5 shorter on each side than its 520 x 300 panel, and starts
        // at the upper left so that a long log reads downwards from the top.
        editor.resourcesLog = ToolViews.Label(report, "", 14, Vector2.zero, new Vector2(500f, 290f), TextAnchor.UpperLeft);
        // Both plots share this one parent, so the editor can show or hide them together through
        // plotContainer. The parent starts inactive, set further down after the charts are built.
        var plots = DialogUI.Stretch(DialogUI.Node("Plots", rt));
        editor.plotContainer = plots.gameObject;
        editor.wonResourcesPlot = ToolViews.Chart(plots, "Won", new Vector2(0f, -110f), new Vector2(520f, 280f), 5);
        editor.totalResourcesPlot = ToolViews.Chart(plots, "Total", new Vector2(0f, -360f), new Vector2(520f, 210f), 5);
        editor.windowContainer = rt;
        // A method that makes a button under a given parent, not a template object to be copied.
        editor.genericButtonPrefab = ToolViews.ListButton;
        plots.gameObject.SetActive(false);
        go.AddComponent<SimulatorStart>().editor = editor;
    }

    // slot console --------------------------------------------------------------------------------------------------------

    static void BuildConsole(Scene _scene)
    {
        var root = ToolViews.Screen("SlotConsole");
        var go = new GameObject("SlotConsole");
        DialogUI.Stretch(go.AddComponent<RectTransform>()).SetParent(root, false);
        var console = go.AddComponent<SlotGameEditor>();
        // The page is a child of the console's own object, so that it can be hidden while that
        // object stays active. ConsoleStart sits on the parent and would not get its Start on an
        // inactive object.
        var page = DialogUI.Stretch(DialogUI.Node("Console", (RectTransform)go.transform));
        console.editorGame = page.gameObject;
        // The tabs below pass zero for position and size because the row's layout group arranges
        // them; the order of the calls is their order from left to right.
        var tabs = ToolViews.ButtonRow(page, "Tabs", new Vector2(0f, 440f), new Vector2(520f, 44f));
        ToolViews.Button(tabs, "Cofres", Vector2.zero, Vector2.zero, console.PrepareForAddChest);
        ToolViews.Button(tabs, "Monedas", Vector2.zero, Vector2.zero, console.PrepareForCoins);
        ToolViews.Button(tabs, "Tiempo", Vector2.zero, Vector2.zero, console.PrepareForTime);
        ToolViews.Button(tabs, "Recursos", Vector2.zero, Vector2.zero, console.PrepareForShowResources);
        ToolViews.Button(tabs, "Canción", Vector2.zero, Vector2.zero, console.PrepareForSong);
        var list = DialogUI.Node("Buttons", page);
        list.sizeDelta = new Vector2(520f, 200f);
        list.anchoredPosition = new Vector2(0f, 300f);
        // Three cells fit across the width of 520: 3 x 165 plus 2 gaps of 6 is 507, while a fourth
        // would need 678. Four rows take 4 x 44 + 3 x 6 = 194 of the 200 in height, so the list
        // holds twelve buttons before it runs past its area.
        var grid = list.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(165f, 44f);
        grid.spacing = new Vector2(6f, 6f);
        console.buttonGameContainer = list;
        console.buttonPrefab = ToolViews.ListButton;
        var text = ToolViews.Box(page, "Resources", new Vector2(0f, -90f), new Vector2(520f, 560f), ToolViews.panel);
        console.fullText = ToolViews.Label(text, "", 13, Vector2.zero, new Vector2(500f, 550f), TextAnchor.UpperLeft);
        var song = DialogUI.Stretch(DialogUI.Node("Song", page));
        console.levelUpContainer = song.gameObject;
        console.levelText = ToolViews.Label(song, "", 18, new Vector2(-150f, 160f), new Vector2(200f, 30f));
        console.experienceText = ToolViews.Label(song, "", 16, new Vector2(120f, 160f), new Vector2(200f, 30f));
        var fill = ToolViews.Box(song, "Experience", new Vector2(0f, 120f), new Vector2(480f, 20f), ToolViews.bar);
        console.fillExperience = fill.GetComponent<Engine.UI.Image>();
        // The fill method counts only for an image of type Filled, so the type is set as well. The
        // bar can then be shortened by its fill amount without changing the 480-wide rectangle.
        // Box adds the Image, so the lookup above finds one.
        console.fillExperience!.type = Engine.UI.Image.Type.Filled;
        console.fillExperience.fillMethod = Engine.UI.Image.FillMethod.Horizontal;
        console.difficultyDropdown = ToolViews.Dropdown(song, new Vector2(-130f, 70f), new Vector2(200f, 36f));
        console.rankDropdown = ToolViews.Dropdown(song, new Vector2(130f, 70f), new Vector2(200f, 36f));
        ToolViews.Button(song, "Jugar", new Vector2(0f, 20f), new Vector2(160f, 44f), console.PlayLevel);
        console.outputText = ToolViews.Label(song, "", 15, new Vector2(0f, -50f), new Vector2(500f, 80f));
        // Song lies inside the page, so it is visible only when both it and the page are active.
        song.gameObject.SetActive(false);
        // This button and the next delete data, and they belong to the page that starts hidden.
        // ConsoleStart opens the console only after StartTools has returned true, which means the
        // throwaway state is in place by then. Keep that order if the opening changes.
        ToolViews.Button(page, "Vaciar slots", new Vector2(-130f, -420f), new Vector2(200f, 44f), console.DeleteSlotsInfo);
        ToolViews.Button(page, "Borrar todo", new Vector2(130f, -420f), new Vector2(200f, 44f), console.DeleteAllResources);
        page.gameObject.SetActive(false);
        go.AddComponent<ConsoleStart>().console = console;
    }

    // level-up test -------------------------------------------------------------------------------------------------------

    static void BuildLevelUp(Scene _scene)
    {
        var root = ToolViews.Screen("LevelUpTest");
        var go = new GameObject("LevelUpEditor");
        var rt = DialogUI.Stretch(go.AddComponent<RectTransform>());
        rt.SetParent(root, false);
        var editor = go.AddComponent<LevelUpEditor>();
        editor.monedasText = ToolViews.Label(rt, "", 18, new Vector2(-130f, 450f), new Vector2(240f, 30f));
        editor.gemsText = ToolViews.Label(rt, "", 18, new Vector2(130f, 450f), new Vector2(240f, 30f));
        editor.selectorProductListTransform = ToolViews.ButtonRow(rt, "Lists", new Vector2(0f, 405f), new Vector2(300f, 36f));
        editor.genericButtonPrefab = ToolViews.ListButton;
        var windows = DialogUI.Node("Windows", rt);
        windows.sizeDelta = new Vector2(500f, 780f);
        windows.anchoredPosition = new Vector2(0f, -20f);
        var grid = windows.gameObject.AddComponent<GridLayoutGroup>();
        // Two columns fit the width of 500: 2 x 240 + 8 = 488. Eight rows take 8 x 90 + 7 x 6 =
        // 762 of 780, so sixteen windows fit.
        grid.cellSize = new Vector2(240f, 90f);
        grid.spacing = new Vector2(8f, 6f);
        editor.levelUpWindowParentTransform = windows;
        // Here the editor's whole object is switched off, so the starter goes on an object of its
        // own; on this one its Start would not run. It reaches the editor through the reference
        // instead.
        go.SetActive(false);
        new GameObject("Start").AddComponent<LevelUpStart>().editor = editor;
    }

    // examples ------------------------------------------------------------------------------------------------------------

    static void BuildExamples(Scene _scene)
    {
        var root = ToolViews.Screen("Examples");
        ToolViews.Label(root, "Kestal", 40, new Vector2(0f, 60f), new Vector2(400f, 60f));
        // SceneCore is added first, so it already exists when ExamplesStart wakes and adds the
        // example.
        new GameObject("Kestal").AddComponent<SceneCore>();
        new GameObject("Start").AddComponent<ExamplesStart>();
    }
}

/// <summary>Draws the balancing data's charts: products per rarity, a chest's entry values and drops, the chest shares.</summary>
internal sealed class BalancingView : Behaviour
{
    public Histogram? products, values, drops, chests;
    public RectTransform? chestButtons;
    readonly List<ButtonGameEditor> m_buttons = new();
    readonly List<ButtonGameEditor> m_spare = new();

    protected override void Start()
    {
        // When the state or the data cannot be had, the view stops here and the charts stay as
        // they were built.
        if (!ToolScenes.StartTools() || BaseGachaStructure.editorData is not { } data)
            return;
        // Only the first product list is charted. With no lists at all the histogram gets null and
        // the title ends in empty brackets.
        products?.HistogramProductsByRarity(data.allProductLists.Length > 0 ? data.allProductLists[0].products : null,
            "Productos por rareza (" + (data.allProductLists.Length > 0 ? data.allProductLists[0].name : "") + ")");
        chests?.HistogramChestProbabilityDistribution(data.allChests, "Probabilidad de cofres");
        if (chestButtons is not null)
        {
            // Button i bears the name of allChests[i], and ShowChest takes an index into that same
            // array, so the row follows the order of the data.
            for (int i = 0; i < data.allChests.Length; i++)
                ButtonGameEditor.Place(m_buttons, m_spare, i, data.allChests[i].name, ShowChest, chestButtons, ToolViews.ListButton);
        }
        // Starts on the second chest when there is one. A single chest gives index 0, and with
        // none the 0 is turned away by the range check in ShowChest.
        ShowChest(data.allChests.Length > 1 ? 1 : 0);
    }

    /// <summary>The values and drops of one chest kind's entries.</summary>
    public void ShowChest(int _kind)
    {
        var data = BaseGachaStructure.editorData;
        // Valid kinds run from 0 to the length less one; with four chests, 4 is refused. A refused
        // call leaves the charts showing the previous chest.
        if (data is null || _kind < 0 || _kind >= data.allChests.Length)
            return;
        var entries = data.allChests[_kind].assignedGachas;
        values?.HistogramChestGachaValue(entries, null);
        // Comes after the values are drawn, so that the empty subtitle is the last one set.
        values?.PrepareSubtitle2("");
        drops?.HistogramChestGachaDrops(entries);
        Engine.Debug.Log("BALANCING: charts of " + data.allChests[_kind].name);
    }
}

/// <summary>Opens the simulator on the throwaway state and runs it once with the stored inputs.</summary>
internal sealed class SimulatorStart : Behaviour
{
    public SlotSimulatorEditor? editor;

    protected override void Start()
    {
        // There is no test-build check here, unlike in the console and the level-up starters.
        if (editor is null || !ToolScenes.StartTools())
            return;
        // The order matters: the editor is set up, then opened, and only then run, all after
        // StartTools has supplied the state and data.
        editor.Initialize();
        editor.OpenEditor();
        editor.GoSimulate();
    }
}

/// <summary>Opens the console on the throwaway state, in a test build.</summary>
internal sealed class ConsoleStart : Behaviour
{
    public SlotGameEditor? console;

    protected override void Start()
    {
        // Checked before StartTools, so an ordinary build neither begins a throwaway state nor
        // shows the page. A missing console reference ends in the same log line.
        if (console is null || !Main.data.adsTestBuild)
        {
            Engine.Debug.LogError("SLOT CONSOLE: test builds only");
            return;
        }
        // A failed start leaves the page hidden, with no message from here.
        if (ToolScenes.StartTools())
            console.OpenEditor();
    }
}

/// <summary>Opens the level-up test screen on the throwaway state, in a test build.</summary>
internal sealed class LevelUpStart : Behaviour
{
    public LevelUpEditor? editor;

    protected override void Start()
    {
        // The same gate as the console's: outside a test build the editor's object is never
        // opened, and it stays inactive as BuildLevelUp left it.
        if (editor is null || !Main.data.adsTestBuild)
        {
            Engine.Debug.LogError("LEVEL-UP TEST: test builds only");
            return;
        }
        if (ToolScenes.StartTools())
            editor.OpenEditor();
    }
}

/// <summary>The framework's start-up example, on a store of its own.</summary>
internal sealed class ExamplesStart : Behaviour
{
    protected override void Awake()
    {
        // The folder is switched before the example component is added, so even that component's
        // Awake comes after the switch. If the switch fails the example is not added at all. This
        // runs in Awake rather than Start, and without StartTools.
        if (!ToolPlayerState.UseFolder(ToolPlayerState.NewFolder()))
            return;
        gameObject.AddComponent<Kestal_InitializeExample>();
    }
}
