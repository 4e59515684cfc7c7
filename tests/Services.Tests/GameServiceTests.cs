/*
 * Checks signing in to the game service and what happens to scores, achievements and screens asked
 * for before or during a failure. Results arrive through callbacks while frames run, so the tests
 * wait for a condition, or let some frames pass to show that nothing happened. Server faults are
 * switched on for POST requests to make a sign-in or a report fail. Scores and progress have a
 * pending value and a last accepted value, and the tests follow how a report moves one to the
 * other.
 */
using Kestal;

namespace Services.Tests;

public sealed class GameServiceTests : ServicesTestBase
{
    async Task<bool> SignIn(bool _explicit = true)
    {
        bool? result = null;
        if (_explicit)
            GCenter.Login(true, ok => result = ok);
        else
            GCenter.Login(false, ok => result = ok);
        await Until(() => result is not null, "the sign-in");
        return result!.Value;
    }

    /// <summary>
    /// Lets 30 rounds of waiting go by on a condition that is already true. Used where the expected
    /// result is that nothing more happens, so there is no event to wait for.
    /// </summary>
    async Task Settle()
    {
        for (int i = 0; i < 30; i++)
            await Until(() => true, "frames");
    }

    [Fact]
    public async Task A_silent_sign_in_gives_the_same_player_id_on_every_run()
    {
        Options.Initialize();
        Assert.True(await SignIn(false));
        Assert.True(GCenter.logged);
        string? first = GCenter.id;
        Assert.NotNull(first);
        Assert.False(Options.firstTimeConnect!.content);

        // Toggling while signed in signs the player out and drops the id.
        GCenter.Toggle(null);
        Assert.False(GCenter.logged);
        Assert.Null(GCenter.id);

        await Restart();
        Options.Initialize();
        Assert.True(await SignIn(false));
        Assert.Equal(first, GCenter.id);
    }

    [Fact]
    public async Task A_failed_first_sign_in_while_online_stops_later_silent_attempts_unless_the_server_overrides()
    {
        Options.Initialize();
        // Makes POST requests fail with 503 while the server stays reachable, so this counts as a
        // refusal while online.
        await SetFaults(new { failStatus = 503, method = "POST" });
        Assert.False(await SignIn(false));
        Assert.False(Options.connect!.content);
        Assert.False(Options.firstTimeConnect!.content);
        // The server works again, so the silence that follows comes from the stored connect option
        // and not from the fault.
        await SetFaults(new { });

        bool called = false;
        GCenter.Login(false, _ => called = true);
        await Settle();
        Assert.False(called);

        // Written before the restart so that the new run finds the override when GCenter starts
        // up.
        WriteServerFile("functions/GC_override.txt", "1");
        await Restart();
        Options.Initialize();
        GCenter.Initialize();
        await Until(() => GCenter.logged, "the overridden silent sign-in");
    }

    [Fact]
    public async Task Scores_wait_while_signed_out_and_a_failed_report_keeps_the_best_score()
    {
        Options.Initialize();
        var board = new LeaderBoard("main", "lb_main");
        GCenter.RegisterItems([board], null);
        // Zero and negative scores are ignored, so nothing becomes pending.
        GCenter.SubmitScore("main", 0);
        GCenter.SubmitScore("main", -3);
        Assert.Equal(0, board.pendingRecord.content);
        GCenter.SubmitScore("main", 50);
        GCenter.SubmitScore("main", 30);
        // The pending value keeps the best score: 50 stays when 30 follows.
        Assert.Equal(50, board.pendingRecord.content);

        Assert.True(await SignIn());
        await Until(() => board.pendingRecord.content == 0, "the report");
        Assert.Equal(50, board.lastRecord.content);

        // With remaining at 1 a single POST fails, so the report of 80 is lost but the later ones
        // get through.
        await SetFaults(new { failStatus = 503, method = "POST", remaining = 1 });
        GCenter.SubmitScore("main", 80);
        await Settle();
        Assert.Equal(80, board.pendingRecord.content);
        Assert.Equal(50, board.lastRecord.content);

        // A lower score accepted afterwards neither clears the pending best nor claims it as reported.
        GCenter.SubmitScore("main", 60);
        await Until(() => board.lastRecord.content == 60, "the lower score");
        Assert.Equal(80, board.pendingRecord.content);
        GCenter.RecheckScores();
        await Until(() => board.pendingRecord.content == 0, "the retry");
        Assert.Equal(80, board.lastRecord.content);
    }

    [Fact]
    public async Task Achievement_progress_counts_only_once_accepted_and_stops_at_one()
    {
        Options.Initialize();
        var a = new Achievement("ten", "ach_ten");
        GCenter.RegisterItems(null, [a]);
        // Unlike a score, progress made while signed out is not kept as pending.
        GCenter.CalcPercents("ten", 0.5f);
        Assert.Equal(0f, a.pendingRecord.content);
        Assert.True(await SignIn());

        await SetFaults(new { failStatus = 503, method = "POST", remaining = 1 });
        GCenter.CalcPercents("ten", 0.5f);
        await Settle();
        Assert.Equal(0f, a.lastRecord.content);
        Assert.Equal(0.5f, a.pendingRecord.content);
        a.Check();
        await Until(() => a.lastRecord.content == 0.5f, "the retry");

        GCenter.CalcPercents("ten", 1f);
        await Until(() => a.lastRecord.content == 1f, "the completion");
        // The achievement is already complete, so reporting it again must send no request; the
        // server's own count shows that.
        long before = server.requestCount;
        a.Report(1f);
        await Settle();
        Assert.Equal(before, server.requestCount);
    }

    [Fact]
    public async Task The_leaderboard_screen_asked_for_while_signed_out_opens_once_after_the_sign_in()
    {
        Options.Initialize();
        GCenter.RegisterItems([new LeaderBoard("main", "lb_main")], null);
        var screens = new List<string>();
        GCenter.onScreen += (s, _) => screens.Add(s);
        GCenter.ShowLeaderboard();
        GCenter.ShowLeaderboard();
        GCenter.ShowLeaderboard();
        await Until(() => screens.Count > 0, "the screen");
        // Gives the second and third requests time to open a screen of their own, which would add
        // to the list.
        await Settle();
        Assert.Equal(["leaderboards"], screens);
    }
}
