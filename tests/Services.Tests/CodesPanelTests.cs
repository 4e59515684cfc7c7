/*
 * Drives the promo code panel through its own field and buttons, with a codes file written to the
 * test server as the source of rewards. InitializeAsync prepares one code and the pref it pays
 * into, Show puts a fresh copy of the panel on screen, and Press fires its buttons. Redemption is
 * asynchronous, so tests wait for CodeStats.processing to drop before they read coins or messages.
 */
using Engine;
using Engine.UI;
using Kestal;
using Kestal.Prefs;
using Kestal.Save;

namespace Services.Tests;

public sealed class CodesPanelTests : ServicesTestBase
{
    PrefInt m_coins = null!;

    public override async Task InitializeAsync()
    {
        await base.InitializeAsync();
        WriteServerFile("promo/codes.json", """
        {
          "GIFT100": { "reward": "pref|monedas&100" }
        }
        """);
        // The reward names this pref, so a payment can be read from m_coins once the cell is also
        // on the allowed list.
        m_coins = SaveCentral.GetPref("monedas", 0, true, Pref.MergeType.Server)!;
        CodeStats.allowedCells.Add("monedas");
    }

    /// <summary>
    /// The Codes component sits below the root of the copy, which is why tests watch its parent to
    /// see whether the panel closed.
    /// </summary>
    Codes Show()
    {
        CodesPanel.Register();
        var template = Templates.Get(CodesPanel.path);
        Assert.NotNull(template);
        var panel = EngineObject.Instantiate(template!).GetComponentInChildren<Codes>();
        Assert.NotNull(panel);
        host.Step(0f);
        return panel!;
    }

    static void Press(Codes _panel, string _button)
    {
        var button = _panel.GetComponentsInChildren<Button>(true).FirstOrDefault(b => b.name == _button);
        Assert.True(button != null, "no button " + _button);
        button!.onClick.Invoke();
    }

    [Fact]
    public async Task A_good_code_entered_in_the_field_pays_and_closes_the_panel_and_a_used_one_shows_its_error()
    {
        var panel = Show();
        var root = panel.transform.parent!.gameObject;
        Assert.Equal("", panel.field!.text);
        // The leading space and lower case are deliberate: the entry must still match GIFT100.
        panel.field.text = " gift100";
        Press(panel, "Continue");
        Assert.True(CodeStats.processing);
        await Until(() => !CodeStats.processing, "the redemption");
        Assert.Equal(100, m_coins.content);
        Assert.False(root);

        panel = Show();
        root = panel.transform.parent!.gameObject;
        panel.field!.text = "GIFT100";
        Press(panel, "Continue");
        await Until(() => !CodeStats.processing, "the second redemption");
        // Still 100 and not 200, so the second use paid nothing.
        Assert.Equal(100, m_coins.content);
        Assert.True(root);
        Assert.Equal(Localization.GetText("codeerrors", 1), panel.message!.text);
        Assert.Equal(panel.text2, panel.message.color);

        Press(panel, "Back");
        host.Step(0f);
        Assert.False(root);
    }

    [Fact]
    public async Task The_panel_stays_open_while_a_code_is_in_flight()
    {
        var panel = Show();
        var root = panel.transform.parent!.gameObject;
        panel.field!.text = "NOPE";
        Press(panel, "Continue");
        // Back is pressed before the redemption has been awaited, and must not destroy the root.
        Press(panel, "Back");
        host.Step(0f);
        Assert.True(root);
        await Until(() => !CodeStats.processing, "the redemption");
        Assert.Equal(Localization.GetText("codeerrors", 0), panel.message!.text);
        Assert.Equal(0, m_coins.content);
    }
}
