/*
 * Drives the debug page the way a player would: it draws the page, finds a button by its text
 * among the recorded draws, and presses it with a simulated pointer. The constructor starts a test
 * build, turns on recording and draws one frame, so each test begins with a page on screen. Frame,
 * Texts and Shown read the current picture, and Press builds on them. The recording must be on
 * before a frame is drawn, because button positions are known only from it.
 */
using Engine;
using Game.Play;
using Kestal;

namespace Game.Tests.ToolTests;

/// <summary>The debug section drawn in the immediate-mode pass of a headless host and pressed with the pointer.</summary>
public sealed class DebugPageTests : ToolsTestBase
{
    /// <summary>
    /// Stands in for the menu that normally hosts the section: it passes on the immediate-mode
    /// callback, starting an eighth of the way down, 75 px on the 600 px screen. With no section
    /// set it draws nothing.
    /// </summary>
    sealed class Page : Behaviour
    {
        public DebugSection? section;

        protected override void OnGUI() => section?.Draw(0.125f * Screen.height, 0f);
    }

    public DebugPageTests()
    {
        Main.data.adsTestBuild = true;
        InitGame();
        host.renderer.record = true;
        // 600 px high gives the overlay its smallest text, so labels keep to their lines.
        host.renderer.screenHeight = 600;
        new GameObject("Page").AddComponent<Page>().section = new DebugMenu_Gameplay();
        Frame();
    }

    /// <summary>
    /// A step of zero seconds draws and handles input without letting game time pass.
    /// </summary>
    void Frame() => host.Step(0f);

    List<Engine.HeadlessRenderBackend.DrawRecord> Texts() => host.renderer.records.Where(r => r.text is not null).ToList();

    /// <summary>
    /// Texts are joined in drawing order, one per line, so a test can check that one label directly
    /// follows another.
    /// </summary>
    string Shown() => string.Join("\n", Texts().Select(r => r.text));

    /// <summary>Presses the <paramref name="_nth"/> button whose text holds <paramref name="_part"/>.</summary>
    void Press(string _part, int _nth = 0)
    {
        var records = host.renderer.records;
        var matches = Enumerable.Range(0, records.Count).Where(i => records[i].text is { } t && t.Contains(_part, StringComparison.Ordinal)).ToList();
        Assert.True(matches.Count > _nth, "no button \"" + _part + "\" on screen:\n" + Shown());
        // A button's background is recorded before its text and has no text itself. Walking back
        // from the match to the nearest record without text therefore gives the button's corner.
        int background = matches[_nth];
        while (background >= 0 && records[background].text is not null)
            background--;
        var corner = records[Math.Max(background, 0)];
        // Recorded positions count from the top of the screen and the pointer from the bottom, so
        // y is flipped: a corner at 75 is pressed at 600 - 77 = 523. The 2 px keep the press
        // inside the edge.
        host.input.PointerDown(0, new Vector2(corner.x + 2f, host.renderer.screenHeight - (corner.y + 2f)));
        Frame();
        host.input.PointerUp(0);
        Frame();
        Frame();
    }

    [Fact]
    public void The_page_draws_its_buttons_in_order()
    {
        string shown = Shown();
        string[] order =
        {
            "GIVE REWARD", "GIVE 100 HARD", "GIVE 1000 COIN", "RESET MARKET", "ADD LEVEL", "RESET MISSIONS", "AÑADIR 10 Character Ds",
            "AÑADIR 10 Pet Ds", "AUTOPLAY", "VEXAAUDIO", "Force scenario: -1", "UNLOCK ALL SONGS", "UNLOCK ALL LEVELS", "Debug upgrades: False", "RESET DAILYS",
        };
        var at = order.Select(label => shown.IndexOf(label, StringComparison.Ordinal)).ToArray();
        // A missing label gives -1, which could still pass the order check if it came first, so
        // presence is tested before order.
        Assert.All(at, i => Assert.True(i >= 0, shown));
        Assert.Equal(at.OrderBy(i => i), at);
    }

    [Fact]
    public void Pressing_the_buttons_steps_the_card_adds_fragments_and_switches_the_shop_grant()
    {
        // The steppers share the texts "+" and "-" and are told apart by drawing order: 0 is the
        // character, 1 the pet, 2 the scenario. Five presses move the character from 0 to 5.
        for (int i = 0; i < 5; i++)
            Press("+");
        string name = GeneralStats.GetCharacter(5)!.characterName;
        Assert.Contains("AÑADIR 10 Character Ds\n" + name, Shown(), StringComparison.Ordinal);
        Press("AÑADIR 10 Character Ds");
        Assert.Equal(10, GeneralStats.GetDuplicateQuantity(DuplicateTypes.Character, 5));
        // "-" at the first pet stays on it.
        Press("-", 1);
        Assert.Contains("AÑADIR 10 Pet Ds\n" + GeneralStats.GetPet(0)!.petName, Shown(), StringComparison.Ordinal);
        Press("Debug upgrades: False");
        Assert.True(DebugMenu_Gameplay.debugUpgrades);
        Assert.Contains("Debug upgrades: True", Shown(), StringComparison.Ordinal);
        bool autoplay = Gameplay.autoPlay;
        Press("AUTOPLAY");
        Assert.NotEqual(autoplay, Gameplay.autoPlay);
        // The autoplay switch is static and would carry over into other tests, so its earlier
        // value is put back.
        Gameplay.autoPlay = autoplay;
        Press("+", 2);
        Assert.Contains("Force scenario: 0", Shown(), StringComparison.Ordinal);
    }
}
