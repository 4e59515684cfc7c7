/*
 * Runs the framework's usage samples for the game service and promo codes, and checks the figures
 * they keep and the lines they log. The service sample holds its progress and high score in static
 * fields, so Dispose sets them back after each test.
 */
using Game.Examples;
using Kestal;

namespace Game.Tests.ToolTests;

/// <summary>The framework's usage examples: the game-service sample's figures and the promo-code handler.</summary>
public sealed class ExamplesTests : ToolsTestBase
{
    [Fact]
    public void The_game_service_sample_registers_its_items_reports_eighty_percent_and_keeps_the_best_score()
    {
        InitGame();
        GCenter_Example.achievementProgress = 4;
        GCenter_Example.highScore = 4;
        GCenter_Example.RegisterGCenter();
        // Registering is expected to log the sample's error, so an entry in Errors is part of a
        // good run here.
        Assert.Contains(Errors, e => e == Kestal_InitializeExample.exampleError);
        Assert.Equal(80f, GCenter.achievements![GCenter_Example.achievementName].progressPending);
        Assert.True(GCenter.leaderBoards!.ContainsKey(GCenter_Example.leaderboardName));
        GCenter_Example.EndGame(12, 3f);
        // The lower second score must not replace the 12.
        GCenter_Example.EndGame(7, 3f);
        Assert.Equal(12, GCenter_Example.highScore);
        GCenter_Example.achievementProgress = 9;
        // Progress 4 gave 80 percent, so 9 would come to 180 at the same rate; completion stops at
        // 100.
        Assert.Equal(100f, GCenter_Example.Completion);
    }

    public override void Dispose()
    {
        GCenter.ResetForTests();
        GCenter_Example.achievementProgress = 4;
        GCenter_Example.highScore = 4;
        base.Dispose();
    }

    [Fact]
    public void The_example_code_takes_only_the_values_of_its_own_key()
    {
        // Both pairs reach the handler in one call, and the value under the other key must be
        // passed over.
        new ExampleCode().Process(new List<KeyValuePair<string, string>> { new("example", "42"), new("coins", "500") });
        Assert.True(Logged("Examplo code received: 42"));
        Assert.False(Logged("Examplo code received: 500"));
    }
}
