/*
 * Redeems promo codes against the local server and checks what their rewards change on the device.
 * The server reads the codes from a file written in InitializeAsync; a reward is text of handler
 * and value pairs separated by bars, which CodeStats hands to its registered handlers. Redeem
 * wraps the callbacks and waits until CodeStats is free again, leaving the outcome in m_reward or
 * m_error. Some tests call ProcessCode directly to try reward text without the server.
 */
using Kestal;
using Kestal.Prefs;
using Kestal.Save;

namespace Services.Tests;

public sealed class PromoTests : ServicesTestBase
{
    const string CodesFile = "promo/codes.json";
    string? m_reward;
    int? m_error;
    PrefInt m_coins = null!;
    PrefInt m_counter = null!;

    public override async Task InitializeAsync()
    {
        await base.InitializeAsync();
        // Needs the base call first: it starts the server whose data folder receives this file,
        // and the save registry used below.
        WriteServerFile(CodesFile, """
        {
          "GIFT100": { "reward": "pref|monedas&100" },
          "SNEAKY": { "reward": "pref|kestal_secret_counter&999|pref|monedas&5" },
          "MIXED": { "reward": "pref|monedas&7|debug|1|pref" },
          "OLD": { "reward": "pref|monedas&1", "until": 1000 },
          "ONCE": { "reward": "pref|monedas&2", "uses": 0 }
        }
        """);
        m_coins = SaveCentral.GetPref("monedas", 0, true, Pref.MergeType.Server)!;
        m_counter = SaveCentral.GetPref("kestal_secret_counter", 3, true, Pref.MergeType.Local)!;
        // Lets a reward write this pref; kestal_secret_counter is left out so that a test can see
        // it refused.
        CodeStats.allowedCells.Add("monedas");
    }

    async Task Redeem(string _code)
    {
        // Cleared first, so a null afterwards means that this redemption did not run that
        // callback.
        m_reward = null;
        m_error = null;
        CodeStats.Redeem(_code, r => m_reward = r, e => m_error = e);
        await Until(() => !CodeStats.processing, "the redemption");
    }

    [Fact]
    public async Task A_code_is_sent_trimmed_in_upper_case_and_never_logged_in_the_clear()
    {
        await Redeem("  gift100 ");
        Assert.Equal("pref|monedas&100", m_reward);
        Assert.Equal(100, m_coins.content);
        Assert.DoesNotContain("GIFT100", AllLog(), StringComparison.OrdinalIgnoreCase);
        Assert.True(Logged("SEND CODE: " + CodeStats.Masked("GIFT100")));

        await Redeem("GIFT100");
        // The same code again is answered with error 1, and the balance stays at 100 instead of
        // reaching 200.
        Assert.Equal(1, m_error);
        Assert.Equal(100, m_coins.content);
    }

    [Fact]
    public async Task A_reward_outside_the_allow_list_writes_nothing_there()
    {
        await Redeem("sneaky");
        // The redemption itself succeeds: the refused pair leaves the counter at its default of 3,
        // and the pair after it still adds its 5 coins.
        Assert.NotNull(m_reward);
        Assert.Equal(3, m_counter.content);
        Assert.Equal(5, m_coins.content);
        Assert.True(Logged("may not be set by a code"));
    }

    [Fact]
    public async Task Pairs_apply_in_order_an_odd_last_piece_is_dropped_and_debug_waits_for_a_test_build()
    {
        // Splits into pref with monedas&7, debug with 1, and a lone pref that has no value and is
        // dropped. The debug pair has no effect while adsTestBuild is false.
        await Redeem("mixed");
        Assert.Equal(7, m_coins.content);
        Assert.False(DebugMenu.debugEnabledAll.content);

        Main.data.adsTestBuild = true;
        CodeStats.ProcessCode("debug|1");
        Assert.True(DebugMenu.debugEnabledAll.content);
        // The overlay's switch stays on this device: outside the save registry, so never uploaded.
        Assert.False(SaveCentral.prefs.ContainsKey(DebugCode.enabledAllKey));
        CodeStats.ProcessCode("debug|0");
        Assert.False(DebugMenu.debugEnabledAll.content);
    }

    [Theory]
    [InlineData("OLD", 2)]
    [InlineData("ONCE", 2)]
    [InlineData("NOPE", 0)]
    public async Task Service_errors_become_error_numbers(string _code, int _error)
    {
        await Redeem(_code);
        // NOPE is absent from the codes file and gives 0, the number a garbled answer gives too;
        // the two listed codes that can't be redeemed share 2.
        Assert.Equal(_error, m_error);
        Assert.Null(m_reward);
        Assert.Equal(0, m_coins.content);
    }

    [Fact]
    public async Task One_redemption_at_a_time_and_a_retry_from_the_failure_callback_is_taken()
    {
        int firstCalls = 0;
        int secondCalls = 0;
        CodeStats.Redeem("NOPE", _ => firstCalls++, _ =>
        {
            firstCalls++;
            // Starts inside the failure callback, so the entry must be freed before that callback
            // runs or this retry would be dropped.
            CodeStats.Redeem("GIFT100", r => m_reward = r, null);
        });
        // Arrives while the first is still in flight and is ignored outright: neither of its
        // callbacks runs.
        CodeStats.Redeem("GIFT100", _ => secondCalls++, _ => secondCalls++);
        await Until(() => m_reward is not null, "the retry");
        Assert.Equal(1, firstCalls);
        Assert.Equal(0, secondCalls);
        Assert.Equal(100, m_coins.content);
    }

    [Fact]
    public async Task An_unreachable_service_frees_the_entry()
    {
        // The server still runs but garbles its POST answers, so the request fails on its reply.
        await SetFaults(new { garble = true, method = "POST" });
        await Redeem("GIFT100");
        Assert.Equal(0, m_error);
        Assert.False(CodeStats.processing);
    }

    [Fact]
    public void Registered_handlers_survive_the_next_redemption()
    {
        var probe = new Probe();
        CodeStats.RegisterCodes([probe]);
        // Initialize comes after the registration on purpose: it must keep the probe in the
        // handler list.
        CodeStats.Initialize();
        CodeStats.ProcessCode("probe|x|probe|y");
        Assert.Equal(["x", "y"], probe.values);
    }

    sealed class Probe : Code
    {
        public readonly List<string> values = new();

        public Probe() : base("probe") { }

        public override void ProcessOne(string _value) => values.Add(_value);
    }
}
