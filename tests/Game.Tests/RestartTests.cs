using Engine;
using Kestal.Save;

namespace Game.Tests;

public sealed class RestartTests : GameTestBase
{
    [Fact]
    public void The_store_starts_over_after_the_registry_was_emptied_and_keeps_the_saved_values()
    {
        InitGame();
        GeneralStats.AddMonedas(250);
        GeneralStats.GetCharacter(1)!.AddFragments(4);
        SaveCentral.Save();

        // What the test console does after wiping: the registry is emptied from outside and the store made again.
        SaveCentral.prefs.Clear();
        GeneralStats.Initialize();
        Progression.Initialize();

        Assert.Equal(250, GeneralStats.GetCurrencyQuantity(Currencies.Monedas));
        Assert.Equal(4, GeneralStats.GetCharacter(1)!.GetTotalFragments());
        Assert.True(SaveCentral.prefs.ContainsKey("monedas"));
        Assert.Empty(Errors);
    }

    [Fact]
    public void Idle_frames_of_the_started_game_allocate_nothing_the_periodic_check_included()
    {
        new GameObject("Director").AddComponent<Director>();
        host.Step(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Two seconds: the twelve-hour check runs twice in them.
        host.Step(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
