/*
 * Drives the ad hub Publi through a scripted test network, the mediation adapter and the house
 * video network, and checks when an ad may show and in which order its callbacks run. A test
 * initializes the hub and registers a network, asks for an ad through Interstitial or Rewarded,
 * which note the callbacks in m_calls, and then plays the network's part by closing or rewarding.
 * Game time moves by stepped frames, so the interval and the countdowns are tested at their edges.
 * The server switches arrive asynchronously and are awaited with Until.
 */
using Kestal.CloudSync;
using Engine;
using Engine.UI;
using Kestal;
using Server;

namespace Services.Tests;

public sealed class AdsTests : ServicesTestBase
{
    /// <summary>
    /// Callback names in the order they ran. The test runner makes a new instance for each test, so
    /// the list starts empty.
    /// </summary>
    readonly List<string> m_calls = new();

    /// <summary>Game time passes in frames of a quarter second, as frame times are capped.</summary>
    void Advance(float _seconds)
    {
        // The small tolerance keeps float residue from adding a stray frame. Advance(4.9f) gives
        // nineteen frames of 0.25 and a last one of about 0.15.
        for (float left = _seconds; left > 1e-4f; left -= 0.25f)
            host.Step(MathF.Min(0.25f, left));
    }

    /// <summary>Presses the immediate-mode button whose rectangle has this centre (top-left origin, as drawn).</summary>
    void Press(float _x, float _y)
    {
        // Pointer positions count from the bottom, so the drawn y is flipped. Press and release
        // get a frame each, because the button must see both states.
        host.input.PointerDown(0, new Vector2(_x, Screen.height - _y));
        host.Step();
        host.input.PointerUp(0);
        host.Step();
    }

    /// <summary>
    /// Initializes the hub before registering, and hands back the network so that a test can fire
    /// its events by hand.
    /// </summary>
    Publi_Test TestNetwork(bool _mediation = false)
    {
        Publi.Initialize();
        var network = new Publi_Test();
        Publi.RegisterNetwork(network);
        if (_mediation)
            Publi.RegisterNetwork(new Publi_IronSource());
        return network;
    }

    /// <summary>
    /// The result tells whether the request was accepted. "success" is noted as the ad comes up and
    /// "end" when it is closed.
    /// </summary>
    bool Interstitial(string _placement = "ReturnFromGame", bool _allowed = true) =>
        Publi.ShowInterstitial(_placement, () => m_calls.Add("success"), _allowed, () => m_calls.Add("end"));

    /// <summary>
    /// The hub takes the success action first, then show, then close, so the list order comes from
    /// the hub and not from the argument order.
    /// </summary>
    bool Rewarded(string _placement = "Continue") =>
        Publi.ShowRewardedAd(() => m_calls.Add("success"), () => m_calls.Add("show"), () => m_calls.Add("close"), _placement);

    [Fact]
    public void Interstitials_keep_their_interval_and_stop_after_a_purchase()
    {
        Analytics.Initialize();
        var network = TestNetwork();
        Advance(1f);

        Assert.True(Interstitial(), "the first interstitial of a run is allowed at once");
        Assert.Equal(["success"], m_calls);
        Assert.False(Interstitial(), "one is already on screen");
        network.InterstitialClosed();
        Assert.Equal(["success", "end"], m_calls);

        // Quarter seconds add up exactly in a float, so this lands on 120 and proves that the
        // limit itself still refuses. Half a second more is enough.
        Advance(120f);
        Assert.False(Interstitial(), "exactly the interval later is still inside it");
        Advance(0.5f);
        // A caller that disallows the ad is refused although the interval is over, and the refusal
        // does not restart the interval, as the next request passes.
        Assert.False(Interstitial(_allowed: false));
        Assert.True(Interstitial());
        network.InterstitialClosed();
        // Waits the interval out first, so that the refusal below can only come from the purchase.
        Advance(121f);

        Publi.noadsPref.SetValue(true);
        m_calls.Clear();
        Assert.False(Interstitial(), "ad-free after a purchase");
        Assert.Empty(m_calls);
        Assert.True(Rewarded(), "rewarded videos stay on offer");
        // Closed without a reward, so the interval is not restarted and the debug request below
        // can pass straight away.
        network.VideoClosed();

        Publi.noadsDebug = true;
        Assert.True(Interstitial(), "the debug override brings them back");
        // Counts the three accepted interstitials: the first, the one after the interval and the
        // debug one. Refused requests and the rewarded video add nothing.
        Assert.Equal(3, Analytics.events["Interstitial"].TimeSent());
    }

    [Fact]
    public void A_completed_rewarded_ad_restarts_the_interstitial_interval()
    {
        var network = TestNetwork();
        Advance(500f);
        Assert.True(Rewarded());
        network.Reward();
        network.VideoClosed();
        // 100 seconds after the reward is inside the 120 second interval, and 21 more make 121,
        // which is past it. Without the restart the 500 seconds before would have allowed the
        // first request.
        Advance(100f);
        Assert.False(Interstitial());
        Advance(21f);
        Assert.True(Interstitial());
    }

    /// <summary>
    /// The draw decides which event the network sends first. At 0.7 the reward precedes the close,
    /// so success and close follow each other. At 0.2 the close comes first and runs its action,
    /// then the late reward runs success and close again.
    /// </summary>
    [Theory]
    [InlineData(0.7f, new[] { "show", "success", "close" })]
    [InlineData(0.2f, new[] { "show", "close", "success", "close" })]
    public void Finish_gives_success_only_once_reward_and_close_arrived(float _draw, string[] _expected)
    {
        var network = TestNetwork();
        // Fixes the draw, so the order of events is the same on each run.
        network.finishDraw = () => _draw;
        Assert.True(Rewarded());
        Assert.True(network.onVideo);
        // The overlay's FINISH button, pressed through the immediate-mode pass.
        Press(Screen.width / 2f, Screen.height / 2f - 0.075f * Screen.height);
        Assert.Equal(_expected, m_calls);
        Assert.False(Publi.onVideo);
    }

    [Fact]
    public void Close_without_reward_runs_the_close_action_alone_and_the_overlay_blocks_interface_input()
    {
        // The overlay switches this event system off in the frame after it opens and on again in
        // the frame after it closes, hence the steps before both checks.
        var go = new GameObject("events");
        var events = go.AddComponent<EventSystem>();
        var network = TestNetwork();
        Assert.True(Rewarded());
        host.Step();
        Assert.False(events.enabled);
        // Below the centre, as y grows downwards here: this button closes the ad without a reward.
        Press(Screen.width / 2f, Screen.height / 2f + 0.075f * Screen.height);
        Assert.Equal(["show", "close"], m_calls);
        host.Step();
        Assert.True(events.enabled);
        Assert.False(network.onVideo);
    }

    [Fact]
    public void A_reward_from_a_worker_thread_is_delivered_on_the_main_thread_next_frame()
    {
        TestNetwork();
        var main = Thread.CurrentThread;
        // Names the test's own thread as the main one, since host.Step runs its frames on it.
        SceneCore.mainThread = main;
        Thread? ranOn = null;
        Assert.True(Publi.ShowRewardedAd(() => ranOn = Thread.CurrentThread, null, null, "Continue"));
        var worker = new Thread(() =>
        {
            Publi.RewardedVideoFinished();
            Publi.RewardedVideoClose();
        });
        worker.Start();
        // Joining guarantees that both events were raised before the check, so the null shows that
        // delivery waits for a frame and not that the worker was slow.
        worker.Join();
        Assert.Null(ranOn);
        host.Step();
        Assert.Same(main, ranOn);
    }

    [Fact]
    public void A_refused_request_keeps_the_pending_reward_of_the_one_on_screen()
    {
        var network = TestNetwork();
        Assert.True(Rewarded());
        // The reward arrives before the refused request and the close after it. Had the refusal
        // replaced the stored actions, "second" would appear or "success" would be lost.
        network.Reward();
        Assert.False(Publi.ShowRewardedAd(() => m_calls.Add("second"), null, null, "Debug"));
        network.VideoClosed();
        Assert.Equal(["show", "success", "close"], m_calls);
    }

    [Fact]
    public async Task Start_up_switches_asked_for_before_the_server_address_is_handed_over_reach_the_server_once_it_is()
    {
        WriteServerFile("functions/swapAd_ANDROID.txt", "1");
        // Clears the address and offers a task that is still open before the hub starts, so the
        // hub asks for its switches while no server is known.
        Main.data.firebaseFunctionsURL = "";
        await OnlineEndpoints.ResetForTests();
        Adopt();
        var handed = new TaskCompletionSource<OnlineEndpoints?>();
        OnlineEndpoints.Provide(handed.Task);
        TestNetwork();
        Advance(1f);
        // A second of frames passes without an address, and the switch keeps its off state.
        Assert.False(Publi.swapInterstitial!.content);

        handed.SetResult(OnlineEndpoints.Local(server.baseUrl));
        await Until(() => Publi.swapInterstitial!.content, "the swap switch");
        // Completing the task also fills in the functions address from the server's base address.
        Assert.Equal(server.baseUrl + "/functions/", Main.data.firebaseFunctionsURL);
    }

    [Fact]
    public async Task Server_switches_and_the_swapped_rewarded_request()
    {
        // The answer "1" turns a switch on, while "0 removed" leaves it off in spite of the text
        // behind the digit.
        WriteServerFile("functions/swapAd_ANDROID.txt", "1");
        WriteServerFile("functions/removeAd_ANDROID.txt", "0 removed");
        var network = TestNetwork();
        await Until(() => Publi.swapInterstitial!.content, "the swap switch");
        Assert.False(Publi.removeInterstitial!.content);

        // With the swap on, a rewarded request puts up an interstitial, and closing that counts as
        // earning the reward.
        Assert.True(Rewarded());
        Assert.True(network.onInterstitial);
        Assert.False(network.onVideo);
        network.InterstitialClosed();
        Assert.Equal(["show", "success", "close"], m_calls);

        m_calls.Clear();
        Assert.True(Rewarded());
        // A failed interstitial runs the close action without success, so the player is released
        // but gets no reward.
        Publi.InterstitialFail();
        Assert.Equal(["show", "close"], m_calls);

        // An empty answer leaves the stored switch as it is.
        WriteServerFile("functions/swapAd_ANDROID.txt", "");
        // Taken before the refresh, so the wait ends only on a new request. The twenty frames
        // after it give the empty answer time to be handled, as a switch that stays put offers
        // nothing to wait for.
        long before = server.requestCount;
        Publi.RefreshSwap();
        await Until(() => server.requestCount > before, "the read");
        for (int i = 0; i < 20; i++)
            await Until(() => true, "a frame");
        Assert.True(Publi.swapInterstitial!.content);
    }

    [Fact]
    public void The_house_video_counts_down_then_rewards_and_closes_in_the_mediation_order()
    {
        Publi.Initialize();
        var adapter = new Publi_IronSource();
        Publi.RegisterNetwork(adapter);
        var house = adapter.network;
        Assert.True(house.IsStarted(HouseVideoNetwork.videoUnit));
        // These privacy settings must already be on the network once it has started.
        Assert.Equal("true", house.metaData["do_not_sell"]);
        Assert.Equal(12, house.age);
        Assert.False(house.consent);

        Assert.True(Rewarded());
        Assert.Equal(HouseVideoNetwork.Showing.Video, house.showing);
        Assert.False(house.Close(), "no close button during the countdown");
        // 4.9 seconds leave the countdown running and 5.1 complete it.
        Advance(4.9f);
        Assert.False(house.rewardGiven);
        Advance(0.2f);
        Assert.True(house.rewardGiven);
        // The reward is already given but success is held back until the close arrives.
        Assert.Equal(["show"], m_calls);
        Assert.True(house.Close());
        Assert.Equal(["show", "success", "close"], m_calls);

        // Interstitials are loaded at start and again after each close; the completed video restarted the interval.
        m_calls.Clear();
        Assert.False(Interstitial());
        Advance(121f);
        Assert.True(Interstitial());
        Advance(3.1f);
        Assert.True(house.Close());
        Assert.Equal(["success", "end"], m_calls);
        Assert.True(adapter.InterstitialReady());
    }

    [Fact]
    public void The_house_interstitial_is_skipped_from_its_button_only_once_the_ring_is_full()
    {
        var house = new HouseVideoNetwork();
        // Used without the hub: the unit is initialized and an ad loaded before it can be shown.
        house.Init("key", HouseVideoNetwork.interstitialUnit);
        int closed = 0;
        house.onInterstitialClosed += () => closed++;
        house.LoadInterstitial();
        house.ShowInterstitial();
        var button = HouseVideoNetwork.Layout.For(Screen.width, Screen.height).close;
        // Pressed too early, the button does nothing. The same press after 3.1 seconds closes the
        // ad and raises the event once.
        Press(button.center.x, button.center.y);
        Assert.Equal(HouseVideoNetwork.Showing.Interstitial, house.showing);
        Advance(3.1f);
        Press(button.center.x, button.center.y);
        Assert.Equal(HouseVideoNetwork.Showing.None, house.showing);
        Assert.Equal(1, closed);
        house.Shutdown();
    }

    [Theory]
    [InlineData(540f, 960f)]
    [InlineData(1280f, 720f)]
    [InlineData(320f, 240f)]
    public void The_house_ad_keeps_its_parts_on_its_panel_and_apart_on_any_screen(float _width, float _height)
    {
        var l = HouseVideoNetwork.Layout.For(_width, _height);
        static bool Inside(Rect _inner, Rect _outer) =>
            _inner.xMin >= _outer.xMin - 0.01f && _inner.xMax <= _outer.xMax + 0.01f && _inner.yMin >= _outer.yMin - 0.01f && _inner.yMax <= _outer.yMax + 0.01f;
        Assert.True(Inside(l.panel, new Rect(0f, 0f, _width, _height)), $"the panel {l.panel} leaves the screen");
        // The square around the ring: its radius plus a margin of 6 units on each side.
        var ring = new Rect(l.ring.x - l.ringRadius - 6f * l.unit, l.ring.y - l.ringRadius - 6f * l.unit, 2f * l.ringRadius + 12f * l.unit, 2f * l.ringRadius + 12f * l.unit);
        var parts = new (string name, Rect rect)[] { ("title", l.title), ("subtitle", l.subtitle), ("picture", l.screen), ("ring", ring), ("hint", l.hint), ("button", l.close) };
        foreach (var (name, rect) in parts)
            Assert.True(Inside(rect, l.panel), $"the {name} {rect} leaves the panel {l.panel}");
        // Compares each pair once, which makes 15 pairs for the six parts. The seconds label is
        // left out because it lies on the ring by design.
        for (int a = 0; a < parts.Length; a++)
        for (int b = a + 1; b < parts.Length; b++)
            Assert.False(parts[a].rect.Overlaps(parts[b].rect), $"the {parts[a].name} covers the {parts[b].name}");
        Assert.True(Vector2.Distance(l.count.center, l.ring) < 0.01f, "the seconds stand in the ring's centre");
    }

    [Fact]
    public void The_mediation_adapter_refuses_an_interstitial_it_cannot_show_and_loads_none_when_ad_free()
    {
        Publi.Initialize();
        // Set before the network is registered, because registering is what loads the first
        // interstitial.
        Publi.noadsPref.SetValue(true);
        Main.data.adsIronsourceVideo = false;
        var adapter = new Publi_IronSource();
        Publi.RegisterNetwork(adapter);
        Assert.False(adapter.InterstitialReady(), "no interstitial is loaded for an ad-free player");
        Assert.False(adapter.ShowInterstitial());
        Assert.False(adapter.ShowVideo());
        // A refused show must not leave the hub believing that an ad is on screen.
        Assert.False(Publi.onInterstitial);
    }

    [Theory]
    [InlineData("serverKey_123", "serverKey_123")]
    [InlineData("<html>502 Bad Gateway</html>", "configuredKey")]
    [InlineData(null, "configuredKey")]
    public async Task The_application_key_from_the_server_is_kept_only_when_well_formed(string? _answer, string _used)
    {
        // For null no file is written, so the server has no key to give.
        if (_answer is not null)
            WriteServerFile("functions/is_key_ANDROID.txt", _answer);
        Start(d => d.adsIronsourceServerKey = true);
        Publi.Initialize();
        var adapter = new Publi_IronSource();
        Publi.RegisterNetwork(adapter);
        // The network starts only after the key question is settled, which takes a round trip to
        // the server.
        await Until(() => adapter.network.IsStarted(HouseVideoNetwork.videoUnit), "the network to start");
        Assert.Equal(_used, adapter.network.key);
        // The stored key matches the used one, so a malformed answer such as an error page is not
        // kept for later runs either.
        Assert.Equal(_used, Publi_IronSource.pref_irsrcAppKey!.content);
    }
}
