/*
 * Checks the weighted draw that favours whatever the player has received too little of, first on
 * ProbInfo alone and then through the random chest of the gacha configuration. ProbInfo compares
 * reference shares with owned shares, turns each gap into a weight and draws a position in
 * proportion to the weights. The chest draw takes its owned shares from the stored counters, which
 * a counted draw moves, so each such draw affects the next. Other tests cover character skills,
 * overflowing weights and draws with nothing to choose from.
 */
namespace Game.Tests.Economy;

public sealed class AutoPityTests : EconomyTestBase
{
    public AutoPityTests()
    {
        InitGame();
    }

    /// <summary>
    /// The calculation returns nothing: it fills weightQuantityDistribution, which can be read only
    /// after the call.
    /// </summary>
    static float[] Weights(float[] _reference, float[] _owned)
    {
        var info = new ProbInfo(_reference);
        info.CalculateProbabilityQuantityDistribution(_owned);
        return info.weightQuantityDistribution!;
    }

    /// <summary>
    /// A gap of 0.05 gives 2^10 = 1024, and the same gap the other way gives 1/1024. With nothing
    /// owned, 0.6 and 0.4 give 2^120 and 2^80. In the last case the owned shares have one entry
    /// more than the reference, and the extra one is ignored.
    /// </summary>
    [Theory]
    // reference shares, owned shares, expected weights 2^(200 × (reference − owned))
    [InlineData(new[] { 0.5f, 0.3f, 0.2f }, new[] { 0.5f, 0.3f, 0.2f }, new[] { 1f, 1f, 1f })]
    [InlineData(new[] { 0.5f, 0.3f, 0.2f }, new[] { 0.45f, 0.3f, 0.25f }, new[] { 1024f, 1f, 1f / 1024f })]
    [InlineData(new[] { 0.6f, 0.4f }, new[] { 0f, 0f }, new[] { 1.329228e36f, 1.2089258e24f })]
    [InlineData(new[] { 0.6f, 0.4f }, new[] { 0.6f, 0.4f, 0.3f }, new[] { 1f, 1f })]
    public void Each_weight_grows_with_how_far_the_player_lags_the_reference(float[] _reference, float[] _owned, float[] _expected)
    {
        var weights = Weights(_reference, _owned);
        Assert.Equal(_expected.Length, weights.Length);
        // The tolerance is a thousandth of the expected weight, because the weights run from
        // 1/1024 to about 10^36 and no fixed tolerance would suit both.
        for (int i = 0; i < weights.Length; i++)
            Assert.Equal(_expected[i], weights[i], _expected[i] * 1e-3f);
    }

    /// <summary>Pearson's statistic of observed counts against expected shares.</summary>
    static double ChiSquare(int[] _counts, double[] _shares)
    {
        double n = _counts.Sum(), x = 0;
        for (int i = 0; i < _counts.Length; i++)
        {
            // The expected count is a divisor, so no share may be 0. For 100000 draws and a share
            // of 1/7 it is about 14286.
            double e = n * _shares[i];
            x += (_counts[i] - e) * (_counts[i] - e) / e;
        }
        return x;
    }

    [Fact]
    public void Over_100000_seeded_choices_the_shares_follow_the_weights()
    {
        // Owned shares chosen so that the weights are 1, 2 and 4.
        var reference = new[] { 0.5f, 0.3f, 0.2f };
        // Lags of 0, 1/200 and 2/200 become the exponents 0, 1 and 2. The weights add up to 7,
        // which gives the expected shares 1/7, 2/7 and 4/7.
        var owned = new[] { 0.5f, 0.3f - 1f / 200f, 0.2f - 2f / 200f };
        var info = new ProbInfo(reference);
        var counts = new int[3];
        // The owned shares are not updated between draws, so all draws use the same weights and
        // the counts can be compared with fixed shares.
        for (int i = 0; i < 100_000; i++)
            counts[info.GetRandomValidValue(owned)]++;
        // df = 2: 13.8 is the 0.999 quantile.
        Assert.True(ChiSquare(counts, new[] { 1 / 7.0, 2 / 7.0, 4 / 7.0 }) < 13.8, string.Join(",", counts));
    }

    [Fact]
    public void Counted_random_chests_converge_on_the_reference_and_the_most_received_kind_loses_share()
    {
        var config = GeneralStats.gachaDataMeta!;
        var reference = config.chestDistribution.referenceDistributionValue!;
        var counts = new int[config.allChests.Length];
        // Passing true records each chest, and the next draw sees the new shares. This feedback
        // holds the result within 0.01 of the reference, about 30 chests in 3000.
        for (int i = 0; i < 3000; i++)
            counts[config.GetRandomValidChest(true)]++;
        var shares = GeneralStats.GetQuantityDistributionRandomChestGiven();
        for (int p = 0; p < reference.Length; p++)
            Assert.InRange(shares[p], reference[p] - 0.01f, reference[p] + 0.01f);
        // Kind 3 is not among the random chests, so it must not come up at all.
        Assert.Equal(0, counts[3]);
        Assert.Equal(3000, GeneralStats.totalChests!.content);

        // Against a history where kind 0 leads, kind 0 comes up far less than its reference share.
        var info = new ProbInfo(reference);
        // A lead of 0.02 gives kind 0 the weight 2^-4 = 1/16, and a lag of 0.01 gives the others
        // 2^2 = 4 each. Kind 0 then has about 0.8 % of the draws.
        var leading = new[] { reference[0] + 0.02f, reference[1] - 0.01f, reference[2] - 0.01f };
        int zero = 0;
        for (int i = 0; i < 20_000; i++)
            zero += info.GetRandomValidValue(leading) == 0 ? 1 : 0;
        Assert.True(zero / 20_000f < reference[0] / 10f, zero.ToString());
    }

    [Theory]
    // character position, pet position, count asked: whether the won counters move
    [InlineData(0, -1, true, true)]
    [InlineData(0, -1, false, false)]
    // Tika's skill favours the first random position: a chest-skill draw is never counted.
    [InlineData(8, -1, true, false)]
    // Coco's skill is a pet's: only the character's skill picks the branch.
    [InlineData(0, 11, true, true)]
    public void A_random_chest_is_counted_only_without_a_chest_skill_and_when_asked(int _character, int _pet, bool _count, bool _counted)
    {
        Own(Character(_character));
        GeneralStats.actualCharacterSelected!.SetValue(_character);
        GeneralStats.actualPetSelected!.SetValue(_pet);
        if (_pet >= 0) Own(Pet(_pet));
        int kind = GeneralStats.gachaDataMeta!.GetRandomValidChest(_count);
        Assert.Equal(_counted ? 1 : 0, GeneralStats.totalChests!.content);
        // The counter of the drawn kind has to move together with the total, or the shares worked
        // out from them would no longer add up.
        Assert.Equal(_counted ? 1 : 0, GeneralStats.chestWon!.prefs[kind].content);
        // This holds for the skill branch too: a skill changes the odds, not the set of kinds.
        Assert.Contains(kind, GeneralStats.gachaDataMeta.randomChestIndex);
    }

    [Fact]
    public void A_chest_skill_raises_its_kinds_share_and_no_bonus_survives_into_the_next_draw()
    {
        var config = GeneralStats.gachaDataMeta!;
        Own(Character(12));
        // Counts how often kind 2 comes up in 20000 draws. They are not recorded, so the second
        // character is measured against the same history as the first.
        int Legendary(int _character)
        {
            GeneralStats.actualCharacterSelected!.SetValue(_character);
            int n = 0;
            for (int i = 0; i < 20_000; i++)
                n += config.GetRandomValidChest(false) == 2 ? 1 : 0;
            return n;
        }
        int plain = Legendary(0);
        int favoured = Legendary(12);
        Assert.True(favoured > plain, $"{plain} {favoured}");
        // The bonus of the last draw is still in the array after that draw. It goes when the next
        // draw begins, which is why one more draw with character 0 comes before the check for
        // zeros.
        Assert.True(config.chestDistribution.addedToreferenceDistributionValue![2] > 0f);
        GeneralStats.actualCharacterSelected!.SetValue(0);
        config.GetRandomValidChest(false);
        Assert.All(config.chestDistribution.addedToreferenceDistributionValue!, b => Assert.Equal(0f, b));
    }

    [Fact]
    public void Overflowed_weights_choose_the_first_infinite_value_on_every_draw_a_unit_draw_of_zero_included()
    {
        // Lags of 0.7 overflow single precision at c = 200; value 0's 2^40 stays finite.
        var info = new ProbInfo(new[] { 0.2f, 0.7f, 0.7f });
        var owned = new[] { 0f, 0f, 0f };
        // This seed's first unit draw is exactly 0, where 0 times the infinite total is NaN.
        Engine.Random.InitState(25404183);
        // Reading the value uses it up, so the state is saved first and put back. Otherwise the
        // draw under test would get the second number of the seed and miss the zero.
        var start = Engine.Random.state;
        Assert.Equal(0f, Engine.Random.value);
        Engine.Random.state = start;
        Assert.Equal(1, info.GetRandomValidValue(owned));
        Assert.True(float.IsPositiveInfinity(info.weightQuantityDistribution![1]));
        // Value 2 has an infinite weight as well, yet the first infinite one has to win in each of
        // these draws.
        Assert.All(Enumerable.Range(0, 500), _ => Assert.Equal(1, info.GetRandomValidValue(owned)));
    }

    [Fact]
    public void A_choice_that_admits_nothing_answers_minus_one_with_an_error_line()
    {
        var info = new ProbInfo(new[] { 0.5f, 0.5f });
        // The list admits only value 5, while the two shares stand for values 0 and 1, so no
        // candidate is left.
        Assert.Equal(-1, info.GetRandomValidValue(new List<int> { 5 }, new[] { 0f, 0f }));
        Assert.Contains(Errors, e => e.StartsWith("GACHA:", StringComparison.Ordinal));
    }

    [Fact]
    public void A_random_chest_draw_with_no_usable_position_gives_the_first_random_kind()
    {
        var config = GeneralStats.gachaDataMeta!;
        config.randomChestIndex = new List<int> { 2 };
        // Three reference shares for one random kind: positions 1 and 2 name no kind.
        var kinds = Enumerable.Range(0, 200).Select(_ => config.GetRandomValidChest(false)).Distinct().ToList();
        Assert.Equal(new[] { 2 }, kinds);
        config.randomChestIndex = new List<int>();
        // With an empty list there is no first random kind to fall back on, so the answer is 0,
        // together with an error line.
        Assert.Equal(0, config.GetRandomValidChest(false));
        Assert.Contains(Errors, e => e.StartsWith("GACHA: the random chest draw found no position", StringComparison.Ordinal));
    }
}
