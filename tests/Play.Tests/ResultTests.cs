using Engine;
using Game;
using Game.Play;

namespace Play.Tests;

public class ResultTests : PlayTestBase
{
    [Theory]
    [InlineData(1.2f, ScoreRank.SSS)]
    [InlineData(1f, ScoreRank.SSS)]
    [InlineData(0.95f, ScoreRank.SS)]
    [InlineData(0.9499f, ScoreRank.S)]
    [InlineData(0.9f, ScoreRank.S)]
    [InlineData(0.8f, ScoreRank.A)]
    [InlineData(0.7f, ScoreRank.B)]
    [InlineData(0.6f, ScoreRank.C)]
    [InlineData(0.59f, ScoreRank.D)]
    public void Ranks_follow_the_accuracy(float _accuracy, ScoreRank _rank) => Assert.Equal(_rank, PlayResult.RankFor(_accuracy));

    [Fact]
    public void Accuracy_weighs_greats_half_and_counts_avoided_bombs()
    {
        LoadSong();
        var s = gameplay.score;
        s.sessionTaps = 4;
        s.sessionPerfects = 2;
        s.sessionGreats = 2;
        s.sessionMaxCombo = 4;
        s.sessionBombs = 2;
        s.sessionBombsTapped = 1;
        var result = PlayResult.Compute(gameplay, true);
        Assert.Equal((0.5f * 2 + 2 + 2 - 1) / 6f, result.accuracy, 5);
        Assert.True(result.fullCombo);
        Assert.Equal(1f, result.completition);
        var partial = PlayResult.Compute(gameplay, false);
        Assert.Equal(ScoreRank.F, partial.rank);
        Assert.False(partial.fullCombo);
        Assert.False(partial.clearShortTaps);
    }

    [Fact]
    public void Nothing_to_judge_is_full_accuracy_not_NaN()
    {
        LoadSong();
        var result = PlayResult.Compute(gameplay, true);
        Assert.Equal(1f, result.accuracy);
        Assert.Equal(ScoreRank.SSS, result.rank);
    }

    [Fact]
    public void A_start_that_cannot_find_its_level_is_rolled_back()
    {
        AndroidStreamingAssets.Extract(Path.Combine(folder, "none.zip"), Path.Combine(folder, "cache"));
        var manager = GameSongManager.instance!;
        Assert.False(manager.PlayGameplaySong("neon_rain", "neon_rain_Missing.mzlvl"));
        Assert.False(Gameplay.play);
        Assert.False(gameplay.clipLoaded);
        Assert.Equal(0, player.loadedCount);
        Assert.Empty(gameplay.tapDictionary);
        Assert.False(Input.multiTouchEnabled);
        Assert.Contains(Errors, e => e.Contains("does not start", StringComparison.Ordinal));
    }

    [Fact]
    public void Touches_on_the_upper_and_lower_halves_press_the_two_lanes()
    {
        var zones = gameplay.gameObject.AddComponent<PlayZoneController>();
        zones.controller = gameplay;
        LoadSong();
        string At(int _ms) => (_ms / 60000f).ToString("R", System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(LoadLevel(Level(At(2000) + "|0&-1%0$null", At(2600) + "|null$0&-1%0")));
        gameplay.Play(false);
        Assert.True(host.StepUntil(() => gameplay.correctedTimeSamples + 800 >= 2000 * 48, 20000));
        host.input.Tap(0, new Vector2(270, 900), Time.frameCount + 1);
        host.Step();
        Assert.Equal(1, gameplay.score.sessionPerfects);
        Assert.True(host.StepUntil(() => gameplay.correctedTimeSamples + 800 >= 2600 * 48, 20000));
        host.input.Tap(1, new Vector2(270, 100), Time.frameCount + 1);
        host.Step();
        Assert.Equal(2, gameplay.score.sessionPerfects);
        Assert.Equal(2, gameplay.score.sessionCombo);
    }
}
