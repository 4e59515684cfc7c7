/*
 * Drives a header assembled from bare game objects through flights of coins, gems and experience,
 * and compares its counters and level bar with the stored wallet and progression. The constructor
 * wires the texts, icons and pool, then calls HeaderController.Initialize, after which the tests
 * go through the header's static methods. StartAnim fills coinsAnim, each Step moves the flight on
 * by one frame, and FlyAll repeats Step until the list is empty and the bar rests. Grants are
 * stored before StartAnim where the end result is compared, because the flight only displays them.
 */
using Engine;
using Game.Widgets;

namespace Game.Tests.Menus;

/// <summary>The header's balances and level bar, and coins, gems and experience flying into them frame by frame.</summary>
public sealed class HeaderTests : GameTestBase
{
    /// <summary>
    /// At this step the 600-frame limit in FlyAll comes to ten seconds of flight.
    /// </summary>
    const float Frame = 1f / 60f;
    readonly HeaderController m_header;
    readonly CoinsPool m_pool;
    /// <summary>
    /// Raised by the fxLevelUp hook, so a test can tell how many times the bar wrapped.
    /// </summary>
    int m_levelUps;

    public HeaderTests()
    {
        // Static UI state outlives a test instance, so it is cleared before anything is built.
        UIController.ResetStatics();
        InitGame();
        m_pool = new GameObject("CoinsPool").AddComponent<CoinsPool>();
        var go = new GameObject("Header");
        m_header = go.AddComponent<HeaderController>();
        m_header.coinsText = Text("Coins");
        m_header.hardCoinsText = Text("Gems");
        m_header.levelText = Text("Level");
        m_header.levelFill = new GameObject("Fill").transform;
        // Order matters: coins, gems, level. The parked-header test relies on the first icon
        // standing at x -2, y 4.
        m_header.coinsTransform = new Transform?[] { Icon("CoinIcon", -2f), Icon("GemIcon", 0f), Icon("LevelIcon", 2f) };
        m_header.fxLevelUp = () => m_levelUps++;
        // Called once the fields above are wired. "Popup" is the layer the tests expect a counter
        // on while its coins fly.
        HeaderController.Initialize("Popup", 10);
    }

    /// <summary>
    /// Needs m_header to exist already, because the text hangs under it and is moved between layers
    /// with it.
    /// </summary>
    TextMesh Text(string _name)
    {
        var go = new GameObject(_name);
        go.transform.SetParent(m_header.transform, false);
        return go.AddComponent<TextMesh>();
    }

    Transform Icon(string _name, float _x)
    {
        var pop = new GameObject(_name + "Pop").transform;
        pop.SetParent(m_header.transform, false);
        var icon = new GameObject(_name).transform;
        icon.SetParent(pop, false);
        // A world position set after parenting, so the icon stands at that point whatever its
        // parents add.
        icon.position = new Vector3(_x, 4f, 0f);
        return icon;
    }

    /// <summary>Frames until every coin has landed, with the counter's text after each frame.</summary>
    List<string> FlyAll(TextMesh _counter)
    {
        var seen = new List<string>();
        // A missing list counts as no coins. The frame limit makes a flight that never lands end
        // in the assertion below instead of an endless loop.
        for (int i = 0; i < 600 && (m_header.coinsAnim is { Count: > 0 } || m_header.animateLevel); i++)
        {
            m_header.Step(Frame);
            seen.Add(_counter.text);
        }
        // The message carries the level bar's state as well, since a bar still animating also
        // keeps the loop running.
        Assert.True(m_header.coinsAnim!.Count == 0, $"{m_header.coinsAnim.Count} coins still fly, level bar {m_header.animateLevel} prog {m_header.prog} fill {m_header.fill} offset {m_header.offset} start {m_header.startPercent}");
        return seen;
    }

    /// <summary>
    /// A grant is split over the smaller of its quantity and 50 sprites: 120 gives 50 sprites worth
    /// 120 / 50 = 2.4 each, 7 gives 7 worth 1, and 50 is the boundary where each sprite is still
    /// worth 1.
    /// </summary>
    [Theory]
    [InlineData(CoinKind.Coins, 120, 50, 2.4f)]
    [InlineData(CoinKind.Gems, 7, 7, 1f)]
    [InlineData(CoinKind.Coins, 50, 50, 1f)]
    public void A_currency_grant_flies_at_most_50_sprites_counts_up_and_ends_on_the_wallet(CoinKind _kind, int _qty, int _sprites, float _value)
    {
        var currency = _kind == CoinKind.Gems ? Currencies.Gemas : Currencies.Monedas;
        int before = GeneralStats.GetCurrencyQuantity(currency);
        var counter = _kind == CoinKind.Gems ? m_header.hardCoinsText! : m_header.coinsText!;
        Assert.Equal(before.ToString(), counter.text);
        // The wallet holds the whole grant before the flight starts, so the counter has a final
        // figure to end on.
        GeneralStats.AddCurrency(currency, _qty);

        HeaderController.StartAnim(_kind, new Vector3(0f, -3f, 0f), _qty, true);

        Assert.Equal(_sprites, m_header.coinsAnim!.Count);
        Assert.All(m_header.coinsAnim, c => Assert.Equal(_value, c.value, 3));
        Assert.Equal("Popup", counter.sortingLayerName);
        var seen = FlyAll(counter);
        var numbers = seen.Select(int.Parse).ToList();
        // Sorting changes nothing, so the counter did not drop in any frame.
        Assert.Equal(numbers.OrderBy(n => n), numbers);
        // At least one frame shows a figure strictly between start and end, which rules out a
        // single jump to the total.
        Assert.Contains(numbers, n => n > before && n < before + _qty);
        Assert.Equal((before + _qty).ToString(), counter.text);
        Assert.Equal("GUI", counter.sortingLayerName);
        // Landed coins stay in the pool and wait at the parking position.
        Assert.All(m_pool.pool, c => Assert.Equal(CoinsPool.parking, c.instance!.transform.position));
    }

    /// <summary>
    /// With nothing else flying the limit for experience is 10 orbs: 30 is sent as 10 orbs worth 3
    /// each.
    /// </summary>
    [Theory]
    [InlineData(7, 7, 1f)]
    [InlineData(30, 10, 3f)]
    public void An_experience_grant_sends_at_most_10_orbs_and_arms_the_level_bar(int _qty, int _orbs, float _value)
    {
        HeaderController.StartAnim(CoinKind.Experience, Vector3.zero, _qty, true);
        Assert.Equal(_orbs, m_header.coinsAnim!.Count);
        Assert.All(m_header.coinsAnim, c => Assert.Equal(_value, c.value, 3));
        Assert.True(m_header.animateLevel);
        // Zero means the level animation is armed at its start; the other tests read -1 when none
        // is under way.
        Assert.Equal(0f, m_header.prog);
    }

    [Fact]
    public void Experience_granted_while_coins_fly_behaves_like_a_currency_flight()
    {
        HeaderController.StartAnim(CoinKind.Coins, Vector3.zero, 10, true);
        HeaderController.StartAnim(CoinKind.Experience, Vector3.zero, 80, true);
        // The 10 coins are joined by 50 orbs, not 10: experience that joins a running flight gets
        // the currency limit, and the bar is not armed.
        Assert.Equal(60, m_header.coinsAnim!.Count);
        Assert.False(m_header.animateLevel);
        Assert.Equal(-1f, m_header.prog);
        Assert.Equal("Popup", m_header.hardCoinsText!.sortingLayerName);
    }

    [Fact]
    public void An_experience_flight_across_a_level_wraps_the_bar_and_shows_the_next_level()
    {
        Progression.SetActualLevel(2);
        HeaderController.SoftRefresh();
        int need = Progression.ExperienceNeededToUpgradeActualLevel();
        // One and a half times the need: if level 2 needs 100, the grant is 150, of which 100
        // finish the level and 50 count towards level 3.
        int grant = need + need / 2;
        Assert.Equal("2", m_header.levelText!.text);
        Progression.AddExperience(grant);
        Assert.Equal(3, Progression.GetActualLevel());

        HeaderController.StartAnim(CoinKind.Experience, Vector3.zero, grant, true);
        FlyAll(m_header.levelText);

        Assert.Equal("3", m_header.levelText.text);
        Assert.Equal(1, m_levelUps);
        Assert.False(m_header.animateLevel);
        Assert.Equal(-1f, m_header.prog);
        // The cast keeps the division fractional; the bar should rest at the share of level 3
        // already earned.
        float expected = (float)Progression.GetActualExperience() / Progression.ExperienceNeededToUpgradeActualLevel();
        Assert.InRange(m_header.fill, expected - 0.05f, expected + 0.05f);
    }

    [Fact]
    public void A_soft_refresh_during_a_flight_is_ignored_and_afterwards_shows_the_wallet()
    {
        GeneralStats.AddCurrency(Currencies.Monedas, 40);
        HeaderController.StartAnim(CoinKind.Coins, Vector3.zero, 40, true);
        string shown = m_header.coinsText!.text;
        HeaderController.SoftRefresh();
        Assert.Equal(shown, m_header.coinsText.text);
        FlyAll(m_header.coinsText);
        // These 5 coins are not flown, so only the refresh that follows can bring them onto the
        // counter.
        GeneralStats.AddCurrency(Currencies.Monedas, 5);
        HeaderController.SoftRefresh();
        Assert.Equal(GeneralStats.GetCurrencyQuantity(Currencies.Monedas).ToString(), m_header.coinsText.text);
    }

    [Fact]
    public void Finishing_the_level_animation_removes_every_coin_in_flight_and_leaves_the_counters_on_the_wallet()
    {
        GeneralStats.AddCurrency(Currencies.Gemas, 30);
        HeaderController.StartAnim(CoinKind.Gems, Vector3.zero, 30, true);
        // One frame puts the gems in mid-air, so the finish has a flight to cut short.
        m_header.Step(Frame);

        HeaderController.FinishLevelAnimation();

        Assert.Empty(m_header.coinsAnim!);
        Assert.All(m_pool.pool, c => Assert.False(c.active));
        Assert.Equal(GeneralStats.GetCurrencyQuantity(Currencies.Gemas).ToString(), m_header.hardCoinsText!.text);
        Assert.Equal("GUI", m_header.hardCoinsText.sortingLayerName);
        Assert.Equal(-1f, m_header.prog);
    }

    [Fact]
    public void A_flight_started_while_the_header_is_parked_aims_where_the_icons_will_be()
    {
        HeaderController.HideHeader();
        Assert.True(m_header.headerHide);
        HeaderController.StartAnim(CoinKind.Coins, new Vector3(0f, -3f, 0f), 1, true);
        // Held by reference, because the list drops a coin once it has landed. A quantity of 1
        // gives a single sprite.
        var coin = m_header.coinsAnim![0];
        Vector3 last = default;
        for (int i = 0; i < 200 && coin.active; i++)
        {
            m_header.Step(Frame);
            // Read only while the coin is active, since landing sends it to the parking position.
            // The last reading is therefore near the icon but need not be exactly on it, hence the
            // ranges below.
            if (coin.active) last = coin.instance!.transform.position;
        }
        Assert.InRange(last.y, 3f, 4.5f);
        Assert.InRange(last.x, -2.5f, -1.5f);
        HeaderController.ShowHeader();
        Assert.Equal(Vector3.zero, m_header.transform.localPosition);
    }

    [Fact]
    public void At_the_maximum_level_the_bar_is_full_and_reads_max_level()
    {
        Progression.SetActualLevel(Progression.GetPlayerMaxLevel());
        HeaderController.SoftRefresh();
        Assert.Equal(1f, m_header.fill);
        Assert.Equal("Max Level", m_header.levelText!.text);
        HeaderController.StartAnim(CoinKind.Experience, Vector3.zero, 5, true);
        // With no further level to fill towards, experience leaves the bar unarmed.
        Assert.False(m_header.animateLevel);
    }

    [Fact]
    public void A_raised_bar_stays_on_the_screen_s_layer_through_a_flight_and_goes_back_to_its_own_after()
    {
        var bar = new GameObject("Bar").AddComponent<SpriteRenderer>();
        bar.transform.SetParent(m_header.transform, false);
        bar.sortingLayerName = "GUI";
        bar.sortingOrder = 10;
        m_header.coinsText!.sortingLayerName = "GUI";
        m_header.coinsText.sortingOrder = 12;

        HeaderController.SetHeaderLayer("Popup", -8);
        // The offset is added to each order, 10 - 8 = 2 for the bar and 12 - 8 = 4 for the text,
        // so the text stays two above the bar.
        Assert.Equal(("Popup", 2), (bar.sortingLayerName, bar.sortingOrder));
        Assert.Equal(("Popup", 4), (m_header.coinsText.sortingLayerName, m_header.coinsText.sortingOrder));

        // A flight's end puts the counters back on "GUI", which while raised means the raised layer.
        GeneralStats.AddCurrency(Currencies.Monedas, 5);
        HeaderController.StartAnim(CoinKind.Coins, new Vector3(0f, -3f, 0f), 5, true);
        FlyAll(m_header.coinsText);
        Assert.Equal("Popup", m_header.coinsText.sortingLayerName);

        // Layers and orders return to their values from before the raise, even though a flight
        // changed the counter's layer in between.
        HeaderController.ResetHeaderLayer();
        Assert.Equal(("GUI", 10), (bar.sortingLayerName, bar.sortingOrder));
        Assert.Equal(("GUI", 12), (m_header.coinsText.sortingLayerName, m_header.coinsText.sortingOrder));
        Assert.Null(HeaderController.raisedLayer);
    }
}
