/*
 * Checks the screen that lists a player's scores or achievements, first through a real sign-in and
 * score report against the local server, then with profiles handed straight to it. The screen has
 * to be hooked up before it is asked for. Its panel is then looked up among the engine's live
 * objects, and the title and lines are compared as text.
 */
using System.Text.Json.Nodes;
using Engine;
using Engine.UI;
using Kestal;

namespace Services.Tests;

public sealed class GameServiceScreenTests : ServicesTestBase
{
    static GameServiceList? Shown()
    {
        var all = EngineObject.FindObjectsOfType<GameServiceList>();
        return all.Length == 0 ? null : all[^1];
    }

    [Fact]
    public async Task The_leaderboard_screen_lists_the_profile_s_best_scores_and_closes_with_its_button()
    {
        Options.Initialize();
        GCenter.RegisterItems([new LeaderBoard("main", "lb_main")], null);
        // Stays null until the callback runs, which keeps "no answer yet" apart from a refusal.
        bool? signed = null;
        GCenter.Login(true, ok => signed = ok);
        await Until(() => signed is not null, "the sign-in");
        Assert.True(signed);
        bool? reported = null;
        GCenter.client!.ReportScore(1234, "lb_main", ok => reported = ok);
        await Until(() => reported is not null, "the score");
        // Listening twice must not open two screens; the Single check below would fail if it did.
        GameServiceScreen.Listen();
        GameServiceScreen.Listen();

        GCenter.ShowLeaderboard();
        await Until(() => Shown() != null, "the screen");
        var panel = Shown()!;
        Assert.Single(EngineObject.FindObjectsOfType<GameServiceList>());
        Assert.Equal("LEADERBOARDS", panel.title!.text);
        Assert.Equal("lb_main   1234", panel.lines!.text);

        // The root is taken before closing, since it cannot be reached through the panel
        // afterwards. The step lets the engine carry out the destruction, after which the object
        // converts to false.
        var root = panel.transform.parent!.gameObject;
        panel.close!.onClick.Invoke();
        host.Step(0f);
        Assert.False(root);
    }

    /// <summary>
    /// Entries come out ordered by name, so a_first precedes b_ten although it is stored second. An
    /// unreadable score is logged and left out, while the readable ones still appear.
    /// </summary>
    [Theory]
    [InlineData("achievements", """{"scores":{},"achievements":{"b_ten":50,"a_first":100}}""", "ACHIEVEMENTS", "a_first   100%\nb_ten   50%", false)]
    [InlineData("leaderboards", """{"scores":{},"achievements":{"a":1}}""", "LEADERBOARDS", "Nothing yet.", false)]
    [InlineData("leaderboards", """{"scores":{"bad":"x","good":7}}""", "LEADERBOARDS", "good   7", true)]
    [InlineData("achievements", null, "ACHIEVEMENTS", "The game service did not answer.", true)]
    public void The_panel_lists_what_the_profile_holds_and_leaves_out_what_it_cannot_read(string _screen, string? _profile, string _title, string _lines, bool _logsError)
    {
        GameServiceScreen.Register();
        GameServiceScreen.Show(_screen, _profile is null ? null : JsonNode.Parse(_profile) as JsonObject);
        host.Step(0f);
        var panel = Shown();
        Assert.NotNull(panel);
        Assert.Equal(_title, panel!.title!.text);
        Assert.Equal(_lines, panel.lines!.text);
        Assert.Equal(_logsError, Errors.Count > 0);
    }

    [Fact]
    public void A_profile_made_in_code_lists_its_whole_and_fractional_numbers()
    {
        GameServiceScreen.Register();
        var profile = new JsonObject { ["scores"] = new JsonObject { ["a"] = 12, ["b"] = 34L, ["c"] = 5.6, ["d"] = 2.5 } };
        GameServiceScreen.Show("leaderboards", profile);
        host.Step(0f);
        // Fractions are rounded to whole scores, with halves going to the even number: 5.6 gives 6
        // and 2.5 gives 2.
        Assert.Equal("a   12\nb   34\nc   6\nd   2", Shown()!.lines!.text);
        Assert.Empty(Errors);
    }
}
